using Halvora.Engine.Mathematics;

namespace Halvora;

/// <summary>The damage boost started (true) or ended (false), with its glow colour.</summary>
public delegate void DamageHandler(bool value, Color damageColor);
