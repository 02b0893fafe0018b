using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;

namespace Halvora.Content.Interface;

/// <summary>
/// The menu's and the HUD's own components on top of the screens: the run's numbers, the frame rate,
/// the points balance, the audio buttons, the rate prompt and the run's sphere mask. Pieces that read
/// the services or the preference store at creation are built switched off; <see cref="Activate"/>
/// switches them on once start-up has run.
/// </summary>
public sealed class InterfaceContent
{
    /// <summary>Full radius of the glow the sphere mask lays on the station around the swarm, in scene units.</summary>
    public const float MASK_RADIUS = 9f;

    public required PlayerStatsUI StatsTemplate { get; init; }
    public required SphereMaskController MaskTemplate { get; init; }
    public required FpsDisplay Fps { get; init; }
    public required PointsInfo Points { get; init; }
    public required AudioButtons Audio { get; init; }
    public required RateUs RateUs { get; init; }

    private readonly List<SceneObject> _deferred = [];

    public static InterfaceContent Build(MenuScreens screens, Game game, UIManager ui)
    {
        var stats = HudWidgets.Stats(screens.Hud.Transform);
        game.scoresText = stats.Scores;
        game.timeText = stats.Time;
        game.crewText = stats.Crew;
        game.shipsText = stats.Ships;
        var statsTemplate = SceneObject.CreateTemplate("PlayerStatsUI").AddComponent<PlayerStatsUI>();
        game.playerStatsUI = statsTemplate;
        var mask = SceneObject.CreateTemplate("SphereMask").AddComponent<SphereMaskController>();
        mask.radius = MASK_RADIUS;
        game.sphereMaskController = mask;

        var fpsObject = new SceneObject("FpsDisplay");
        fpsObject.SetActive(false);
        var fps = fpsObject.AddComponent<FpsDisplay>();
        fps.text = HudWidgets.FrameRate(screens.Hud.Transform);

        var pointsView = MenuWidgets.Points(screens.Menu.Transform);
        var pointsObject = pointsView.Points.Transform.Parent!.SceneObject;
        pointsObject.SetActive(false);
        var points = pointsObject.AddComponent<PointsInfo>();
        points.pointsText = pointsView.Points;
        points.addedPointsText = pointsView.Added;

        var audioView = MenuWidgets.Audio(screens.Menu.Transform);
        var audioObject = audioView.Sound.Transform.Parent!.SceneObject;
        audioObject.SetActive(false);
        var audio = audioObject.AddComponent<AudioButtons>();
        audio.soundToggle = audioView.Sound;
        audio.musicToggle = audioView.Music;
        audioView.Sound.onClick.AddListener(audio.ToggleSound);
        audioView.Music.onClick.AddListener(audio.ToggleMusic);

        // Last under the menu, so that it draws over everything else there.
        var rateUs = RatePrompt.Build(screens.Menu.Transform);
        ui.windowToggler = screens.Windows.Toggler;
        ui.rateUs = rateUs;

        var content = new InterfaceContent
        {
            StatsTemplate = statsTemplate,
            MaskTemplate = mask,
            Fps = fps,
            Points = points,
            Audio = audio,
            RateUs = rateUs,
        };
        content._deferred.AddRange([fpsObject, pointsObject, audioObject, rateUs.SceneObject]);
        return content;
    }

    /// <summary>Switches on what waited for start-up (the services and the preference store).</summary>
    public void Activate()
    {
        foreach (var o in _deferred)
        {
            o.SetActive(true);
        }
    }
}
