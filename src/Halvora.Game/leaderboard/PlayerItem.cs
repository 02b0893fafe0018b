using System.Globalization;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>One row of the scoreboard: rank, avatar, name and score, tinted in the player's colour; the player's own row is highlighted.</summary>
public sealed class PlayerItem : Component
{
    public Image? highlightedImage;

    /// <summary>Format of the rank label with the rank as {0}; empty means the rank followed by ".".</summary>
    public string formatRank = "";

    public Text numberText = null!;
    public Text nicknameText = null!;
    public Text scoreText = null!;
    public Image iconImage = null!;

    public void Invalidate(LeaderboardEntry entry)
        => Fill((entry.Rank + 1L).ToString(CultureInfo.InvariantCulture), entry.PlayerId, entry.PlayerName,
            entry.Score.ToString("0", CultureInfo.InvariantCulture));

    /// <summary>A row for a player without an entry.</summary>
    public void InvalidateEmpty(string playerId, string playerName) => Fill("???", playerId, playerName, "");

    private void Fill(string rank, string playerId, string playerName, string score)
    {
        var color = Leaderboard.GetPlayerColor(playerId);
        if (highlightedImage != null)
        {
            highlightedImage.SceneObject.SetActive(playerId == Leaderboard.Instance?.PlayerId);
            highlightedImage.color = color with { A = highlightedImage.color.A };
        }
        numberText.text = string.IsNullOrEmpty(formatRank) ? rank + "." : string.Format(CultureInfo.InvariantCulture, formatRank, rank);
        iconImage.sprite = Leaderboard.GetPlayerIcon(playerId);
        // Names come from the network: shown as they are, never read as markup.
        nicknameText.richText = false;
        nicknameText.text = playerName;
        scoreText.text = score;
        scoreText.color = color;
        nicknameText.color = color;
        iconImage.color = color;
        numberText.color = color;
        SceneObject.SetActive(true);
    }
}
