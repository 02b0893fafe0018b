using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Engine.Rendering;

/// <summary>
/// Text in the scene (gate labels, values over things), centred on its transform, facing the camera or
/// along the transform. Drawn with the shipped distance-field fonts, sharp at any size; code points the
/// face lacks (icons) come from its fallback chain, down to the icon font.
/// </summary>
public sealed class TextLabel : Component
{
    public string text = "";

    /// <summary>Colour with alpha; alpha 0 hides the label.</summary>
    public Color color = Color.White;

    /// <summary>Line height in scene units.</summary>
    public float size = 1f;

    /// <summary>Turns to face the camera (true) or keeps the transform's orientation, readable from its −Z side.</summary>
    public bool faceCamera;

    /// <summary>The face; the display face (<see cref="UIFonts.Display"/>) when null.</summary>
    public UIFont? font;

    /// <summary>Whether colour and size tags in the text apply, as in the UI's text.</summary>
    public bool richText;

    internal readonly TextLayout _layout = new();

    protected override void OnEnable() => RenderWorld.Add(this);

    protected override void OnDisable() => RenderWorld.Remove(this);

    /// <summary>The glyph quads of the text, in scene units around the label's centre (+Y down).</summary>
    internal TextLayout Layout()
    {
        _layout.Update(text, font ?? UIFonts.Display, size, Color.White, richText);
        return _layout;
    }
}
