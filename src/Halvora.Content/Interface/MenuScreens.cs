using System.Numerics;
using Halvora.Engine.Mathematics;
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
    public required Button Start { get; init; }
    public required Button Resume { get; init; }
    public required Button Retry { get; init; }
    public required Button Quit { get; init; }
    public required Button MenuButton { get; init; }
    public required SceneObject TitleBlock { get; init; }

    /// <summary>The column under the run buttons where later screens add their window buttons.</summary>
    public required UIRect ExtraButtons { get; init; }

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

        // The menu and the HUD must catch the pointer, or their buttons never get it; their own rects
        // draw nothing, so a press on empty space still reaches the game and steers.
        var menu = UIKit.Screen(root, "Menu");
        var titleBlock = UIRect.Create("TitleBlock", menu.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1400f, 260f), new Vector2(0.5f, 0f));
        var title = UIKit.Title(titleBlock.Transform, "HALVORA", 190f);
        title.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1400f, 200f), new Vector2(0.5f, 0f));
        var tagline = UIKit.Label(titleBlock.Transform, "Tagline", "STEER THE SWARM  \u2022  BREAK THE STATION", 38f, UIFonts.Text, ETextAnchor.MiddleCenter);
        tagline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 205f), new Vector2(1400f, 50f), new Vector2(0.5f, 0f));
        tagline.color = UIKit.MUTED;

        var column = UIRect.Create("RunButtons", menu.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(520f, 440f), new Vector2(0.5f, 0f));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 26f;
        layout.expandChildren = true;
        var buttonSize = new Vector2(520f, 96f);
        var resume = UIKit.Button(column.Transform, "Resume", IconGlyphs.PLAY + "  RESUME", buttonSize);
        var start = UIKit.Button(column.Transform, "Start", IconGlyphs.PLAY + "  START", buttonSize);
        var retry = UIKit.Button(column.Transform, "Retry", IconGlyphs.RETRY + "  RETRY", buttonSize);
        var extra = UIRect.Create("WindowButtons", column.Transform);
        extra.sizeDelta = new Vector2(520f, 0f);
        var quit = UIKit.Button(column.Transform, "Quit", IconGlyphs.CLOSE + "  QUIT", new Vector2(520f, 80f), primary: false);
        start.navigateDown = quit;
        resume.navigateDown = start;
        retry.navigateDown = quit;

        var hint = UIKit.Label(menu.Transform, "Hint", "Drag with the mouse or use the arrow keys to steer  \u2022  Esc pauses", 30f, UIFonts.Text, ETextAnchor.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1600f, 50f), new Vector2(0.5f, 1f));
        hint.color = new Color(0.55f, 0.63f, 0.8f);

        var hud = UIKit.Screen(root, "HUD");
        var menuButton = UIKit.IconButton(hud.Transform, "MenuButton", IconGlyphs.PAUSE, 96f);
        menuButton.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(96f, 96f), new Vector2(1f, 0f));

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

        return new MenuScreens
        {
            Canvas = canvas,
            Background = background,
            Menu = menu,
            Hud = hud,
            Wasted = wasted,
            Start = start,
            Resume = resume,
            Retry = retry,
            Quit = quit,
            MenuButton = menuButton,
            TitleBlock = titleBlock.SceneObject,
            ExtraButtons = extra,
        };
    }
}
