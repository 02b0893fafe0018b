using System.Numerics;
using Halvora.Engine.Diagnostics;
using Raylib_cs;
using Color = Halvora.Engine.Mathematics.Color;

namespace Halvora.Engine.UI;

/// <summary>
/// Draws UI elements into window pixels through rlgl: boxes with the shape shader's variant for what
/// they use (one draw per box, since its parameters are uniforms), plain rectangles and the insides of
/// large boxes with the flat shader (batched), and glyph quads with the distance-field shader (batched).
/// </summary>
internal static unsafe class UIBatch
{
    private const int RL_QUADS = 0x0007;
    private const int RL_TEXTURE_MAG_FILTER = 0x2800;
    private const int RL_TEXTURE_MIN_FILTER = 0x2801;
    private const int RL_TEXTURE_FILTER_LINEAR = 0x2601;

    /// <summary>Window pixels a box's inside must cover to be drawn flat, apart from its edge.</summary>
    internal const float FLAT_INSIDE_MIN_PIXELS = 1024f;

    /// <summary>Programs the warm-up makes in one frame: each costs the driver a compile at its first draw.</summary>
    private const int WARM_UP_PER_FRAME = 2;

    /// <summary>
    /// Whether large boxes' insides are drawn flat and shadows left out under opaque boxes (the default);
    /// off, every box is one quad of its shader, which the tests compare against.
    /// </summary>
    internal static bool FlatInsides { get; set; } = true;

    private static bool _loaded;
    private static Shader _text;
    private static Shader _flat;
    private static readonly UIShapeProgram?[] _shapes = new UIShapeProgram?[UIShapeVariant.COUNT];
    private static uint _current;
    private static int _warmed;
    private static bool _scissor;
    private static Rect _scissorRect;

    /// <summary>The distance-field text shader, shared with the labels drawn in the scene.</summary>
    internal static Shader TextShader
    {
        get
        {
            Load();
            return _text;
        }
    }

    /// <summary>Box shader variants compiled so far in this window.</summary>
    internal static int ShapeProgramsMade { get; private set; }

    /// <summary>Whether some box shader variant has not been drawn yet (see <see cref="WarmUp"/>).</summary>
    internal static bool WarmUpPending => _warmed < UIShapeVariant.COUNT;

    public static void Begin()
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _current = 0;
        _scissor = false;
    }

    private static void Load()
    {
        if (!_loaded)
        {
            _loaded = true;
            _text = Raylib.LoadShaderFromMemory(null, UIShaders.TEXT);
            _flat = Raylib.LoadShaderFromMemory(null, UIShaders.FLAT);
            if (!Raylib.IsShaderValid(_text) || !Raylib.IsShaderValid(_flat))
            {
                Log.Error("UI shaders failed to compile");
            }
        }
    }

    /// <summary>
    /// Forgets the programs of a window that has closed, so that the next window makes its own (the GL
    /// tests open one window after another).
    /// </summary>
    internal static void ForgetPrograms()
    {
        _loaded = false;
        Array.Clear(_shapes);
        ShapeProgramsMade = 0;
        _warmed = 0;
        _current = 0;
    }

    private static UIShapeProgram Shape(int key)
    {
        var p = _shapes[key];
        if (p == null)
        {
            p = new UIShapeProgram(key);
            _shapes[key] = p;
            ShapeProgramsMade++;
        }
        return p;
    }

    /// <summary>
    /// Makes and draws up to <see cref="WARM_UP_PER_FRAME"/> box shader variants not drawn yet, each once
    /// over a window pixel with nothing of it showing (alpha 0), so that the driver compiles its code for
    /// the window's blending now and no later frame waits for it. Called between <see cref="Begin"/> and
    /// <see cref="End"/>, from the second frame on.
    /// </summary>
    public static void WarmUp()
    {
        for (int n = 0; n < WARM_UP_PER_FRAME && _warmed < UIShapeVariant.COUNT; _warmed++)
        {
            var key = _warmed;
            if (_shapes[key] != null || !UIShapeVariant.Warmed(key))
            {
                continue;
            }
            var warm = new Box
            {
                Rect = new Rect(0f, 0f, 1f, 1f),
                Top = Color.White,
                Bottom = Color.White,
                OutlineWidth = (key & UIShapeVariant.OUTLINE) != 0 ? 0.25f : 0f,
                OutlineColor = Color.White,
                FillMode = UIShapeVariant.FillMode(key),
                FillAmount = 0.5f,
                Texture = (key & UIShapeVariant.TEXTURE) != 0 ? Rlgl.GetTextureIdDefault() : 0,
                Uv = new Vector4(0f, 0f, 1f, 1f),
            };
            SetClip(false, default);
            DrawShape(warm, Shape(key), Matrix3x2.Identity, new Color(1f, 1f, 1f, 1f), vertexAlpha: 0);
            n++;
        }
    }

    public static void End()
    {
        UseNone();
        SetClip(false, default);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws with the given program from now on; rlgl draws what was queued first.</summary>
    private static void Use(Shader shader)
    {
        if (_current == shader.Id)
        {
            return;
        }
        UseNone();
        _current = shader.Id;
        Raylib.BeginShaderMode(shader);
    }

    /// <summary>Back to rlgl's own program.</summary>
    private static void UseNone()
    {
        if (_current != 0)
        {
            Raylib.EndShaderMode();
            _current = 0;
        }
    }

    /// <summary>Clips to a rectangle in window pixels (or stops clipping).</summary>
    public static void SetClip(bool on, Rect screen)
    {
        if (on == _scissor && (!on || screen == _scissorRect))
        {
            return;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
        }
        _scissor = on;
        _scissorRect = screen;
        if (on)
        {
            int x0 = (int)MathF.Floor(screen.X);
            int y0 = (int)MathF.Floor(screen.Y);
            int x1 = (int)MathF.Ceiling(screen.XMax);
            int y1 = (int)MathF.Ceiling(screen.YMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private static Matrix3x2 ToScreen(UIRect r) =>
        r._transformed ? r._toCanvas * Matrix3x2.CreateScale(r._scale) : Matrix3x2.CreateScale(r._scale);

    private static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    // ---- boxes -------------------------------------------------------------------------------------

    public struct Box
    {
        public Rect Rect;
        public float Radius;
        public Color Top;
        public Color Bottom;
        public float OutlineWidth;
        public Color OutlineColor;
        public float Softness;
        public int FillMode;
        public float FillAmount;
        public bool FillFlip;
        public uint Texture;
        public Vector4 Uv;
    }

    public static void DrawBox(in Box b, in Matrix3x2 toScreen, Color tint) => DrawBox(b, toScreen, tint, false, default, default);

    /// <summary>
    /// Draws a box; with <paramref name="covered"/>, leaves out the window pixels from
    /// <paramref name="coverMin"/> to <paramref name="coverMax"/>, which an opaque box drawn next hides.
    /// </summary>
    private static void DrawBox(in Box b, in Matrix3x2 toScreen, Color tint, bool covered, Vector2 coverMin, Vector2 coverMax)
    {
        if (b.Rect.Width <= 0f || b.Rect.Height <= 0f || tint.A <= 0f || IsInvisible(b))
        {
            return;
        }
        if (IsPlainRect(b, toScreen, tint, out var corner0, out var corner1))
        {
            DrawPlainRect(b, corner0, corner1, tint);
            return;
        }
        DrawShape(b, Shape(UIShapeVariant.For(b)), toScreen, tint, B(tint.A), covered, coverMin, coverMax);
    }

    /// <summary>
    /// The window pixels a box covers wholly with its own colour, hiding whatever was drawn there
    /// before: its flat inside, when it is opaque there.
    /// </summary>
    internal static bool HidesInside(in Box b, in Matrix3x2 toScreen, Color tint, out Vector2 min, out Vector2 max) =>
        FlatInside(b, toScreen, tint, out min, out max) && b.Top.A >= 1f && b.Bottom.A >= 1f && tint.A >= 1f;

    private static void DrawShape(in Box b, UIShapeProgram program, in Matrix3x2 toScreen, Color tint, byte vertexAlpha,
        bool covered = false, Vector2 coverMin = default, Vector2 coverMax = default)
    {
        float ppu = MathF.Max(1e-3f, PixelsPerUnit(toScreen));
        var half = b.Rect.Size * 0.5f;
        var c = b.Rect.Center;
        float margin = b.Softness * 0.5f + 2f / ppu;
        float lx0 = -half.X - margin;
        float ly0 = -half.Y - margin;
        float lx1 = half.X + margin;
        float ly1 = half.Y + margin;
        var o0 = Vector2.Transform(c + new Vector2(lx0, ly0), toScreen);
        var o1 = Vector2.Transform(c + new Vector2(lx1, ly1), toScreen);
        // The inside first, flat: it and the edge around it share no pixel, so their order is free.
        Vector2 inner0;
        Vector2 inner1;
        bool holed = false;
        bool flat = false;
        if (!FlatInsides)
        {
            inner0 = inner1 = default;
        }
        else if (covered)
        {
            holed = Holed(coverMin, coverMax, o0, o1, out inner0, out inner1);
        }
        else
        {
            flat = FlatInside(b, toScreen, tint, out inner0, out inner1) && vertexAlpha > 0;
        }
        if (flat)
        {
            Use(_flat);
            float ny0 = ((inner0.Y - toScreen.M32) / toScreen.M22 - b.Rect.Y) / b.Rect.Height;
            float ny1 = ((inner1.Y - toScreen.M32) / toScreen.M22 - b.Rect.Y) / b.Rect.Height;
            FlatQuad(inner0, inner1, Color.Lerp(b.Top, b.Bottom, Math.Clamp(ny0, 0f, 1f)), Color.Lerp(b.Top, b.Bottom, Math.Clamp(ny1, 0f, 1f)), tint);
        }
        Use(program.Shader);
        // Parameters are uniforms: draw what is queued before changing them.
        Rlgl.DrawRenderBatchActive();
        var shader = program.Shader;
        SetVec2(shader, program.HalfSize, half);
        SetFloat(shader, program.Radius, MathF.Max(0f, b.Radius));
        SetFloat(shader, program.Softness, MathF.Max(0f, b.Softness));
        SetFloat(shader, program.PxPerUnit, ppu);
        // The tint goes into the colour uniforms: a vertex colour is bytes, so a highlight brighter
        // than the colour itself (a tint above 1) would be clipped away there.
        var tintRgb = new Color(tint.R, tint.G, tint.B, 1f);
        SetColor(shader, program.ColorTop, b.Top * tintRgb);
        SetColor(shader, program.ColorBottom, b.Bottom * tintRgb);
        if ((program.Key & UIShapeVariant.OUTLINE) != 0)
        {
            SetFloat(shader, program.OutlineWidth, MathF.Max(0f, b.OutlineWidth));
            SetColor(shader, program.OutlineColor, b.OutlineColor * tintRgb);
        }
        if ((program.Key & UIShapeVariant.FILL_RADIAL) != 0)
        {
            SetFloat(shader, program.FillAmount, b.FillAmount);
            SetInt(shader, program.FillFlip, b.FillFlip ? 1 : 0);
        }
        if ((program.Key & UIShapeVariant.TEXTURE) != 0)
        {
            var uv = b.Uv;
            Raylib.SetShaderValue(shader, program.UvRect, &uv, ShaderUniformDataType.Vec4);
        }

        Rlgl.SetTexture(b.Texture != 0 ? b.Texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(255, 255, 255, vertexAlpha);
        if (!flat && !holed)
        {
            Corner(c, lx0, ly0, toScreen);
            Corner(c, lx0, ly1, toScreen);
            Corner(c, lx1, ly1, toScreen);
            Corner(c, lx1, ly0, toScreen);
        }
        else
        {
            // The edge as four bands around the flat or hidden inside, meeting it on whole pixels: top
            // and bottom across the whole box, left and right between them.
            Band(o0.X, o0.Y, o1.X, inner0.Y, c, toScreen);
            Band(o0.X, inner1.Y, o1.X, o1.Y, c, toScreen);
            Band(o0.X, inner0.Y, inner0.X, inner1.Y, c, toScreen);
            Band(inner1.X, inner0.Y, o1.X, inner1.Y, c, toScreen);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The hidden window pixels within a box's quad (<paramref name="o0"/> to <paramref name="o1"/>), for
    /// bands around them; false when they miss it. Only square-on quads have their corners so.
    /// </summary>
    private static bool Holed(Vector2 coverMin, Vector2 coverMax, Vector2 o0, Vector2 o1, out Vector2 min, out Vector2 max)
    {
        min = Vector2.Max(coverMin, o0);
        max = Vector2.Min(coverMax, o1);
        return max.X > min.X && max.Y > min.Y;
    }

    /// <summary>A quad of the edge in window pixels, its texture coordinates the box's own units from its centre.</summary>
    private static void Band(float x0, float y0, float x1, float y1, Vector2 center, in Matrix3x2 toScreen)
    {
        EdgeVertex(x0, y0, center, toScreen);
        EdgeVertex(x0, y1, center, toScreen);
        EdgeVertex(x1, y1, center, toScreen);
        EdgeVertex(x1, y0, center, toScreen);
    }

    private static void EdgeVertex(float x, float y, Vector2 center, in Matrix3x2 toScreen)
    {
        Rlgl.TexCoord2f((x - toScreen.M31) / toScreen.M11 - center.X, (y - toScreen.M32) / toScreen.M22 - center.Y);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>
    /// The window pixels inside a box where its shader would give the gradient's own colour: past the
    /// rounded corners, the soft or anti-aliased edge and the outline, snapped inwards to whole pixels.
    /// Only for square-on boxes without texture or fill whose colours a vertex can carry, and worth it
    /// only when that inside is large (<see cref="FLAT_INSIDE_MIN_PIXELS"/>).
    /// </summary>
    internal static bool FlatInside(in Box b, in Matrix3x2 toScreen, Color tint, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if ((UIShapeVariant.For(b) & ~UIShapeVariant.OUTLINE) != 0
            || toScreen.M12 != 0f || toScreen.M21 != 0f || toScreen.M11 <= 0f || toScreen.M22 <= 0f
            || !VertexColors(b, tint))
        {
            return false;
        }
        float px = 1f / MathF.Max(1e-3f, PixelsPerUnit(toScreen));
        float hx = b.Rect.Width * 0.5f;
        float hy = b.Rect.Height * 0.5f;
        float r = MathF.Min(MathF.Max(0f, b.Radius), MathF.Min(hx, hy));
        float inset = 0.5f * MathF.Max(MathF.Max(0f, b.Softness), px);
        if (b.OutlineWidth > 0f)
        {
            inset = MathF.Max(inset, b.OutlineWidth + 0.5f * px);
        }
        // Past the corners' rounding either across or along: the larger of the two.
        float round = MathF.Max(r, inset);
        float ax = hx - round;
        float ay = hy - inset;
        float bx = hx - inset;
        float by = hy - round;
        float ix;
        float iy;
        if (MathF.Max(0f, ax) * MathF.Max(0f, ay) >= MathF.Max(0f, bx) * MathF.Max(0f, by))
        {
            (ix, iy) = (ax, ay);
        }
        else
        {
            (ix, iy) = (bx, by);
        }
        if (ix <= 0f || iy <= 0f)
        {
            return false;
        }
        var c = b.Rect.Center;
        var p0 = Vector2.Transform(c - new Vector2(ix, iy), toScreen);
        var p1 = Vector2.Transform(c + new Vector2(ix, iy), toScreen);
        min = new Vector2(MathF.Ceiling(p0.X), MathF.Ceiling(p0.Y));
        max = new Vector2(MathF.Floor(p1.X), MathF.Floor(p1.Y));
        return max.X > min.X && max.Y > min.Y && (max.X - min.X) * (max.Y - min.Y) >= FLAT_INSIDE_MIN_PIXELS;
    }

    /// <summary>Whether the box's colours, tinted, fit a vertex colour (0..1).</summary>
    private static bool VertexColors(in Box b, Color tint)
    {
        static bool Unit(Color c) => c.R <= 1f && c.G <= 1f && c.B <= 1f && c.A <= 1f;
        var rgb = new Color(tint.R, tint.G, tint.B, 1f);
        return Unit(b.Top * rgb) && Unit(b.Bottom * rgb) && tint.A <= 1f;
    }

    /// <summary>A box whose colours and outline are all fully transparent shows nothing, whatever its texture.</summary>
    internal static bool IsInvisible(in Box b) =>
        b.Top.A <= 0f && b.Bottom.A <= 0f && (b.OutlineWidth <= 0f || b.OutlineColor.A <= 0f);

    /// <summary>
    /// A box the shape shader would draw as a plain rectangle: square corners on whole window pixels,
    /// no soft edge, outline, texture or fill, colours a vertex can carry (0..1). The shader's edge
    /// then covers exactly those pixels and its gradient is the linear one between the vertex colours,
    /// so the flat shader draws the same pixels for far less work (the title's full-window shade
    /// is such a box). <paramref name="min"/> and <paramref name="max"/> are its window corners.
    /// </summary>
    internal static bool IsPlainRect(in Box b, in Matrix3x2 toScreen, Color tint, out Vector2 min, out Vector2 max)
    {
        min = Vector2.Transform(new Vector2(b.Rect.X, b.Rect.Y), toScreen);
        max = Vector2.Transform(new Vector2(b.Rect.XMax, b.Rect.YMax), toScreen);
        if (b.Radius > 0f || b.Softness > 0f || b.OutlineWidth > 0f || b.Texture != 0 || (b.FillMode != 0 && b.FillAmount < 1f) || b.FillMode == 3
            || toScreen.M12 != 0f || toScreen.M21 != 0f || toScreen.M11 <= 0f || toScreen.M22 <= 0f)
        {
            return false;
        }
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        return Whole(min.X) && Whole(min.Y) && Whole(max.X) && Whole(max.Y) && max.X > min.X && max.Y > min.Y
            && VertexColors(b, tint);
    }

    private static void DrawPlainRect(in Box b, Vector2 min, Vector2 max, Color tint)
    {
        Use(_flat);
        FlatQuad(new Vector2(MathF.Round(min.X), MathF.Round(min.Y)), new Vector2(MathF.Round(max.X), MathF.Round(max.Y)), b.Top, b.Bottom, tint);
    }

    /// <summary>A rectangle in window pixels from one colour along its top to another along its bottom, both tinted.</summary>
    private static void FlatQuad(Vector2 min, Vector2 max, Color top, Color bottom, Color tint)
    {
        var rgb = new Color(tint.R, tint.G, tint.B, 1f);
        top *= rgb;
        bottom *= rgb;
        top = top with { A = top.A * tint.A };
        bottom = bottom with { A = bottom.A * tint.A };
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4f(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(min.X, min.Y);
        Rlgl.Color4f(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(min.X, max.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(max.X, max.Y);
        Rlgl.Color4f(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(max.X, min.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 center, float lx, float ly, in Matrix3x2 toScreen)
    {
        var p = Vector2.Transform(center + new Vector2(lx, ly), toScreen);
        Rlgl.TexCoord2f(lx, ly);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);

    private static void SetVec2(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetColor(Shader s, int loc, Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- images ------------------------------------------------------------------------------------

    public static void DrawImage(Image img, UIRect r, Color tint, float fill)
    {
        var m = ToScreen(r);
        var rect = r._rect;
        uint texture = img.sprite != null ? SpriteTexture(img.sprite) : 0;
        bool sliced = texture != 0 && img.sliced && img.sprite!.Border != Vector4.Zero;
        var box = new Box
        {
            Rect = rect,
            Radius = img.cornerRadius,
            Top = img.color,
            Bottom = img.useGradient ? img.gradientColor : img.color,
            OutlineWidth = img.outlineWidth,
            OutlineColor = img.outlineColor,
            FillMode = (int)img.fillMethod,
            FillAmount = fill,
            FillFlip = img.fillFromEnd,
            Texture = texture,
            // A camera's texture has its first row at the bottom.
            Uv = img.sprite?.Texture != null ? new Vector4(0f, 1f, 1f, 0f) : new Vector4(0f, 0f, 1f, 1f),
        };
        if (img.shadowColor.A > 0f)
        {
            var shadow = new Box
            {
                Rect = new Rect(rect.X + img.shadowOffset.X, rect.Y + img.shadowOffset.Y, rect.Width, rect.Height),
                Radius = img.cornerRadius,
                Top = img.shadowColor,
                Bottom = img.shadowColor,
                Softness = MathF.Max(0f, img.shadowSoftness),
                FillAmount = 1f,
            };
            if (!sliced)
            {
                DrawOverShadow(shadow, box, m, tint);
                return;
            }
            DrawBox(shadow, m, new Color(1f, 1f, 1f, tint.A));
        }
        if (sliced)
        {
            DrawSliced(img, rect, m, tint, texture);
            return;
        }
        DrawBox(box, m, tint);
    }

    /// <summary>
    /// A box and its shadow under it; the shadow is left out wherever the box hides it, being opaque
    /// there. The shadow takes the tint's alpha alone.
    /// </summary>
    internal static void DrawOverShadow(in Box shadow, in Box box, in Matrix3x2 m, Color tint)
    {
        var cover0 = Vector2.Zero;
        var cover1 = Vector2.Zero;
        bool covered = FlatInsides && HidesInside(box, m, tint, out cover0, out cover1);
        DrawBox(shadow, m, new Color(1f, 1f, 1f, tint.A), covered, cover0, cover1);
        DrawBox(box, m, tint);
    }

    private static void DrawSliced(Image img, in Rect rect, in Matrix3x2 m, Color tint, uint texture)
    {
        var s = img.sprite!;
        float tw = MathF.Max(1, s.Width);
        float th = MathF.Max(1, s.Height);
        var border = s.Border;
        // Corners keep their pixel size in canvas units, shrunk when the rectangle is too small for them.
        float kx = MathF.Min(1f, rect.Width / MathF.Max(1f, border.X + border.Z));
        float ky = MathF.Min(1f, rect.Height / MathF.Max(1f, border.Y + border.W));
        Span<float> xs = [rect.X, rect.X + border.X * kx, rect.XMax - border.Z * kx, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + border.Y * ky, rect.YMax - border.W * ky, rect.YMax];
        Span<float> us = [0f, border.X / tw, 1f - border.Z / tw, 1f];
        Span<float> vs = [0f, border.Y / th, 1f - border.W / th, 1f];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var box = new Box
                {
                    Rect = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]),
                    Top = img.color,
                    Bottom = img.useGradient ? img.gradientColor : img.color,
                    FillAmount = 1f,
                    Texture = texture,
                    Uv = new Vector4(us[i], vs[j], us[i + 1], vs[j + 1]),
                };
                DrawBox(box, m, tint);
            }
        }
    }

    private static uint SpriteTexture(Sprite s)
    {
        if (s.Texture != null)
        {
            return s.Texture._colorTexture;
        }
        if (!s._loadTried)
        {
            s._loadTried = true;
            if (File.Exists(s.FullPath))
            {
                var tex = Raylib.LoadTexture(s.FullPath);
                if (tex.Id != 0)
                {
                    Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                    s._textureId = tex.Id;
                }
            }
            if (s._textureId == 0)
            {
                Log.Warning($"sprite {s.FullPath} could not be loaded; drawn as its colour");
            }
        }
        return s._textureId;
    }

    // ---- text --------------------------------------------------------------------------------------

    public static void DrawText(Text t, UIRect r, Color tint)
    {
        var quads = t._layout.Quads;
        if (quads.Count == 0)
        {
            return;
        }
        var m = ToScreen(r);
        var origin = r._rect.Min;
        if (t.shadowColor.A > 0f)
        {
            var shadowTint = new Color(t.shadowColor.R, t.shadowColor.G, t.shadowColor.B, t.shadowColor.A * tint.A);
            Glyphs(quads, origin + t.shadowOffset, m, shadowTint, overrideColor: true);
        }
        Glyphs(quads, origin, m, tint, overrideColor: false);
    }

    private static void Glyphs(List<TextLayout.Quad> quads, Vector2 origin, in Matrix3x2 m, Color tint, bool overrideColor)
    {
        Use(_text);
        UIFont? current = null;
        float inv = 1f;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            UseGlyphPage(q.Font, ref current, ref inv);
            var c = overrideColor ? tint : q.Color * tint;
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
            float u0 = q.AtlasX * inv;
            float v0 = q.AtlasY * inv;
            float u1 = (q.AtlasX + q.PixelWidth) * inv;
            float v1 = (q.AtlasY + q.PixelHeight) * inv;
            float x0 = origin.X + q.X;
            float y0 = origin.Y + q.Y;
            float x1 = x0 + q.Width;
            float y1 = y0 + q.Height;
            Vertex(x0, y0, u0, v0, m);
            Vertex(x0, y1, u0, v1, m);
            Vertex(x1, y1, u1, v1, m);
            Vertex(x1, y0, u1, v0, m);
        }
        if (current != null)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(float x, float y, float u, float v, in Matrix3x2 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Starts a batch of quads on <paramref name="font"/>'s glyph page unless <paramref name="current"/> is already that font; <paramref name="inv"/> becomes one over the page's size.</summary>
    internal static void UseGlyphPage(UIFont font, ref UIFont? current, ref float inv)
    {
        if (font == current)
        {
            return;
        }
        if (current != null)
        {
            Rlgl.End();
        }
        current = font;
        Rlgl.SetTexture(FontTexture(current));
        inv = 1f / current._textureSize;
        Rlgl.Begin(RL_QUADS);
    }

    /// <summary>The font's glyph page on the GPU, created or grown as needed, with new glyphs uploaded.</summary>
    private static uint FontTexture(UIFont f)
    {
        var atlas = f.Atlas;
        if (f._textureId == 0 || f._textureSize != atlas.Size)
        {
            if (f._textureId != 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.UnloadTexture(f._textureId);
            }
            var blank = new byte[atlas.Size * atlas.Size];
            fixed (byte* p = blank)
            {
                f._textureId = Rlgl.LoadTexture(p, atlas.Size, atlas.Size, PixelFormat.UncompressedGrayscale, 1);
            }
            Rlgl.TextureParameters(f._textureId, RL_TEXTURE_MIN_FILTER, RL_TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(f._textureId, RL_TEXTURE_MAG_FILTER, RL_TEXTURE_FILTER_LINEAR);
            f._textureSize = atlas.Size;
            f._uploaded = 0;
        }
        var glyphs = f.Glyphs;
        if (f._uploaded < glyphs.Count)
        {
            Rlgl.DrawRenderBatchActive();
            for (int i = f._uploaded; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Width == 0 || g.Height == 0)
                {
                    continue;
                }
                fixed (byte* p = f.Bitmaps[i])
                {
                    Rlgl.UpdateTexture(f._textureId, g.AtlasX, g.AtlasY, g.Width, g.Height, PixelFormat.UncompressedGrayscale, p);
                }
            }
            f._uploaded = glyphs.Count;
        }
        return f._textureId;
    }

    // ---- decorations -------------------------------------------------------------------------------

    public static void DrawScrollBar(ScrollList s, UIRect r)
    {
        if (!s.BarTrack(out var track))
        {
            return;
        }
        var m = ToScreen(r);
        var tint = new Color(1f, 1f, 1f, r._alpha);
        var radius = track.Width * 0.5f;
        DrawBox(new Box { Rect = track, Radius = radius, Top = s.scrollTrackColor, Bottom = s.scrollTrackColor, FillAmount = 1f }, m, tint);
        var thumb = s.BarThumb(track);
        DrawBox(new Box { Rect = thumb, Radius = radius, Top = s.scrollBarColor, Bottom = s.scrollBarColor, FillAmount = 1f }, m, tint);
    }

    public static readonly Color FOCUS_COLOR = new(0.35f, 0.9f, 1f, 0.95f);

    public static void DrawFocusRing(Selectable s, UIRect r)
    {
        var m = ToScreen(r);
        const float GAP = 5f;
        float radius = (s.targetGraphic as Image)?.cornerRadius ?? 0f;
        var rect = new Rect(r._rect.X - GAP, r._rect.Y - GAP, r._rect.Width + 2f * GAP, r._rect.Height + 2f * GAP);
        var ring = new Box
        {
            Rect = rect,
            Radius = radius + GAP,
            Top = Color.Clear,
            Bottom = Color.Clear,
            OutlineWidth = 3f,
            OutlineColor = FOCUS_COLOR,
            FillAmount = 1f,
        };
        DrawBox(ring, m, new Color(1f, 1f, 1f, r._alpha));
    }
}
