using Halvora.Core;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// The entry: wires the long-lived services once, when the scene is created. The preference backend comes
/// first, since publishing already reads it; every service publishes its instance before any initialises,
/// so initialisation may use the others; the user settings are loaded in between. Services whose class
/// is still generic here (typed <see cref="ISingleton"/>) are skipped when the scene leaves them unset.
/// The store is saved at quit.
/// </summary>
public sealed class Initializer : Component
{
    public ISingleton? pointsManager;
    public ISingleton? leaderboard;
    public MusicManager musicManager = null!;
    public SoundManager soundManager = null!;
    public ISingleton? uiManager;
    public ISingleton? availableShipsManager;
    public ISingleton? availableEnemiesManager;
    public GameSettings gameSettings = null!;
    public Game game = null!;

    protected override void OnCreate()
    {
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());

        pointsManager?.InitInstance();
        leaderboard?.InitInstance();
        musicManager.InitInstance();
        soundManager.InitInstance();
        uiManager?.InitInstance();
        availableShipsManager?.InitInstance();
        availableEnemiesManager?.InitInstance();
        gameSettings.InitInstance();
        game.InitInstance();

        // The user settings are applied once every service is published (the audio needs the sound
        // manager) and before any initialises.
        Settings.Load();

        // The enemy availability has nothing to initialise.
        pointsManager?.Initialize();
        leaderboard?.Initialize();
        musicManager.Initialize();
        soundManager.Initialize();
        uiManager?.Initialize();
        availableShipsManager?.Initialize();
        gameSettings.Initialize();
        game.Initialize();
    }

    protected override void OnApplicationQuit() => CustomPlayerPrefs.Save();
}
