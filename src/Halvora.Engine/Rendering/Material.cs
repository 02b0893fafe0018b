using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// A shader plus named float, colour and vector values. Colours are RGBA floats 0..1 held as
/// <see cref="Vector4"/>; a float is stored in x. A value the material does not set falls back to the
/// global property of the same name, then to the shader's default.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<int, Vector4> _values;

    // Every material made from a shader in this process (copies are not: they start as their source), for
    // the renderer to make their programs ready before they are first drawn.
    private static readonly List<WeakReference<Material>> _made = new();
    private static int _madeCount;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
        _values = new Dictionary<int, Vector4>();
        lock (_made)
        {
            _made.Add(new WeakReference<Material>(this));
            _madeCount++;
        }
    }

    /// <summary>How many materials were made from a shader in this process so far (copies not counted).</summary>
    internal static int MadeCount => Volatile.Read(ref _madeCount);

    /// <summary>The materials made from a shader that still live and are not destroyed, in the order they were made.</summary>
    internal static List<Material> Made()
    {
        var list = new List<Material>();
        lock (_made)
        {
            _made.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in _made)
            {
                if (w.TryGetTarget(out var m) && !m.IsDestroyed)
                {
                    list.Add(m);
                }
            }
        }

        return list;
    }

    /// <summary>A new material with the source's shader, blend mode and values (a private copy).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        BlendMode = source.BlendMode;
        RenderOrder = source.RenderOrder;
        CastShadows = source.CastShadows;
        DoubleSided = source.DoubleSided;
        _values = new Dictionary<int, Vector4>(source._values);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public EBlendMode BlendMode { get; set; } = EBlendMode.Opaque;

    /// <summary>Draw order among transparent materials at equal distance; lower first.</summary>
    public int RenderOrder { get; set; }

    /// <summary>Whether opaque objects drawn with this material cast shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Draws both faces (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True once <see cref="Destroy"/> ran; a destroyed material is no longer drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Number of values the material sets itself.</summary>
    public int ValueCount => _values.Count;

    public void SetFloat(int id, float value) => _values[id] = new Vector4(value, 0f, 0f, 0f);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);

    public void SetColor(int id, Vector4 rgba) => _values[id] = rgba;

    public void SetColor(string name, Vector4 rgba) => SetColor(Shader.PropertyToId(name), rgba);

    public void SetColor(int id, Mathematics.Color color) => _values[id] = color.ToVector4();

    public void SetColor(string name, Mathematics.Color color) => SetColor(Shader.PropertyToId(name), color);

    public void SetVector(int id, Vector4 value) => _values[id] = value;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);

    public float GetFloat(int id) => GetVector(id).X;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public Vector4 GetColor(int id) => GetVector(id);

    public Vector4 GetColor(string name) => GetVector(Shader.PropertyToId(name));

    /// <summary>The value the shader sees: the material's own, else the global, else the shader's default.</summary>
    public Vector4 GetVector(int id)
    {
        if (_values.TryGetValue(id, out var v))
        {
            return v;
        }

        if (Shader.TryGetGlobal(id, out v))
        {
            return v;
        }

        return Shader.GetDefault(id);
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    /// <summary>True when the material sets the value itself (not inherited).</summary>
    public bool HasOwnValue(int id) => _values.ContainsKey(id);

    /// <summary>Whether the shader reads the property.</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    /// <summary>Removes the material's own value so the global or default shows again.</summary>
    public void ClearValue(int id) => _values.Remove(id);

    /// <summary>Marks the material destroyed; renderers skip it from now on.</summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => Name;
}
