using System.Numerics;
using Halvora.Engine.Mathematics;

namespace Halvora.Engine.UI;

/// <summary>
/// A text label: a font (the text face by default), a size in canvas units (ascent to descent), colour,
/// alignment, optional wrapping at the rectangle's width, and rich-text tags (see <see cref="RichText"/>).
/// Code points the font lacks come from its fallback faces, so icon glyphs can sit inside text.
/// The size may change every frame (the glyphs are distance fields, sharp at any size).
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public UIFont? font;
    public float fontSize = 36f;
    public ETextAnchor alignment = ETextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the width.</summary>
    public bool wrap;

    /// <summary>Reads colour and size tags; when off, tags are shown as they are.</summary>
    public bool richText = true;

    /// <summary>Line height as a multiple of the size.</summary>
    public float lineSpacing = 1.1f;

    /// <summary>A drop shadow under the glyphs; transparent for none.</summary>
    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(0f, 3f);

    internal readonly TextLayout _layout = new();

    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>The font used: <see cref="font"/>, or the shipped text face.</summary>
    public UIFont Font => font ?? UIFonts.Text;

    /// <summary>Size of the laid-out text in canvas units, for the rectangle's current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout(RectTransform.Rect.Width);
            return _layout.Size;
        }
    }

    /// <summary>Number of lines after wrapping, for the rectangle's current width.</summary>
    public int LineCount
    {
        get
        {
            Layout(RectTransform.Rect.Width);
            return _layout.LineCount;
        }
    }

    internal void Layout(float width) => _layout.Update(this, width);

    internal override void Draw(UIRect rect, Color tint)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Layout(rect.Rect.Width);
        UIBatch.DrawText(this, rect, tint);
    }
}
