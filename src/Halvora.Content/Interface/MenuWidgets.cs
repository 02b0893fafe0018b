/*
 * Builds the points balance and the two audio buttons under the menu, and returns the parts that
 * change. InterfaceContent attaches PointsInfo and AudioButtons to the parents of those parts and
 * keeps the parents switched off until start-up has run. The returned parts must therefore stay
 * direct children of their group's root.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.UI;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>Pieces of the menu beside its windows: the points balance and the sound and music buttons.</summary>
public static class MenuWidgets
{
    public readonly record struct PointsView(Text Points, Text Added);

    public readonly record struct AudioView(ButtonFadeAnimation Sound, ButtonFadeAnimation Music);

    /// <summary>The balance, top left: a coin icon, the number, and the points just earned under it.</summary>
    public static PointsView Points(Transform menu)
    {
        var root = UIRect.Create("Points", menu).Place(Vector2.Zero, new Vector2(40f, 30f), new Vector2(460f, 130f), Vector2.Zero);
        var coin = UIKit.Label(root.Transform, "Coin", IconGlyphs.COINS, 44f, UIFonts.Icons, ETextAnchor.MiddleLeft);
        coin.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 70f), Vector2.Zero);
        coin.color = UIKit.GOLD;
        var points = UIKit.Label(root.Transform, "Balance", "0", 48f, UIFonts.Display, ETextAnchor.MiddleLeft);
        points.RectTransform.Place(Vector2.Zero, new Vector2(70f, 0f), new Vector2(390f, 70f), Vector2.Zero);
        // Empty until points are added; at 72 it starts just below the balance, which is 70 high.
        var added = UIKit.Label(root.Transform, "Added", "", 34f, UIFonts.Display, ETextAnchor.MiddleLeft);
        added.RectTransform.Place(Vector2.Zero, new Vector2(70f, 72f), new Vector2(390f, 50f), Vector2.Zero);
        added.color = UIKit.GOLD;
        return new PointsView(points, added);
    }

    /// <summary>Round sound and music buttons, top right; the first state is on.</summary>
    public static AudioView Audio(Transform menu)
    {
        // The width of 216 holds two buttons of 96 with a gap of 24, which is why the second one
        // sits at 120.
        var root = UIRect.Create("AudioButtons", menu).Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(216f, 96f), new Vector2(1f, 0f));
        ButtonFadeAnimation Round(string name, string on, string off, float x)
        {
            var button = UIKit.IconButton(root.Transform, name, on, 96f);
            button.RectTransform.Place(Vector2.Zero, new Vector2(x, 0f), new Vector2(96f, 96f), Vector2.Zero);
            // Make removes the button's caption and puts the two state labels in its place, so the
            // glyph passed to IconButton does not stay.
            var fade = FadeButtons.Make(button, on, off, 44f, UIFonts.Icons, -90f);
            // Tints just the off label, which exists only once Make has run.
            fade.textIcon2.color = new Color(1f, 0.55f, 0.5f);
            return fade;
        }
        return new AudioView(Round("Sound", IconGlyphs.SOUND_ON, IconGlyphs.SOUND_OFF, 0f), Round("Music", IconGlyphs.MUSIC_ON, IconGlyphs.MUSIC_OFF, 120f));
    }
}
