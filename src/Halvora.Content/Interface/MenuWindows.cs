using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Interface;

/// <summary>
/// The menu's windows and the row of buttons that swaps them: the home window (title and run buttons,
/// the default), the settings, the store and the scoreboard. The store and scoreboard windows are
/// plain panels their screens take over: a screen replaces <see cref="Window"/> on
/// <see cref="StoreWindow"/> or <see cref="ScoreboardWindow"/> (and in the toggler's item) with its own
/// window class and fills the panel.
/// </summary>
public sealed class MenuWindows
{
    /// <summary>Canvas units kept free at the bottom of the menu for the row of window buttons.</summary>
    public const float BUTTON_ROW_SPACE = 150f;

    /// <summary>Canvas units kept free at the top of the menu for the points and the audio buttons.</summary>
    public const float TOP_SPACE = 160f;

    /// <summary>Size of a window's panel; with the spaces above it fits the least canvas of 1280 x 1000 units.</summary>
    public const float PANEL_WIDTH = 1240f;
    public const float PANEL_HEIGHT = 680f;

    public const string HOME_ICON = IconGlyphs.HOME + "  HOME";
    public const string SETTINGS_ICON = IconGlyphs.SETTINGS + "  SETTINGS";
    public const string STORE_ICON = IconGlyphs.STORE + "  STORE";
    public const string SCOREBOARD_ICON = IconGlyphs.TROPHY + "  SCOREBOARD";

    public required WindowToggler Toggler { get; init; }
    public required Window Home { get; init; }
    public required SettingsUI Settings { get; init; }

    /// <summary>The store's window, its item in the toggler and the panel its content goes in.</summary>
    public required Window StoreWindow { get; init; }
    public required WindowItem StoreItem { get; init; }
    public required UIRect StorePanel { get; init; }

    /// <summary>The scoreboard's window, its item in the toggler and the panel its content goes in.</summary>
    public required Window ScoreboardWindow { get; init; }
    public required WindowItem ScoreboardItem { get; init; }
    public required UIRect ScoreboardPanel { get; init; }

    /// <summary>The row of window buttons, in the toggler's order: settings, store, scoreboard at first.</summary>
    public required List<ButtonFadeAnimation> Buttons { get; init; }

    /// <summary>The row the window buttons sit in, at the bottom of the menu.</summary>
    public required UIRect ButtonRow { get; init; }

    /// <summary>
    /// Builds the windows under <paramref name="menu"/>; <paramref name="home"/> is the home window's
    /// rectangle, already holding its content. The toggler starts once <see cref="Activate"/> is called.
    /// </summary>
    public static MenuWindows Build(Transform menu, UIRect home)
    {
        var homeWindow = home.SceneObject.AddComponent<Window>();
        homeWindow.canvasGroup = home.SceneObject.AddComponent<CanvasGroup>();
        var settings = SettingsScreen.Build(menu);
        var (store, storePanel) = Placeholder(menu, "Store", STORE_ICON, "Cards for your fleet arrive here.");
        var (scoreboard, scoreboardPanel) = Placeholder(menu, "Scoreboard", SCOREBOARD_ICON, "The weekly leaderboard arrives here.");

        var togglerObject = UIRect.Create("Windows", menu).Stretch().SceneObject;
        togglerObject.SetActive(false);
        var toggler = togglerObject.AddComponent<WindowToggler>();
        var storeItem = new WindowItem { Window = store, Icon = STORE_ICON, Font = UIFonts.Text };
        var scoreboardItem = new WindowItem { Window = scoreboard, Icon = SCOREBOARD_ICON, Font = UIFonts.Text };
        toggler.items.Add(new WindowItem { Window = homeWindow, IsDefault = true, Icon = HOME_ICON, Font = UIFonts.Text });
        toggler.items.Add(new WindowItem { Window = settings, Icon = SETTINGS_ICON, Font = UIFonts.Text });
        toggler.items.Add(storeItem);
        toggler.items.Add(scoreboardItem);

        var row = UIRect.Create("WindowButtons", menu).Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(1040f, 84f), new Vector2(0.5f, 1f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.expandChildren = true;
        var buttons = new List<ButtonFadeAnimation>();
        for (int i = 0; i < toggler.items.Count - 1; i++)
        {
            var button = WindowButton(row.Transform, "WindowButton" + i);
            int index = i;
            button.onClick.AddListener(() => toggler.ButtonClick(index));
            buttons.Add(button);
        }
        toggler.buttons.AddRange(buttons);

        return new MenuWindows
        {
            Toggler = toggler,
            Home = homeWindow,
            Settings = settings,
            StoreWindow = store,
            StoreItem = storeItem,
            StorePanel = storePanel,
            ScoreboardWindow = scoreboard,
            ScoreboardItem = scoreboardItem,
            ScoreboardPanel = scoreboardPanel,
            Buttons = buttons,
            ButtonRow = row,
        };
    }

    /// <summary>Starts the toggler: the home window shows, the others hide, the buttons get their icons.</summary>
    public void Activate() => Toggler.SceneObject.SetActive(true);

    private static (Window, UIRect) Placeholder(Transform menu, string name, string heading, string line)
    {
        var rect = UIRect.Create(name, menu).Stretch(0f, TOP_SPACE, 0f, BUTTON_ROW_SPACE);
        var o = rect.SceneObject;
        o.SetActive(false);
        var window = o.AddComponent<Window>();
        window.canvasGroup = o.AddComponent<CanvasGroup>();
        var panel = UIKit.Panel(rect.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        var title = UIKit.Title(panel.Transform, heading, 60f);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1160f, 80f), new Vector2(0.5f, 0f));
        var text = UIKit.Label(panel.Transform, "Line", line, 34f, UIFonts.Text, ETextAnchor.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 120f));
        text.color = UIKit.MUTED;
        return (window, panel.RectTransform);
    }

    /// <summary>A secondary pill whose caption cross-fades between the window it leads to and the way back.</summary>
    private static ButtonFadeAnimation WindowButton(Transform row, string name)
    {
        var button = UIKit.Button(row, name, "", new Vector2(330f, 84f), primary: false);
        return FadeButtons.Make(button, "", "", 34f, UIFonts.Text, -20f);
    }
}
