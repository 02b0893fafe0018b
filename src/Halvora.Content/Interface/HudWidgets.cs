/*
 * Builds three groups of run HUD widgets under the transform the caller passes, and returns the
 * parts whose values change during play. Nothing here updates them: InterfaceContent hands the
 * run's numbers to Game and the frame-rate label to FpsDisplay, while GatesBuilder hands the
 * frenzy parts to FrenzyManager. The methods share no state and can run in any order, but calling
 * one twice adds a second set of widgets.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>Pieces of the run HUD.</summary>
public static class HudWidgets
{
    /// <summary>
    /// BarX2 and BarX3 have the same type, so swapping them still compiles; GatesBuilder copies
    /// them by name to effectX2 and effectX3.
    /// </summary>
    public readonly record struct FrenzyView(Text Label, Image BarX2, Image BarX3);

    /// <summary>
    /// All four members are Text, so the order of the constructor arguments in Stats is what ties a
    /// label to its number.
    /// </summary>
    public readonly record struct StatsView(Text Scores, Text Time, Text Crew, Text Ships);

    /// <summary>
    /// The run's numbers: score top left with the time under it, the crew at the bottom centre with the
    /// ship count beside it. Score and crew rest at size 60 and pop to 90 when they change.
    /// </summary>
    public static StatsView Stats(Transform hud)
    {
        // Offsets grow rightwards and downwards from the anchor. The score fills 0 to 100 of the
        // block's 170 units of height, and the clock row runs from 104 to 160.
        var corner = UIRect.Create("Stats", hud).Place(Vector2.Zero, new Vector2(40f, 24f), new Vector2(460f, 170f), Vector2.Zero);
        var scores = UIKit.Label(corner.Transform, "Scores", "0", 60f, UIFonts.Display, ETextAnchor.MiddleLeft);
        scores.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(460f, 100f), Vector2.Zero);
        scores.shadowColor = new Color(0.1f, 0.5f, 1f, 0.5f);
        var clock = UIKit.Label(corner.Transform, "Clock", IconGlyphs.CLOCK, 34f, UIFonts.Icons, ETextAnchor.MiddleLeft);
        clock.RectTransform.Place(Vector2.Zero, new Vector2(4f, 104f), new Vector2(50f, 56f), Vector2.Zero);
        clock.color = UIKit.MUTED;
        var time = UIKit.Label(corner.Transform, "Time", "0:00", 42f, UIFonts.Display, ETextAnchor.MiddleLeft);
        time.RectTransform.Place(Vector2.Zero, new Vector2(60f, 104f), new Vector2(300f, 56f), Vector2.Zero);

        var bottom = UIRect.Create("Fleet", hud).Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(700f, 110f), new Vector2(0.5f, 1f));
        var crew = UIKit.Label(bottom.Transform, "Crew", "Crew 0", 60f, UIFonts.Display, ETextAnchor.MiddleCenter);
        crew.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-60f, 0f), new Vector2(520f, 110f));
        crew.color = new Color(0.75f, 0.95f, 1f);
        // A dark shadow: the label often sits over the lit deck under the swarm.
        crew.shadowColor = new Color(0.01f, 0.03f, 0.1f, 0.85f);
        var shipIcon = UIKit.Label(bottom.Transform, "ShipIcon", IconGlyphs.USERS, 32f, UIFonts.Icons, ETextAnchor.MiddleRight);
        // The pivot is on the right edge here and on the left edge for the count, so the two meet
        // near one point: in the 700-wide block the icon ends at 610 and the number starts at 620.
        shipIcon.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(60f, 60f), new Vector2(1f, 0.5f));
        shipIcon.color = UIKit.MUTED;
        var ships = UIKit.Label(bottom.Transform, "Ships", "0", 40f, UIFonts.Display, ETextAnchor.MiddleLeft);
        ships.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(80f, 60f), new Vector2(0f, 0.5f));
        ships.color = UIKit.MUTED;
        // Copies the crew's dark shadow, so it must come after that colour is set.
        ships.shadowColor = shipIcon.shadowColor = crew.shadowColor;
        return new StatsView(scores, time, crew, ships);
    }

    /// <summary>The frame-rate label, bottom left and small.</summary>
    public static Text FrameRate(Transform hud)
    {
        // Starts empty, so no number shows until FpsDisplay, which is built switched off, has
        // written one.
        var label = UIKit.Label(hud, "FrameRate", "", 28f, UIFonts.Text, ETextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -36f), new Vector2(200f, 44f), new Vector2(0f, 1f));
        label.color = new Color(0.6f, 0.9f, 0.7f, 0.9f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.8f);
        label.shadowOffset = new Vector2(0f, 2f);
        return label;
    }

    /// <summary>The frenzy meter, top centre: the multiplier and one bar towards each next level.</summary>
    public static FrenzyView Frenzy(Transform hud)
    {
        var root = UIRect.Create("Frenzy", hud).Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 96f), new Vector2(0.5f, 0f));
        var label = UIKit.Label(root.Transform, "Multiplier", "x1", 64f, UIFonts.Display, ETextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 80f), new Vector2(0f, 0.5f));
        label.color = new Color(1f, 0.62f, 0.22f);
        label.shadowColor = new Color(0.6f, 0.15f, 0f, 0.6f);
        // Makes a faint track and lays the coloured bar over it as a stretched child, so the bar
        // takes its size from the track. Only the bar is returned, as the track never changes.
        Image Bar(string name, float y, Color from, Color to)
        {
            var back = UIKit.Box(root.Transform, name + " Back", new Color(1f, 1f, 1f, 0.1f), 10f);
            back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130f, y), new Vector2(380f, 20f), new Vector2(0f, 0.5f));
            var bar = UIKit.Box(back.Transform, name, from, 10f);
            bar.RectTransform.Stretch();
            bar.useGradient = true;
            bar.gradientColor = to;
            bar.fillMethod = EFillMethod.Horizontal;
            // An empty bar at the start leaves just the track visible.
            bar.fillAmount = 0f;
            return bar;
        }
        // Offsets of -14 and 14 with a height of 20 put the bars at -24 to -4 and 4 to 24 around
        // the middle, 8 units apart.
        var x2 = Bar("To x2", -14f, new Color(1f, 0.75f, 0.2f), new Color(1f, 0.45f, 0.1f));
        var x3 = Bar("To x3", 14f, new Color(1f, 0.4f, 0.15f), new Color(1f, 0.1f, 0.25f));
        return new FrenzyView(label, x2, x3);
    }
}
