namespace Halvora;

/// <summary>Which boost owns a ship's glow.</summary>
public enum EShieldMode
{
    None = 0,
    Shield = 1,
    Damage = 2,
}
