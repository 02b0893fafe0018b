/*
 * Turns laid-out glyph quads into textured, tinted rlgl vertices placed in the world. Begin must
 * come before the Draw calls and End after them, since Draw itself never selects the shader.
 */
using System.Numerics;
using Halvora.Engine.UI;
using Raylib_cs;

namespace Halvora.Engine.Rendering.Backend;

/// <summary>
/// Draws a label's glyph quads in world space through rlgl, with the UI's distance-field glyph pages and
/// text shader, so that labels use the shipped fonts (and their icon fallback) and stay sharp at any distance.
/// </summary>
internal static unsafe class TextRenderer
{
    public static void Begin() => Raylib.BeginShaderMode(UIBatch.TextShader);

    public static void End() => Raylib.EndShaderMode();

    public static void Draw(in DrawQueue.TextDraw t, in ViewParameters view)
    {
        var quads = t.Layout.Quads;
        if (quads.Count == 0)
        {
            return;
        }
        var rotation = t.FaceCamera ? view.Rotation : t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // Layout Y grows downwards while world Y grows upwards, hence the negation.
        var down = -Vector3.Transform(Vector3.UnitY, rotation);
        var c = t.Color;
        UIFont? current = null;
        float inv = 1f;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            // Font and scale carry over between glyphs by reference; the scale turns atlas pixels
            // into texture coordinates, so it must be current before u0 to v1 are computed.
            UIBatch.UseGlyphPage(q.Font, ref current, ref inv);
            Rlgl.Color4ub(B(q.Color.R * c.X), B(q.Color.G * c.Y), B(q.Color.B * c.Z), B(q.Color.A * c.W));
            float u0 = q.AtlasX * inv;
            float v0 = q.AtlasY * inv;
            float u1 = (q.AtlasX + q.PixelWidth) * inv;
            float v1 = (q.AtlasY + q.PixelHeight) * inv;
            // Corners run top-left, bottom-left, bottom-right, top-right, counter-clockwise as
            // read; texture coordinates must keep that order.
            var p0 = t.Position + right * q.X + down * q.Y;
            var p1 = p0 + down * q.Height;
            var p2 = p1 + right * q.Width;
            var p3 = p0 + right * q.Width;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, and a tint product of 2 gives 255 instead of
    /// wrapping.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
