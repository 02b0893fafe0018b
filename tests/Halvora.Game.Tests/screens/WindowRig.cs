/*
 * Builds windows, fade buttons and a complete window toggler for the window tests. A click travels
 * from Button.OnClick to the fade's ButtonClick, and from the fade's onClick to the toggler's
 * ButtonClick with the button's index. Objects with components that act on enabling are built
 * inactive and switched on once their fields are filled.
 */
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;

namespace Halvora.Tests.screens;

/// <summary>Windows under one canvas and a toggler whose buttons are wired as the menu wires them.</summary>
internal static class WindowRig
{
    /// <summary>
    /// Counts how often the show and hide hooks run, which tells a repeated call that was ignored
    /// from one that was carried out again.
    /// </summary>
    public sealed class CountingWindow : Window
    {
        public int shows;
        public int hides;

        protected override void OnShow() => shows++;

        protected override void OnHide() => hides++;
    }

    public static Canvas NewCanvas() => new SceneObject("Canvas").AddComponent<Canvas>();

    public static CountingWindow NewWindow(Transform parent, string name, bool withButton = true)
    {
        var o = UIRect.Create(name, parent).SceneObject;
        var window = o.AddComponent<CountingWindow>();
        window.canvasGroup = o.AddComponent<CanvasGroup>();
        // The child button gives the window one control that can take focus.
        if (withButton)
        {
            UIRect.Create(name + " Control", o.Transform).SceneObject.AddComponent<Button>();
        }
        return window;
    }

    public static ButtonFadeAnimation NewFadeButton(Transform parent, string name)
    {
        var o = UIRect.Create(name, parent).SceneObject;
        // Held inactive until both icons and the click listener are in place, so the fade is not
        // enabled with null icons.
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        var fade = o.AddComponent<ButtonFadeAnimation>();
        fade.textIcon1 = UIRect.Create("Icon1", o.Transform).SceneObject.AddComponent<Text>();
        fade.textIcon2 = UIRect.Create("Icon2", o.Transform).SceneObject.AddComponent<Text>();
        button.OnClick.AddListener(fade.ButtonClick);
        o.SetActive(true);
        return fade;
    }

    /// <summary>A toggler over <paramref name="count"/> windows, the first one default, built inactive and then enabled.</summary>
    public static (WindowToggler Toggler, List<CountingWindow> Windows) NewToggler(int count)
    {
        var canvas = NewCanvas();
        var o = UIRect.Create("Toggler", canvas.Transform).SceneObject;
        o.SetActive(false);
        var toggler = o.AddComponent<WindowToggler>();
        var windows = new List<CountingWindow>();
        for (int i = 0; i < count; i++)
        {
            var w = NewWindow(canvas.Transform, "Window" + i);
            windows.Add(w);
            toggler.items.Add(new WindowItem { Window = w, IsDefault = i == 0, Icon = "icon" + i });
        }
        // One button fewer than windows, because the open window needs none: three windows get two
        // buttons, leading to windows 1 and 2. With a count of 1 there are no buttons.
        for (int i = 0; i < count - 1; i++)
        {
            var fade = NewFadeButton(canvas.Transform, "Button" + i);
            // A copy per pass, since the lambda captures the variable and not its value; with i
            // itself, all buttons would pass count - 1 after the loop.
            int index = i;
            fade.onClick.AddListener(() => toggler.ButtonClick(index));
            toggler.buttons.Add(fade);
        }
        // Enabling comes last because it is what opens the default window and assigns the buttons,
        // which needs both lists complete.
        o.SetActive(true);
        return (toggler, windows);
    }
}
