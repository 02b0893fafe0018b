/*
 * Builds the menu screens, then creates the UIManager and gives it the screens, banner, title and
 * run buttons it works on. Clicks on the five screen buttons are routed to its handlers. The
 * screens come first because the wiring reads from them.
 */
using Halvora.Engine.Scene;
using Halvora.UI;

namespace Halvora.Content.Interface;

/// <summary>The screens of the run flow and the manager that switches between them.</summary>
public static class InterfaceBuilder
{
    public sealed class Handles
    {
        public required MenuScreens Screens { get; init; }
        public required UIManager UI { get; init; }
    }

    public static Handles Build()
    {
        var screens = MenuScreens.Build();
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.background = screens.Background;
        ui.menuUI = screens.Menu;
        ui.gameUI = screens.Hud;
        ui.wastedUI = screens.Wasted;
        ui.wastedBanner = screens.WastedBanner;
        ui.buttonStart = screens.Start.SceneObject;
        ui.buttonResume = screens.Resume.SceneObject;
        ui.buttonRetry = screens.Retry.SceneObject;
        ui.textTitle = screens.TitleBlock;
        screens.Start.OnClick.AddListener(ui.ButtonStart);
        screens.Retry.OnClick.AddListener(ui.ButtonRetry);
        screens.Resume.OnClick.AddListener(ui.ButtonResume);
        screens.Quit.OnClick.AddListener(ui.ButtonQuit);
        screens.MenuButton.OnClick.AddListener(ui.ButtonMenu);
        // The manager's windowToggler and rateUs are not set yet; InterfaceContent.Build fills
        // them in from these handles' objects.
        return new Handles { Screens = screens, UI = ui };
    }
}
