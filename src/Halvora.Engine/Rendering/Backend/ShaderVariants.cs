using System.Text;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// The compiled programs of one shader, one per combination of its declared variants and the renderer's
/// own switches, each compiled the first time a draw needs it. The renderer's switches are defines too:
/// "SHADOWS" while the shadow map is drawn this frame, "SOFT_SHADOWS" where the quality level filters its
/// edges wider, "FOG" while fog is computed, "MERGED" for copies the renderer has already placed in world
/// space and merged into one draw (position at location 0 in world space, the mesh's own position at
/// location 1, no instance matrix). A shader whose vertex code has no "#ifdef MERGED" block is always
/// drawn instanced.
/// </summary>
internal sealed class ShaderVariants
{
    public const int SHADOWS = 1 << Shader.MAX_VARIANTS;
    public const int SOFT_SHADOWS = SHADOWS << 1;
    public const int FOG = SHADOWS << 2;
    public const int MERGED = SHADOWS << 3;

    /// <summary>The renderer's own switches, in the order of their key bits.</summary>
    internal static readonly string[] EngineDefines = { "SHADOWS", "SOFT_SHADOWS", "FOG", "MERGED" };

    private readonly Shader _shader;
    private readonly GpuProgram?[] _programs = new GpuProgram?[MERGED << 1];

    public ShaderVariants(Shader shader)
    {
        _shader = shader;
        Merges = shader.VertexSource.Contains("#ifdef MERGED", StringComparison.Ordinal);
    }

    /// <summary>Whether the shader can draw copies merged into one draw (see "MERGED").</summary>
    public bool Merges { get; }

    /// <summary>Every program compiled so far, in the order of their keys.</summary>
    public IEnumerable<GpuProgram> Compiled
    {
        get
        {
            foreach (var p in _programs)
            {
                if (p != null)
                {
                    yield return p;
                }
            }
        }
    }

    /// <summary>The program for a key: <see cref="Shader.VariantKey"/> bits plus the renderer's switches.</summary>
    public GpuProgram Get(int key)
    {
        var p = _programs[key];
        if (p == null)
        {
            p = new GpuProgram(_shader, Defines(_shader, key));
            _programs[key] = p;
        }

        return p;
    }

    /// <summary>The "#define" lines a key stands for.</summary>
    internal static string Defines(Shader shader, int key)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < shader.Variants.Count; i++)
        {
            if ((key & (1 << i)) != 0)
            {
                sb.Append("#define ").Append(shader.Variants[i].Define).Append('\n');
            }
        }

        for (var i = 0; i < EngineDefines.Length; i++)
        {
            if ((key & (SHADOWS << i)) != 0)
            {
                sb.Append("#define ").Append(EngineDefines[i]).Append('\n');
            }
        }

        return sb.ToString();
    }
}
