/*
 * Flies a run of 300 game seconds, steering the tracker point into one side of each gate, and
 * compares the crew afterwards with what the chosen side displayed. Each pass of the main loop
 * steers, notes the crew and the untriggered gates, steps one frame, and then checks the gates
 * that triggered. Only after that does it register new modules, record times and top up the crew,
 * so these cannot disturb the comparison. Expected works from the displayed text, which makes the
 * text itself part of what is tested.
 */
using System.Globalization;
using Halvora.Builder;
using Halvora.Content.Gates;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;

namespace Halvora.Content.Tests.Scene;

/// <summary>The gates on the real content, flown headless with an autopilot that steers into one side of each gate.</summary>
public sealed class GateScenarioTests
{
    /// <summary>
    /// Enough points for the five ship cards and both bonus cards that Start may buy.
    /// </summary>
    private static GameSceneFixture Game() => new(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 1_000_000));

    private static void Start(GameSceneFixture game, bool bonuses)
    {
        foreach (var card in game.Scene.Cards.Ships.Cards.Take(5))
        {
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }
        if (bonuses)
        {
            Assert.True(game.Scene.Cards.Shield.Purchase());
            Assert.True(game.Scene.Cards.DamageBoost.Purchase());
        }
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
    }

    private static List<PlayerShip> Fleet() =>
        SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>().ToList();

    /// <summary>The crew after flying through <paramref name="area"/> with <paramref name="crew"/>, read from what the area shows.</summary>
    private static int Expected(SelectArea area, int crew, int maxCrew)
    {
        // The first character is the operator, the rest the number. With a crew of 12, a minus
        // sign and 5 give 7. For a fraction reading 2/3, a crew of 10 gives 10 * 2 / 3 = 6,
        // because it multiplies first and then drops the remainder.
        string text = area.text.text;
        long result = area.profile switch
        {
            ChoiceAddCrewProfile => crew + (text.StartsWith('\u2212') ? -1 : 1) * int.Parse(text[1..], CultureInfo.InvariantCulture),
            ChoiceMulProfile => crew * int.Parse(text[1..], CultureInfo.InvariantCulture),
            ChoiceFracProfile => (long)crew * int.Parse(text[1..text.IndexOf('/')], CultureInfo.InvariantCulture) / int.Parse(text[(text.IndexOf('/') + 1)..], CultureInfo.InvariantCulture),
            _ => crew,
        };
        // A gate can neither push the crew below zero nor above the fleet's limit, so a displayed
        // gain may be cut short.
        return (int)Math.Clamp(result, 0, maxCrew);
    }

    /// <summary>
    /// Times are game seconds since the start of the flight and stay null until the event has
    /// happened. Index is the builder's platform count when the gate was first seen.
    /// </summary>
    private sealed class GateLog
    {
        public required Selector Gate { get; init; }
        public required int Index { get; init; }
        public float? ShownAt;
        public float? ReachedAt;
    }

    [Fact]
    public void GatesComeEveryFewModulesReadableInTimeAndChangeTheCrewExactlyAsShown()
    {
        using var game = Game();
        game.Host.FrameTime = 1f / 30f;
        Start(game, bonuses: true);
        var builder = BuilderManager.Instance!;
        var fleet = PlayerShipManager.Instance!;
        var point = Tracker.Instance!.Point;
        var lists = game.Scene.GateModules.Lists.Values.ToList();
        fleet.Crew = 12;
        var known = new HashSet<BuilderPrefab>();
        var gates = new List<GateLog>();
        int modulesSinceGate = 0, longestGap = 0, gatesPassed = 0, boosts = 0;
        var applied = new HashSet<Type>();
        float start = Clock.Time;
        GateLog? next = null;
        float side = 1f;
        var sides = new System.Random(5);

        while (Clock.Time - start < 300f)
        {
            foreach (var ship in Fleet())
            {
                ship.IsVulnerable = true;
            }
            // Steer into one side of the next gate: the other side when this one would leave almost no crew.
            next = gates.FirstOrDefault(g => g.ReachedAt == null);
            if (next != null && !next.Gate.Triggered)
            {
                // A side that is switched off or would leave fewer than 3 crew is avoided. The
                // side flips at most once per frame, so the other one is judged in the next pass.
                var area = side > 0f ? next.Gate.rightArea : next.Gate.leftArea;
                if (!area.SceneObject.ActiveSelf || Expected(area, fleet.Crew, fleet.MaxCrew) < 3)
                {
                    side = -side;
                }
            }
            point.LocalPosition = point.LocalPosition with { X = side * 2.6f };
            // Both must be read before the step: the gate changes the crew during it, and the list
            // lets the test spot the gates that triggered in this very frame.
            int crewBefore = fleet.Crew;
            var untriggered = gates.Where(g => !g.Gate.Triggered).ToList();
            game.Host.Step();
            // A lost run stops the game clock: fail here instead of waiting for it forever.
            Assert.True(Clock.TimeScale > 0.5f, "the run ended");
            float now = Clock.Time - start;

            foreach (var g in untriggered.Where(g => g.Gate.Triggered))
            {
                // The effect's position tells which side the gate really took, which need not be
                // the side being steered for.
                var chosen = g.Gate.selectEffect.LocalPosition.X > 0f ? g.Gate.rightArea : g.Gate.leftArea;
                Assert.Equal(Expected(chosen, crewBefore, fleet.MaxCrew), fleet.Crew);
                applied.Add(chosen.profile!.GetType());
                if (chosen.profile is ChoiceDamageProfile)
                {
                    Assert.True(DamageManager.Instance!.IsRunning);
                    Assert.Equal(2, DamageManager.DamageMultiplier);
                    boosts++;
                }
                if (chosen.profile is ChoiceShieldProfile)
                {
                    Assert.True(ShieldManager.Instance!.IsRunning);
                    boosts++;
                }
                gatesPassed++;
                side = sides.Next(2) == 0 ? -1f : 1f;
            }
            foreach (var module in builder.BuiltItems)
            {
                // Add returns false for a module seen before, so each one is counted once while it
                // stands.
                if (!known.Add(module))
                {
                    continue;
                }
                var gate = module.SceneObject.GetComponentInChildren<Selector>();
                if (gate == null)
                {
                    modulesSinceGate++;
                    continue;
                }
                // Counts the plain modules since the previous gate, or since the start for the
                // first one: five plain modules between two gates give a gap of 5.
                longestGap = Math.Max(longestGap, modulesSinceGate);
                modulesSinceGate = 0;
                var log = new GateLog { Gate = gate, Index = builder.Platforms };
                gates.Add(log);
                if (log.Index < Selector.BETTER_GATES)
                {
                    Assert.NotEqual(gate.leftArea.profile!.GetRealColor(), gate.rightArea.profile!.GetRealColor());
                }
            }
            // Forgets modules that were taken down, so an instance that is put up again counts as
            // new.
            known.RemoveWhere(m => !builder.BuiltItems.Contains(m));
            float lead = Fleet().Max(s => s.Transform.Position.Z);
            foreach (var g in gates)
            {
                if (g.ShownAt == null && g.Gate.Progress >= 1f)
                {
                    g.ShownAt = now;
                }
                // The foremost ship counts as arriving half a unit before the gate.
                if (g.ReachedAt == null && lead >= g.Gate.Transform.Position.Z - 0.5f)
                {
                    g.ReachedAt = now;
                }
            }
            // Another gate rolling the same shared choices must not change what a standing gate applies.
            foreach (var list in lists)
            {
                foreach (var item in list.items)
                {
                    item.Initialize();
                }
            }
            // Keeps the run alive after costly gates. It comes last in the pass, so the next pass
            // notes the topped-up crew as its starting value.
            if (fleet.Crew < 3)
            {
                fleet.Crew = 12;
            }
        }

        Assert.True(Clock.TimeScale > 0.5f, "the run ended");
        Assert.InRange(longestGap, 1, 6);
        Assert.True(gatesPassed >= 30, $"{gatesPassed} gates passed");
        var reached = gates.Where(g => g.ReachedAt != null).ToList();
        // Gates still ahead at the end are left out; each one reached must have been fully shown
        // for at least 2 s.
        Assert.All(reached, g => Assert.True(g.ShownAt != null && g.ReachedAt - g.ShownAt >= 2f,
            $"gate {g.Index} shown at {g.ShownAt}, reached at {g.ReachedAt}"));
        Assert.Contains(typeof(ChoiceAddCrewProfile), applied);
        Assert.Contains(typeof(ChoiceMulProfile), applied);
        Assert.Contains(typeof(ChoiceFracProfile), applied);
        Assert.True(boosts > 0, "no bonus was taken");
    }
}
