using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>
/// The rate prompt over the title menu: a dimmed, pointer-catching veil (nothing behind it can be
/// clicked) and a small panel with three buttons. Its <see cref="RateUs"/> is returned inactive, to be
/// switched on once the preference store is installed.
/// </summary>
public static class RatePrompt
{
    public static RateUs Build(Transform menu)
    {
        var windowRect = UIRect.Create("RatePrompt", menu).Stretch();
        var group = windowRect.SceneObject.AddComponent<CanvasGroup>();
        // Modal from its first frame: keys never reach the menu behind it, not even while it fades in.
        windowRect.SceneObject.AddComponent<FocusScope>().whileLocked = true;
        var veil = UIKit.Box(windowRect.Transform, "Veil", new Color(0.01f, 0.02f, 0.06f, 0.7f), 0f);
        veil.RectTransform.Stretch();

        var panel = UIKit.Panel(windowRect.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 470f));
        var title = UIKit.Title(panel.Transform, IconGlyphs.STAR + "  ENJOYING HALVORA?", 56f);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 80f), new Vector2(0.5f, 0f));
        var line = UIKit.Label(panel.Transform, "Line", "If the swarm has treated you well, would you rate the game? It takes a minute and helps a lot.", 34f, UIFonts.Text, ETextAnchor.MiddleCenter);
        line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(860f, 130f), new Vector2(0.5f, 0f));
        line.wrap = true;
        line.color = UIKit.MUTED;

        var row = UIRect.Create("Buttons", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(880f, 84f), new Vector2(0.5f, 1f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20f;
        layout.expandChildren = true;
        var rate = UIKit.Button(row.Transform, "RateNow", IconGlyphs.STAR + "  RATE NOW", new Vector2(300f, 84f));
        var later = UIKit.Button(row.Transform, "Later", "LATER", new Vector2(260f, 84f), primary: false);
        var never = UIKit.Button(row.Transform, "NoThanks", "NO THANKS", new Vector2(280f, 84f), primary: false);

        var o = new SceneObject("RateUs");
        o.SetActive(false);
        var rateUs = o.AddComponent<RateUs>();
        rateUs.appProfile = new AppProfile();
        rateUs.window = group;
        rateUs.firstSelected = rate;
        rate.OnClick.AddListener(rateUs.ButtonRateNow);
        later.OnClick.AddListener(rateUs.ButtonLater);
        never.OnClick.AddListener(rateUs.ButtonNoThanks);
        windowRect.SceneObject.SetActive(false);
        return rateUs;
    }
}
