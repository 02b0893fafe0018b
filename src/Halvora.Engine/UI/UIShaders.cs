namespace Halvora.Engine.UI;

/// <summary>Fragment shaders of the UI (GLSL 330, with raylib's default vertex shader).</summary>
internal static class UIShaders
{
    /// <summary>
    /// A rounded box by its signed distance: anti-aliased edge, blurred edge for shadows and vertical
    /// gradient, and, where defined, an inner outline ("OUTLINE"), a texture ("TEXTURE") and a
    /// horizontal, vertical or radial fill ("FILL_HORIZONTAL", "FILL_VERTICAL", "FILL_RADIAL"). The
    /// software rasteriser runs both sides of every branch on every pixel, so what a box does not use is
    /// left out of its program (<see cref="UIShapeVariant"/>) instead of switched off by a uniform. The
    /// texture coordinate carries the position from the box's centre in canvas units. No "#version"
    /// line: the variant's defines go between it and this.
    /// </summary>
    public const string SHAPE_BODY = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 halfSize;
        uniform float radius;
        uniform float outlineWidth;
        uniform float softness;
        uniform float pxPerUnit;
        uniform vec4 colorTop;
        uniform vec4 colorBottom;
        uniform vec4 outlineColor;
        uniform float fillAmount;
        uniform int fillFlip;
        uniform vec4 uvRect;
        out vec4 finalColor;

        float boxDistance(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 p = fragTexCoord;
            float px = 1.0 / pxPerUnit;
            float r = min(radius, min(halfSize.x, halfSize.y));
            float d = boxDistance(p, halfSize, r);
            float edge = max(softness, px);
            float inside = 1.0 - smoothstep(-0.5 * edge, 0.5 * edge, d);
            vec2 n = p / (2.0 * halfSize) + 0.5;
            float keep = 1.0;
        #if defined(FILL_HORIZONTAL)
            float x = fillFlip == 1 ? 1.0 - n.x : n.x;
            keep = clamp((fillAmount - x) * 2.0 * halfSize.x * pxPerUnit + 0.5, 0.0, 1.0);
        #elif defined(FILL_VERTICAL)
            float y = fillFlip == 1 ? n.y : 1.0 - n.y;
            keep = clamp((fillAmount - y) * 2.0 * halfSize.y * pxPerUnit + 0.5, 0.0, 1.0);
        #elif defined(FILL_RADIAL)
            float a = atan(p.x, -p.y);
            if (a < 0.0) a += 6.2831853;
            float t = a / 6.2831853;
            if (fillFlip == 1) t = 1.0 - t;
            float arc = (fillAmount - t) * 6.2831853 * length(p) * pxPerUnit;
            keep = clamp(arc + 0.5, 0.0, 1.0);
        #endif
            vec4 base = mix(colorTop, colorBottom, clamp(n.y, 0.0, 1.0));
        #ifdef TEXTURE
            base *= texture(texture0, mix(uvRect.xy, uvRect.zw, n));
        #endif
        #ifdef OUTLINE
            float o = smoothstep(-outlineWidth - 0.5 * px, -outlineWidth + 0.5 * px, d);
            base = mix(base, outlineColor, o);
        #endif
            finalColor = vec4(base.rgb, base.a * inside * keep) * fragColor;
        }
        """;

    /// <summary>
    /// The vertex colour alone: plain rectangles and the insides of large boxes, where the distance
    /// field is wholly inside and the texture would be rlgl's white pixel.
    /// </summary>
    public const string FLAT = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Glyphs from a single-channel distance field; the edge sits at 0.5, smoothed over a screen pixel.</summary>
    public const string TEXT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            float w = max(fwidth(d) * 0.75, 0.001);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
