using System.Security.Cryptography;
using Halvora.Engine.Scene;
using Halvora.Player;

namespace Halvora;

/// <summary>
/// The run's second score record, kept apart from the running score: points are credited from it and a
/// run is submitted only while both agree, so editing the displayed score in memory gains nothing.
/// </summary>
public sealed class SyncManager : Component, IGameInitializer
{
    // The total is held masked with a key drawn anew each run, so it never sits in memory as the plain score.
    private int _key;
    private int _maskedTotal;

    public static SyncManager? Instance { get => EngineContext.Current.Services.Get<SyncManager>(); private set => EngineContext.Current.Services.Set(value); }

    public void InitGame(Game game) => Instance = this;

    /// <summary>Empties the record for a new run.</summary>
    public void StartGame()
    {
        _key = RandomNumberGenerator.GetInt32(int.MaxValue);
        _maskedTotal = _key;
    }

    /// <summary>Records one score award, the value as added to the running score.</summary>
    public void Sync(int value) => _maskedTotal = unchecked(SyncValue() + value) ^ _key;

    /// <summary>The sum of every award recorded since the run started.</summary>
    public int SyncValue() => _maskedTotal ^ _key;

    /// <summary>Whether the record agrees with the run's running score.</summary>
    public bool IsSynced() => IsSynced(ScoresManager.Instance!.Scores);

    /// <summary>Whether the record agrees with the running score <paramref name="runningScore"/>.</summary>
    public bool IsSynced(int runningScore) => SyncValue() == runningScore;
}
