/*
 * Wires the game together by calling the subsystems' builders in dependency order and passing the
 * result of one as an argument to the next. The two objects whose components need many references,
 * the initializer and the game, are held inactive while their fields are filled, then switched on,
 * the game first. Windows, the start screen's selection and the displays follow once the entry is
 * active. The finished parts are returned together in a Handles object, which is the caller's way
 * to reach them.
 */
using Halvora.Content.Audio;
using Halvora.Content.Fleet;
using Halvora.Content.Gates;
using Halvora.Content.Interface;
using Halvora.Content.Leaderboard;
using Halvora.Content.Opposition;
using Halvora.Content.Presentation;
using Halvora.Content.Progression;
using Halvora.Content.Station;
using Halvora.Content.Weapons;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.UI;

namespace Halvora.Content.Scene;

/// <summary>
/// Composes the game's one scene from the subsystems' builders: the entry first (made inactive until
/// every reference is set, so that start-up runs last), then presentation, fleet, interface,
/// progression, opposition, station and the leaderboard, then the run coordinator with its collaborators;
/// the leaderboard's displays start after the entry, since they subscribe to the services.
/// </summary>
public static class GameScene
{
    /// <summary>What the scene was built from, for tests and tools.</summary>
    public sealed class Handles
    {
        public required Initializer Entry { get; init; }
        public required Game Game { get; init; }
        public required UIManager UI { get; init; }
        /// <summary>
        /// The same object as Interface.Screens, as UI is Interface.UI; both are shortcuts.
        /// </summary>
        public required MenuScreens Screens { get; init; }
        /// <summary>
        /// The same object as Progression.Cards.
        /// </summary>
        public required CardCatalogue Cards { get; init; }
        public required Halvora.UI.StoreUI Store { get; init; }
        public required GameAudio Audio { get; init; }
        /// <summary>
        /// The same object as Presentation.Camera, which is also the game's main camera.
        /// </summary>
        public required Camera Camera { get; init; }
        public required PresentationBuilder.Handles Presentation { get; init; }
        public required FleetBuilder.Handles Fleet { get; init; }
        public required InterfaceBuilder.Handles Interface { get; init; }
        public required ProgressionBuilder.Handles Progression { get; init; }
        public required OppositionContent.Handles Opposition { get; init; }
        public required GatesBuilder.Handles Gates { get; init; }
        public required GateContent.Handles GateModules { get; init; }
        public required DressingContent.Handles Dressing { get; init; }
        public required InterfaceContent Displays { get; init; }
        public required StationContent.Handles Station { get; init; }
        public required WeaponContent.Handles Weapons { get; init; }
        public required BoostContent.Handles Boosts { get; init; }
        public required LeaderboardBuilder.Handles Leaderboard { get; init; }
    }

    /// <summary>Builds the scene with the game's sounds, loaded from the user's cache when this build made them before.</summary>
    public static Handles Build() => Build(AudioCache.LoadOrBuild(Path.Combine(Engine.Platform.UserFolders.Cache, "audio.bin")));

    /// <summary>
    /// Builds the scene with the sounds the caller supplies, without touching the cache. Each call
    /// resets the shared physics layers and creates a new set of objects.
    /// </summary>
    public static Handles Build(GameAudio audio)
    {
        // Layer names and the collision table are global, so they are set before any builder makes
        // objects that use these layers.
        GameLayers.Configure();
        var entryObject = new SceneObject("Initializer");
        entryObject.SetActive(false);
        var entry = entryObject.AddComponent<Initializer>();

        var presentation = PresentationBuilder.Build(audio);
        var fleet = FleetBuilder.Build();
        // Weapons need the fleet's ships, and both opposition and dressing need the weapons, so
        // this stays between them.
        var weapons = WeaponContent.Build(audio, fleet.Ships);
        var ui = InterfaceBuilder.Build();
        var progression = ProgressionBuilder.Build(fleet.Ships);
        var opposition = OppositionContent.Build(audio, weapons);
        // Takes the card catalogue from progression; its profile then goes into the station below.
        var gateModules = GateContent.Build(progression.Cards);
        var dressing = DressingContent.Build(weapons);
        // Joins three earlier results, so opposition, gate modules and dressing must all exist by
        // now.
        var station = StationContent.Build(opposition, gateModules.Profile, dressing);
        var leaderboard = LeaderboardBuilder.Build(ui.Screens);

        var gameObject = new SceneObject("Game");
        // Kept inactive like the entry, so that the gates and boosts can be attached and the
        // references set before the game is enabled.
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.mainCamera = presentation.Camera;
        var gates = GatesBuilder.Build(gameObject, ui.Screens.Hud);
        var boosts = BoostContent.Build(game, ui.Screens.Hud.Transform, progression.Cards);
        game.scoresManager = progression.Scores;
        game.tracker = fleet.Tracker;
        game.playerBoids = fleet.Boids;
        game.playerShipManager = fleet.Fleet;
        game.enemyManager = opposition.Manager;
        game.builderManager = station.Builder;
        // Created as a template, not as a live scene object like the game itself.
        game.syncManager = SceneObject.CreateTemplate("SyncManager").AddComponent<SyncManager>();
        // Every field assigned above must be set by this point; a new reference belongs before
        // this line.
        gameObject.SetActive(true);
        // Built here because it needs the finished game, but activated only as the last step,
        // after the entry is running.
        var displays = InterfaceContent.Build(ui.Screens, game, ui.UI);

        entry.pointsManager = progression.Points;
        entry.leaderboard = leaderboard.Leaderboard;
        entry.musicManager = presentation.Music;
        entry.soundManager = presentation.Sound;
        entry.uiManager = ui.UI;
        entry.availableShipsManager = progression.AvailableShips;
        entry.availableEnemiesManager = opposition.Availability;
        entry.gameSettings = opposition.Difficulty;
        entry.game = game;
        // Switches the initializer on with all its references in place, including a game that is
        // already active.
        entryObject.SetActive(true);
        // The leaderboard's displays subscribe to the services when created, so they come after the entry.
        LeaderboardBuilder.Activate(leaderboard);
        // The store draws on two card sources, the progression catalogue and the building cards
        // from the dressing, and is built under the windows before they are activated.
        var store = StoreContent.Build(ui.Screens.Windows, progression.Cards, dressing.Cards);
        ui.Screens.Windows.Activate();
        ui.Screens.Start.Select();
        displays.Activate();

        // Every member of Handles is required, so adding one there without setting it here does
        // not compile.
        return new Handles
        {
            Entry = entry, Game = game, UI = ui.UI, Screens = ui.Screens, Cards = progression.Cards, Store = store, Audio = audio,
            Camera = presentation.Camera, Presentation = presentation, Fleet = fleet, Interface = ui,
            Progression = progression, Opposition = opposition, Gates = gates, GateModules = gateModules, Dressing = dressing, Displays = displays,
            Weapons = weapons, Boosts = boosts, Station = station, Leaderboard = leaderboard,
        };
    }
}
