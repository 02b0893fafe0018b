/*
 * Checks how the score recorded during a run becomes a stored points balance on defeat, and what
 * spending and a restart do to that balance. Launch wires a Game, a PointsManager, a ScoresManager
 * and a SyncManager under a headless host and starts a run; a test then adds score, calls
 * InvokeDefeat and compares the balance in memory, the value in PlayerPrefsSafe and the
 * announcements in _changes. Relaunch repeats that set-up over the same data folder, so only what
 * was stored can carry over.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Player;

namespace Halvora.Tests.progression;

public sealed class PointsManagerTests : IDisposable
{
    /// <summary>
    /// Created once per test and kept across hosts, which is what lets a relaunch find the earlier
    /// balance.
    /// </summary>
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("halvora-points-").FullName;
    private HeadlessHost _host;
    private Game _game = null!;
    private ScoresManager _scores = null!;
    private SyncManager _sync = null!;
    private PointsManager _points = null!;
    private readonly List<int> _changes = [];

    public PointsManagerTests()
    {
        _host = Launch();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>A launch over the same data folder: start-up of the points, then one run started.</summary>
    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(dataFolder: _dataFolder);
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        _game = new SceneObject("Game").AddComponent<Game>();
        _game.InitInstance();
        _points = new SceneObject("PointsManager").AddComponent<PointsManager>();
        _points.InitInstance();
        _points.Initialize();
        // The listener goes on after Initialize, so _changes holds only later announcements; a
        // first credit of 120 is then expected as its sole entry.
        _points.OnChanged += _changes.Add;
        _scores = new SceneObject("ScoresManager").AddComponent<ScoresManager>();
        _scores.InitGame(_game);
        _sync = new SceneObject("SyncManager").AddComponent<SyncManager>();
        _sync.InitGame(_game);
        StartRun();
        return host;
    }

    private void Relaunch()
    {
        _host.Dispose();
        _changes.Clear();
        _host = Launch();
    }

    /// <summary>
    /// The running score and its record are started together, since the credit is read from the
    /// record and a run needs both at zero.
    /// </summary>
    private void StartRun()
    {
        _scores.StartGame();
        _sync.StartGame();
    }

    [Fact]
    public void TheFirstLaunchHasNoPoints()
    {
        Assert.Same(_points, PointsManager.Instance);
        Assert.Equal(0, (int)_points.Points);
        Assert.False(PlayerPrefsSafe.HasKey("Points"));
    }

    [Fact]
    public void DefeatCreditsTheRunsScoreStoresItAndItSurvivesARestart()
    {
        _scores.Add(100);
        _scores.Add(20);
        _game.InvokeDefeat(30f);

        Assert.Equal(120, (int)_points.Points);
        Assert.Equal([120], _changes);
        Assert.Equal(120, PlayerPrefsSafe.GetInt("Points"));

        Relaunch();
        Assert.Equal(120, (int)PointsManager.Instance!.Points);

        _scores.Add(5);
        _game.InvokeDefeat(1f);
        Assert.Equal(125, (int)_points.Points);
    }

    /// <summary>
    /// A credit of zero must still go through the whole path. The stored key is deleted while 40
    /// stays in memory, so finding 40 stored again proves a rewrite and not a leftover.
    /// </summary>
    [Fact]
    public void ARunWithoutScoreStillAnnouncesAndRewritesTheBalance()
    {
        _scores.Add(40);
        _game.InvokeDefeat(1f);
        PlayerPrefsSafe.DeleteKey("Points");
        _changes.Clear();
        StartRun();

        _game.InvokeDefeat(1f);

        Assert.Equal([40], _changes);
        Assert.Equal(40, PlayerPrefsSafe.GetInt("Points"));
    }

    [Fact]
    public void TheCreditComesFromTheScoreRecordNotTheRunningScore()
    {
        // The running score and the record both stand at 10 here; the extra 90 raises only the
        // record to 100, and the credit must be 100, not 10.
        _scores.Add(10);
        // An award that reached the record only, as if the running score had been lowered in memory.
        _sync.Sync(90);
        Assert.False(_sync.IsSynced());

        _game.InvokeDefeat(1f);
        Assert.Equal(100, (int)_points.Points);
    }

    [Fact]
    public void ATamperedBalanceStartsAtZero()
    {
        _scores.Add(300);
        _game.InvokeDefeat(1f);
        var main = PlayerPrefsSafe.StringHash("Points");
        // Raises the main entry by one through CustomPlayerPrefs, bypassing PlayerPrefsSafe, so
        // the stored 300 no longer passes its check and the next launch must read 0, not 300 or
        // 301.
        CustomPlayerPrefs.SetInt(main, CustomPlayerPrefs.GetInt(main) + 1);
        CustomPlayerPrefs.Save();

        Relaunch();
        Assert.Equal(0, (int)PointsManager.Instance!.Points);
    }

    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    [InlineData(501, 500, true, 1)]
    [InlineData(0, 0, true, 0)]
    public void SpendingNeedsABalanceAtLeastThePrice(int balance, int price, bool spent, int left)
    {
        // The balance is earned through a run rather than set. With 501 and a price of 500 one
        // point is left; with 499 the call returns false and all 499 stay.
        _scores.Add(balance);
        _game.InvokeDefeat(1f);
        _changes.Clear();

        Assert.Equal(spent, _points.TrySpendPoints(price));
        Assert.Equal(left, (int)_points.Points);
        Assert.Equal(left, PlayerPrefsSafe.GetInt("Points"));
        // A purchase announces the remainder once, even for a price of 0, while a refusal
        // announces nothing.
        Assert.Equal(spent ? new[] { left } : [], _changes);
    }
}
