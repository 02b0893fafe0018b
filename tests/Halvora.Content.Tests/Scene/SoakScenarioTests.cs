using Halvora.Builder;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;
using Xunit.Abstractions;

namespace Halvora.Content.Tests.Scene;

/// <summary>
/// Half an hour of play on the real content: an autopilot takes a random side of every gate and shoots
/// buildings down. The pool folders hold the parked instances; none may keep growing.
/// </summary>
public sealed class SoakScenarioTests(ITestOutputHelper output)
{
    private static Dictionary<string, int> PoolSizes()
    {
        var sizes = new Dictionary<string, int>();
        var root = SceneGraph.Find("Pool")!.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var folder = root.GetChild(i);
            sizes[folder.SceneObject.Name] = folder.ChildCount;
        }
        return sizes;
    }

    [Fact]
    public void HalfAnHourOfRandomGatesLeavesThePoolsBounded()
    {
        using var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 1_000_000));
        foreach (var card in game.Scene.Cards.Ships.Cards.Take(5))
        {
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }
        Assert.True(game.Scene.Cards.Shield.Purchase());
        Assert.True(game.Scene.Cards.DamageBoost.Purchase());
        Assert.True(game.Scene.Dressing.CommsCard.Purchase());
        game.Host.FrameTime = 1f / 30f;
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);

        var fleet = PlayerShipManager.Instance!;
        var point = Tracker.Instance!.Point;
        var builder = BuilderManager.Instance!;
        var random = new System.Random(11);
        var snapshots = new List<Dictionary<string, int>>();
        var memory = new List<long>();
        int platforms = 0;
        float side = 1f, nextSide = 0f, nextKill = 0f;
        float start = Clock.Time;
        for (int minute = 1; minute <= 30; minute++)
        {
            while (Clock.Time - start < minute * 60f)
            {
                foreach (var ship in SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>())
                {
                    ship.IsVulnerable = true;
                }
                // A random gate side every few seconds; a crew the gates cannot end.
                if (Clock.Time >= nextSide)
                {
                    side = random.Next(2) == 0 ? -2.6f : 2.6f;
                    nextSide = Clock.Time + 2f + (float)random.NextDouble() * 3f;
                }
                point.LocalPosition = point.LocalPosition with { X = side };
                // Well above what one gate can take away ("-25", "x1/3"), so that no gate ends the run.
                if (fleet.Crew < 40)
                {
                    fleet.Crew = 60;
                }
                if (Clock.Time >= nextKill)
                {
                    nextKill = Clock.Time + 1.5f;
                    var alive = builder.BuiltItems.SelectMany(m => m.SceneObject.GetComponentsInChildren<Building>()).Where(b => !b.IsDead).ToArray();
                    if (alive.Length > 0)
                    {
                        alive[random.Next(alive.Length)].AddDamage(1e6f, EImpactType.Hit, null);
                    }
                }
                int before = builder.Platforms;
                game.Host.Step();
                platforms += Math.Max(0, builder.Platforms - before);
                if (Clock.TimeScale < 0.5f)
                {
                    // A lost run stops the game clock: without this the loop would wait for it forever.
                    break;
                }
            }
            Assert.True(Clock.TimeScale > 0.5f, $"the run ended in minute {minute}");
            if (minute % 10 == 0)
            {
                snapshots.Add(PoolSizes());
                memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        output.WriteLine($"gates set up: {platforms}; managed memory at 10/20/30 min: {string.Join(" / ", memory.Select(m => $"{m / (1024 * 1024.0):0.0} MB"))}");
        foreach (var (name, size) in snapshots[2])
        {
            int at20 = snapshots[1].GetValueOrDefault(name);
            output.WriteLine($"{name}: {snapshots[0].GetValueOrDefault(name)} / {at20} / {size}");
            Assert.True(size < 1000, $"{name}: {size} instances");
            // The fleet's ship pools swing with the crew the gates leave (a class may be all out at one
            // snapshot and parked at the next); a leak grows with every one of the hundreds of gates.
            Assert.True(size <= at20 * 1.5 + 20, $"{name} grew from {at20} to {size} in the last ten minutes");
        }
        Assert.True(platforms > 300, $"{platforms} gates");
    }
}
