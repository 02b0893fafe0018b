namespace Halvora.Weapons;

/// <summary>A turret's gun: its reload follows the turrets' fire-rate factor.</summary>
public sealed class EnemyTurretWeapon : EnemyWeapon
{
    public override float GetFireDelayFactor() => GameSettings.TurretFirerateFactor;
}
