using System.Numerics;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>Lays out and draws one line of text as textured quads in world space through rlgl.</summary>
internal static unsafe class TextRenderer
{
    public static void Draw(in DrawQueue.TextDraw t, in ViewParameters view)
    {
        var font = Resolve(t.Font);
        var scale = t.Height / font.BaseSize;
        Vector3 right;
        Vector3 up;
        if (t.FaceCamera)
        {
            right = Vector3.Transform(Vector3.UnitX, view.Rotation);
            up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        }
        else
        {
            right = Vector3.Transform(Vector3.UnitX, t.Rotation);
            up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        }

        var width = 0f;
        foreach (var rune in t.Text.EnumerateRunes())
        {
            width += Advance(font, Raylib.GetGlyphIndex(font, rune.Value));
        }

        var origin = t.Position - right * (width * scale * 0.5f) + up * (t.Height * 0.5f);
        var c = t.Color;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.X), B(c.Y), B(c.Z), B(c.W));
        var x = 0f;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        foreach (var rune in t.Text.EnumerateRunes())
        {
            var gi = Raylib.GetGlyphIndex(font, rune.Value);
            var g = font.Glyphs[gi];
            var r = font.Recs[gi];
            var pad = font.GlyphPadding;
            if (rune.Value != ' ')
            {
                var gx = x + g.OffsetX - pad;
                var gy = g.OffsetY - pad;
                var w = r.Width + 2 * pad;
                var h = r.Height + 2 * pad;
                var p0 = origin + right * (gx * scale) - up * (gy * scale);
                var p1 = p0 - up * (h * scale);
                var p2 = p1 + right * (w * scale);
                var p3 = p0 + right * (w * scale);
                var u0 = (r.X - pad) / tw;
                var v0 = (r.Y - pad) / th;
                var u1 = (r.X + r.Width + pad) / tw;
                var v1 = (r.Y + r.Height + pad) / th;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            }

            x += Advance(font, gi);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Advance(Raylib_cs.Font font, int glyphIndex)
    {
        var g = font.Glyphs[glyphIndex];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyphIndex].Width;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The raylib font for an engine font, loaded on first use; the built-in font when loading fails.</summary>
    internal static Raylib_cs.Font Resolve(Font font)
    {
        if (font.Native is Raylib_cs.Font f)
        {
            return f;
        }

        f = Raylib.GetFontDefault();
        if (font.Path != null && File.Exists(font.Path))
        {
            var loaded = Raylib.LoadFontEx(font.Path, font.PixelSize, font.Codepoints, font.Codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref loaded.Texture);
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                f = loaded;
            }
        }

        font.Native = f;
        return f;
    }
}
