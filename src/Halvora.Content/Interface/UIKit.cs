/*
 * Creates styled UI pieces under a given parent and returns the component the caller goes on to
 * configure. Almost everything rests on Box and Label, which make one object with an image or a
 * text; the larger pieces add colours, shadows and child objects, then hand those parts to the
 * Button, Toggle or Slider component. Toggle and Slider place themselves at a given point, and
 * Screen fills its parent, while the other pieces leave their position to the caller or to a
 * layout group. No state is kept between calls apart from the shared colours.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>The game's look for UI pieces: panels, labels, buttons, toggles and sliders, built as code.</summary>
public static class UIKit
{
    /// <summary>
    /// The default colour of every Label; callers that want another set it on the returned text.
    /// </summary>
    public static readonly Color INK = new(0.92f, 0.96f, 1f);
    public static readonly Color MUTED = new(0.66f, 0.74f, 0.88f);
    public static readonly Color ACCENT = new(0.2f, 0.8f, 1f);
    public static readonly Color ACCENT_DEEP = new(0.1f, 0.45f, 0.95f);
    /// <summary>
    /// Upper colour of the panel gradient paired with PANEL_DEEP; at an alpha of 0.94 both let a
    /// little of the background through.
    /// </summary>
    public static readonly Color PANEL = new(0.10f, 0.14f, 0.25f, 0.94f);
    public static readonly Color PANEL_DEEP = new(0.05f, 0.07f, 0.14f, 0.94f);
    public static readonly Color DANGER = new(1f, 0.33f, 0.25f);
    public static readonly Color GOLD = new(1f, 0.82f, 0.25f);

    /// <summary>
    /// Sets no size or position, so the caller must place or stretch the result. A radius of half
    /// the height gives round ends, and 0 gives square corners.
    /// </summary>
    public static Image Box(Transform parent, string name, Color color, float radius)
    {
        var image = UIRect.Create(name, parent).SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow and a thin glowing outline.</summary>
    public static Image Panel(Transform parent, string name, float radius = 28f)
    {
        var panel = Box(parent, name, PANEL, radius);
        panel.useGradient = true;
        panel.gradientColor = PANEL_DEEP;
        panel.outlineWidth = 2f;
        panel.outlineColor = new Color(0.3f, 0.75f, 1f, 0.55f);
        panel.shadowColor = new Color(0f, 0f, 0f, 0.7f);
        panel.shadowSoftness = 48f;
        panel.shadowOffset = new Vector2(0f, 16f);
        return panel;
    }

    /// <summary>
    /// Sets no rectangle either: the alignment works within whatever size the caller gives the
    /// label afterwards.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, UIFont font, ETextAnchor alignment)
    {
        var label = UIRect.Create(name, parent).SceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.font = font;
        label.alignment = alignment;
        label.color = INK;
        return label;
    }

    /// <summary>The game's title lettering, with a blue glow under it.</summary>
    public static Text Title(Transform parent, string text, float size)
    {
        // The object's name is fixed to "Title", whatever the text says, so a search by name finds
        // it under that name.
        var title = Label(parent, "Title", text, size, UIFonts.Display, ETextAnchor.MiddleCenter);
        title.color = new Color(0.85f, 0.97f, 1f);
        title.shadowColor = new Color(0.1f, 0.6f, 1f, 0.6f);
        title.shadowOffset = new Vector2(0f, 5f);
        return title;
    }

    /// <summary>A pill-shaped button with a caption in the display face; primary buttons glow cyan.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, bool primary = true)
    {
        // Half the height as radius makes the pill: a height of 84 gives 42. The colour passed
        // here is a filler, since both branches below replace it.
        var image = Box(parent, name, ACCENT, size.Y / 2f);
        // Only the size is set, so the same button works in a layout group or placed by hand.
        image.RectTransform.sizeDelta = size;
        image.useGradient = true;
        if (primary)
        {
            image.color = new Color(0.25f, 0.85f, 1f);
            image.gradientColor = ACCENT_DEEP;
            image.shadowColor = new Color(0.1f, 0.6f, 1f, 0.45f);
        }
        else
        {
            // Secondary buttons get an outline and a black shadow in place of the cyan glow, so
            // they stay visible on the dark panel without competing with the primary one.
            image.color = new Color(0.2f, 0.27f, 0.42f);
            image.gradientColor = new Color(0.12f, 0.16f, 0.28f);
            image.outlineWidth = 2f;
            image.outlineColor = new Color(0.3f, 0.75f, 1f, 0.5f);
            image.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        }
        image.shadowSoftness = 30f;
        image.shadowOffset = new Vector2(0f, 8f);
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The caption scales with the button: a height of 84 gives a font size of about 38.6. A
        // long caption does not widen the button.
        var label = Label(image.Transform, "Caption", caption, size.Y * 0.46f, UIFonts.Display, ETextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        // Dark lettering on the bright cyan fill, light lettering on the dark one.
        label.color = primary ? new Color(0.02f, 0.06f, 0.15f) : INK;
        return button;
    }

    /// <summary>A round button holding one icon glyph.</summary>
    public static Button IconButton(Transform parent, string name, string glyph, float diameter)
    {
        // A radius of half the diameter turns the square box into a circle.
        var image = Box(parent, name, new Color(0.14f, 0.2f, 0.34f, 0.9f), diameter / 2f);
        image.RectTransform.sizeDelta = new Vector2(diameter, diameter);
        image.outlineWidth = 2f;
        image.outlineColor = new Color(0.3f, 0.75f, 1f, 0.6f);
        image.shadowColor = new Color(0f, 0f, 0f, 0.5f);
        image.shadowSoftness = 18f;
        image.shadowOffset = new Vector2(0f, 4f);
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var icon = Label(image.Transform, "Icon", glyph, diameter * 0.46f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        icon.RectTransform.Stretch();
        return button;
    }

    /// <summary>
    /// The point is the track's top left corner, measured from the parent's top left. The size is
    /// fixed at 96 by 44, and SettingsScreen relies on both numbers to centre the toggle and to
    /// place the value beside it.
    /// </summary>
    public static Toggle Toggle(Transform parent, Vector2 at)
    {
        var track = Box(parent, "Toggle", new Color(0.25f, 0.28f, 0.36f), 22f);
        track.RectTransform.Place(Vector2.Zero, at, new Vector2(96f, 44f), Vector2.Zero);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.track = track;
        var knob = Box(track.Transform, "Knob", Color.White, 18f);
        knob.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        knob.shadowColor = new Color(0f, 0f, 0f, 0.4f);
        knob.shadowSoftness = 8f;
        knob.shadowOffset = new Vector2(0f, 2f);
        // The area is 4 narrower than the track at each end, which matches the gap of (44 - 36) /
        // 2 = 4 above and below the knob. Its 88 units leave the 36 wide knob 52 to move in.
        var area = UIRect.Create("KnobArea", track.Transform).Stretch(4f, 0f, 4f, 0f);
        // Without keeping the world pose, the knob's left-middle placement now counts from the
        // area, so it rests 4 inside the track and not against its edge.
        knob.Transform.SetParent(area.Transform, keepWorldPose: false);
        toggle.knob = knob.RectTransform;
        return toggle;
    }

    /// <summary>
    /// The point is the bar's top left corner. The bar is always 20 high, and the range stays at
    /// the component's defaults until the caller sets it.
    /// </summary>
    public static Slider Slider(Transform parent, Vector2 at, float width = 380f)
    {
        var back = Box(parent, "Slider", new Color(1f, 1f, 1f, 0.1f), 10f);
        back.RectTransform.Place(Vector2.Zero, at, new Vector2(width, 20f), Vector2.Zero);
        var slider = back.SceneObject.AddComponent<Slider>();
        var fill = Box(back.Transform, "Fill", ACCENT, 10f);
        fill.RectTransform.Stretch();
        // Pulling the right anchor to the middle makes the fill cover the left half: a starting
        // look, in step with the handle's anchors at 0.5.
        fill.RectTransform.anchorMax = new Vector2(0.5f, 1f);
        var handle = Box(back.Transform, "Handle", Color.White, 20f);
        // Both anchors meet in one point, so sizeDelta is the handle's true size. At 40 it is
        // twice the bar's height, and with a radius of 20 it is a circle.
        handle.RectTransform.anchorMin = new Vector2(0.5f, 0.5f);
        handle.RectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        handle.RectTransform.sizeDelta = new Vector2(40f, 40f);
        handle.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        handle.shadowSoftness = 10f;
        handle.shadowOffset = new Vector2(0f, 3f);
        slider.fillRect = fill.RectTransform;
        slider.handleRect = handle.RectTransform;
        // The handle, not the bar, is the graphic the slider tints for its states.
        slider.targetGraphic = handle;
        return slider;
    }

    /// <summary>A full-screen group under the canvas: what the screen flow fades in and out.</summary>
    public static CanvasGroup Screen(Transform canvas, string name)
    {
        // Stretched without insets, it follows the canvas at any size.
        var rect = UIRect.Create(name, canvas).Stretch();
        return rect.SceneObject.AddComponent<CanvasGroup>();
    }
}
