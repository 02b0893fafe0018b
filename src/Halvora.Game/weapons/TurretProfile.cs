namespace Halvora.Weapons;

/// <summary>The turret templates of one size of turret spot; the pick is uniform over all of them.</summary>
public sealed class TurretProfile : Profiles.GenericProfile<AutoTurret>
{
}
