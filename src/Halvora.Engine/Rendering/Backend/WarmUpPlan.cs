namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// What the renderer draws once, hidden, before play, so that neither it nor the driver compiles anything
/// when a thing is first seen: one material for each shader, program variant and blend mode the materials
/// may be drawn with, as authored and with every mix of their shader's variants that change in play
/// (damage, dissolve) turned on. A program is made per variant; the software driver compiles its own code
/// per program and pipeline state, which the renderer covers by drawing each entry in every state.
/// </summary>
internal static class WarmUpPlan
{
    /// <summary>
    /// A material to draw (a private copy where a changing variant is turned on, else the authored one),
    /// the program variant it needs, whether its shader draws particles and whether it is the authored one.
    /// </summary>
    internal readonly record struct Entry(Material Material, int Key, bool Particles, bool Authored);

    /// <summary>The entries for <paramref name="materials"/>, in their order, each shader, key and blend mode once.</summary>
    public static List<Entry> For(IReadOnlyList<Material> materials)
    {
        var entries = new List<Entry>();
        var seen = new HashSet<(Shader, int, EBlendMode)>();
        foreach (var m in materials)
        {
            var shader = m.Shader;
            var resting = shader.VariantKey(m);
            var changing = shader.ChangingVariants;
            var particles = DrawsParticles(shader);
            // Every subset of the changing bits, the empty one (the material as authored) first.
            for (var s = 0; ; s = (s - changing) & changing)
            {
                var key = resting | s;
                if (seen.Add((shader, key, m.BlendMode)))
                {
                    entries.Add(new Entry(key == resting ? m : WithKey(m, key & ~resting), key, particles, key == resting));
                }

                if (s == changing)
                {
                    break;
                }
            }
        }

        return entries;
    }

    /// <summary>Whether the renderer draws with the shader as particles: the billboard shaders read the camera's axes.</summary>
    public static bool DrawsParticles(Shader shader) => shader.VertexSource.Contains("cameraRight", StringComparison.Ordinal);

    // A private copy with the values of the variants in `bits` moved off their defaults.
    private static Material WithKey(Material source, int bits)
    {
        var copy = new Material(source) { Name = source.Name + " (warm-up)" };
        var variants = source.Shader.Variants;
        for (var i = 0; i < variants.Count; i++)
        {
            if ((bits & (1 << i)) != 0)
            {
                var id = variants[i].Property;
                var d = source.Shader.GetDefault(id);
                copy.SetVector(id, d with { X = d.X == 0f ? 0.5f : d.X * 0.5f });
            }
        }

        return copy;
    }
}
