using System.Globalization;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora.UI;

/// <summary>The run that has just ended: its time and score, hidden until the first defeat.</summary>
public sealed class LastMatchInfo : Component
{
    public SceneObject content = null!;
    public Text timeText = null!;
    public Text scoreText = null!;

    protected override void OnCreate()
    {
        Game.Instance!.OnDefeat += OnDefeat;
        content.SetActive(false);
    }

    private void OnDefeat(float passedTime)
    {
        timeText.text = PlayerStatsUI.FormatTime((int)passedTime);
        scoreText.text = ScoresManager.Instance!.Scores.ToString(CultureInfo.InvariantCulture);
        content.SetActive(true);
    }
}
