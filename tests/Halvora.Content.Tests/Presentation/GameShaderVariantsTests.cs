using System.Text;
using Halvora.Content.Presentation;
using Halvora.TestSupport;
using Raylib_cs;
using EngineShader = Halvora.Engine.Rendering.Shader;

namespace Halvora.Content.Tests.Presentation;

/// <summary>
/// The renderer compiles each game shader with any mix of its declared variants and its own switches
/// ("SHADOWS", "SOFT_SHADOWS", "FOG", "MERGED") the first time a draw needs that mix: a mix that fails to compile
/// would only show in play, when a ship first dissolves in fog. Every mix is compiled here by the real
/// GL driver in a hidden window (the test run has a virtual display). The window and its GL context are the
/// process's one native window, so these run on their own, after the parallel tests.
/// </summary>
[Collection(Halvora.Content.Tests.Scene.PlayedAloneCollection.NAME)]
public sealed unsafe class GameShaderVariantsTests
{
    private static readonly object _window = new();

    private static readonly string[][] _engineSwitches =
    {
        System.Array.Empty<string>(),
        new[] { "FOG" },
        new[] { "SHADOWS" },
        new[] { "SHADOWS", "FOG" },
        new[] { "SHADOWS", "SOFT_SHADOWS" },
        new[] { "SHADOWS", "SOFT_SHADOWS", "FOG" },
        new[] { "MERGED" },
        new[] { "MERGED", "SHADOWS", "FOG" },
        new[] { "MERGED", "SHADOWS", "SOFT_SHADOWS", "FOG" },
    };

    [Theory]
    [InlineData("Halvora/Lit", 4)]
    [InlineData("Halvora/Particle", 0)]
    public void EveryMixOfVariantsAndSwitchesCompilesAndLinks(string name, int variants)
    {
        var shader = name == "Halvora/Lit" ? GameShaders.Lit : GameShaders.Particle;
        Assert.Equal(variants, shader.Variants.Count);
        lock (_window)
        {
            using var window = new HiddenGlWindow(64, 64, "variants");
            var failed = new List<string>();
            for (var key = 0; key < 1 << variants; key++)
            {
                foreach (var switches in _engineSwitches)
                {
                    var defines = new StringBuilder();
                    for (var i = 0; i < variants; i++)
                    {
                        if ((key & (1 << i)) != 0)
                        {
                            defines.Append("#define ").Append(shader.Variants[i].Define).Append('\n');
                        }
                    }

                    foreach (var s in switches)
                    {
                        defines.Append("#define ").Append(s).Append('\n');
                    }

                    if (!Compiles(shader, defines.ToString()))
                    {
                        failed.Add(defines.ToString().Replace('\n', ' '));
                    }
                }
            }

            Assert.Empty(failed);
        }
    }

    private static bool Compiles(EngineShader shader, string defines)
    {
        var vs = Encoding.UTF8.GetBytes(AfterVersion(shader.VertexSource, defines) + "\0");
        var fs = Encoding.UTF8.GetBytes(AfterVersion(shader.FragmentSource, defines) + "\0");
        fixed (byte* v = vs)
        {
            fixed (byte* f = fs)
            {
                var id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
                if (id == 0 || id == Rlgl.GetShaderIdDefault())
                {
                    return false;
                }

                Rlgl.UnloadShaderProgram(id);
                return true;
            }
        }
    }

    private static string AfterVersion(string source, string defines)
    {
        var end = source.IndexOf('\n') + 1;
        return source[..end] + defines + source[end..];
    }
}
