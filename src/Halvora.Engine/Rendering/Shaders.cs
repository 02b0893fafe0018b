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

    private static string Load(string file) => Shader.LoadSource(Assembly.GetExecutingAssembly(), "Halvora.Shaders.", file);
}
