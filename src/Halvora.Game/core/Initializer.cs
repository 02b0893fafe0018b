using System.Runtime.ExceptionServices;
using Halvora.Core;
using Halvora.Engine.Diagnostics;
using Halvora.Enemies;
using Halvora.Engine.Scene;
using Halvora.Player;
using Halvora.UI;

namespace Halvora;

/// <summary>
/// The entry: wires the long-lived services once, when the scene is created. The preference backend comes
/// first, since publishing already reads it; every service publishes its instance before any initialises,
/// so initialisation may use the others; the user settings are loaded in between. A step that fails is logged and the remaining steps still run, so one faulty service cannot leave the
/// title half-built. The store is saved at quit.
/// </summary>
public sealed class Initializer : Component
{
    public PointsManager pointsManager = null!;
    public Leaderboard leaderboard = null!;
    public MusicManager musicManager = null!;
    public SoundManager soundManager = null!;
    public UIManager uiManager = null!;
    public AvailableShipsManager availableShipsManager = null!;
    public AvailableEnemiesManager availableEnemiesManager = null!;
    public GameSettings gameSettings = null!;
    public Game game = null!;

    private Exception? _firstFault;

    protected override void OnCreate()
    {
        _firstFault = null;
        Run("the preference backend", static () => CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs()));

        Run(nameof(pointsManager), () => pointsManager.InitInstance());
        Run(nameof(leaderboard), () => leaderboard.InitInstance());
        Run(nameof(musicManager), () => musicManager.InitInstance());
        Run(nameof(soundManager), () => soundManager.InitInstance());
        Run(nameof(uiManager), () => uiManager.InitInstance());
        Run(nameof(availableShipsManager), () => availableShipsManager.InitInstance());
        Run(nameof(availableEnemiesManager), () => availableEnemiesManager.InitInstance());
        Run(nameof(gameSettings), () => gameSettings.InitInstance());
        Run(nameof(game), () => game.InitInstance());

        // The user settings are applied once every service is published (the audio needs the sound
        // manager) and before any initialises.
        Run("the user settings", Settings.Load);

        // The enemy availability has nothing to initialise.
        Run(nameof(pointsManager), () => pointsManager.Initialize());
        Run(nameof(leaderboard), () => leaderboard.Initialize());
        Run(nameof(musicManager), () => musicManager.Initialize());
        Run(nameof(soundManager), () => soundManager.Initialize());
        Run(nameof(uiManager), () => uiManager.Initialize());
        Run(nameof(availableShipsManager), () => availableShipsManager.Initialize());
        Run(nameof(gameSettings), () => gameSettings.Initialize());
        Run(nameof(game), () => game.Initialize());

        // Tests see the fault, but only after every step has had its turn.
        if (_firstFault != null && HookErrors.Rethrow)
        {
            ExceptionDispatchInfo.Capture(_firstFault).Throw();
        }
    }

    protected override void OnApplicationQuit()
    {
        // F11 outside the settings window changed the display mode without writing it.
        Settings.FollowDisplayMode();
        Settings.SaveIfChanged();
        CustomPlayerPrefs.Save();
    }

    private void Run(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e, "starting " + name);
            _firstFault ??= e;
        }
    }
}
