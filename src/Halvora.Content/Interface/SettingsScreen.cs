/*
 * Builds the settings window as a tree of scene objects and returns its SettingsUI with the
 * control fields filled. Build makes the panel and two columns, then adds rows from top to bottom
 * with Heading, SliderRow and ToggleRow. These share one running y, passed by ref, which each
 * advances by the height it used, so the order of the calls is the order on screen. Positions
 * count from the top left corner, with y growing downwards. The listeners are attached last, when
 * all the controls and value texts exist.
 */
using System.Numerics;
using Halvora.Core;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>
/// The settings window: a panel with two columns, graphics on the left, controls and audio on the right,
/// each row a name, its control and its value. Built inactive; the window toggler shows it.
/// </summary>
public static class SettingsScreen
{
    private const float PANEL_WIDTH = MenuWindows.PANEL_WIDTH;
    private const float PANEL_HEIGHT = MenuWindows.PANEL_HEIGHT;
    /// <summary>
    /// Two columns with 40 at each outer edge need a panel at least 1200 wide, or they overlap.
    /// </summary>
    private const float COLUMN_WIDTH = 560f;
    private const float ROW_HEIGHT = 64f;
    /// <summary>
    /// Offsets within a column: the name ends at 210, the control starts at 220, and a slider of
    /// 180 ends at 400. That leaves 40 before its value at 440, room for the round handle to stick
    /// out at the maximum.
    /// </summary>
    private const float CONTROL_X = 220f;
    private const float SLIDER_WIDTH = 180f;
    private const float VALUE_X = 440f;

    public static SettingsUI Build(Transform parent)
    {
        // The insets run left, top, right, bottom, so the window keeps clear of the space above it
        // and of the button row below.
        var rect = UIRect.Create("Settings", parent).Stretch(0f, MenuWindows.TOP_SPACE, 0f, MenuWindows.BUTTON_ROW_SPACE);
        var o = rect.SceneObject;
        // Switched off before any component is added, so the window is not active while its fields
        // are still empty.
        o.SetActive(false);
        var window = o.AddComponent<SettingsUI>();
        window.canvasGroup = o.AddComponent<CanvasGroup>();

        var panel = UIKit.Panel(rect.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        var heading = UIKit.Title(panel.Transform, IconGlyphs.SETTINGS + "  SETTINGS", 60f);
        heading.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(PANEL_WIDTH - 80f, 80f), new Vector2(0.5f, 0f));

        var left = Column(panel.Transform, "Graphics Column", 40f);
        var right = Column(panel.Transform, "Audio Column", PANEL_WIDTH - 40f - COLUMN_WIDTH);
        // Left column: the heading takes 60 and the seven rows 64 each, so y ends at 508. The
        // column is PANEL_HEIGHT - 140 high, and nothing here scrolls, so check that height before
        // adding a row.
        float y = 0f;
        Heading(left, "Graphics", ref y);
        window.graphicsQualitySlider = SliderRow(left, "Quality", 0f, 5f, ref y, out window.graphicsQualityText);
        window.shadowsSlider = SliderRow(left, "Shadows", 0f, 3f, ref y, out window.shadowText);
        // ToggleRow makes a value text for every row; where it is discarded, an empty label stays
        // beside the toggle.
        window.antiAliasingToggle = ToggleRow(left, "Anti-aliasing", ref y, out _);
        window.limitFpsToggle = ToggleRow(left, "Frame rate", ref y, out window.limitFpsText);
        window.showFpsToggle = ToggleRow(left, "Show frame rate", ref y, out _);
        window.displayModeToggle = ToggleRow(left, "Fullscreen", ref y, out _);
        // The slider counts in percent, so a scale of 1 sits at 100 and the key step below is ten
        // percentage points.
        window.uiScaleSlider = SliderRow(left, "Interface size", Settings.MIN_UI_SCALE * 100f, Settings.MAX_UI_SCALE * 100f, ref y, out window.uiScaleText);
        window.uiScaleSlider.keyStep = 10f;

        // Back to the top for the right column, which has its own origin.
        y = 0f;
        Heading(right, "Controls", ref y);
        // Slider value v is a sensitivity of v / 10; the range starts above 0, where steering would stop.
        window.sensitivitySlider = SliderRow(right, "Sensitivity", 1f, 30f, ref y, out window.sensitivityText);
        y += 20f;
        Heading(right, "Audio", ref y);
        // Volumes run from 0 to 1, so whole numbers would leave just silence and full volume.
        window.musicSlider = SliderRow(right, "Music", 0f, 1f, ref y, out window.musicValueText, whole: false);
        window.soundSlider = SliderRow(right, "Sound", 0f, 1f, ref y, out window.soundValueText, whole: false);
        y += 30f;
        var keys = UIKit.Label(right, "Keys", "Esc or the pad's B goes back  \u2022  F11 switches fullscreen", 26f, UIFonts.Text, ETextAnchor.UpperLeft);
        keys.RectTransform.Place(Vector2.Zero, new Vector2(0f, y), new Vector2(COLUMN_WIDTH, 80f), Vector2.Zero);
        keys.wrap = true;
        keys.color = UIKit.MUTED;

        // Attached after the ranges are set and the texts assigned, so nothing done while building
        // a row can call a handler on a half-filled window.
        window.graphicsQualitySlider.OnValueChanged.AddListener(window.OnGraphicsQualityChanged);
        window.shadowsSlider.OnValueChanged.AddListener(window.OnShadowsChanged);
        window.antiAliasingToggle.OnValueChanged.AddListener(window.OnAntiAliasingChanged);
        window.limitFpsToggle.OnValueChanged.AddListener(window.OnLimitFpsChanged);
        window.showFpsToggle.OnValueChanged.AddListener(window.OnShowFpsChanged);
        window.displayModeToggle.OnValueChanged.AddListener(window.OnDisplayModeChanged);
        window.uiScaleSlider.OnValueChanged.AddListener(window.OnUIScaleChanged);
        window.sensitivitySlider.OnValueChanged.AddListener(window.OnSensitivityChanged);
        window.musicSlider.OnValueChanged.AddListener(window.OnMusicChanged);
        window.soundSlider.OnValueChanged.AddListener(window.OnSoundChanged);
        window.firstSelected = window.graphicsQualitySlider;
        return window;
    }

    /// <summary>
    /// Starts 120 down, below the window's title, and ends 20 above the panel's lower edge.
    /// </summary>
    private static Transform Column(Transform panel, string name, float x) =>
        UIRect.Create(name, panel).Place(Vector2.Zero, new Vector2(x, 120f), new Vector2(COLUMN_WIDTH, PANEL_HEIGHT - 140f), Vector2.Zero).Transform;

    /// <summary>
    /// Uses 60 of the column: 50 for the text, 2 for the line under it and 8 of space before the
    /// first row.
    /// </summary>
    private static void Heading(Transform column, string text, ref float y)
    {
        var label = UIKit.Label(column, text, text.ToUpperInvariant(), 30f, UIFonts.Display, ETextAnchor.MiddleLeft);
        label.RectTransform.Place(Vector2.Zero, new Vector2(0f, y), new Vector2(COLUMN_WIDTH, 50f), Vector2.Zero);
        label.color = UIKit.ACCENT;
        var rule = UIKit.Box(column, text + " Rule", new Color(0.3f, 0.75f, 1f, 0.35f), 1f);
        rule.RectTransform.Place(Vector2.Zero, new Vector2(0f, y + 50f), new Vector2(COLUMN_WIDTH, 2f), Vector2.Zero);
        y += 60f;
    }

    private static Text RowLabel(Transform column, string text, float y)
    {
        var label = UIKit.Label(column, text, text, 32f, UIFonts.Text, ETextAnchor.MiddleLeft);
        label.RectTransform.Place(Vector2.Zero, new Vector2(0f, y), new Vector2(CONTROL_X - 10f, ROW_HEIGHT), Vector2.Zero);
        return label;
    }

    /// <summary>
    /// Takes what is left of the column to the right of x: 120 wide after a slider, 224 after a
    /// toggle.
    /// </summary>
    private static Text Value(Transform column, string name, float y, float x)
    {
        var value = UIKit.Label(column, name + " Value", "", 30f, UIFonts.Text, ETextAnchor.MiddleLeft);
        value.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(COLUMN_WIDTH - x, ROW_HEIGHT), Vector2.Zero);
        value.color = UIKit.MUTED;
        return value;
    }

    private static Slider SliderRow(Transform column, string name, float min, float max, ref float y, out Text value, bool whole = true)
    {
        RowLabel(column, name, y);
        // Centres the bar in the row: (64 - 20) / 2 = 22 down. The 20 must match the bar height in
        // UIKit.Slider.
        var slider = UIKit.Slider(column, new Vector2(CONTROL_X, y + (ROW_HEIGHT - 20f) / 2f), SLIDER_WIDTH);
        slider.SceneObject.Name = name + " Slider";
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        value = Value(column, name, y, VALUE_X);
        y += ROW_HEIGHT;
        return slider;
    }

    private static Toggle ToggleRow(Transform column, string name, ref float y, out Text value)
    {
        RowLabel(column, name, y);
        // The 44 is the track height in UIKit.Toggle, which puts the toggle 10 down in its row.
        var toggle = UIKit.Toggle(column, new Vector2(CONTROL_X, y + (ROW_HEIGHT - 44f) / 2f));
        toggle.SceneObject.Name = name + " Toggle";
        // The track is 96 wide, so the value starts 20 past its right end.
        value = Value(column, name, y, CONTROL_X + 116f);
        y += ROW_HEIGHT;
        return toggle;
    }
}
