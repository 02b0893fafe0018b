/*
 * Checks that awards add up in ScoresManager, are announced to listeners and reach the record kept
 * by SyncManager. The constructor starts both managers for one run, and the tests compare the
 * running score, the announcements in _heard and the record.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Player;

namespace Halvora.Tests.progression;

public sealed class ScoresManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScoresManager _scores;
    private readonly SyncManager _sync;
    private readonly List<int> _heard = [];

    public ScoresManagerTests()
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        _scores = new SceneObject("ScoresManager").AddComponent<ScoresManager>();
        _scores.InitGame(game);
        _sync = new SceneObject("SyncManager").AddComponent<SyncManager>();
        _sync.InitGame(game);
        _sync.StartGame();
        // Subscribed before StartGame so that the opening zero is heard too: awards of 10 and 25
        // then give 0, 10, 35.
        _scores.OnScoresChanged += _heard.Add;
        _scores.StartGame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AwardsAddUpAndAreAnnouncedAndRecorded()
    {
        Assert.Same(_scores, ScoresManager.Instance);
        _scores.Add(10);
        _scores.Add(25);
        Assert.Equal(35, _scores.Scores);
        Assert.Equal([0, 10, 35], _heard);
        Assert.Equal(35, _sync.SyncValue());
        Assert.True(_sync.IsSynced());
    }

    [Fact]
    public void ANewRunResetsTheScoreAndAnnouncesZero()
    {
        _scores.Add(70);
        _heard.Clear();
        // Both managers restart, because IsSynced compares the score with the record and resetting
        // only one would leave 70 against 0.
        _scores.StartGame();
        _sync.StartGame();
        Assert.Equal(0, _scores.Scores);
        Assert.Equal([0], _heard);
        Assert.True(_sync.IsSynced());
    }
}
