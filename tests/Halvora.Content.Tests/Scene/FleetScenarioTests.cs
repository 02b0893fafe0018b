/*
 * Sets the crew directly on PlayerShipManager and checks how the fleet, the screens, the clock and
 * the saved points follow. Crew is the wanted number, while CurrentCrew and the flying ships catch
 * up over later frames, so the tests run the host between setting and checking. Each test builds
 * its own game and calls Start once any cards have been bought.
 */
using Halvora.Engine.Timing;
using Halvora.Player;
using Halvora.Profiles;

namespace Halvora.Content.Tests.Scene;

/// <summary>The fleet on the real content: crew shown as ships of the owned classes, defeat, retry, points.</summary>
public sealed class FleetScenarioTests
{
    /// <summary>
    /// Advances by real time, so it still makes progress when defeat slows the game clock or stops
    /// it.
    /// </summary>
    private static void RunFor(GameSceneFixture game, float realSeconds) => game.Host.AdvanceRealTime(realSeconds);

    private static void Start(GameSceneFixture game)
    {
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        RunFor(game, 1f);
    }

    [Fact]
    public void ARunStartsWithOneShipOfTheFreeClass()
    {
        using var game = new GameSceneFixture();
        Start(game);
        var fleet = PlayerShipManager.Instance!;
        Assert.Equal(1, fleet.ShipsCount);
        Assert.Equal(1, fleet.Crew);
        Assert.Equal(20, fleet.MaxCrew); // only the free class-1 card is owned
    }

    [Fact]
    public void CrewOfAHundredWithFourOwnedClassesFliesTwentyMixedShipsThatAddUpToIt()
    {
        using var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 100_000));
        foreach (var card in game.Scene.Cards.Ships.Cards.Take(4))
        {
            // The free card is already owned, so Purchase is tried only for cards that are not.
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }
        Start(game);
        var fleet = PlayerShipManager.Instance!;
        // The limit matches twenty ships of the best owned class: 20 * 8 = 160, just as the free
        // class alone gives 20 * 1 = 20.
        Assert.Equal(160, fleet.MaxCrew);
        fleet.Crew = 100;
        game.Host.StepUntil(() => fleet.CurrentCrew == 100 && ShipsFlying().Count == 20, maxFrames: 3000);
        var ships = ShipsFlying();
        Assert.Equal(100, ships.Sum(s => (int)s.ShipScore));
        // A hundred crew on twenty ships is 5 each, which is no class's score, so a single class
        // could not add up to it.
        Assert.True(ships.Select(s => s.ShipScore).Distinct().Count() >= 2, "expected mixed classes");
        Assert.All(ships, s => Assert.Contains((int)s.ShipScore, new[] { 1, 2, 4, 8 }));
    }

    /// <summary>
    /// Ships on their way out are still in the scene but no longer count towards the crew, so they
    /// are filtered out.
    /// </summary>
    private static List<PlayerShip> ShipsFlying() =>
        Engine.Scene.SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>().Where(s => !s.IsRemoving).ToList();

    [Fact]
    public void CrewZeroPlaysTheDefeatSequenceAndRetryStartsANewRunWithOneShip()
    {
        using var game = new GameSceneFixture();
        Start(game);
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = 12;
        RunFor(game, 1f);
        fleet.Crew = 0;
        RunFor(game, 0.2f);
        // Defeat first slows the game to 0.3, then stops it: this looks 0.2 s after the crew is
        // gone, the next check 1.5 s later.
        Assert.Equal(0.3f, Clock.TimeScale, 3);
        RunFor(game, 1.5f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(game.Scene.Screens.Retry.SceneObject.ActiveInHierarchy);
        Assert.False(game.Scene.Screens.Start.SceneObject.ActiveInHierarchy);
        Assert.True(game.Scene.Screens.Wasted.SceneObject.ActiveInHierarchy);

        game.Scene.Screens.Retry.Click();
        RunFor(game, 1f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1, fleet.ShipsCount);
        Assert.Equal(1, fleet.Crew);
        Assert.Single(ShipsFlying());
    }

    [Fact]
    public void TheRunsScoreIsCreditedAtDefeatAndSurvivesARestart()
    {
        var folder = Directory.CreateTempSubdirectory("halvora-points-").FullName;
        try
        {
            using (var game = new GameSceneFixture(dataFolder: folder))
            {
                Start(game);
                ScoresManager.Instance!.Add(120);
                PlayerShipManager.Instance!.Crew = 0;
                // No frame is stepped in between, so the points must be credited as soon as the
                // crew is set to zero.
                Assert.Equal(120, (int)PointsManager.Instance!.Points);
                // The first game is shut down before the second opens the same folder, so the 120
                // points can only come from what was saved.
                game.Host.Quit();
            }
            using (var again = new GameSceneFixture(dataFolder: folder))
            {
                Assert.Equal(120, (int)PointsManager.Instance!.Points);
                var wasp = again.Scene.Cards.Ships.Cards[1];
                Assert.False(wasp.IsPurchased());
                Assert.False(wasp.Purchase()); // 400 points needed
                // A refused purchase must leave the points untouched.
                Assert.Equal(120, (int)PointsManager.Instance.Points);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
