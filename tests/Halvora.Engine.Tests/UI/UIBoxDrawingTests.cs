using System.Numerics;
using Halvora.Engine.UI;
using Halvora.TestSupport;
using Raylib_cs;
using Color = Halvora.Engine.Mathematics.Color;

namespace Halvora.Engine.Tests.UI;

/// <summary>
/// Boxes drawn by the real GL driver in a hidden window (the process's one native window, so these run
/// alone). Drawn flat inside, with their edge as bands around that and a shadow left out under the
/// opaque box over it, a screen of boxes shows what it shows drawn as one quad of the shader each: a
/// seam, a band drawn twice, an inside reaching into a corner or a gradient off by a row would show. The
/// warm-up makes every box program before a box needs it, and shows nothing.
/// </summary>
[Collection(RunsAlone.NAME)]
public sealed unsafe class UIBoxDrawingTests
{
    private const int WIDTH = 320;
    private const int HEIGHT = 200;

    // A canvas unit is 2/3 of a pixel, as on a 1920x1080 canvas in a 1280x720 window: edges fall off the
    // pixel grid.
    private static readonly Matrix3x2 _toScreen = Matrix3x2.CreateScale(2f / 3f) * Matrix3x2.CreateTranslation(3f, 2f);
    private static readonly Raylib_cs.Color _backdrop = new(60, 90, 40, 255);

    private static UIBatch.Box Button(float x, float y) => new()
    {
        Rect = new Rect(x, y, 300f, 64f),
        Radius = 48f,
        Top = new Color(0.2f, 0.27f, 0.42f, 1f),
        Bottom = new Color(0.12f, 0.16f, 0.28f, 1f),
        OutlineWidth = 2f,
        OutlineColor = new Color(0.3f, 0.8f, 1f, 0.6f),
        FillAmount = 1f,
    };

    private static UIBatch.Box Shadow(in UIBatch.Box over) => new()
    {
        Rect = new Rect(over.Rect.X, over.Rect.Y + 8f, over.Rect.Width, over.Rect.Height),
        Radius = over.Radius,
        Top = new Color(0f, 0f, 0f, 0.45f),
        Bottom = new Color(0f, 0f, 0f, 0.45f),
        Softness = 30f,
        FillAmount = 1f,
    };

    private static readonly UIBatch.Box _panel = new()
    {
        Rect = new Rect(10f, 10f, 440f, 270f),
        Radius = 24f,
        Top = new Color(0.1f, 0.14f, 0.25f, 0.85f),
        Bottom = new Color(0.03f, 0.05f, 0.1f, 0.95f),
        OutlineWidth = 3f,
        OutlineColor = new Color(0.2f, 0.6f, 0.8f, 0.5f),
        Softness = 4f,
        FillAmount = 1f,
    };

    private static readonly UIBatch.Box _glass = new()
    {
        Rect = new Rect(200f, 40f, 200f, 200f),
        Radius = 12f,
        Top = new Color(1f, 1f, 1f, 0.2f),
        Bottom = new Color(0.6f, 0.9f, 1f, 0.35f),
        FillAmount = 1f,
    };

    private static void Screen()
    {
        var white = new Color(1f, 1f, 1f, 1f);
        UIBatch.DrawBox(_panel, _toScreen, white);
        var first = Button(40f, 40f);
        UIBatch.DrawOverShadow(Shadow(first), first, _toScreen, white);
        var second = Button(40f, 150f);
        UIBatch.DrawOverShadow(Shadow(second), second, _toScreen, new Color(0.9f, 0.9f, 0.9f, 1f));
        // Over the others, translucent: the order of the draws shows.
        UIBatch.DrawBox(_glass, _toScreen, white);
    }

    [Fact]
    public void FlatInsidesAndShadowsLeftOutUnderBoxesShowWhatWholeBoxesShow()
    {
        using var window = new HiddenGlWindow(WIDTH, HEIGHT, "ui boxes");
        UIBatch.ForgetPrograms();
        var white = new Color(1f, 1f, 1f, 1f);
        var button = Button(40f, 40f);
        Assert.True(UIBatch.FlatInside(_panel, _toScreen, white, out _, out _));
        Assert.True(UIBatch.FlatInside(_glass, _toScreen, white, out _, out _));
        Assert.True(UIBatch.HidesInside(button, _toScreen, white, out _, out _));
        try
        {
            UIBatch.FlatInsides = false;
            var whole = DrawWindow(Screen);
            UIBatch.FlatInsides = true;
            var split = DrawWindow(Screen);

            var changed = whole.Count(p => p != Pack(_backdrop));
            Assert.True(changed > WIDTH * HEIGHT / 2, $"only {changed} pixels drawn");
            var differ = Enumerable.Range(0, whole.Length).Where(i => !Close(whole[i], split[i])).ToList();
            Assert.True(differ.Count == 0, $"{differ.Count} pixels differ, the first at ({differ.FirstOrDefault() % WIDTH}, {differ.FirstOrDefault() / WIDTH})");
        }
        finally
        {
            UIBatch.FlatInsides = true;
            UIBatch.ForgetPrograms();
        }
    }

    [Fact]
    public void AfterTheWarmUpNoBoxMakesAProgramAndTheWarmUpShowsNothing()
    {
        using var window = new HiddenGlWindow(WIDTH, HEIGHT, "ui warm-up");
        UIBatch.ForgetPrograms();
        var warmedKeys = Enumerable.Range(0, UIShapeVariant.COUNT).Count(UIShapeVariant.Warmed);
        Assert.True(warmedKeys >= 8, $"only {warmedKeys} programs warmed");
        try
        {
            // Without the warm-up, the boxes of every kind make their programs as they are drawn.
            DrawWindow(() => EveryKind(_ => true));
            Assert.Equal(UIShapeVariant.COUNT, UIBatch.ShapeProgramsMade);

            UIBatch.ForgetPrograms();
            var frames = 0;
            var warmed = new List<uint[]>();
            while (UIBatch.WarmUpPending)
            {
                Assert.True(++frames <= UIShapeVariant.COUNT, "the warm-up does not end");
                warmed.Add(DrawWindow(UIBatch.WarmUp));
            }
            Assert.Equal(warmedKeys, UIBatch.ShapeProgramsMade);
            Assert.True(frames > 1, "the warm-up made every program in one frame");
            Assert.All(warmed, frame => Assert.All(frame, p => Assert.Equal(Pack(_backdrop), p)));

            var shown = DrawWindow(() => EveryKind(UIShapeVariant.Warmed));
            Assert.Equal(warmedKeys, UIBatch.ShapeProgramsMade);
            Assert.True(shown.Count(p => p != Pack(_backdrop)) > WIDTH * HEIGHT / 20, "the boxes show too little");
            // A kind left out of the warm-up still draws, its program made then.
            DrawWindow(() => EveryKind(key => !UIShapeVariant.Warmed(key)));
            Assert.Equal(UIShapeVariant.COUNT, UIBatch.ShapeProgramsMade);
        }
        finally
        {
            UIBatch.ForgetPrograms();
        }
    }

    // A box of every key taken: each outline, texture and fill mix, side by side.
    private static void EveryKind(Func<int, bool> take)
    {
        var white = new Color(1f, 1f, 1f, 1f);
        for (var key = 0; key < UIShapeVariant.COUNT; key++)
        {
            if (!take(key))
            {
                continue;
            }
            var b = new UIBatch.Box
            {
                Rect = new Rect(10f + (key % 8) * 56f, 10f + (key / 8) * 100f, 48f, 80f),
                Radius = 10f,
                Top = new Color(0.9f, 0.5f, 0.2f, 1f),
                Bottom = new Color(0.2f, 0.5f, 0.9f, 1f),
                OutlineWidth = (key & UIShapeVariant.OUTLINE) != 0 ? 3f : 0f,
                OutlineColor = white,
                Texture = (key & UIShapeVariant.TEXTURE) != 0 ? Rlgl.GetTextureIdDefault() : 0,
                Uv = new Vector4(0f, 0f, 1f, 1f),
                FillMode = UIShapeVariant.FillMode(key),
                FillAmount = (key & UIShapeVariant.FILL_RADIAL) != 0 ? 0.6f : 1f,
            };
            Assert.Equal(key, UIShapeVariant.For(b));
            UIBatch.DrawBox(b, _toScreen, white);
        }
    }

    // The frame `draw` leaves in the window's back buffer over the backdrop, read before the swap.
    private static uint[] DrawWindow(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_backdrop);
        UIBatch.Begin();
        draw();
        UIBatch.End();
        Rlgl.DrawRenderBatchActive();
        var data = (uint*)Rlgl.ReadScreenPixels(WIDTH, HEIGHT);
        try
        {
            return new ReadOnlySpan<uint>(data, WIDTH * HEIGHT).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
            Raylib.EndDrawing();
        }
    }

    private static uint Pack(Raylib_cs.Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    // Vertex colours are bytes where the shader's uniforms are floats, and a translucent box over an
    // opaque one blends two such roundings: three steps of 255 apart at most.
    private const int TOLERANCE = 3;

    private static bool Close(uint a, uint b)
    {
        for (var shift = 0; shift < 32; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > TOLERANCE)
            {
                return false;
            }
        }
        return true;
    }
}
