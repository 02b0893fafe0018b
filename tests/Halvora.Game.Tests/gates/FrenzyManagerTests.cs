/*
 * Checks how awards fill a meter that raises the score multiplier from x1 to x2 and x3, and how
 * the meter drains when awards stop. The constructor puts the score, sync and frenzy managers on
 * one Game and starts a run on a headless host. Tests then award through ScoresManager.Add,
 * advance game time and read the multiplier, label and fill images. Awards reach the meter at
 * once, while the multiplier and images follow on a later tick, so time has to advance between an
 * award and a check of the display.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora.Tests.gates;

public sealed class FrenzyManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    private readonly ScoresManager _scores;
    private readonly SyncManager _sync;
    private readonly FrenzyManager _frenzy;

    public FrenzyManagerTests()
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        _scores = new SceneObject("ScoresManager").AddComponent<ScoresManager>();
        _scores.InitGame(game);
        _sync = new SceneObject("SyncManager").AddComponent<SyncManager>();
        _sync.InitGame(game);
        _frenzy = game.SceneObject.AddComponent<FrenzyManager>();
        _frenzy.effectX2 = new SceneObject("X2").AddComponent<Image>();
        _frenzy.effectX3 = new SceneObject("X3").AddComponent<Image>();
        _frenzy.valueText = new SceneObject("Value").AddComponent<Text>();
        _frenzy.InitGame(game);
        StartRun();
    }

    public void Dispose()
    {
        // The multiplier is static: leave it at x1 for whatever runs next.
        _frenzy.StartGame();
        _host.Dispose();
    }

    /// <summary>
    /// Also called in mid-test to begin a second run on the same managers, which is how the reset
    /// is checked.
    /// </summary>
    private void StartRun()
    {
        _scores.StartGame();
        _frenzy.StartGame();
        _sync.StartGame();
    }

    /// <summary>
    /// No game time passes between the calls, so the whole batch lands within one tick.
    /// </summary>
    private void Award(int times, int value = 1)
    {
        for (int i = 0; i < times; i++)
        {
            _scores.Add(value);
        }
    }

    private void AssertShows(int multiplier, float x2, float x3)
    {
        Assert.Equal(multiplier, FrenzyManager.Multiplier);
        Assert.Equal("x" + multiplier, _frenzy.valueText.text);
        Assert.Equal(x2, _frenzy.effectX2.fillAmount, 3);
        Assert.Equal(x3, _frenzy.effectX3.fillAmount, 3);
    }

    [Fact]
    public void WithoutAwardsTheMeterStaysEmptyAtX1()
    {
        AssertShows(1, 0f, 0f);
        _host.AdvanceGameTime(3f);
        AssertShows(1, 0f, 0f);
        Assert.Equal(0f, _frenzy.Value);
    }

    [Fact]
    public void TenAwardsDoubleFromTheNextTick()
    {
        Award(9);
        // The tenth award is itself scored at x1, and so is one more within the same tick.
        Award(2);
        Assert.Equal(11, _scores.Scores);
        Assert.Equal(1, FrenzyManager.Multiplier);

        _host.AdvanceGameTime(0.1f);
        // Eleven points fill the x2 image with the first ten and leave 1 of 10, or 0.1, for the x3
        // image.
        AssertShows(2, 1f, 0.1f);

        _scores.Add(5);
        // Eleven points at x1 plus 5 at x2 make 21.
        Assert.Equal(21, _scores.Scores);
        Assert.Equal(21, _sync.SyncValue());
    }

    [Fact]
    public void TwentyAwardsTripleUntilTheFirstDrainTick()
    {
        Award(25);
        _host.AdvanceGameTime(0.1f);
        AssertShows(3, 1f, 1f);
        // The 25 awards are capped at 20 points, which fills both images.
        Assert.Equal(20f, _frenzy.Value);

        // A triple award counts thrice in the score and in the record.
        _scores.Add(10);
        // 25 at x1 plus 10 at x3 make 55.
        Assert.Equal(55, _scores.Scores);
        Assert.Equal(55, _sync.SyncValue());

        _host.AdvanceGameTime(0.85f);
        Assert.Equal(3, FrenzyManager.Multiplier);
        // Stepping frame by frame stops at the first drain, so exactly one loss of 0.2 is seen: 20
        // becomes 19.8 and the x3 image shows 9.8 / 10.
        _host.StepUntil(() => FrenzyManager.Multiplier != 3);
        Assert.Equal(2, FrenzyManager.Multiplier);
        Assert.Equal(19.8f, _frenzy.Value, 3);
        Assert.Equal(0.98f, _frenzy.effectX3.fillAmount, 3);
    }

    [Fact]
    public void AFullMeterFallsToX1AfterAboutSixSecondsAndEmptiesAfterAboutEleven()
    {
        // The times fit a hold of about one second and then a loss of 2 points a second: 20 falls
        // to 10 near 6 s and to 0 near 11 s.
        Award(20);
        _host.AdvanceGameTime(5.6f);
        Assert.Equal(2, FrenzyManager.Multiplier);
        _host.AdvanceGameTime(0.7f);
        AssertShows(1, _frenzy.Value / 10f, 0f);
        Assert.True(_frenzy.Value > 9f);

        _host.AdvanceGameTime(4.3f);
        Assert.True(_frenzy.Value > 0f);
        _host.AdvanceGameTime(0.7f);
        Assert.Equal(0f, _frenzy.Value);
        AssertShows(1, 0f, 0f);
    }

    [Fact]
    public void AnyAwardCountsOnePoint()
    {
        _scores.Add(20);
        _scores.Add(1);
        Assert.Equal(2f, _frenzy.Value);
        _host.AdvanceGameTime(0.1f);
        AssertShows(1, 0.2f, 0f);
    }

    [Fact]
    public void AWhileOfAwardsHoldsTheMeter()
    {
        // Gaps of half a second are shorter than the hold before draining, so the meter climbs to
        // its cap and stays there.
        for (int i = 0; i < 30; i++)
        {
            _scores.Add(1);
            _host.AdvanceGameTime(0.5f);
        }
        Assert.Equal(20f, _frenzy.Value);
        Assert.Equal(3, FrenzyManager.Multiplier);
    }

    [Fact]
    public void ANewRunStartsAtX1WithAnEmptyMeter()
    {
        Award(20);
        _host.AdvanceGameTime(0.1f);
        Assert.Equal(3, FrenzyManager.Multiplier);

        StartRun();

        // No time has advanced since the restart, so StartGame itself must reset the display.
        AssertShows(1, 0f, 0f);
        Assert.Equal(0f, _frenzy.Value);
        _scores.Add(10);
        Assert.Equal(10, _scores.Scores);
    }
}
