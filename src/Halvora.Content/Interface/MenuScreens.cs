using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Platform;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Content.Interface;

/// <summary>
/// The four screens of the run flow, built under one canvas: the backdrop behind the menu, the title menu
/// with its run buttons, the HUD shown during a run, and the defeat banner.
/// </summary>
public sealed class MenuScreens
{
    public required Canvas Canvas { get; init; }
    public required CanvasGroup Background { get; init; }
    public required CanvasGroup Menu { get; init; }
    public required CanvasGroup Hud { get; init; }
    public required CanvasGroup Wasted { get; init; }

    /// <summary>The red band with "FLEET LOST" inside <see cref="Wasted"/>.</summary>
    public required SceneObject WastedBanner { get; init; }
    public required Button Start { get; init; }
    public required Button Resume { get; init; }
    public required Button Retry { get; init; }
    public required Button Quit { get; init; }
    public required Button MenuButton { get; init; }
    public required SceneObject TitleBlock { get; init; }

    /// <summary>The row of window buttons at the bottom of the menu.</summary>
    public required UIRect ExtraButtons { get; init; }

    /// <summary>The menu's windows: home (title and run buttons), settings, store, scoreboard.</summary>
    public required MenuWindows Windows { get; init; }

    public static MenuScreens Build()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;

        // Behind the menu: the 3D scene shows through a dark blue veil that deepens at the bottom.
        var background = UIKit.Screen(root, "Background");
        background.blocksPointer = false;
        var veil = UIKit.Box(background.Transform, "Veil", new Color(0.02f, 0.04f, 0.12f, 0.55f), 0f);
        veil.RectTransform.Stretch();
        veil.useGradient = true;
        veil.gradientColor = new Color(0.01f, 0.01f, 0.05f, 0.9f);

        // Every screen is laid out for at least 1280 x 1000 canvas units; smaller or narrow windows, or a
        // large interface scale, draw smaller instead of spilling off.
        canvas.minimumSize = new Vector2(1280f, 1000f);
        // The menu and the HUD must catch the pointer, or their buttons never get it; their own rects
        // draw nothing, so a press on empty space still reaches the game and steers.
        // Drawn under the menu: a window opened from the defeat screen covers the banner.
        var wasted = UIKit.Screen(root, "Wasted");
        wasted.blocksPointer = false;
        var band = UIKit.Box(wasted.Transform, "Band", new Color(0.35f, 0.03f, 0.05f, 0.82f), 0f);
        band.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(4000f, 250f), new Vector2(0.5f, 0f));
        band.useGradient = true;
        band.gradientColor = new Color(0.12f, 0.01f, 0.03f, 0.82f);
        var banner = UIKit.Title(band.Transform, "FLEET LOST", 150f);
        banner.RectTransform.Stretch();
        banner.color = new Color(1f, 0.42f, 0.34f);
        banner.shadowColor = new Color(0.6f, 0f, 0.05f, 0.8f);

        var menu = UIKit.Screen(root, "Menu");
        var home = UIRect.Create("Home", menu.Transform).Stretch(0f, 0f, 0f, MenuWindows.BUTTON_ROW_SPACE);
        var titleBlock = UIRect.Create("TitleBlock", home.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1200f, 260f), new Vector2(0.5f, 0f));
        var title = UIKit.Title(titleBlock.Transform, "HALVORA", 180f);
        title.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1200f, 200f), new Vector2(0.5f, 0f));
        var tagline = UIKit.Label(titleBlock.Transform, "Tagline", "STEER THE SWARM  \u2022  BREAK THE STATION", 38f, UIFonts.Text, ETextAnchor.MiddleCenter);
        tagline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 205f), new Vector2(1200f, 50f), new Vector2(0.5f, 0f));
        tagline.color = UIKit.MUTED;

        var column = UIRect.Create("RunButtons", home.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(520f, 340f), new Vector2(0.5f, 0f));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 26f;
        layout.expandChildren = true;
        var buttonSize = new Vector2(520f, 96f);
        var resume = UIKit.Button(column.Transform, "Resume", IconGlyphs.PLAY + "  RESUME", buttonSize);
        var start = UIKit.Button(column.Transform, "Start", IconGlyphs.PLAY + "  START", buttonSize);
        var retry = UIKit.Button(column.Transform, "Retry", IconGlyphs.RETRY + "  RETRY", buttonSize);
        var quit = UIKit.Button(column.Transform, "Quit", IconGlyphs.CLOSE + "  QUIT", new Vector2(520f, 80f), primary: false);
        start.navigateDown = quit;
        resume.navigateDown = start;
        retry.navigateDown = quit;

        var hint = UIKit.Label(home.Transform, "Hint", "Drag with the mouse, use the arrow keys or a gamepad to steer  \u2022  Esc or Start pauses", 28f, UIFonts.Text, ETextAnchor.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1200f, 80f), new Vector2(0.5f, 1f));
        hint.wrap = true;
        hint.color = new Color(0.55f, 0.63f, 0.8f);
        var windows = MenuWindows.Build(menu.Transform, home);

        // Small in a corner, so that a player can tell which build a report or screenshot comes from.
        var version = UIKit.Label(menu.Transform, "Version", "v" + AppVersion.Text, 24f, UIFonts.Text, ETextAnchor.MiddleRight);
        version.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-28f, -16f), new Vector2(700f, 36f), new Vector2(1f, 1f));
        version.color = new Color(0.45f, 0.52f, 0.68f);

        var hud = UIKit.Screen(root, "HUD");
        var menuButton = UIKit.IconButton(hud.Transform, "MenuButton", IconGlyphs.PAUSE, 96f);
        menuButton.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(96f, 96f), new Vector2(1f, 0f));
        // The arrow keys steer during a run; Escape and the pad's Start pause.
        menuButton.keyboardFocus = false;


        return new MenuScreens
        {
            Canvas = canvas,
            Background = background,
            Menu = menu,
            Hud = hud,
            Wasted = wasted,
            WastedBanner = band.SceneObject,
            Start = start,
            Resume = resume,
            Retry = retry,
            Quit = quit,
            MenuButton = menuButton,
            TitleBlock = titleBlock.SceneObject,
            ExtraButtons = windows.ButtonRow,
            Windows = windows,
        };
    }
}
