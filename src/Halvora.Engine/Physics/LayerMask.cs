namespace Halvora.Engine.Physics;

/// <summary>A set of physics layers, one bit per layer (bit n is layer n).</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value)
    {
        Value = value;
    }

    /// <summary>The bits of the mask.</summary>
    public int Value { get; }

    public static LayerMask None => new(0);

    public static LayerMask Everything => new(-1);

    public bool Contains(int layer) => (uint)layer < PhysicsLayers.COUNT && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; a name that no layer has adds nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int bits = 0;
        foreach (var name in names)
        {
            int layer = PhysicsLayers.GetLayer(name);
            if (layer >= 0)
            {
                bits |= 1 << layer;
            }
        }
        return new LayerMask(bits);
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => PhysicsLayers.GetLayer(name);

    /// <summary>The layer's name, or an empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer) => PhysicsLayers.GetName(layer);

    public static LayerMask FromLayer(int layer)
    {
        if ((uint)layer >= PhysicsLayers.COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
        return new LayerMask(1 << layer);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override int GetHashCode() => Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
