using Halvora.Builder;
using Halvora.Enemies;
using Halvora.Engine.Diagnostics;

namespace Halvora.Content.Tests.Scene;

/// <summary>
/// A run of the real content headless, with every ship class owned: once the pools are full (they are
/// filled at the run's first frame) and the station has its busy modules, play allocates nothing on
/// the main thread and no pool makes a copy: ships come and go, enemies fly and die, turrets and the
/// fleet fire, gates are passed, the HUD counts. The physics library's own step included: its bodies
/// and tables are given room before play.
/// </summary>
[Collection(PlayedAloneCollection.NAME)]
public sealed class SteadyPlayAllocationTests
{
    private const int CREW = 600;
    private const float WARM_UP_SECONDS = 115f;
    private const int WINDOW_FRAMES = 600;
    private const int STEER_FRAMES = 90;

    [Fact]
    public void TenSecondsOfSteadyPlayAllocateNothingAndGrowNoPool()
    {
        using var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 10_000_000));
        foreach (var card in game.Scene.Cards.Ships.Cards)
        {
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = CREW;
        for (float t = 0f; t < WARM_UP_SECONDS; t += 5f)
        {
            Steer(game, (int)(t / 5f));
            game.Host.AdvanceGameTime(5f);
            TopUp(fleet);
        }
        Assert.True(game.Scene.PoolSizes.IsWarm);
        Assert.Equal(1f, Engine.Timing.Clock.TimeScale);

        // Traced from the end of the warm-up on, so that a failure says where; the trace itself allocates
        // nothing once it has seen the places.
        var trace = AllocationTrace.Start();
        try
        {
            game.Host.AdvanceGameTime(5f);
            int made = Made();
            trace.Clear();
            long bytes = Window(game);
            Assert.Equal(1f, Engine.Timing.Clock.TimeScale);
            Assert.True(EnemyManager.Instance!.Ships.Count + fleet.ShipsCount > 10, "the window was not busy");
            long library = trace.BytesIn(AllocationTrace.PHYSICS_LIBRARY);
            Assert.True(bytes == 0 && Made() == made,
                $"{bytes} bytes allocated ({library} in the physics library), {Made() - made} copies made in {WINDOW_FRAMES} frames of steady play\n{trace.Report(WINDOW_FRAMES)}");
        }
        finally
        {
            AllocationTrace.Stop();
        }
    }

    private static long Window(GameSceneFixture game)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < WINDOW_FRAMES; i++)
        {
            if (i % STEER_FRAMES == 0)
            {
                Steer(game, i / STEER_FRAMES);
            }
            game.Host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Steer(GameSceneFixture game, int turn) => game.Host.Input.SetAxis("Horizontal", turn % 2 == 0 ? 1f : -1f);

    // Gates that take crew away and crashes may end a run by chance; the warm-up keeps the fleet up.
    private static void TopUp(PlayerShipManager fleet)
    {
        if (fleet.Crew < CREW / 2)
        {
            fleet.Crew = CREW;
        }
    }

    private static int Made() => Pool.Pools.Sum(p => p.MadeCount) + BuilderManager.Instance!.ModulePools.Values.Sum(p => p.MadeCount);
}
