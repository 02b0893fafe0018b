using Halvora.Engine.Scene;

namespace Halvora.Player;

/// <summary>
/// The points, the persistent currency: loaded once at start-up, credited with the run's recorded score at
/// every defeat, spent on cards. Every change is stored at once as a guarded value.
/// </summary>
public sealed class PointsManager : Component, ISingleton
{
    public static PointsManager? Instance { get => EngineContext.Current.Services.Get<PointsManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Raised after every change of the balance, with the new balance.</summary>
    public event PointsHandler? OnChanged;

    /// <summary>The balance.</summary>
    public SafeInt Points { get; private set; }

    public void InitInstance() => Instance = this;

    /// <summary>Loads the stored balance (a tampered one counts as absent) and listens for defeat.</summary>
    public void Initialize()
    {
        if (PlayerPrefsSafe.HasKey(PrefsKeys.POINTS))
        {
            Points = PlayerPrefsSafe.GetInt(PrefsKeys.POINTS);
        }
        Game.Instance!.OnDefeat += OnDefeat;
    }

    /// <summary>Spends <paramref name="value"/> points if the balance covers them; a refusal changes nothing.</summary>
    public bool TrySpendPoints(int value)
    {
        if (Points < value)
        {
            return false;
        }
        SetPoints(Points - value);
        return true;
    }

    private void OnDefeat(float passedTime)
    {
        // Credited from the second record, so a score raised in memory during the run earns nothing.
        SetPoints(Points + SyncManager.Instance!.SyncValue());
    }

    private void SetPoints(int value)
    {
        Points = value;
        OnChanged?.Invoke(value);
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, value);
    }
}
