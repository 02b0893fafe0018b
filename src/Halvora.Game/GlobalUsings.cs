// The engine's seedable source; System.Random is banned in game code.
global using Random = Halvora.Engine.Mathematics.Random;
// The engine state of the running host; the game services register in it.
global using EngineContext = Halvora.Engine.Hosting.EngineContext;
