/*
 * Checks that the value SyncManager keeps is the running sum of the amounts passed to Sync since
 * the last StartGame, and that IsSynced compares a score with that sum. The constructor sets up a
 * fresh manager for each test, calling InitGame and then StartGame, so each case begins inside a
 * started run with nothing awarded yet.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.core;

public sealed class SyncManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SyncManager _sync;

    public SyncManagerTests()
    {
        _sync = new SceneObject("SyncManager").AddComponent<SyncManager>();
        _sync.InitGame(new SceneObject("Game").AddComponent<Game>());
        _sync.StartGame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void InitGamePublishesTheRecord()
    {
        Assert.Same(_sync, SyncManager.Instance);
    }

    [Fact]
    public void TheRecordIsTheSumOfTheRunsAwards()
    {
        _sync.Sync(100);
        _sync.Sync(250);
        _sync.Sync(3);
        Assert.Equal(353, _sync.SyncValue());
        Assert.True(_sync.IsSynced(353));
        // The sum is 100 + 250 + 3 = 353, so a score only one higher must already disagree.
        Assert.False(_sync.IsSynced(354));
    }

    [Fact]
    public void WithNoAwardTheRecordIsZeroAndAgreesWithAZeroScore()
    {
        Assert.Equal(0, _sync.SyncValue());
        Assert.True(_sync.IsSynced(0));
        Assert.False(_sync.IsSynced(10));
    }

    [Fact]
    public void ANewRunEmptiesTheRecord()
    {
        _sync.Sync(500);
        _sync.StartGame();
        Assert.Equal(0, _sync.SyncValue());
        // If the 500 of the first run survived StartGame, this award would give 507 and not 7.
        _sync.Sync(7);
        Assert.Equal(7, _sync.SyncValue());
    }
}
