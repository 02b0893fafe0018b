namespace Halvora;

/// <summary>What kind of blow a damage call is; it travels with the damage so subclasses can react.</summary>
public enum EImpactType
{
    Hit = 0,
    Beam = 1,
    Explosion = 2,
    Nuclear = 3,
}
