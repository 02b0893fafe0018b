using System.Text;

namespace Halvora.Engine.UI;

/// <summary>
/// Which parts of the box shader a box needs, as a key of <see cref="COUNT"/> programs: an outline, a
/// texture and one of the fills. A part a box does not use stays out of its program, so the software
/// rasteriser does not run it on every pixel.
/// </summary>
internal static class UIShapeVariant
{
    public const int OUTLINE = 1;
    public const int TEXTURE = 2;
    public const int FILL_HORIZONTAL = 4;
    public const int FILL_VERTICAL = 8;
    public const int FILL_RADIAL = FILL_HORIZONTAL | FILL_VERTICAL;
    private const int FILL_MASK = FILL_RADIAL;

    /// <summary>The number of keys (every mix of outline, texture and fill).</summary>
    public const int COUNT = 16;

    /// <summary>
    /// The key for a box. A fill at its full amount or beyond leaves the whole box, so it needs no fill
    /// code, nor does a fill method the shader does not know.
    /// </summary>
    public static int For(in UIBatch.Box b)
    {
        var key = 0;
        if (b.OutlineWidth > 0f)
        {
            key |= OUTLINE;
        }
        if (b.Texture != 0)
        {
            key |= TEXTURE;
        }
        if (b.FillAmount < 1f)
        {
            key |= b.FillMode switch
            {
                1 => FILL_HORIZONTAL,
                2 => FILL_VERTICAL,
                3 => FILL_RADIAL,
                _ => 0,
            };
        }
        return key;
    }

    /// <summary>
    /// Whether the warm-up makes the key's program before any box needs it: all but a fill over a
    /// texture, which the interface does not draw (each program the driver keeps costs memory); such a
    /// box still gets its program, made when it is first drawn.
    /// </summary>
    public static bool Warmed(int key) => (key & TEXTURE) == 0 || (key & FILL_MASK) == 0;

    /// <summary>The box fill method (1 across, 2 upwards, 3 radial; 0 none) a key's program draws.</summary>
    public static int FillMode(int key) => (key & FILL_MASK) switch
    {
        FILL_HORIZONTAL => 1,
        FILL_VERTICAL => 2,
        FILL_RADIAL => 3,
        _ => 0,
    };

    /// <summary>The program's fragment source for a key.</summary>
    public static string Source(int key)
    {
        var sb = new StringBuilder("#version 330\n");
        if ((key & OUTLINE) != 0)
        {
            sb.Append("#define OUTLINE\n");
        }
        if ((key & TEXTURE) != 0)
        {
            sb.Append("#define TEXTURE\n");
        }
        switch (key & FILL_MASK)
        {
            case FILL_HORIZONTAL:
                sb.Append("#define FILL_HORIZONTAL\n");
                break;
            case FILL_VERTICAL:
                sb.Append("#define FILL_VERTICAL\n");
                break;
            case FILL_RADIAL:
                sb.Append("#define FILL_RADIAL\n");
                break;
        }
        return sb.Append(UIShaders.SHAPE_BODY).ToString();
    }
}
