using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// A GLSL 330 program plus the named properties it reads and their defaults. Property names map to
/// process-wide integer ids (<see cref="PropertyToId"/>) that materials and global properties share.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static readonly List<string> _names = new();
    private static readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    private readonly Dictionary<int, Vector4> _defaults = new();
    private readonly List<int> _properties = new();
    private readonly HashSet<int> _floats = new();
    private readonly List<(string Define, int Property)> _variants = new();

    /// <summary>Creates a shader from GLSL 330 vertex and fragment sources and registers it by name.</summary>
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        lock (_shaders)
        {
            _shaders[name] = this;
        }
    }

    public string Name { get; }

    /// <summary>The text of the GLSL file <paramref name="file"/> embedded in <paramref name="assembly"/> under <paramref name="prefix"/>.</summary>
    public static string LoadSource(System.Reflection.Assembly assembly, string prefix, string file)
    {
        using var s = assembly.GetManifestResourceStream(prefix + file)
            ?? throw new InvalidOperationException("missing shader resource " + file);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Ids of the properties the shader reads, in declaration order.</summary>
    public IReadOnlyList<int> Properties => _properties;

    /// <summary>Backend object (GPU program), created by the renderer on first draw.</summary>
    internal object? Native { get; set; }

    /// <summary>Declares a property the shader reads, with the value used when no material or global sets it.</summary>
    public Shader DeclareProperty(string name, Vector4 defaultValue)
    {
        var id = PropertyToId(name);
        if (!_defaults.ContainsKey(id))
        {
            _properties.Add(id);
        }

        _defaults[id] = defaultValue;
        return this;
    }

    /// <summary>Declares a float property (stored in x).</summary>
    public Shader DeclareProperty(string name, float defaultValue)
    {
        DeclareProperty(name, new Vector4(defaultValue, 0f, 0f, 0f));
        _floats.Add(PropertyToId(name));
        return this;
    }

    /// <summary>Whether the property is a float (the GLSL uniform is a float, not a vec4).</summary>
    public bool IsFloat(int id) => _floats.Contains(id);

    /// <summary>Most material-driven variants one shader may declare.</summary>
    public const int MAX_VARIANTS = 6;

    /// <summary>
    /// Declares code of the shader that only matters while a material's value of <paramref name="property"/>
    /// differs from its default: the renderer compiles the shader once with "#define <paramref name="define"/>"
    /// and once without, and draws a material whose value rests at the default with the program that leaves
    /// that code out. The code inside the #ifdef must itself do nothing at the default value, so that both
    /// programs show the same picture; the cheaper one only saves the work (the software rasteriser runs
    /// the code of branches it does not take). <paramref name="changesInPlay"/> says that the game moves the
    /// value away from its default while it plays (damage, say): the renderer then makes that variant
    /// ready with the materials' own before play starts.
    /// </summary>
    public Shader DeclareVariant(string define, string property, bool changesInPlay = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(define);
        if (Array.IndexOf(Backend.ShaderVariants.EngineDefines, define) >= 0)
        {
            throw new ArgumentException(define + " is the renderer's own switch", nameof(define));
        }

        var id = PropertyToId(property);
        if (!_defaults.ContainsKey(id))
        {
            throw new ArgumentException("the shader " + Name + " has no property " + property + " to key a variant on", nameof(property));
        }

        if (_variants.Count == MAX_VARIANTS)
        {
            throw new InvalidOperationException("the shader " + Name + " already has " + MAX_VARIANTS + " variants");
        }

        if (changesInPlay)
        {
            ChangingVariants |= 1 << _variants.Count;
        }

        _variants.Add((define, id));
        return this;
    }

    /// <summary>The <see cref="VariantKey"/> bits of the variants declared as changing in play.</summary>
    public int ChangingVariants { get; private set; }

    /// <summary>The declared variants, in order: bit i of <see cref="VariantKey"/> is variant i.</summary>
    public IReadOnlyList<(string Define, int Property)> Variants => _variants;

    /// <summary>Which declared variants <paramref name="material"/> needs: bit i set while its value of variant i's property is not the default.</summary>
    public int VariantKey(Material material)
    {
        var key = 0;
        for (var i = 0; i < _variants.Count; i++)
        {
            var id = _variants[i].Property;
            if (material.GetVector(id) != GetDefault(id))
            {
                key |= 1 << i;
            }
        }

        return key;
    }

    public bool HasProperty(int id) => _defaults.ContainsKey(id);

    public bool HasProperty(string name) => _defaults.ContainsKey(PropertyToId(name));

    /// <summary>The default of a declared property; zero for an undeclared one.</summary>
    public Vector4 GetDefault(int id) => _defaults.TryGetValue(id, out var v) ? v : Vector4.Zero;

    /// <summary>The stable id of a property name, the same for every shader and material in this process.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Ids are shared by every engine context in the process, and hosts may run on several threads.
        lock (_ids)
        {
            if (!_ids.TryGetValue(name, out var id))
            {
                id = _names.Count;
                _names.Add(name);
                _ids.Add(name, id);
            }

            return id;
        }
    }

    public static string IdToName(int id)
    {
        lock (_ids)
        {
            return _names[id];
        }
    }

    /// <summary>A registered shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (_shaders)
        {
            return _shaders.TryGetValue(name, out var s) ? s : null;
        }
    }

    /// <summary>Sets a value every material sees unless it sets the property itself.</summary>
    public static void SetGlobalVector(int id, Vector4 value) => RenderWorld.S.Globals[id] = value;

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static void SetGlobalFloat(int id, float value) => RenderWorld.S.Globals[id] = new Vector4(value, 0f, 0f, 0f);

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);

    public static void SetGlobalColor(int id, Vector4 rgba) => RenderWorld.S.Globals[id] = rgba;

    public static void SetGlobalColor(string name, Vector4 rgba) => SetGlobalColor(PropertyToId(name), rgba);

    public static bool TryGetGlobal(int id, out Vector4 value) => RenderWorld.S.Globals.TryGetValue(id, out value);

    public static Vector4 GetGlobalVector(int id) => RenderWorld.S.Globals.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public static float GetGlobalFloat(int id) => GetGlobalVector(id).X;

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToId(name));

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

    /// <summary>Forgets every global value of the current context.</summary>
    public static void ClearGlobals() => RenderWorld.S.Globals.Clear();
}
