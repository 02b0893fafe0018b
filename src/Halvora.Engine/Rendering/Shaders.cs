using System.Reflection;

namespace Halvora.Engine.Rendering;

/// <summary>
/// The engine's own shaders: only the depth pass of the shadow map, which reads no material property.
/// The shaders a game draws with come from its content and declare the properties they read.
/// </summary>
internal static class Shaders
{
    private static Shader? _shadow;

    internal static Shader ShadowCaster => _shadow ??= new Shader("Halvora/ShadowCaster", Load("Shadow.vert"), Load("Shadow.frag"));

    private static string Load(string file)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Halvora.Shaders." + file)
            ?? throw new InvalidOperationException("missing shader resource " + file);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
