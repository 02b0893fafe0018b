/*
 * Checks two animated HUD displays frame by frame: the score label that pops and shrinks, and the
 * points balance that counts down after spending. Both tests build their labels and managers by
 * hand and then move the host's clock. The score pop must follow game time and stop in a pause,
 * while the balance is driven here by real time and single host steps.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.Tests.storage;
using Halvora.UI;

namespace Halvora.Tests.hud;

public sealed class PlayerStatsUITests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 100f);
    private readonly PrefsFixture _prefs = new();

    public void Dispose()
    {
        _prefs.Dispose();
        _host.Dispose();
    }

    private static Text Label(Transform canvas, string name) => UIRect.Create(name, canvas).SceneObject.AddComponent<Text>();

    [Fact]
    public void AScoreChangePopsTheLabelAndItShrinksBackOnTheGameClock()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>().Transform;
        var game = new SceneObject("Game").AddComponent<Game>();
        game.scoresText = Label(canvas, "Scores");
        game.timeText = Label(canvas, "Time");
        game.crewText = Label(canvas, "Crew");
        game.shipsText = Label(canvas, "Ships");
        var scores = new SceneObject("Scores").AddComponent<ScoresManager>();
        scores.InitGame(game);
        var stats = new SceneObject("Stats").AddComponent<PlayerStatsUI>();
        stats.InitGame(game);
        stats.StartGame();
        // One second of play sets the clock label, and the score label rests at its base size of
        // 60.
        _host.AdvanceGameTime(1f);
        var label = game.ScoresText;
        Assert.Equal(60f, label.fontSize);
        Assert.Equal("0:01", game.TimeText.text);

        stats.OnScoresChanged(40);
        Assert.Equal("40", label.text);
        Assert.Equal(90f, label.fontSize);
        _host.AdvanceGameTime(0.25f);
        // The pop adds 30 to the size, and after 0.25 s a quarter of that, 7.5, is left. The
        // comparison is to whole numbers, which tolerates small frame differences.
        Assert.Equal(67.5f, label.fontSize, 0);
        // With the time scale at zero, real time passes but game time does not.
        _host.TimeScale = 0f;
        _host.AdvanceRealTime(1f);
        Assert.Equal(67.5f, label.fontSize, 0); // paused: the pop stands still
        _host.TimeScale = 1f;
        // This brings the pop to 0.55 s of game time, by which point it must have ended exactly at
        // the base size.
        _host.AdvanceGameTime(0.3f);
        Assert.Equal(60f, label.fontSize);

        stats.OnCurrentCrewChanged(12);
        Assert.Equal("Crew 12", game.CrewText.text);
        stats.OnCountChanged(5);
        Assert.Equal("5", game.ShipsText.text);
    }

    [Fact]
    public void PointsCountDownToASmallerBalanceAfterTheDelayWithoutAnEarnedLabel()
    {
        // Stored before the manager initializes, which is when the balance has to be picked up.
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 160);
        var manager = new SceneObject("PointsManager").AddComponent<PointsManager>();
        manager.InitInstance();
        var game = new SceneObject("Game").AddComponent<Game>();
        game.InitInstance();
        manager.Initialize();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>().Transform;
        var o = new SceneObject("Points");
        // Inactive until both labels are assigned, since activation already writes the balance.
        o.SetActive(false);
        var info = o.AddComponent<PointsInfo>();
        info.pointsText = Label(canvas, "Balance");
        info.addedPointsText = Label(canvas, "Added");
        o.SetActive(true);
        Assert.Equal("160", info.pointsText.text);
        Assert.True(manager.TrySpendPoints(60));
        // Still within the delay after spending, so the old balance stands.
        _host.AdvanceRealTime(0.45f);
        Assert.Equal(160, info.Shown);
        var seen = new List<int>();
        // The limit of 40 frames, 0.4 s, ends the loop if the count never reaches 100.
        for (int i = 0; i < 40 && info.Shown != 100; i++)
        {
            _host.Step();
            seen.Add(info.Shown);
        }
        Assert.Equal(100, info.Shown);
        // The first visible change is 6, a tenth of the 60 spent, which shows that the number runs
        // down instead of jumping.
        Assert.Equal(154, seen.First(v => v != 160));
        // A falling balance has earned nothing, so the added-points label stays hidden.
        Assert.False(info.addedPointsText.SceneObject.ActiveSelf);
    }
}
