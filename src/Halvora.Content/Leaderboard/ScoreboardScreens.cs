using System.Numerics;
using Halvora.Content.Interface;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Leaderboard;

/// <summary>
/// The leaderboard's screens in the menu: the scoreboard window on the right, the player's best match
/// and the last match on the left. Built under one holder that stays inactive until the scene's services
/// have published themselves (the screens subscribe to them when they are created).
/// </summary>
public sealed class ScoreboardScreens
{
    public required SceneObject Holder { get; init; }
    public required ScoreboardUI Scoreboard { get; init; }
    public required BestMatchInfo BestMatch { get; init; }
    public required LastMatchInfo LastMatch { get; init; }

    public static ScoreboardScreens Build(Transform menu)
    {
        var holder = UIRect.Create("Leaderboard", menu).Stretch();
        holder.SceneObject.SetActive(false);
        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(holder.Transform, keepWorldPose: false);
        templates.SetActive(false);

        return new ScoreboardScreens
        {
            Holder = holder.SceneObject,
            Scoreboard = BuildScoreboard(holder.Transform, Row(templates.Transform)),
            BestMatch = BuildBestMatch(holder.Transform),
            LastMatch = BuildLastMatch(holder.Transform),
        };
    }

    private static ScoreboardUI BuildScoreboard(Transform parent, PlayerItem row)
    {
        var panel = UIKit.Panel(parent, "Scoreboard");
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 440f), new Vector2(580f, 540f), new Vector2(1f, 0f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var window = panel.SceneObject.AddComponent<ScoreboardUI>();
        window.canvasGroup = group;

        var heading = UIKit.Label(panel.Transform, "Heading", IconGlyphs.TROPHY + "  WEEKLY BOARD", 34f, UIFonts.Display, ETextAnchor.MiddleLeft);
        heading.RectTransform.Place(new Vector2(0f, 0f), new Vector2(28f, 18f), new Vector2(520f, 56f), Vector2.Zero);
        heading.color = UIKit.ACCENT;

        var list = UIRect.Create("List", panel.Transform).Stretch(14f, 84f, 14f, 16f);
        var scroll = list.SceneObject.AddComponent<ScrollList>();
        var content = UIRect.Create("Content", list.Transform);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.fitContent = true;
        layout.padding = new Padding(4f, 4f, 4f, 12f);
        layout.spacing = 6f;
        scroll.content = content;

        var loading = UIKit.Label(list.Transform, "Loading", IconGlyphs.RETRY + "  Loading…", 32f, UIFonts.Text, ETextAnchor.MiddleCenter);
        loading.RectTransform.Stretch();
        loading.color = UIKit.MUTED;
        var noRows = UIKit.Label(list.Transform, "NoRows", "Leaderboard offline", 32f, UIFonts.Text, ETextAnchor.MiddleCenter);
        noRows.RectTransform.Stretch();
        noRows.color = UIKit.MUTED;

        window.itemPrefab = row;
        window.content = content.Transform;
        window.loading = loading.SceneObject;
        window.noRows = noRows.SceneObject;
        window.noRowsText = noRows;
        return window;
    }

    /// <summary>One row: highlight behind, rank, avatar, name, score.</summary>
    private static PlayerItem Row(Transform templates)
    {
        var back = UIKit.Box(templates, "PlayerItem", new Color(1f, 1f, 1f, 0.05f), 12f);
        back.RectTransform.sizeDelta = new Vector2(0f, 56f);
        var item = back.SceneObject.AddComponent<PlayerItem>();
        var highlight = UIKit.Box(back.Transform, "Highlight", new Color(1f, 1f, 1f, 0.22f), 12f);
        highlight.RectTransform.Stretch();
        highlight.outlineWidth = 2f;
        highlight.outlineColor = new Color(1f, 1f, 1f, 0.5f);
        var rank = UIKit.Label(back.Transform, "Rank", "1.", 28f, UIFonts.Display, ETextAnchor.MiddleRight);
        rank.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(62f, 50f), new Vector2(0f, 0.5f));
        var icon = UIKit.Box(back.Transform, "Avatar", Color.White, 0f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        var name = UIKit.Label(back.Transform, "Name", "", 28f, UIFonts.Text, ETextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(262f, 50f), new Vector2(0f, 0.5f));
        name.richText = false;
        var score = UIKit.Label(back.Transform, "Score", "", 30f, UIFonts.Display, ETextAnchor.MiddleRight);
        score.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 50f), new Vector2(1f, 0.5f));
        item.highlightedImage = highlight;
        item.numberText = rank;
        item.nicknameText = name;
        item.scoreText = score;
        item.iconImage = icon;
        return item;
    }

    private static BestMatchInfo BuildBestMatch(Transform parent)
    {
        var panel = UIKit.Panel(parent, "BestMatch");
        panel.RectTransform.Place(Vector2.Zero, new Vector2(60f, 440f), new Vector2(520f, 300f), Vector2.Zero);
        var info = panel.SceneObject.AddComponent<BestMatchInfo>();

        var player = UIRect.Create("Player", panel.Transform).Place(Vector2.Zero, new Vector2(24f, 20f), new Vector2(472f, 72f), Vector2.Zero);
        var icon = UIKit.Box(player.Transform, "Avatar", Color.White, 0f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        var name = UIKit.Label(player.Transform, "Name", "", 34f, UIFonts.Text, ETextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(388f, 60f), new Vector2(0f, 0.5f));
        name.richText = false;

        var best = UIRect.Create("Best", panel.Transform).Place(Vector2.Zero, new Vector2(24f, 110f), new Vector2(472f, 170f), Vector2.Zero);
        var (title, score, time) = MatchBlock(best.Transform, "Best Match #1", UIKit.GOLD);

        info.playerContent = player.SceneObject;
        info.iconImage = icon;
        info.nicknameText = name;
        info.content = best.SceneObject;
        info.titleText = title;
        info.timeText = time;
        info.scoreText = score;
        return info;
    }

    private static LastMatchInfo BuildLastMatch(Transform parent)
    {
        // The panel itself is the content: there is nothing to show before the first run ends.
        var holder = UIRect.Create("LastMatchInfo", parent).Stretch();
        var info = holder.SceneObject.AddComponent<LastMatchInfo>();
        var panel = UIKit.Panel(holder.Transform, "LastMatch");
        panel.RectTransform.Place(Vector2.Zero, new Vector2(60f, 770f), new Vector2(520f, 190f), Vector2.Zero);
        var content = UIRect.Create("Content", panel.Transform).Stretch(24f, 16f, 24f, 16f);
        var (_, score, time) = MatchBlock(content.Transform, "LAST MATCH", UIKit.ACCENT);
        info.content = panel.SceneObject;
        info.timeText = time;
        info.scoreText = score;
        return info;
    }

    /// <summary>A match's title, its score large on the left and its time on the right.</summary>
    private static (Text Title, Text Score, Text Time) MatchBlock(Transform parent, string caption, Color titleColor)
    {
        var title = UIKit.Label(parent, "Title", caption, 34f, UIFonts.Display, ETextAnchor.MiddleLeft);
        title.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(472f, 54f), Vector2.Zero);
        title.color = titleColor;
        var score = UIKit.Label(parent, "Score", "0", 58f, UIFonts.Display, ETextAnchor.MiddleLeft);
        score.RectTransform.Place(Vector2.Zero, new Vector2(0f, 63f), new Vector2(300f, 80f), Vector2.Zero);
        var time = UIKit.Label(parent, "Time", "0:00", 40f, UIFonts.Text, ETextAnchor.MiddleRight);
        time.RectTransform.Place(new Vector2(1f, 0f), new Vector2(0f, 73f), new Vector2(170f, 60f), new Vector2(1f, 0f));
        time.color = UIKit.MUTED;
        return (title, score, time);
    }
}
