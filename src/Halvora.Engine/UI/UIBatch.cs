using System.Numerics;
using Halvora.Engine.Diagnostics;
using Raylib_cs;
using Color = Halvora.Engine.Mathematics.Color;

namespace Halvora.Engine.UI;

/// <summary>
/// Draws UI elements into window pixels through rlgl: boxes with the shape shader (one draw per box,
/// since its parameters are uniforms) and glyph quads with the distance-field shader (batched).
/// </summary>
internal static unsafe class UIBatch
{
    private const int RL_QUADS = 0x0007;
    private const int RL_TEXTURE_MAG_FILTER = 0x2800;
    private const int RL_TEXTURE_MIN_FILTER = 0x2801;
    private const int RL_TEXTURE_FILTER_LINEAR = 0x2601;

    private enum EMode
    {
        None,
        Shape,
        Text,
    }

    private static bool _loaded;
    private static Shader _shape;
    private static Shader _text;
    private static int _locHalfSize;
    private static int _locRadius;
    private static int _locOutlineWidth;
    private static int _locSoftness;
    private static int _locPxPerUnit;
    private static int _locColorTop;
    private static int _locColorBottom;
    private static int _locOutlineColor;
    private static int _locFillMode;
    private static int _locFillAmount;
    private static int _locFillFlip;
    private static int _locUseTexture;
    private static int _locUvRect;
    private static EMode _mode;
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

    public static void Begin()
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _mode = EMode.None;
        _scissor = false;
    }

    private static void Load()
    {
        if (!_loaded)
        {
            _loaded = true;
            _shape = Raylib.LoadShaderFromMemory(null, UIShaders.SHAPE);
            _text = Raylib.LoadShaderFromMemory(null, UIShaders.TEXT);
            if (!Raylib.IsShaderValid(_shape) || !Raylib.IsShaderValid(_text))
            {
                Log.Error("UI shaders failed to compile");
            }
            _locHalfSize = Raylib.GetShaderLocation(_shape, "halfSize");
            _locRadius = Raylib.GetShaderLocation(_shape, "radius");
            _locOutlineWidth = Raylib.GetShaderLocation(_shape, "outlineWidth");
            _locSoftness = Raylib.GetShaderLocation(_shape, "softness");
            _locPxPerUnit = Raylib.GetShaderLocation(_shape, "pxPerUnit");
            _locColorTop = Raylib.GetShaderLocation(_shape, "colorTop");
            _locColorBottom = Raylib.GetShaderLocation(_shape, "colorBottom");
            _locOutlineColor = Raylib.GetShaderLocation(_shape, "outlineColor");
            _locFillMode = Raylib.GetShaderLocation(_shape, "fillMode");
            _locFillAmount = Raylib.GetShaderLocation(_shape, "fillAmount");
            _locFillFlip = Raylib.GetShaderLocation(_shape, "fillFlip");
            _locUseTexture = Raylib.GetShaderLocation(_shape, "useTexture");
            _locUvRect = Raylib.GetShaderLocation(_shape, "uvRect");
        }
    }

    public static void End()
    {
        SetMode(EMode.None);
        SetClip(false, default);
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetMode(EMode mode)
    {
        if (_mode == mode)
        {
            return;
        }
        if (_mode != EMode.None)
        {
            Raylib.EndShaderMode();
        }
        _mode = mode;
        if (mode == EMode.Shape)
        {
            Raylib.BeginShaderMode(_shape);
        }
        else if (mode == EMode.Text)
        {
            Raylib.BeginShaderMode(_text);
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

    public static void DrawBox(in Box b, in Matrix3x2 toScreen, Color tint)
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
        SetMode(EMode.Shape);
        // Parameters are uniforms: draw what is queued before changing them.
        Rlgl.DrawRenderBatchActive();
        float ppu = MathF.Max(1e-3f, PixelsPerUnit(toScreen));
        var half = b.Rect.Size * 0.5f;
        SetVec2(_locHalfSize, half);
        SetFloat(_locRadius, MathF.Max(0f, b.Radius));
        SetFloat(_locOutlineWidth, MathF.Max(0f, b.OutlineWidth));
        SetFloat(_locSoftness, MathF.Max(0f, b.Softness));
        SetFloat(_locPxPerUnit, ppu);
        // The tint goes into the colour uniforms: a vertex colour is bytes, so a highlight brighter
        // than the colour itself (a tint above 1) would be clipped away there.
        var rgb = new Color(tint.R, tint.G, tint.B, 1f);
        SetColor(_locColorTop, b.Top * rgb);
        SetColor(_locColorBottom, b.Bottom * rgb);
        SetColor(_locOutlineColor, b.OutlineColor * rgb);
        SetInt(_locFillMode, b.FillMode);
        SetFloat(_locFillAmount, b.FillAmount);
        SetInt(_locFillFlip, b.FillFlip ? 1 : 0);
        SetInt(_locUseTexture, b.Texture != 0 ? 1 : 0);
        var uv = b.Uv;
        Raylib.SetShaderValue(_shape, _locUvRect, &uv, ShaderUniformDataType.Vec4);

        float margin = b.Softness * 0.5f + 2f / ppu;
        var c = b.Rect.Center;
        Rlgl.SetTexture(b.Texture != 0 ? b.Texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(255, 255, 255, B(tint.A));
        Corner(c, -half.X - margin, -half.Y - margin, toScreen);
        Corner(c, -half.X - margin, half.Y + margin, toScreen);
        Corner(c, half.X + margin, half.Y + margin, toScreen);
        Corner(c, half.X + margin, -half.Y - margin, toScreen);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A box whose colours and outline are all fully transparent shows nothing, whatever its texture.</summary>
    internal static bool IsInvisible(in Box b) =>
        b.Top.A <= 0f && b.Bottom.A <= 0f && (b.OutlineWidth <= 0f || b.OutlineColor.A <= 0f);

    /// <summary>
    /// A box the shape shader would draw as a plain rectangle: square corners on whole window pixels,
    /// no soft edge, outline, texture or fill, colours a vertex can carry (0..1). The shader's edge
    /// then covers exactly those pixels and its gradient is the linear one between the vertex colours,
    /// so rlgl's plain shader draws the same pixels for far less work (the title's full-window shade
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
        static bool Unit(Color c) => c.R <= 1f && c.G <= 1f && c.B <= 1f && c.A <= 1f;
        var rgb = new Color(tint.R, tint.G, tint.B, 1f);
        return Whole(min.X) && Whole(min.Y) && Whole(max.X) && Whole(max.Y) && max.X > min.X && max.Y > min.Y
            && Unit(b.Top * rgb) && Unit(b.Bottom * rgb) && tint.A <= 1f;
    }

    private static void DrawPlainRect(in Box b, Vector2 min, Vector2 max, Color tint)
    {
        SetMode(EMode.None);
        var rgb = new Color(tint.R, tint.G, tint.B, 1f);
        var top = b.Top * rgb;
        var bottom = b.Bottom * rgb;
        min = new Vector2(MathF.Round(min.X), MathF.Round(min.Y));
        max = new Vector2(MathF.Round(max.X), MathF.Round(max.Y));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4f(top.R, top.G, top.B, top.A * tint.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(min.X, min.Y);
        Rlgl.Color4f(bottom.R, bottom.G, bottom.B, bottom.A * tint.A);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(min.X, max.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(max.X, max.Y);
        Rlgl.Color4f(top.R, top.G, top.B, top.A * tint.A);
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

    private static void SetFloat(int loc, float v) => Raylib.SetShaderValue(_shape, loc, &v, ShaderUniformDataType.Float);

    private static void SetInt(int loc, int v) => Raylib.SetShaderValue(_shape, loc, &v, ShaderUniformDataType.Int);

    private static void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(_shape, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetColor(int loc, Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(_shape, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- images ------------------------------------------------------------------------------------

    public static void DrawImage(Image img, UIRect r, Color tint, float fill)
    {
        var m = ToScreen(r);
        var rect = r._rect;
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
            DrawBox(shadow, m, new Color(1f, 1f, 1f, tint.A));
        }
        uint texture = img.sprite != null ? SpriteTexture(img.sprite) : 0;
        if (texture != 0 && img.sliced && img.sprite!.Border != Vector4.Zero)
        {
            DrawSliced(img, rect, m, tint, texture);
            return;
        }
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
        SetMode(EMode.Text);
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
