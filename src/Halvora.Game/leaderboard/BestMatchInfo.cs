/*
 * Shows what the leaderboard singleton announces through its two entry events. The event after
 * sign-in fills both the player block and the best-run block, while the event after a submitted
 * run refills only the latter. Both blocks start hidden, so neither shows before its first event.
 * The Leaderboard instance must exist before OnCreate runs, because the subscription uses it
 * unchecked.
 */
using System.Globalization;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>The player's own place: avatar and name, and the best run of the week with its rank, time and score.</summary>
public sealed class BestMatchInfo : Component
{
    public SceneObject playerContent = null!;
    public Image iconImage = null!;
    public Text nicknameText = null!;
    public SceneObject content = null!;
    public string titleFormat = "Best Match #{0}";
    public Text titleText = null!;
    public Text timeText = null!;
    public Text scoreText = null!;

    protected override void OnCreate()
    {
        Leaderboard.Instance!.OnInitialize += OnLeaderboardInitialize;
        Leaderboard.Instance.OnScoreUpdated += OnLeaderboardUpdated;
        playerContent.SetActive(false);
        content.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // At teardown the singleton may already be gone, and then there is nothing left to
        // unsubscribe from.
        if (Leaderboard.Instance != null)
        {
            Leaderboard.Instance.OnInitialize -= OnLeaderboardInitialize;
            Leaderboard.Instance.OnScoreUpdated -= OnLeaderboardUpdated;
        }
    }

    public void OnLeaderboardInitialize(LeaderboardEntry? entry)
    {
        FillPlayer(entry);
        FillBestMatch(entry);
    }

    public void OnLeaderboardUpdated(LeaderboardEntry? entry) => FillBestMatch(entry);

    private void FillPlayer(LeaderboardEntry? entry)
    {
        playerContent.SetActive(true);
        // A null entry falls back to the signed-in id and nickname, so a player without a run
        // still sees an avatar and a name.
        var id = entry?.PlayerId ?? Leaderboard.Instance!.PlayerId ?? "";
        var name = entry?.PlayerName ?? Leaderboard.Instance!.Nickname ?? "";
        var color = Leaderboard.GetPlayerColor(id);
        iconImage.sprite = Leaderboard.GetPlayerIcon(id);
        iconImage.color = color;
        nicknameText.richText = false;
        nicknameText.text = name;
        nicknameText.color = color;
    }

    private void FillBestMatch(LeaderboardEntry? entry)
    {
        if (entry == null)
        {
            content.SetActive(false);
            return;
        }
        if (LeaderboardMetadata.TryGetTimeText(entry.Metadata, out var time))
        {
            timeText.richText = false;
            timeText.text = time;
            timeText.SceneObject.SetActive(true);
        }
        else
        {
            timeText.SceneObject.SetActive(false);
        }
        // Ranks count from zero, so rank 0 reads "Best Match #1"; the long addend keeps the
        // largest int rank from wrapping.
        titleText.text = string.Format(CultureInfo.InvariantCulture, titleFormat, entry.Rank + 1L);
        scoreText.text = entry.Score.ToString("0", CultureInfo.InvariantCulture);
        content.SetActive(true);
    }
}
