using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;

namespace Halvora.Content.Interface;

/// <summary>Turns a built button into a two-state one: its caption becomes two labels that cross-fade.</summary>
public static class FadeButtons
{
    /// <summary>
    /// Replaces <paramref name="button"/>'s caption with the two labels of a <see cref="ButtonFadeAnimation"/>
    /// (texts <paramref name="first"/> and <paramref name="second"/>) and makes a click switch its state.
    /// </summary>
    public static ButtonFadeAnimation Make(Button button, string first, string second, float size, UIFont font, float endAngle)
    {
        var o = button.SceneObject;
        foreach (var caption in new[] { "Caption", "Icon" })
        {
            o.Transform.Find(caption)?.SceneObject.DestroyImmediate();
        }
        bool wasActive = o.ActiveSelf;
        o.SetActive(false);
        var fade = o.AddComponent<ButtonFadeAnimation>();
        fade.endAngle = endAngle;
        Text Label(string name, string text)
        {
            var label = UIKit.Label(o.Transform, name, text, size, font, ETextAnchor.MiddleCenter);
            label.RectTransform.Stretch();
            return label;
        }
        fade.textIcon1 = Label("Icon1", first);
        fade.textIcon2 = Label("Icon2", second);
        button.OnClick.AddListener(fade.ButtonClick);
        o.SetActive(wasActive);
        return fade;
    }
}
