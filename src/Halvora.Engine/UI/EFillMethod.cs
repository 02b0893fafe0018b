namespace Halvora.Engine.UI;

/// <summary>How an image shows only <see cref="Image.fillAmount"/> of itself.</summary>
public enum EFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left edge (the right one with <see cref="Image.fillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (the top one with <see cref="Image.fillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A sweep about the centre starting at twelve o'clock, clockwise unless <see cref="Image.fillFromEnd"/>.</summary>
    Radial,
}
