namespace Halvora.Engine.Physics;

/// <summary>
/// The 32 physics layers: their names and which pairs of layers collide. The content names the layers
/// and sets the matrix; by default layer 0 is "Default" and every pair collides. The matrix also decides
/// which colliders can enter which triggers.
/// </summary>
public static class PhysicsLayers
{
    public const int COUNT = 32;

    /// <summary>The layer names and collision matrix of one engine context.</summary>
    internal sealed class State
    {
        internal readonly string[] Names = new string[COUNT];
        internal readonly uint[] Collides = new uint[COUNT];

        internal State() => Reset(Names, Collides);
    }


    /// <summary>Names a layer; an empty name leaves it unnamed. Names are matched exactly.</summary>
    public static void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < COUNT; i++)
        {
            if (i != layer && name.Length > 0 && Hosting.EngineContext.Current.Layers.Names[i] == name)
            {
                throw new ArgumentException($"layer name \"{name}\" is already used by layer {i}", nameof(name));
            }
        }
        Hosting.EngineContext.Current.Layers.Names[layer] = name;
    }

    /// <summary>The layer's name, or an empty string for an unnamed layer.</summary>
    public static string GetName(int layer)
    {
        CheckLayer(layer);
        return Hosting.EngineContext.Current.Layers.Names[layer];
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int GetLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < COUNT; i++)
        {
            if (Hosting.EngineContext.Current.Layers.Names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (the matrix is symmetric).</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            Hosting.EngineContext.Current.Layers.Collides[a] |= 1u << b;
            Hosting.EngineContext.Current.Layers.Collides[b] |= 1u << a;
        }
        else
        {
            Hosting.EngineContext.Current.Layers.Collides[a] &= ~(1u << b);
            Hosting.EngineContext.Current.Layers.Collides[b] &= ~(1u << a);
        }
    }

    public static bool GetCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return Collide(a, b);
    }

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public static LayerMask GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask((int)Hosting.EngineContext.Current.Layers.Collides[layer]);
    }

    /// <summary>Layer 0 named "Default", the others unnamed, every pair colliding.</summary>
    public static void Reset() => Reset(Hosting.EngineContext.Current.Layers.Names, Hosting.EngineContext.Current.Layers.Collides);

    private static void Reset(string[] names, uint[] collides)
    {
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        Array.Fill(collides, uint.MaxValue);
    }

    internal static bool Collide(int a, int b) => (Hosting.EngineContext.Current.Layers.Collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }
}
