// The engine's seedable source; System.Random is banned in game code.
global using Random = Halvora.Engine.Mathematics.Random;
