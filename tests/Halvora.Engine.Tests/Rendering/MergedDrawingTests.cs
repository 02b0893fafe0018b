using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Halvora.TestSupport;
using Raylib_cs;
using Material = Halvora.Engine.Rendering.Material;
using Mesh = Halvora.Engine.Rendering.Mesh;
using Shader = Halvora.Engine.Rendering.Shader;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// Copies merged into one draw (placed in world space on the processor) must show exactly what the same
/// copies drawn instanced show: position, turn, scale and mirroring, colour, the mesh's own position the
/// surface patterns read, back faces, shadows cast into the map and received, draw order of transparent
/// copies, and a batch too large for one draw's 16-bit indices; a mesh's low-detail version casts its
/// shadow as the full mesh would. Drawn by the real GL driver into a camera
/// texture in a hidden window; the window is the process's one native window, so these run alone.
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed unsafe class MergedDrawingTests
{
    private const int SIZE = 96;

    // Colour from the vertex colour and the mesh's own position, darkened where the shadow map says so.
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
        out vec3 local;
        out vec4 tint;
        out vec4 lightPos;
        void main()
        {
        #ifdef MERGED
            vec4 world = vec4(vertexPosition, 1.0);
            local = vertexLocal;
        #else
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            local = vertexPosition;
        #endif
            tint = vertexColor;
            lightPos = lightViewProjection * world;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec3 local;
        in vec4 tint;
        in vec4 lightPos;
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowParams;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            float lit = 1.0;
        #ifdef SHADOWS
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            if (shadowParams.x > 0.5 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                lit = 0.4 + 0.6 * texture(shadowMap, vec3(p.xy, p.z - 0.004));
        #endif
            vec3 c = mix(tint.rgb, clamp(local + 0.5, 0.0, 1.0), 0.5) * _Color.rgb * lit;
            finalColor = vec4(c, _Color.a);
        }
        """;

    private static readonly Vector4 _black = new(0f, 0f, 0f, 1f);

    // Looking down along +Z from 12 units before the origin, the light from above and behind.
    private static readonly LightParameters _light = new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.One, true);

    private static readonly ViewParameters _view = new(new Vector3(0f, 1f, -12f), Quaternion.CreateFromYawPitchRoll(0f, 0.08f, 0f), 60f, 0.1f, 100f, _black);

    [Theory]
    [InlineData("mixed copies", false)]
    [InlineData("transparent", false)]
    [InlineData("across the edges", false)]
    [InlineData("beyond one draw", true)]
    public void MergedCopiesShowWhatInstancedCopiesShow(string scene, bool split)
    {
        using var window = new HiddenGlWindow(SIZE, SIZE, "merged");
        var queue = Build(scene);
        var instanced = Draw(queue, merge: false, out var instancedDraws);
        var merged = Draw(queue, merge: true, out var mergedDraws);

        // Merging saves draws, except where one batch's copies hold more indices than a draw takes: the
        // 9,000 boxes need several draws in each pass, at most as many as all their 36 indices would
        // (their faces turned away are left out), the deck at most two more.
        var boxDraws = 2 * (int)Math.Ceiling(9000.0 / (MergedGeometry.MAX_RUN_INDICES / 36));
        Assert.True(split ? mergedDraws > instancedDraws + 2 && mergedDraws <= boxDraws + 2 : mergedDraws < instancedDraws, $"{mergedDraws} draws merged, {instancedDraws} instanced");
        var shown = instanced.Count(p => p != 0xFF000000u);
        Assert.True(shown > SIZE * SIZE / 10, $"only {shown} pixels drawn");
        var wrong = new List<string>();
        for (var i = 0; i < instanced.Length; i++)
        {
            if (!Close(instanced[i], merged[i]))
            {
                wrong.Add($"({i % SIZE},{i / SIZE}) {merged[i]:X8} not {instanced[i]:X8}");
            }
        }

        // The processor's and the vertex stage's sums may round apart by a bit: a pixel on an edge may
        // fall to the other side, nothing more.
        Assert.True(wrong.Count <= SIZE * SIZE / 500, wrong.Count + " pixels differ: " + string.Join("; ", wrong.Take(10)));
    }

    [Fact]
    public void AMeshWithALowDetailVersionCastsWithItAndItsShadowStaysTheSame()
    {
        using var window = new HiddenGlWindow(SIZE, SIZE, "merged");
        // A 32-sided log close to the camera, and the same log with a 16-sided version that the scene
        // only shows from 1,000 units on: the scene draws the fine one either way, the map may not.
        Mesh Log(string name) => new MeshBuilder().Color(0.9f, 0.2f, 0.1f).Cylinder(Vector3.Zero, 1f, 3f, 32).Build(name);
        var log = Log("Test Log");
        var logWithVersion = Log("Test Log With Version");
        logWithVersion.SetLowDetail(new MeshBuilder().Color(0.9f, 0.2f, 0.1f).Cylinder(Vector3.Zero, 1f, 3f, 16).Build("Test Log (far)"), 1000f);
        // Each renderer gets meshes and a shader of its own: what one uploads dies with it.
        DrawQueue Scene(Mesh shown)
        {
            var solid = new Material(new Shader("Test/MergedPattern", VERTEX, FRAGMENT).DeclareProperty("_Color", Vector4.One), "Solid");
            var deck = new MeshBuilder().Color(0.6f, 0.6f, 0.6f).Box(Vector3.Zero, new Vector3(30f, 0.2f, 30f)).Build("Test Deck");
            var plank = new MeshBuilder().Color(0.1f, 0.7f, 0.9f).Box(Vector3.Zero, new Vector3(2f, 0.2f, 0.6f)).Build("Test Plank");
            var queue = new DrawQueue();
            queue.Submit(deck, 0, solid, Matrix4x4.CreateTranslation(0f, -2f, 8f));
            queue.Submit(shown, 0, solid, Matrix4x4.CreateFromYawPitchRoll(0.4f, 0f, 0f) * Matrix4x4.CreateTranslation(-1.5f, 0.5f, 3f));
            // Without a version of its own, a mesh casts in full beside one that has one.
            queue.Submit(plank, 0, solid, Matrix4x4.CreateTranslation(2f, 0f, 3f));
            return queue;
        }

        // From above and behind, the deck filling the picture.
        var above = new ViewParameters(new Vector3(0f, 7f, -5f), Quaternion.CreateFromYawPitchRoll(0f, 0.7f, 0f), 60f, 0.1f, 100f, _black);
        var full = Draw(Scene(log), merge: true, above, out _, out var fullVertices);
        var low = Draw(Scene(logWithVersion), merge: true, above, out _, out var lowVertices);

        // Fewer corners on the map: of the 16-sided log's 2 × 16 against 2 × 32 those the light sees, at
        // least the lit cap's 16 fewer, at most all 32; the scene the same.
        Assert.InRange(fullVertices - lowVertices, 16, 32);
        var shadowed = full.Count(p => (p & 0xFF) < 0x60 && p != 0xFF000000u);
        Assert.True(shadowed > SIZE * SIZE / 40, $"only {shadowed} pixels in shadow");
        var differ = 0;
        for (var i = 0; i < full.Length; i++)
        {
            differ += Close(full[i], low[i]) ? 0 : 1;
        }

        // Sixteen sides against 32 move the shadow's edge by under 2 % of the radius: a few edge pixels.
        Assert.True(differ <= SIZE * SIZE / 300, differ + " pixels differ");
    }

    /// <summary>
    /// The window loop sends the next frame's shadow map to the driver ahead of the swap, and the rest of
    /// the frame after it: the window must show what the frame drawn at once shows, with the same counts,
    /// and the counts of the frame before must stay until then.
    /// </summary>
    [Fact]
    public void AShadowMapDrawnAheadShowsWhatTheFrameDrawnAtOnceShows()
    {
        using var window = new HiddenGlWindow(SIZE, SIZE, "ahead");
        var queue = Build("mixed copies");
        using var renderer = new GlRenderer();
        var atOnce = DrawWindow(renderer, () => renderer.Render(queue, _view, _light, SIZE, SIZE));
        var counts = (renderer.DrawCalls, renderer.Vertices);

        // Another frame first, so that its counts differ from those of the frame drawn ahead.
        var other = Build("transparent");
        DrawWindow(renderer, () => renderer.Render(other, _view, _light, SIZE, SIZE));
        var before = (renderer.DrawCalls, renderer.Vertices);
        Assert.NotEqual(counts, before);
        renderer.Prepare(queue, _view, _light, SIZE, SIZE);
        renderer.DrawShadowsAhead();
        Assert.Equal(before, (renderer.DrawCalls, renderer.Vertices));
        var ahead = DrawWindow(renderer, renderer.DrawPrepared);

        Assert.Equal(counts, (renderer.DrawCalls, renderer.Vertices));
        var shown = atOnce.Count(p => p != 0xFF000000u);
        Assert.True(shown > SIZE * SIZE / 10, $"only {shown} pixels drawn");
        Assert.Equal(0, Enumerable.Range(0, atOnce.Length).Count(i => !Close(atOnce[i], ahead[i])));
    }

    // The frame `draw` leaves in the window's back buffer, read before the swap.
    private static uint[] DrawWindow(GlRenderer renderer, Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        var data = (uint*)Rlgl.ReadScreenPixels(SIZE, SIZE);
        try
        {
            return new ReadOnlySpan<uint>(data, SIZE * SIZE).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
            Raylib.EndDrawing();
            renderer.EndFrame();
        }
    }

    private static DrawQueue Build(string scene)
    {
        var shader = new Shader("Test/MergedPattern", VERTEX, FRAGMENT).DeclareProperty("_Color", Vector4.One);
        var box = new MeshBuilder().Color(0.9f, 0.2f, 0.1f).Box(Vector3.Zero, Vector3.One).Build("Test Box");
        var plank = new MeshBuilder().Color(0.1f, 0.7f, 0.9f).Box(Vector3.Zero, new Vector3(2f, 0.2f, 0.6f)).Color(0.9f, 0.9f, 0.2f).Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.2f, 0.4f)).Build("Test Plank");
        var deck = new MeshBuilder().Color(0.6f, 0.6f, 0.6f).Box(Vector3.Zero, new Vector3(30f, 0.2f, 30f)).Build("Test Deck");
        var solid = new Material(shader, "Solid");
        var tinted = new Material(shader, "Tinted");
        tinted.SetColor("_Color", new Vector4(0.5f, 1f, 0.7f, 1f));
        var twoSided = new Material(shader, "Two-sided") { DoubleSided = true };
        var glass = new Material(shader, "Glass") { BlendMode = EBlendMode.Alpha, CastShadows = false };
        glass.SetColor("_Color", new Vector4(1f, 1f, 1f, 0.5f));
        var queue = new DrawQueue();
        queue.Submit(deck, 0, solid, Matrix4x4.CreateTranslation(0f, -2f, 8f));
        var random = new System.Random(7);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        Matrix4x4 Placed(float scale) =>
            Matrix4x4.CreateScale(scale * R(0.5f, 1.2f), scale * R(0.5f, 1.2f), scale * R(0.5f, 1.2f))
            * Matrix4x4.CreateFromYawPitchRoll(R(-3f, 3f), R(-1f, 1f), R(-1f, 1f))
            * Matrix4x4.CreateTranslation(R(-7f, 7f), R(-1.5f, 4f), R(0f, 14f));
        switch (scene)
        {
            case "mixed copies":
                for (var i = 0; i < 40; i++)
                {
                    queue.Submit(box, 0, i % 2 == 0 ? solid : tinted, Placed(1f));
                    queue.Submit(plank, 0, solid, Placed(1f));
                }

                // Mirrored copies wind their triangles the other way round; back faces of a two-sided one show.
                queue.Submit(plank, 0, solid, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-3f, 0f, 2f));
                queue.Submit(box, 0, twoSided, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, -9.5f));
                queue.Submit(box, 0, twoSided, Matrix4x4.CreateTranslation(3f, 0f, 3f));
                break;
            case "across the edges":
                // Copies of one material reaching past the sides, the top and the near plane among copies
                // wholly on screen: the renderer draws the former in runs of their own.
                for (var i = 0; i < 12; i++)
                {
                    queue.Submit(box, 0, solid, Matrix4x4.CreateTranslation(-5f + i, 1.2f - i % 3, 2f + i % 4));
                    queue.Submit(plank, 0, solid, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(i % 2 == 0 ? -6.5f : 6.5f, -1f + i * 0.5f, 1f + i));
                }

                queue.Submit(plank, 0, solid, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0.5f, 5.5f, 3f));
                queue.Submit(box, 0, solid, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(1f, -1f, -11.5f));
                break;
            case "transparent":
                for (var i = 0; i < 30; i++)
                {
                    queue.Submit(box, 0, solid, Placed(0.8f));
                    queue.Submit(box, 0, glass, Placed(1.5f));
                }

                break;
            default:
                // 9,000 boxes of 8 corners: more vertices than one draw's 16-bit indices reach.
                for (var i = 0; i < 9000; i++)
                {
                    queue.Submit(box, 0, tinted, Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(-6f + i % 100 * 0.12f, -1.5f + i / 100 * 0.07f, 4f));
                }

                break;
        }

        return queue;
    }

    private static uint[] Draw(DrawQueue queue, bool merge, out int draws) => Draw(queue, merge, _view, out draws, out _);

    private static uint[] Draw(DrawQueue queue, bool merge, in ViewParameters view, out int draws, out int vertices)
    {
        var target = new RenderTexture(SIZE, SIZE);
        using var renderer = new GlRenderer { MergeCopies = merge };
        renderer.Render(queue, view, _light, SIZE, SIZE, target);
        draws = renderer.DrawCalls;
        vertices = renderer.Vertices;
        var data = (uint*)Rlgl.ReadTexturePixels(target._colorTexture, SIZE, SIZE, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            return new ReadOnlySpan<uint>(data, SIZE * SIZE).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private static bool Close(uint a, uint b)
    {
        for (var shift = 0; shift < 32; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 2)
            {
                return false;
            }
        }

        return true;
    }
}
