using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Halvora.TestSupport;
using Raylib_cs;
using Material = Halvora.Engine.Rendering.Material;
using Shader = Halvora.Engine.Rendering.Shader;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>
/// Particles drawn by the real GL driver into a camera texture in a hidden window: each shows as a disc of its
/// own colour, the size it was given, where it was given, however many the draw holds (a group larger than one
/// call's 16-bit indices reach is split). The window is the process's one native window, so these run alone.
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed unsafe class ParticleDrawingTests
{
    private const int SIZE = 64;

    // The renderer's particle inputs: corner (0), centre and size (8), colour (9); the disc is cut out of
    // whatever the renderer draws around it.
    private const string VERTEX = """
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 8) in vec4 centerSize;
        layout(location = 9) in vec4 color;
        uniform mat4 viewProjection;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec3 world = centerSize.xyz + (cameraRight * corner.x + cameraUp * corner.y) * centerSize.w;
            uv = corner * 2.0;
            tint = color;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            if (length(uv) > 1.0) discard;
            finalColor = tint;
        }
        """;

    private static readonly Vector4 _red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 _green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 _black = new(0f, 0f, 0f, 1f);

    // Camera 10 units before the origin looking along +Z: a unit at the origin's depth is SIZE / (20 tan 30°) pixels.
    private static readonly ViewParameters _view = new(new Vector3(0f, 0f, -10f), Quaternion.Identity, 60f, 0.1f, 100f, _black);

    [Theory]
    [InlineData(2)]
    [InlineData(30_000)]
    public void EveryParticleIsADiscOfItsColourAndSizeWhereItWasPut(int count)
    {
        // The first and the last particle are the ones to see; those between lie behind the camera (large
        // enough not to be left out as too small) and draw nothing.
        var centerSize = new Vector4[count];
        var colors = new Vector4[count];
        centerSize[0] = new Vector4(-2.5f, 1.5f, 0f, 4f);
        colors[0] = _red;
        centerSize[count - 1] = new Vector4(2.5f, -1.5f, 0f, 5f);
        colors[count - 1] = _green;
        for (var i = 1; i < count - 1; i++)
        {
            centerSize[i] = new Vector4(0f, 0f, -20f, 1f);
            colors[i] = _red;
        }

        var pixels = Draw(centerSize, colors, count);

        // Every pixel whose centre lies clearly inside a disc has its colour, every one clearly outside both
        // is background: the shape drawn around a disc must neither cut it nor show beyond it.
        var discs = new[] { (OnScreen(centerSize[0]), _red), (OnScreen(centerSize[count - 1]), _green) };
        var wrong = new List<string>();
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                Vector4? expected = _black;
                foreach (var ((cx, cy, radius), color) in discs)
                {
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    if (d < radius - 0.75f)
                    {
                        expected = color;
                    }
                    else if (d <= radius + 0.75f)
                    {
                        expected = null;
                    }
                }

                if (expected is { } e && pixels[y * SIZE + x] != e)
                {
                    wrong.Add($"({x},{y}) {pixels[y * SIZE + x]} not {e}");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong.Take(10)));
    }

    [Theory]
    // Depth from the camera, the disc's width on screen in pixels, whether it is drawn.
    [InlineData(10f, 0.3f, false)]
    [InlineData(10f, 0.7f, true)]
    [InlineData(10f, 3f, true)]
    [InlineData(40f, 0.45f, false)]
    [InlineData(40f, 0.55f, true)]
    public void ParticlesUnderHalfAPixelWideAreLeftOut(float depth, float pixels, bool drawn)
    {
        // A unit at depth d is SIZE / (2 d tan 30°) pixels; a particle's disc is as wide as its size.
        var size = pixels * 2f * depth * MathF.Tan(MathF.PI / 6f) / SIZE;
        var centerSize = new[] { new Vector4(0.5f, -0.5f, depth - 10f, size), new Vector4(-0.3f, 0.2f, 0f, 1f) };
        var colors = new[] { _green, _red };

        Draw(centerSize, colors, 2, out var vertices);

        // The second particle, 5.5 pixels wide, is always drawn.
        Assert.Equal(drawn ? 6 : 3, vertices);
    }

    private static Vector4[] Draw(Vector4[] centerSize, Vector4[] colors, int count) => Draw(centerSize, colors, count, out _);

    private static Vector4[] Draw(Vector4[] centerSize, Vector4[] colors, int count, out int vertices)
    {
        using var window = new HiddenGlWindow(SIZE, SIZE, "particles");
        var material = new Material(new Shader("Test/ParticleDisc", VERTEX, FRAGMENT)) { BlendMode = EBlendMode.Alpha, CastShadows = false };
        var queue = new DrawQueue();
        queue.SubmitParticles(centerSize, colors, count, material);
        var target = new RenderTexture(SIZE, SIZE);
        using var renderer = new GlRenderer();
        renderer.Render(queue, _view, new LightParameters(Vector3.UnitY, Vector3.One, false), SIZE, SIZE, target);
        vertices = renderer.Vertices;
        var data = (byte*)Rlgl.ReadTexturePixels(target._colorTexture, SIZE, SIZE, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var pixels = new Vector4[SIZE * SIZE];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = new Vector4(data[4 * i], data[4 * i + 1], data[4 * i + 2], data[4 * i + 3]) / 255f;
            }

            return pixels;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    // Centre in texture pixels (rows from the bottom, as GL stores them) and the disc's radius in pixels.
    private static (float X, float Y, float Radius) OnScreen(Vector4 particle)
    {
        var clip = Vector4.Transform(new Vector4(particle.X, particle.Y, particle.Z, 1f), _view.ViewMatrix() * _view.ProjectionMatrix(1f));
        var x = (clip.X / clip.W + 1f) * 0.5f * SIZE;
        var y = (clip.Y / clip.W + 1f) * 0.5f * SIZE;
        var unit = SIZE / (2f * (particle.Z + 10f) * MathF.Tan(MathF.PI / 6f));
        return (x, y, 0.5f * particle.W * unit);
    }
}
