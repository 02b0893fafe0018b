using System.Numerics;

namespace Halvora.Content.Models;

/// <summary>A turret in two pieces: the fixed base and the head that turns about its own origin, placed at <see cref="HeadPivot"/> on the base.</summary>
public sealed class TurretModel
{
    public TurretModel(Model turretBase, Model head, Vector3 headPivot)
    {
        Base = turretBase;
        Head = head;
        HeadPivot = headPivot;
    }

    public Model Base { get; }

    /// <summary>The turning head; its barrels point along +Z and its muzzles are in head space.</summary>
    public Model Head { get; }

    /// <summary>Where the head's origin sits in the base's space.</summary>
    public Vector3 HeadPivot { get; }
}
