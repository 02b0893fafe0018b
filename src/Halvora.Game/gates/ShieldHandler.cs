using Halvora.Engine.Mathematics;

namespace Halvora;

/// <summary>The shields went up (true) or down (false), with their glow colour.</summary>
public delegate void ShieldHandler(bool value, Color shieldColor);
