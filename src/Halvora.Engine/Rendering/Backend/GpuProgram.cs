/*
 * Turns a shader's two sources into one GL program and looks up its uniform locations once, at
 * construction, so later readers need no search by name. The constructor splices the defines into
 * both stages, loads the program, then queries it; that order is fixed, since locations belong to
 * a linked program. Text reaches rlgl as zero-terminated UTF-8, pinned for the length of each
 * call. The property list is read only here, so properties added to the shader afterwards are not
 * picked up.
 */
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>A linked GL program with the locations of its shader's properties and the frame uniforms.</summary>
internal sealed unsafe class GpuProgram
{
    public GpuProgram(Shader shader, string defines = "")
    {
        Id = LoadProgram(WithDefines(shader.VertexSource, defines), WithDefines(shader.FragmentSource, defines));
        if (Id == 0)
        {
            throw new InvalidOperationException("shader " + shader.Name + " failed to compile");
        }

        // Three parallel arrays: entry i of each describes the same property, in the shader's own
        // order.
        PropertyIds = new int[shader.Properties.Count];
        PropertyLocations = new int[shader.Properties.Count];
        PropertyIsFloat = new bool[shader.Properties.Count];
        for (var i = 0; i < PropertyIds.Length; i++)
        {
            PropertyIds[i] = shader.Properties[i];
            PropertyIsFloat[i] = shader.IsFloat(PropertyIds[i]);
            PropertyLocations[i] = Location(Id, Shader.IdToName(PropertyIds[i]));
        }

        // GL answers -1 for a name that is not an active uniform, including one the GLSL compiler
        // dropped as unused; that value is stored unchanged.
        ViewProjection = Location(Id, "viewProjection");
        LightViewProjection = Location(Id, "lightViewProjection");
        LightDirection = Location(Id, "lightDirection");
        LightColor = Location(Id, "lightColor");
        AmbientColor = Location(Id, "ambientColor");
        FogColor = Location(Id, "fogColor");
        FogRange = Location(Id, "fogRange");
        ViewPosition = Location(Id, "viewPosition");
        ShadowMap = Location(Id, "shadowMap");
        ShadowParams = Location(Id, "shadowParams");
        Additive = Location(Id, "additive");
        CameraRight = Location(Id, "cameraRight");
        CameraUp = Location(Id, "cameraUp");
    }

    public uint Id { get; }

    public int[] PropertyIds { get; }

    public int[] PropertyLocations { get; }

    public bool[] PropertyIsFloat { get; }

    public int ViewProjection { get; }

    public int LightViewProjection { get; }

    public int LightDirection { get; }

    public int LightColor { get; }

    public int AmbientColor { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int ViewPosition { get; }

    public int ShadowMap { get; }

    public int ShadowParams { get; }

    public int Additive { get; }

    public int CameraRight { get; }

    public int CameraUp { get; }

    /// <summary>The source with <paramref name="defines"/> (whole "#define" lines) after its "#version" line, which must stay first.</summary>
    internal static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0)
        {
            return source;
        }

        // For "#version 330\n..." the line break is at 12, so end is 13 and the defines start the
        // second line.
        var end = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        // Without a line break IndexOf gives -1 and end becomes 0, the same as for no "#version"
        // at all; the second test tells them apart.
        if (end == 0 && source.StartsWith("#version", StringComparison.Ordinal))
        {
            return source + "\n" + defines;
        }

        // Nothing is added after the defines, so they must end with their own line break.
        return source[..end] + defines + source[end..];
    }

    private static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the C string.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static uint LoadProgram(string vs, string fs)
    {
        var v = Utf8(vs);
        var f = Utf8(fs);
        fixed (byte* pv = v)
        {
            fixed (byte* pf = f)
            {
                return Rlgl.LoadShaderCode((sbyte*)pv, (sbyte*)pf);
            }
        }
    }

    private static int Location(uint id, string name)
    {
        var n = Utf8(name);
        fixed (byte* p = n)
        {
            return Rlgl.GetLocationUniform(id, (sbyte*)p);
        }
    }
}
