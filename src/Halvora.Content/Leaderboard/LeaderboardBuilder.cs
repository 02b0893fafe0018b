using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Content.Leaderboard;

/// <summary>The online board: its client with the avatar pictures, and its screens in the menu.</summary>
public static class LeaderboardBuilder
{
    /// <summary>The number of avatar pictures in assets/avatars.</summary>
    private const int AVATARS = 8;

    public sealed class Handles
    {
        public required Halvora.Leaderboard Leaderboard { get; init; }
        public required ScoreboardScreens Screens { get; init; }
    }

    /// <param name="screens">the menu, whose scoreboard window the screens take over</param>
    public static Handles Build(Interface.MenuScreens screens)
    {
        var leaderboard = new SceneObject("Leaderboard").AddComponent<Halvora.Leaderboard>();
        for (var i = 0; i < AVATARS; i++)
        {
            leaderboard.monsters.Add(new Sprite(Path.Combine("avatars", $"monster-{i}.png")));
        }
        return new Handles { Leaderboard = leaderboard, Screens = ScoreboardScreens.Build(screens.Menu.Transform, screens.Windows) };
    }

    /// <summary>Starts the displays, once the services they subscribe to have published themselves.</summary>
    public static void Activate(Handles handles) => handles.Screens.Holder.SetActive(true);
}
