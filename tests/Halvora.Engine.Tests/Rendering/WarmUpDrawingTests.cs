/*
 * Draws a small scene and compares the renderer's program count before and after that first draw.
 * The warm case first runs warm-up frames until none are pending, and the count must then stay the
 * same; the cold case skips them and must see at least four new programs. Hull, glow and sparks
 * exist before the warm-up, but the melting copy is made after it, so its program has to come from
 * the variant being marked as changing in play. The quality settings are static, so they are saved
 * first and put back at the end.
 */
using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Halvora.TestSupport;
using Raylib_cs;
using Material = Halvora.Engine.Rendering.Material;
using Shader = Halvora.Engine.Rendering.Shader;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// After the warm-up has drawn, a scene of the materials made so far (opaque, additive, particles, and a
/// copy whose changing variant the game turned on in play) makes no program when it is first drawn, with
/// shadows and multisampling on; without the warm-up the same first draw makes them. Drawn by the real GL
/// driver in a hidden window, the process's one native window, so these run alone.
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed unsafe class WarmUpDrawingTests
{
    private const int SIZE = 64;

    /// <summary>
    /// With MERGED the positions are taken as world positions already; otherwise each copy brings
    /// its own matrix, which fills attribute locations 8 to 11.
    /// </summary>
    private const string VERTEX = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        #ifdef MERGED
        layout(location = 1) in vec3 vertexLocal;
        #else
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        out vec4 tint;
        out vec4 lightPos;
        void main()
        {
        #ifdef MERGED
            vec4 world = vec4(vertexPosition, 1.0);
        #else
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #endif
            tint = vertexColor;
            lightPos = lightViewProjection * world;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Light runs from 0.4 in full shadow to 1 outside it, and the 0.004 taken off the depth keeps
    /// a surface from shadowing itself. At _Melt 1 the mix returns the colour unchanged, so leaving
    /// MELT out at rest gives the same picture; at 0.4 the result is 60% orange.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec4 tint;
        in vec4 lightPos;
        uniform sampler2DShadow shadowMap;
        uniform vec4 _Color;
        uniform float _Melt;
        out vec4 finalColor;
        void main()
        {
            float lit = 1.0;
        #ifdef SHADOWS
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            lit = 0.4 + 0.6 * texture(shadowMap, vec3(p.xy, p.z - 0.004));
        #endif
            vec3 c = tint.rgb * _Color.rgb * lit;
        #ifdef MELT
            c = mix(vec3(1.0, 0.5, 0.0), c, _Melt);
        #endif
            finalColor = vec4(c, _Color.a);
        }
        """;

    private const string PARTICLE_VERTEX = """
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 8) in vec4 centerSize;
        layout(location = 9) in vec4 color;
        uniform mat4 viewProjection;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec4 tint;
        void main()
        {
            tint = color;
            gl_Position = viewProjection * vec4(centerSize.xyz + (cameraRight * corner.x + cameraUp * corner.y) * centerSize.w, 1.0);
        }
        """;

    /// <summary>
    /// Fills the whole shape without cutting out a disc, as the test counts programs and reads no
    /// pixels.
    /// </summary>
    private const string PARTICLE_FRAGMENT = """
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = tint; }
        """;

    private static readonly Vector4 _black = new(0f, 0f, 0f, 1f);
    private static readonly LightParameters _light = new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.One, true);
    /// <summary>
    /// Tilted down by 0.25 radians: the line of sight drops 15 × tan 0.25 ≈ 3.8 by z = 5, to y ≈
    /// -0.8, close to the deck at -1.
    /// </summary>
    private static readonly ViewParameters _view = new(new Vector3(0f, 3f, -10f), Quaternion.CreateFromYawPitchRoll(0f, 0.25f, 0f), 60f, 0.1f, 100f, _black);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheWarmUpTheFirstDrawOfEveryMaterialMakesNoProgram(bool warm)
    {
        using var window = new HiddenGlWindow(SIZE, SIZE, "warm-up");
        var level = QualitySettings.Level;
        var samples = QualitySettings.AntiAliasing;
        var shadows = QualitySettings.ShadowsEnabled;
        try
        {
            // The level goes first so that the two settings after it hold whatever the level
            // itself brings.
            QualitySettings.SetQualityLevel(3);
            QualitySettings.AntiAliasing = 4;
            QualitySettings.ShadowsEnabled = true;
            // Shaders of this test's own: what another test compiled does not count.
            var lit = new Shader("Test/WarmUpLit " + warm, VERTEX, FRAGMENT)
                .DeclareProperty("_Color", Vector4.One)
                .DeclareProperty("_Melt", 1f)
                .DeclareVariant("MELT", "_Melt", changesInPlay: true);
            var particle = new Shader("Test/WarmUpParticle " + warm, PARTICLE_VERTEX, PARTICLE_FRAGMENT).DeclareProperty("_Color", Vector4.One);
            var hull = new Material(lit, "Hull");
            // Differs from the hull in blending and shadow casting only; with the same shader and
            // resting values it has the same variant key.
            var glow = new Material(lit, "Glow") { BlendMode = EBlendMode.Additive, CastShadows = false };
            var sparks = new Material(particle, "Sparks") { BlendMode = EBlendMode.Additive };
            var deck = new MeshBuilder().Color(0.6f, 0.6f, 0.6f).Box(Vector3.Zero, new Vector3(20f, 0.2f, 20f)).Build("Test Deck");
            var crate = new MeshBuilder().Color(0.2f, 0.7f, 0.9f).Box(Vector3.Zero, Vector3.One).Build("Test Crate");
            // Declared after the window and so disposed before it, while the GL context still
            // exists.
            using var renderer = new GlRenderer();
            var frames = 0;
            // Clears what earlier tests left unreachable before the warm-up and the counting
            // start, rather than somewhere in between.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            while (warm && renderer.WarmUpPending)
            {
                // Turns a warm-up that never finishes into a failure instead of a hung run.
                Assert.True(++frames < 5000, "the warm-up never ends");
                Frame(renderer, () => renderer.WarmUp());
            }

            // Read after the warm-up, so that only programs made by the scene's draw show up in
            // the difference.
            var made = renderer.ProgramCount;
            // In play: a melting copy of the hull (a ship that took a hit), glowing parts and sparks.
            var melting = new Material(hull);
            // Moves _Melt off its default of 1, which adds the MELT bit that no material had
            // during the warm-up.
            melting.SetFloat("_Melt", 0.4f);
            var queue = new DrawQueue();
            queue.Submit(deck, 0, hull, Matrix4x4.CreateTranslation(0f, -1f, 5f));
            queue.Submit(crate, 0, melting, Matrix4x4.CreateTranslation(-1f, 0.5f, 4f));
            queue.Submit(crate, 0, glow, Matrix4x4.CreateTranslation(1.5f, 0.5f, 4f));
            // About 14 units from the camera a size of 0.5 covers some 2 pixels, well over the
            // half pixel below which particles are left out.
            queue.SubmitParticles([new Vector4(0f, 1.5f, 4f, 0.5f)], [Vector4.One], 1, sparks);
            Frame(renderer, () => renderer.Render(queue, _view, _light, SIZE, SIZE));

            // One draw for each of the four submissions at least; a scene that drew nothing would
            // make no programs either and pass the warm case for the wrong reason.
            Assert.True(renderer.DrawCalls >= 4, renderer.DrawCalls + " draws");
            if (warm)
            {
                Assert.Equal(made, renderer.ProgramCount);
            }
            else
            {
                // The hull's (which the glow shares), the melting hull's, the map's casters', the sparks'.
                Assert.True(renderer.ProgramCount >= made + 4, $"{renderer.ProgramCount - made} programs made at first draw");
            }
        }
        finally
        {
            // Runs after a failed assertion too, and in the same order as above, the level before
            // the settings that go on top of it.
            QualitySettings.SetQualityLevel(level);
            QualitySettings.AntiAliasing = samples;
            QualitySettings.ShadowsEnabled = shadows;
        }
    }

    /// <summary>
    /// Warm-up and scene go through the same steps: the drawing happens between BeginDrawing and
    /// EndDrawing, and the renderer closes its own frame last.
    /// </summary>
    private static void Frame(GlRenderer renderer, Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        renderer.EndFrame();
    }
}
