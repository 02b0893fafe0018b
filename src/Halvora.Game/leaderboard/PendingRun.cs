namespace Halvora;

/// <summary>A run waiting to reach the board; its id is the submit's idempotency key, so sending it again never counts twice.</summary>
public sealed record PendingRun(string RunId, int Score, int Seconds)
{
    public string TimeText => UI.PlayerStatsUI.FormatTime(Seconds);
}
