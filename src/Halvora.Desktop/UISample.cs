/*
 * Builds a panel of fixed sample values, so that the look of the UI kit can be judged in one
 * picture; DesktopApp passes Build to WindowHost.Run as the scene builder. Build works from the
 * back to the front: canvas, backdrop, panel, then the controls as children of the panel, in a
 * left column from x = 80 and a right one from x = 960. The private helpers forward to UIKit,
 * which makes the controls, while Build sets the layout and the sample state. One listener is
 * wired, from the slider to the number beside it.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Content.Interface;
using Halvora.Engine.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Desktop;

/// <summary>
/// "--scene ui": a sample panel of every UI control (text, icon glyphs, buttons, a toggle, a slider, fill
/// bars and a scrolling list), for the window test's screenshot and for looking at the UI by eye.
/// </summary>
internal static class UISample
{
    private static readonly Color _ink = UIKit.INK;

    public static void Build()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;

        // Added before the panel, so that the panel draws over it.
        var backdrop = Box(root, "Backdrop", new Color(0.03f, 0.05f, 0.14f), 0f);
        backdrop.RectTransform.Stretch();
        backdrop.useGradient = true;
        backdrop.gradientColor = new Color(0.01f, 0.01f, 0.04f);

        var panel = Box(root, "Panel", new Color(0.10f, 0.14f, 0.25f, 0.97f), 28f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1560f, 940f));
        panel.useGradient = true;
        panel.gradientColor = new Color(0.05f, 0.07f, 0.14f, 0.97f);
        panel.outlineWidth = 2f;
        panel.outlineColor = new Color(0.3f, 0.75f, 1f, 0.55f);
        panel.shadowColor = new Color(0f, 0f, 0f, 0.7f);
        panel.shadowSoftness = 48f;
        panel.shadowOffset = new Vector2(0f, 16f);
        // Parent of the controls below: their positions count from the panel's edges, not the
        // canvas's, and have to fit its 1560 by 940. Both columns end at y = 890 (830 + 60 for the
        // volume row, 620 + 270 for the list), which leaves 50 free.
        var p = panel.Transform;

        var title = Label(p, "Title", "HALVORA", 120f, UIFonts.Display, ETextAnchor.UpperCenter);
        // Anchor and pivot are both the middle of the y = 0 edge, so y is the gap from that edge
        // to the label's own. The title takes 40 to 170, the subtitle 180 to 240 and the icon
        // strip 265 to 349; a taller title has to push the others along.
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1400f, 130f), new Vector2(0.5f, 0f));
        title.color = new Color(0.85f, 0.97f, 1f);
        title.shadowColor = new Color(0.1f, 0.6f, 1f, 0.6f);
        title.shadowOffset = new Vector2(0f, 5f);

        // One string tries several things at once: a colour tag, a size tag with a colour tag
        // nested in it, and a private-use icon character inside a label set in the text font
        // rather than in UIFonts.Icons.
        var sub = Label(p, "Subtitle", "Score <color=#FFD23F>12,450</color>   Frenzy <size=130%><color=#FF5A3C>x3</color></size>   Crew \uF007 128", 40f, UIFonts.Text, ETextAnchor.UpperCenter);
        sub.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(1400f, 60f), new Vector2(0.5f, 0f));

        // The card stat glyphs, then the window and toggle glyphs.
        var row = UIRect.Create("Icons", p).Place(new Vector2(0.5f, 0f), new Vector2(0f, 265f), new Vector2(1440f, 84f), new Vector2(0.5f, 0f));
        var strip = row.SceneObject.AddComponent<Image>();
        strip.color = new Color(1f, 1f, 1f, 0.05f);
        strip.cornerRadius = 20f;
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new Padding(16f, 10f, 16f, 10f);
        h.spacing = 4f;
        h.lineAlignment = 0.5f;
        // 22 glyphs at 58 wide with 21 gaps of 4 take 1276 + 84 = 1360 of the strip's 1440, before
        // padding. Each further glyph needs 62 more, so adding to this list soon means a smaller
        // icon or gap.
        string[] glyphs =
        [
            IconGlyphs.STAR, IconGlyphs.CLOCK, IconGlyphs.HEART, IconGlyphs.USER, IconGlyphs.USERS, IconGlyphs.CROSSHAIRS,
            IconGlyphs.HOURGLASS, IconGlyphs.EXPLOSION, IconGlyphs.BULLSEYE, IconGlyphs.SOUND_ON, IconGlyphs.SOUND_OFF,
            IconGlyphs.MUSIC_ON, IconGlyphs.MUSIC_OFF, IconGlyphs.STORE, IconGlyphs.SETTINGS, IconGlyphs.TROPHY, IconGlyphs.LEADERBOARD,
            IconGlyphs.CLOSE, IconGlyphs.BACK, IconGlyphs.PLAY, IconGlyphs.PAUSE, IconGlyphs.RETRY,
        ];
        foreach (var g in glyphs)
        {
            var icon = Label(row.Transform, "Icon", g, 64f, UIFonts.Icons, ETextAnchor.MiddleCenter);
            icon.RectTransform.sizeDelta = new Vector2(58f, 64f);
            icon.color = g == IconGlyphs.HEART ? new Color(1f, 0.35f, 0.4f) : _ink;
        }

        var stats = Label(p, "Stats", "\uF004 120    \uF007 4    \uF05B 35    \uE4DC 6m    \uF140 12°    \uF252 8s", 38f, UIFonts.Text, ETextAnchor.MiddleLeft);
        stats.RectTransform.Place(new Vector2(0f, 0f), new Vector2(80f, 380f), new Vector2(820f, 50f), new Vector2(0f, 0f));
        stats.color = new Color(0.75f, 0.85f, 1f);

        // Longer than its 760 wide box, so it shows wrapping. The box ends at 450 + 130 = 580, 30
        // before the buttons at 610.
        var body = Label(p, "Body", "Steer the swarm through the station. Gates add crew, boosts and shields; scoring quickly builds the frenzy multiplier.", 32f, UIFonts.Text, ETextAnchor.UpperLeft);
        body.RectTransform.Place(new Vector2(0f, 0f), new Vector2(80f, 450f), new Vector2(760f, 130f), new Vector2(0f, 0f));
        body.wrap = true;
        body.color = new Color(0.7f, 0.76f, 0.88f);

        // One button is enabled and one disabled, to show both looks. At 340 wide the first ends
        // at x = 420, 40 before the second.
        MakeButton(p, "Play", "\uF04B  PLAY", new Vector2(80f, 610f), true);
        MakeButton(p, "Store", "\uF54E  STORE", new Vector2(460f, 610f), false);

        // Toggle and slider.
        var toggleLabel = Label(p, "MusicLabel", "\uF001  Music", 36f, UIFonts.Text, ETextAnchor.MiddleLeft);
        toggleLabel.RectTransform.Place(Vector2.Zero, new Vector2(80f, 740f), new Vector2(240f, 60f), Vector2.Zero);
        var toggle = MakeToggle(p, new Vector2(330f, 748f));
        toggle.SetIsOnWithoutNotify(true);

        var sliderLabel = Label(p, "VolumeLabel", "\uF028  Volume", 36f, UIFonts.Text, ETextAnchor.MiddleLeft);
        sliderLabel.RectTransform.Place(Vector2.Zero, new Vector2(80f, 830f), new Vector2(240f, 60f), Vector2.Zero);
        var slider = MakeSlider(p, new Vector2(330f, 845f));
        // Starts with the text that the slider's 0.65 gives, so the two agree even before a change
        // is reported.
        var value = Label(p, "VolumeValue", "65", 36f, UIFonts.Display, ETextAnchor.MiddleLeft);
        value.RectTransform.Place(Vector2.Zero, new Vector2(740f, 830f), new Vector2(120f, 60f), Vector2.Zero);
        // Reads the value as a fraction of 1 and cuts off the decimals instead of rounding: 0.659
        // shows as 65. It is attached before the value is set below, so that a change raised by
        // that assignment reaches the label.
        slider.OnValueChanged.AddListener(v => value.text = ((int)(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        slider.Value = 0.65f;
        slider.Select();

        // Boost ring and frenzy bar.
        var ringBack = Box(p, "RingBack", new Color(1f, 1f, 1f, 0.08f), 70f);
        ringBack.RectTransform.Place(Vector2.Zero, new Vector2(960f, 390f), new Vector2(140f, 140f), Vector2.Zero);
        var ring = Box(ringBack.Transform, "Ring", new Color(0.3f, 1f, 0.6f, 0.9f), 70f);
        ring.RectTransform.Stretch();
        ring.fillMethod = EFillMethod.Radial;
        ring.fillAmount = 0.68f;
        var ringHole = Box(ringBack.Transform, "Hole", new Color(0.07f, 0.1f, 0.18f), 56f);
        // An inset of 14 on each side leaves 140 - 28 = 112, so the hole's radius must be 56 to
        // stay round, and the visible band is 14 wide. Change the inset and the radius together.
        ringHole.RectTransform.Stretch(14f, 14f, 14f, 14f);
        var ringIcon = Label(ringHole.Transform, "Shield", IconGlyphs.SHIELD, 60f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        ringIcon.RectTransform.Stretch();
        ringIcon.color = new Color(0.3f, 1f, 0.6f);

        var barBack = Box(p, "BarBack", new Color(1f, 1f, 1f, 0.08f), 14f);
        barBack.RectTransform.Place(Vector2.Zero, new Vector2(960f, 560f), new Vector2(520f, 28f), Vector2.Zero);
        // Stretched over its 520 by 28 track with the same radius of 14, half the height, so that
        // the ends match. The fill amount, not the size, sets how much shows: 0.42 is about 218 of
        // 520.
        var bar = Box(barBack.Transform, "Bar", new Color(1f, 0.55f, 0.15f), 14f);
        bar.RectTransform.Stretch();
        bar.useGradient = true;
        bar.gradientColor = new Color(1f, 0.25f, 0.1f);
        bar.fillMethod = EFillMethod.Horizontal;
        bar.fillAmount = 0.42f;
        var frenzy = Label(p, "Frenzy", "x2", 44f, UIFonts.Display, ETextAnchor.MiddleLeft);
        frenzy.RectTransform.Place(Vector2.Zero, new Vector2(1500f, 548f), new Vector2(90f, 50f), Vector2.Zero);
        frenzy.color = new Color(1f, 0.6f, 0.2f);

        // Scoreboard rows in a scrolling list.
        var list = UIRect.Create("Scoreboard", p).Place(Vector2.Zero, new Vector2(960f, 620f), new Vector2(520f, 270f), Vector2.Zero);
        var listBack = list.SceneObject.AddComponent<Image>();
        listBack.color = new Color(0f, 0f, 0f, 0.25f);
        listBack.cornerRadius = 16f;
        var scroll = list.SceneObject.AddComponent<ScrollList>();
        var content = UIRect.Create("Content", list.Transform);
        // The anchors span the list's width at its y = 0 edge, so a zero size delta means full
        // width and no height yet; the height is left to the layout group's fitContent.
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(0f, 0f);
        var v = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.fitContent = true;
        v.padding = new Padding(10f, 10f, 22f, 10f);
        v.spacing = 6f;
        scroll.content = content;
        // Eight rows of 52 with seven gaps of 6 come to 458, more than the list's 270, so there is
        // something to scroll. With four names, 226 before padding, there would not be.
        string[] names = ["NOVA", "Kestrel", "you", "Vega-7", "Orion", "Talon", "Comet", "Pulsar"];
        for (int i = 0; i < names.Length; i++)
        {
            // Index 2 is the "you" entry, highlighted by position and not by name, so reordering
            // the names means changing this index as well.
            var rowImage = Box(content.Transform, "Row", i == 2 ? new Color(0.2f, 0.7f, 1f, 0.3f) : new Color(1f, 1f, 1f, 0.06f), 10f);
            rowImage.RectTransform.sizeDelta = new Vector2(0f, 52f);
            var line = Label(rowImage.Transform, "Line", $"{i + 1}.  {names[i]}", 30f, UIFonts.Text, ETextAnchor.MiddleLeft);
            line.RectTransform.Stretch(16f, 0f, 16f, 0f);
            // Scores fall by 3150 a row, from 48200 for the first to 26150 for the eighth, which
            // keeps them in step with the rank numbers. This label covers the same area as the
            // name and is aligned to the other side, so a very long name would run into it.
            var score = Label(rowImage.Transform, "Score", (48200 - i * 3150).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, UIFonts.Display, ETextAnchor.MiddleRight);
            score.RectTransform.Stretch(16f, 0f, 16f, 0f);
            score.color = new Color(1f, 0.85f, 0.3f);
        }
    }

    /// <summary>
    /// Leaves the size to the caller: a new box needs a Place, a Stretch or a sizeDelta next, and
    /// so does a label.
    /// </summary>
    private static Image Box(Transform parent, string name, Color color, float radius) => UIKit.Box(parent, name, color, radius);

    private static Text Label(Transform parent, string name, string text, float size, UIFont font, ETextAnchor alignment) => UIKit.Label(parent, name, text, size, font, alignment);

    private static Toggle MakeToggle(Transform parent, Vector2 at) => UIKit.Toggle(parent, at);

    private static Slider MakeSlider(Transform parent, Vector2 at) => UIKit.Slider(parent, at);

    private static Button MakeButton(Transform parent, string name, string caption, Vector2 at, bool enabled)
    {
        var button = UIKit.Button(parent, name, caption, new Vector2(340f, 84f));
        // Zero anchor and pivot make the given point the button's own corner, measured from the
        // parent's. The size repeats the one passed to UIKit.Button, so change both together.
        button.RectTransform.Place(Vector2.Zero, at, new Vector2(340f, 84f), Vector2.Zero);
        button.interactable = enabled;
        return button;
    }
}
