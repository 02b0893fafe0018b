using Halvora.Engine.Scene;

namespace Halvora.Player;

/// <summary>
/// The run's score: reset by every run, raised by every kill's award times the frenzy multiplier. Each
/// award is also handed to the run's second record.
/// </summary>
public sealed class ScoresManager : Component, IGameInitializer
{
    public static ScoresManager? Instance { get => EngineContext.Current.Services.Get<ScoresManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Raised after every change of the score, with the new score.</summary>
    public event ScoresHandler? OnScoresChanged;

    public int Scores { get; private set; }

    public void InitGame(Game game) => Instance = this;

    public void StartGame()
    {
        Scores = 0;
        OnScoresChanged?.Invoke(0);
    }

    /// <summary>Awards <paramref name="value"/> points of score, multiplied by the frenzy multiplier.</summary>
    public void Add(int value)
    {
        int product = value * FrenzyManager.Multiplier;
        Scores += product;
        OnScoresChanged?.Invoke(Scores);
        SyncManager.Instance!.Sync(product);
    }
}
