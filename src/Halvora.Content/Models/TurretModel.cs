using System.Numerics;

namespace Halvora.Content.Models;

/// <summary>
/// A turret in three pieces: the fixed base, the head that turns about its own origin (placed at
/// <see cref="HeadPivot"/> on the base) and the barrels that tilt about theirs (placed at
/// <see cref="BarrelsPivot"/> on the head).
/// </summary>
public sealed class TurretModel
{
    public TurretModel(Model turretBase, Model head, Vector3 headPivot, Model barrels, Vector3 barrelsPivot)
    {
        Base = turretBase;
        Head = head;
        HeadPivot = headPivot;
        Barrels = barrels;
        BarrelsPivot = barrelsPivot;
    }

    public Model Base { get; }

    /// <summary>The turning housing, in its own space with the turning axis through its origin.</summary>
    public Model Head { get; }

    /// <summary>Where the head's origin sits in the base's space.</summary>
    public Vector3 HeadPivot { get; }

    /// <summary>The tilting barrels: they point along +Z and their muzzles are in barrel space.</summary>
    public Model Barrels { get; }

    /// <summary>Where the barrels' origin sits in the head's space.</summary>
    public Vector3 BarrelsPivot { get; }
}
