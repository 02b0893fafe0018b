/*
 * Distinguishes a turret's two states; a field never assigned reads as Idle, 0.
 */
namespace Halvora.Weapons;

public enum ETurretStatus
{
    Idle = 0,
    Aiming = 1,
}
