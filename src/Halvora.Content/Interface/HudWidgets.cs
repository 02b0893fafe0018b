using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>Pieces of the run HUD.</summary>
public static class HudWidgets
{
    public readonly record struct FrenzyView(Text Label, Image BarX2, Image BarX3);

    /// <summary>The frenzy meter, top centre: the multiplier and one bar towards each next level.</summary>
    public static FrenzyView Frenzy(Transform hud)
    {
        var root = UIRect.Create("Frenzy", hud).Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 96f), new Vector2(0.5f, 0f));
        var label = UIKit.Label(root.Transform, "Multiplier", "x1", 64f, UIFonts.Display, ETextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 80f), new Vector2(0f, 0.5f));
        label.color = new Color(1f, 0.62f, 0.22f);
        label.shadowColor = new Color(0.6f, 0.15f, 0f, 0.6f);
        Image Bar(string name, float y, Color from, Color to)
        {
            var back = UIKit.Box(root.Transform, name + " Back", new Color(1f, 1f, 1f, 0.1f), 10f);
            back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130f, y), new Vector2(380f, 20f), new Vector2(0f, 0.5f));
            var bar = UIKit.Box(back.Transform, name, from, 10f);
            bar.RectTransform.Stretch();
            bar.useGradient = true;
            bar.gradientColor = to;
            bar.fillMethod = EFillMethod.Horizontal;
            bar.fillAmount = 0f;
            return bar;
        }
        var x2 = Bar("To x2", -14f, new Color(1f, 0.75f, 0.2f), new Color(1f, 0.45f, 0.1f));
        var x3 = Bar("To x3", 14f, new Color(1f, 0.4f, 0.15f), new Color(1f, 0.1f, 0.25f));
        return new FrenzyView(label, x2, x3);
    }
}
