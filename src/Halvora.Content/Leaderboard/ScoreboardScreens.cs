/*
 * Fills the menu's scoreboard window with the weekly list and the best and last match blocks, and
 * returns the components that drive them. Build first makes an inactive holder with a template
 * branch, then TakeOver swaps the placeholder window for a ScoreboardUI, and BuildList gives that
 * window its list and row template. BuildBestMatch and BuildLastMatch each put a listener under
 * the holder and its visible block in the panel. LeaderboardBuilder.Activate later switches the
 * holder on, and the listeners with it.
 */
using System.Numerics;
using Halvora.Content.Interface;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Leaderboard;

/// <summary>
/// The leaderboard's screens in the menu's scoreboard window: the window itself becomes a
/// <see cref="ScoreboardUI"/> over the weekly board on the right of its panel, with the player's best
/// match and the last match on the left. The best and last match listen from an object outside the
/// window (it may be hidden when their events come); their blocks live in the panel. The displays stay
/// inactive until the scene's services have published themselves.
/// </summary>
public sealed class ScoreboardScreens
{
    /// <summary>
    /// Left inactive by Build. Switching it on wakes the two match listeners beneath it; the row
    /// template stays off through its own parent.
    /// </summary>
    public required SceneObject Holder { get; init; }
    public required ScoreboardUI Scoreboard { get; init; }
    public required BestMatchInfo BestMatch { get; init; }
    public required LastMatchInfo LastMatch { get; init; }

    /// <param name="menu">the menu the displays' listener goes under</param>
    /// <param name="windows">the menu's windows, whose scoreboard window and panel this takes over</param>
    public static ScoreboardScreens Build(Transform menu, MenuWindows windows)
    {
        var holder = UIRect.Create("Leaderboard", menu).Stretch();
        // Must come before the listeners are added below: under an inactive parent they can be
        // given all their fields before they first become active.
        holder.SceneObject.SetActive(false);
        // Templates needs its own switch: the holder is turned on later, and the row kept here
        // would otherwise turn active with it and show as a stray entry.
        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(holder.Transform, keepWorldPose: false);
        templates.SetActive(false);

        var panel = windows.ScoreboardPanel;
        // The placeholder's line goes; its title stays.
        panel.Transform.Find("Line")?.SceneObject.DestroyImmediate();
        // Has to run before BuildList, which fills in the fields of the board made here.
        var board = TakeOver(windows);
        BuildList(board, panel.Transform, Row(templates.Transform));
        return new ScoreboardScreens
        {
            Holder = holder.SceneObject,
            Scoreboard = board,
            BestMatch = BuildBestMatch(holder.Transform, panel.Transform),
            LastMatch = BuildLastMatch(holder.Transform, panel.Transform),
        };
    }

    /// <summary>
    /// Puts the scoreboard's window on the placeholder's object and in the toggler's item in its place; the
    /// placeholder component stays, switched off and managed by nothing.
    /// </summary>
    private static ScoreboardUI TakeOver(MenuWindows windows)
    {
        var placeholder = windows.ScoreboardWindow;
        var o = placeholder.SceneObject;
        // The new window takes over the same canvas group, so fading it still affects everything
        // already built on that object.
        var group = placeholder.canvasGroup;
        // Disabled before the new window joins the same object, so that two enabled windows never
        // drive one canvas group.
        placeholder.Enabled = false;
        var board = o.AddComponent<ScoreboardUI>();
        board.canvasGroup = group;
        // The toggler's item still refers to the placeholder until this line; without it, opening
        // the scoreboard would go to the disabled component.
        windows.ScoreboardItem.Window = board;
        return board;
    }

    /// <summary>
    /// Builds the frame, the scrolling list and its two messages, then hands them to the window.
    /// The row is only a template, and no entries are made here.
    /// </summary>
    private static void BuildList(ScoreboardUI window, Transform panel, PlayerItem row)
    {
        var frame = UIKit.Box(panel, "Board", new Color(0f, 0f, 0f, 0.22f), 20f);
        // Hangs from the panel's top right corner, 36 in. It spans 120 to 650 downwards, level
        // with the two blocks on the left. Those reach 556 across, so the panel must be at least
        // 1232 wide to keep them apart.
        frame.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-36f, 120f), new Vector2(640f, 530f), new Vector2(1f, 0f));
        var heading = UIKit.Label(frame.Transform, "Heading", "WEEKLY BOARD", 32f, UIFonts.Display, ETextAnchor.MiddleLeft);
        heading.RectTransform.Place(Vector2.Zero, new Vector2(24f, 12f), new Vector2(560f, 50f), Vector2.Zero);
        heading.color = UIKit.ACCENT;

        // The heading ends at 62, so a top inset of 70 leaves 8 beneath it. The list is then 616
        // wide and 448 high.
        var list = UIRect.Create("List", frame.Transform).Stretch(12f, 70f, 12f, 12f);
        var scroll = list.SceneObject.AddComponent<ScrollList>();
        var content = UIRect.Create("Content", list.Transform);
        // Anchored along the list's top edge with the pivot at the top: the content is as wide as
        // the list and grows downwards from a height of 0 as rows are added.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The content takes its height from its rows, which gives the scroll list something to
        // scroll. With 56 a row, 6 between rows and 16 of padding, seven rows need 444 and fit in
        // 448, while eight need 506.
        layout.fitContent = true;
        layout.padding = new Padding(4f, 4f, 4f, 12f);
        layout.spacing = 6f;
        scroll.content = content;

        // Both messages are children of the list, not of the content, so they neither scroll nor
        // take a place among the rows. They fill the same area, so only one should show at a time.
        var loading = UIKit.Label(list.Transform, "Loading", IconGlyphs.RETRY + "  Loading…", 32f, UIFonts.Text, ETextAnchor.MiddleCenter);
        loading.RectTransform.Stretch();
        loading.color = UIKit.MUTED;
        var noRows = UIKit.Label(list.Transform, "NoRows", "Leaderboard offline", 32f, UIFonts.Text, ETextAnchor.MiddleCenter);
        noRows.RectTransform.Stretch();
        noRows.color = UIKit.MUTED;

        window.itemPrefab = row;
        window.content = content.Transform;
        window.loading = loading.SceneObject;
        // The window gets the object, to show or hide it, and the text as well, so the message can
        // be changed.
        window.noRows = noRows.SceneObject;
        window.noRowsText = noRows;
    }

    /// <summary>One row: highlight behind, rank, avatar, name, score.</summary>
    private static PlayerItem Row(Transform templates)
    {
        var back = UIKit.Box(templates, "PlayerItem", new Color(1f, 1f, 1f, 0.05f), 12f);
        // Zero width because the list's layout sets it; only the height of 56 counts. In the list
        // a row comes out about 608 wide.
        back.RectTransform.sizeDelta = new Vector2(0f, 56f);
        var item = back.SceneObject.AddComponent<PlayerItem>();
        // Created before the texts and the avatar, so it lies behind them.
        var highlight = UIKit.Box(back.Transform, "Highlight", new Color(1f, 1f, 1f, 0.22f), 12f);
        highlight.RectTransform.Stretch();
        highlight.outlineWidth = 2f;
        highlight.outlineColor = new Color(1f, 1f, 1f, 0.5f);
        var rank = UIKit.Label(back.Transform, "Rank", "1.", 28f, UIFonts.Display, ETextAnchor.MiddleRight);
        // Offsets from the row's left edge: rank 8 to 70, avatar 84 to 126, name 140 to 402. The
        // score hangs from the right edge, so a change of width only alters the gap after the
        // name.
        rank.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(62f, 50f), new Vector2(0f, 0.5f));
        var icon = UIKit.Box(back.Transform, "Avatar", Color.White, 0f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        var name = UIKit.Label(back.Transform, "Name", "", 28f, UIFonts.Text, ETextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(262f, 50f), new Vector2(0f, 0.5f));
        // Nicknames are text chosen by players, so any markup in them is shown as plain characters
        // and cannot restyle the row.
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

    /// <summary>
    /// The component goes under the listeners and its block into the panel, so hiding the window
    /// does not deactivate the component.
    /// </summary>
    private static BestMatchInfo BuildBestMatch(Transform listeners, Transform panel)
    {
        var info = UIRect.Create("BestMatchInfo", listeners).SceneObject.AddComponent<BestMatchInfo>();
        var block = UIKit.Box(panel, "BestMatch", new Color(0f, 0f, 0f, 0.22f), 20f);
        block.RectTransform.Place(Vector2.Zero, new Vector2(36f, 120f), new Vector2(520f, 300f), Vector2.Zero);
        // Player and match are separate objects, handed over as playerContent and content, so
        // either can be hidden without the other and the frame behind them stays.
        var player = UIRect.Create("Player", block.Transform).Place(Vector2.Zero, new Vector2(24f, 20f), new Vector2(472f, 72f), Vector2.Zero);
        var icon = UIKit.Box(player.Transform, "Avatar", Color.White, 0f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        var name = UIKit.Label(player.Transform, "Name", "", 34f, UIFonts.Text, ETextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(388f, 60f), new Vector2(0f, 0.5f));
        // As in the list rows, a nickname is never read as markup.
        name.richText = false;

        var best = UIRect.Create("Best", block.Transform).Place(Vector2.Zero, new Vector2(24f, 110f), new Vector2(472f, 170f), Vector2.Zero);
        // The title is passed on along with score and time, so this caption is only a starting
        // text that the component can replace.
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

    private static LastMatchInfo BuildLastMatch(Transform listeners, Transform panel)
    {
        // The block itself is the content: there is nothing to show before the first run ends.
        var info = UIRect.Create("LastMatchInfo", listeners).SceneObject.AddComponent<LastMatchInfo>();
        var block = UIKit.Box(panel, "LastMatch", new Color(0f, 0f, 0f, 0.22f), 20f);
        // The best match block ends at 420, so this one starts 30 below it and ends at 650, level
        // with the weekly board.
        block.RectTransform.Place(Vector2.Zero, new Vector2(36f, 450f), new Vector2(520f, 200f), Vector2.Zero);
        var content = UIRect.Create("Content", block.Transform).Stretch(24f, 16f, 24f, 16f);
        // The title is dropped because this caption never changes. The insets leave 472 by 168,
        // enough for the match block, which needs 472 by 143.
        var (_, score, time) = MatchBlock(content.Transform, "LAST MATCH", UIKit.ACCENT);
        // Hiding the block takes its background away too, unlike the best match, whose content is
        // only the inner part.
        info.content = block.SceneObject;
        info.timeText = time;
        info.scoreText = score;
        return info;
    }

    /// <summary>A match's title, its score large on the left and its time on the right.</summary>
    private static (Text Title, Text Score, Text Time) MatchBlock(Transform parent, string caption, Color titleColor)
    {
        var title = UIKit.Label(parent, "Title", caption, 34f, UIFonts.Display, ETextAnchor.MiddleLeft);
        // The fixed width means the parent should be 472 wide, as it is in both uses.
        title.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(472f, 54f), Vector2.Zero);
        title.color = titleColor;
        var score = UIKit.Label(parent, "Score", "0", 58f, UIFonts.Display, ETextAnchor.MiddleLeft);
        score.RectTransform.Place(Vector2.Zero, new Vector2(0f, 63f), new Vector2(300f, 80f), Vector2.Zero);
        var time = UIKit.Label(parent, "Time", "0:00", 40f, UIFonts.Text, ETextAnchor.MiddleRight);
        // Anchored to the right edge, it covers 302 to 472, just clear of the score, which ends at
        // 300. Its top is 10 lower than the score's because it is 20 shorter, so both are centred
        // at 103.
        time.RectTransform.Place(new Vector2(1f, 0f), new Vector2(0f, 73f), new Vector2(170f, 60f), new Vector2(1f, 0f));
        time.color = UIKit.MUTED;
        return (title, score, time);
    }
}
