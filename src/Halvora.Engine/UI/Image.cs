using System.Numerics;
using Halvora.Engine.Mathematics;

namespace Halvora.Engine.UI;

/// <summary>
/// A picture or a drawn panel filling its rectangle: a sprite or a solid colour (optionally a vertical
/// gradient), tinted by <see cref="Graphic.color"/>, with rounded corners, an outline and a soft shadow
/// or glow drawn procedurally, sharp at any scale. <see cref="fillAmount"/> shows part of it
/// (horizontal, vertical or radial), as bars and cooldown rings do.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Corner radius in canvas units; half the shorter side or more gives a pill or a circle.</summary>
    public float cornerRadius;

    /// <summary>Width of the outline inside the edge, in canvas units; 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.White;

    /// <summary>When set, the colour runs from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public bool useGradient;
    public Color gradientColor = Color.White;

    /// <summary>Shadow or glow behind the shape; transparent for none.</summary>
    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(0f, 6f);

    /// <summary>Blur of the shadow's edge, in canvas units.</summary>
    public float shadowSoftness = 16f;

    public EFillMethod fillMethod = EFillMethod.None;

    /// <summary>0 to 1: the share shown when <see cref="fillMethod"/> is not None.</summary>
    public float fillAmount = 1f;

    /// <summary>Fill from the right, from the top, or anticlockwise.</summary>
    public bool fillFromEnd;

    /// <summary>Draws the sprite as nine slices by its border, so that the corners keep their size.</summary>
    public bool sliced;

    internal override void Draw(UIRect rect, Color tint)
    {
        var fill = fillMethod == EFillMethod.None ? 1f : Maths.Clamp01(fillAmount);
        if (fill <= 0f)
        {
            return;
        }
        UIBatch.DrawImage(this, rect, tint, fill);
    }
}
