/*
 * Checks how GameSettings turns growth rules into static difficulty factors, and when it
 * recomputes them. The first tests call GetValue on a bare Param. The others get a component from
 * MakeSettings, author its rules, then call StartGame, which sets the factors for minute 0 and
 * begins a timed update loop driven by the host's clock. The factors are static and outlive a
 * test, so they are read only after the test's own StartGame.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.opposition;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// A frame of 0.25 s is exact in binary, so advances such as 9.75 + 0.25 land precisely on an
    /// update time.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    private static GameSettings.Param Rule(float powerPerMin, bool hasLimit = false, float limit = 0f) =>
        new() { powerPerMin = powerPerMin, hasLimit = hasLimit, limit = limit };

    /// <summary>
    /// The value is powerPerMin raised to the minutes, then limited: a cap for powers of 1 and
    /// above, a floor below 1. For example 1.5 to the power 4 is 5.06 and is cut to 2. The row with
    /// power 1 and limit 0.8 expects 0.8, which only a cap can give, since a floor would leave 1.
    /// </summary>
    [Theory]
    // No limit: plain geometric growth or decay.
    [InlineData(1.1f, false, 0f, 0f, 1f)]
    [InlineData(1.1f, false, 0f, 1f, 1.1f)]
    [InlineData(1.1f, false, 0f, 10f, 2.5937f)]
    [InlineData(0.9f, false, 0f, 2f, 0.81f)]
    // A shrinking rule floored at 0.5: reaches it at about minute 6.58.
    [InlineData(0.9f, true, 0.5f, 1f, 0.9f)]
    [InlineData(0.9f, true, 0.5f, 2f, 0.81f)]
    [InlineData(0.9f, true, 0.5f, 6.5f, 0.50416f)]
    [InlineData(0.9f, true, 0.5f, 6.7f, 0.5f)]
    [InlineData(0.9f, true, 0.5f, 30f, 0.5f)]
    // A growing rule capped at 2.
    [InlineData(1.5f, true, 2f, 1f, 1.5f)]
    [InlineData(1.5f, true, 2f, 4f, 2f)]
    // A limit on the other side of 1 wins from minute 0 on.
    [InlineData(1.2f, true, 0.5f, 0f, 0.5f)]
    [InlineData(1f, true, 0.8f, 0f, 0.8f)]
    [InlineData(0.8f, true, 1.5f, 0f, 1.5f)]
    [InlineData(0.8f, true, 1.5f, 3f, 1.5f)]
    public void RulesGrowPerMinuteAndClampOnTheirSide(float powerPerMin, bool hasLimit, float limit, float minutes, float expected)
    {
        Assert.Equal(expected, Rule(powerPerMin, hasLimit, limit).GetValue(minutes), 4);
    }

    [Fact]
    public void AParamWithNothingAuthoredStaysAtOne()
    {
        // Minute 12 matters here, as any nonzero power gives 1 at minute 0.
        Assert.Equal(1f, new GameSettings.Param().GetValue(12f));
    }

    /// <summary>
    /// Leaves StartGame to the caller, because the rules must be authored before the first values
    /// are computed.
    /// </summary>
    private static GameSettings MakeSettings()
    {
        var settings = new SceneObject("GameSettings").AddComponent<GameSettings>();
        settings.InitInstance();
        settings.Initialize();
        return settings;
    }

    /// <summary>
    /// The order has to match the expected array in EachFactorFollowsItsOwnRule.
    /// </summary>
    private static float[] Factors() =>
    [
        GameSettings.PlayerSpeedFactor, GameSettings.HealthFactor, GameSettings.DamageFactor,
        GameSettings.TurretRotationFactor, GameSettings.TurretFirerateFactor,
        GameSettings.SpawnerWidth, GameSettings.SpawnerHeight, GameSettings.SpawnerCounter,
    ];

    [Fact]
    public void EachFactorFollowsItsOwnRule()
    {
        var settings = MakeSettings();
        Assert.Same(settings, GameSettings.Instance);
        // Every rule capped below 1 at a different value, so a crossed wire shows at minute 0.
        settings.playerSpeed = Rule(2f, true, 0.1f);
        settings.health = Rule(2f, true, 0.2f);
        settings.damage = Rule(2f, true, 0.3f);
        settings.turretRotation = Rule(2f, true, 0.4f);
        settings.turretFirerate = Rule(2f, true, 0.5f);
        settings.spawnerWidth = Rule(2f, true, 0.6f);
        settings.spawnerHeight = Rule(2f, true, 0.7f);
        settings.spawnerCounter = Rule(2f, true, 0.8f);
        // At minute 0 each rule gives 2 to the power 0 = 1, which its own cap then cuts to a
        // distinct value.
        settings.StartGame();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f], Factors());
    }

    [Fact]
    public void FactorsChangeInStepsOfTheUpdateDelay()
    {
        var settings = MakeSettings();
        settings.health = Rule(2f);
        _host.AdvanceGameTime(3f); // the run does not start at game time 0
        settings.StartGame();
        Assert.Equal(1f, GameSettings.HealthFactor);

        // Stops one frame short of the first update at 10 s.
        _host.AdvanceGameTime(9.75f);
        Assert.Equal(1f, GameSettings.HealthFactor);
        _host.AdvanceGameTime(0.25f);
        // Ten seconds are 1/6 of a minute, counted from StartGame. Counting from game time 0 would
        // give 13/60 instead.
        Assert.Equal(MathF.Pow(2f, 1f / 6f), GameSettings.HealthFactor, 5);
        // 15 s in, the value is still the one computed at 10 s.
        _host.AdvanceGameTime(5f);
        Assert.Equal(MathF.Pow(2f, 1f / 6f), GameSettings.HealthFactor, 5);
        _host.AdvanceGameTime(5f);
        Assert.Equal(MathF.Pow(2f, 2f / 6f), GameSettings.HealthFactor, 5);
    }

    [Fact]
    public void TheDelayAndTheMinuteAreAuthored()
    {
        var settings = MakeSettings();
        settings.updateDelay = 1f;
        // Shortens the minute used by the rules to 2 s, so the first update at 1 s stands at
        // minute 0.5 and gives 4 to the power 0.5 = 2.
        settings.seconds = 2f;
        settings.damage = Rule(4f);
        settings.StartGame();
        _host.AdvanceGameTime(1f);
        Assert.Equal(2f, GameSettings.DamageFactor, 5);
        // The delay is read anew before each wait: the wait already begun at 1 s keeps its 1 s.
        settings.updateDelay = 3f;
        _host.AdvanceGameTime(1f);
        Assert.Equal(4f, GameSettings.DamageFactor, 5);
        // The clock reaches 4 s, but the wait begun at 2 s already uses the new delay of 3 s and
        // ends at 5 s.
        _host.AdvanceGameTime(2f);
        Assert.Equal(4f, GameSettings.DamageFactor, 5);
        _host.AdvanceGameTime(1f);
        // Five seconds are 2.5 of these minutes, and 4 to the power 2.5 is 32.
        Assert.Equal(32f, GameSettings.DamageFactor, 4);
    }

    [Fact]
    public void ThePausedGameDoesNotGrowHarder()
    {
        var settings = MakeSettings();
        settings.turretRotation = Rule(3f);
        settings.StartGame();
        _host.TimeScale = 0f;
        // Sixty real seconds would bring six updates if the loop ignored the time scale.
        _host.AdvanceRealTime(60f);
        Assert.Equal(1f, GameSettings.TurretRotationFactor);
    }

    [Fact]
    public void ASecondStartRestartsFromMinuteZeroWithOneUpdateLoop()
    {
        var settings = MakeSettings();
        settings.spawnerCounter = Rule(2f);
        settings.StartGame();
        _host.AdvanceGameTime(15f);
        // Confirms that the update at 10 s took effect, so the return to 1 below is a real reset.
        Assert.NotEqual(1f, GameSettings.SpawnerCounter);

        settings.StartGame();
        Assert.Equal(1f, GameSettings.SpawnerCounter);
        // The old loop would have updated at 20 s; only the new one, due at 25 s, runs.
        _host.AdvanceGameTime(5f);
        Assert.Equal(1f, GameSettings.SpawnerCounter);
        _host.AdvanceGameTime(5f);
        // The exponent is 1/6 because the minutes count from the second start at 15 s. Counted
        // from the first start they would be 25/60.
        Assert.Equal(MathF.Pow(2f, 1f / 6f), GameSettings.SpawnerCounter, 5);
    }
}
