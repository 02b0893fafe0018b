namespace Halvora.Engine.UI;

/// <summary>Fragment shaders of the UI (GLSL 330, with raylib's default vertex shader).</summary>
internal static class UIShaders
{
    /// <summary>
    /// A rounded box by its signed distance: anti-aliased edge, inner outline, blurred edge for shadows,
    /// vertical gradient, optional texture, and horizontal, vertical or radial fill. The texture
    /// coordinate carries the position from the box's centre in canvas units.
    /// </summary>
    public const string SHAPE = """
        #version 330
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
        uniform int fillMode;
        uniform float fillAmount;
        uniform int fillFlip;
        uniform int useTexture;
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
            if (fillMode == 1) {
                float x = fillFlip == 1 ? 1.0 - n.x : n.x;
                keep = clamp((fillAmount - x) * 2.0 * halfSize.x * pxPerUnit + 0.5, 0.0, 1.0);
            } else if (fillMode == 2) {
                float y = fillFlip == 1 ? n.y : 1.0 - n.y;
                keep = clamp((fillAmount - y) * 2.0 * halfSize.y * pxPerUnit + 0.5, 0.0, 1.0);
            } else if (fillMode == 3 && fillAmount < 1.0) {
                float a = atan(p.x, -p.y);
                if (a < 0.0) a += 6.2831853;
                float t = a / 6.2831853;
                if (fillFlip == 1) t = 1.0 - t;
                float arc = (fillAmount - t) * 6.2831853 * length(p) * pxPerUnit;
                keep = clamp(arc + 0.5, 0.0, 1.0);
            }
            vec4 base = mix(colorTop, colorBottom, clamp(n.y, 0.0, 1.0));
            if (useTexture == 1) {
                base *= texture(texture0, mix(uvRect.xy, uvRect.zw, n));
            }
            if (outlineWidth > 0.0) {
                float o = smoothstep(-outlineWidth - 0.5 * px, -outlineWidth + 0.5 * px, d);
                base = mix(base, outlineColor, o);
            }
            finalColor = vec4(base.rgb, base.a * inside * keep) * fragColor;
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
