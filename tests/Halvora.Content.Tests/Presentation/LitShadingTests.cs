using System.Numerics;
using Halvora.Content.Presentation;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Halvora.TestSupport;
using Raylib_cs;
using Material = Halvora.Engine.Rendering.Material;
using Mesh = Halvora.Engine.Rendering.Mesh;
using Shader = Halvora.Engine.Rendering.Shader;

namespace Halvora.Content.Tests.Presentation;

/// <summary>
/// The game's lit shader drawn by the real GL driver (hidden window, camera texture): a caster floating
/// over a deck darkens the deck where its shadow falls and nowhere else, at every quality level that
/// draws shadows; an unlit deck is its own colour everywhere, lit side, shadow and all (its program
/// leaves the lighting out).
/// </summary>
[Collection(Halvora.Content.Tests.Scene.PlayedAloneCollection.NAME)]
public sealed unsafe class LitShadingTests
{
    private const int SIZE = 96;

    private static readonly ViewParameters _view = new(new Vector3(0f, 6f, -10f), Quaternion.CreateFromYawPitchRoll(0f, 0.55f, 0f), 60f, 0.1f, 100f, new Vector4(0f, 0f, 0f, 1f));
    private static readonly LightParameters _light = new(Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)), Vector3.One, true);

    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, 5)]
    [InlineData(true, 2)]
    [InlineData(true, 5)]
    public void ACasterShadowsALitDeckUnderItAndNotAnUnlitOne(bool unlitDeck, int level)
    {
        // A shader of its own: a renderer keeps its programs on the shader, and unloads them with itself.
        var shader = ShaderProperties.DeclareSurface(new Shader("Test/Lit", GameShaders.Lit.VertexSource, GameShaders.Lit.FragmentSource));
        var deckMaterial = Surface(shader, "Deck", new Vector4(0.5f, 0.5f, 0.5f, 1f));
        deckMaterial.SetFloat(ShaderProperties.Unlit, unlitDeck ? 1f : 0f);
        var casterMaterial = Surface(shader, "Caster", new Vector4(1f, 0f, 0f, 1f));
        var deck = new MeshBuilder().Color(1f, 1f, 1f).Box(Vector3.Zero, new Vector3(24f, 0.2f, 24f)).Build("Test Deck");
        var caster = new MeshBuilder().Color(1f, 1f, 1f).Box(Vector3.Zero, new Vector3(2f, 0.4f, 2f)).Build("Test Caster");

        var fog = RenderSettings.FogEnabled;
        var quality = QualitySettings.Level;
        RenderSettings.FogEnabled = false;
        QualitySettings.SetQualityLevel(level);
        try
        {
            using var window = new HiddenGlWindow(SIZE, SIZE, "lit shading");
            using var renderer = new GlRenderer();
            var without = Draw(renderer, Queue(deck, deckMaterial, null, casterMaterial));
            var with = Draw(renderer, Queue(deck, deckMaterial, caster, casterMaterial));

            // The caster's pixels are red alone; every other pixel is the deck, in light or shadow.
            var deckPixels = 0;
            var darker = 0;
            var offColour = 0;
            for (var i = 0; i < with.Length; i++)
            {
                var (r, g, b) = Channels(with[i]);
                if (g == 0 && b == 0)
                {
                    continue;
                }

                deckPixels++;
                var (r0, g0, b0) = Channels(without[i]);
                if (r + g + b < (r0 + g0 + b0) * 0.85f)
                {
                    darker++;
                }

                if (Math.Abs(r - 128) > 2 || Math.Abs(g - 128) > 2 || Math.Abs(b - 128) > 2)
                {
                    offColour++;
                }
            }

            Assert.True(deckPixels > SIZE * SIZE / 2, $"only {deckPixels} deck pixels");
            if (unlitDeck)
            {
                Assert.Equal(0, darker);
                Assert.Equal(0, offColour);
            }
            else
            {
                // The shadow of a 2 by 2 square about 40 by 40 pixels away: some dozens of pixels, not the deck.
                Assert.InRange(darker, 30, deckPixels / 4);
            }
        }
        finally
        {
            RenderSettings.FogEnabled = fog;
            QualitySettings.SetQualityLevel(quality);
        }
    }

    private static DrawQueue Queue(Mesh deck, Material deckMaterial, Mesh? caster, Material casterMaterial)
    {
        var queue = new DrawQueue();
        queue.Submit(deck, 0, deckMaterial, Matrix4x4.CreateTranslation(0f, -0.1f, 6f));
        if (caster != null)
        {
            queue.Submit(caster, 0, casterMaterial, Matrix4x4.CreateTranslation(0f, 2.5f, 4f));
        }

        return queue;
    }

    private static (int R, int G, int B) Channels(uint p) => ((int)(p & 0xFF), (int)((p >> 8) & 0xFF), (int)((p >> 16) & 0xFF));

    private static Material Surface(Shader shader, string name, Vector4 color)
    {
        var m = new Material(shader, name);
        m.SetColor(ShaderProperties.Color, color);
        m.SetColor(ShaderProperties.SecondaryColor, color);
        return m;
    }

    private static uint[] Draw(GlRenderer renderer, DrawQueue queue)
    {
        var target = new RenderTexture(SIZE, SIZE);
        renderer.Render(queue, _view, _light, SIZE, SIZE, target);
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
}
