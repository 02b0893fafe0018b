/*
 * Checks what the leaderboard screens display for pages, single entries and a finished run.
 * Helpers build each screen by hand under an inactive object and activate it once its fields are
 * assigned. The tests then call the event handlers themselves, or end a run through Game, and read
 * the labels and active flags. Ranks arrive counted from zero and are shown from one. The
 * Leaderboard made in the constructor also supplies the player colours and icons that rows are
 * compared with.
 */
using Halvora.Core;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.UI;

namespace Halvora.Tests.leaderboard;

/// <summary>The scoreboard, the best match and the last match, fed the leaderboard's events directly.</summary>
public sealed class ScoreboardScreensTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);
    private readonly Leaderboard _leaderboard;

    public ScoreboardScreensTests()
    {
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        // Published but never created: these tests raise its events themselves, without a network.
        var o = new SceneObject("Leaderboard");
        o.SetActive(false);
        _leaderboard = o.AddComponent<Leaderboard>();
        _leaderboard.monsters.Add(new Sprite("a.png"));
        _leaderboard.monsters.Add(new Sprite("b.png"));
        _leaderboard.monsters.Add(new Sprite("c.png"));
        _leaderboard.InitInstance();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without an id, the entry gets "p" plus its rank, which lets a test rebuild the id to look up
    /// the expected colour and icon.
    /// </summary>
    private static LeaderboardEntry Entry(int rank, double score, string id = "", string? metadata = null)
        => new(id.Length > 0 ? id : "p" + rank, "Player " + rank, rank, score, metadata);

    /// <summary>
    /// Ranks run from 0 to count - 1 and scores fall by one from 1000, so the page is already in
    /// display order.
    /// </summary>
    private static LeaderboardScores Page(int count)
        => new(count, Enumerable.Range(0, count).Select(i => Entry(i, 1000 - i)).ToList());

    private static PlayerItem NewRowTemplate()
    {
        var holder = new SceneObject("Templates");
        // The holder is inactive but the row itself is not. The template therefore stays asleep,
        // while a copy placed under an active parent wakes at once.
        holder.SetActive(false);
        var row = UIRect.Create("Row", holder.Transform).SceneObject;
        var item = row.AddComponent<PlayerItem>();
        item.highlightedImage = UIRect.Create("Highlight", row.Transform).SceneObject.AddComponent<Image>();
        item.numberText = UIRect.Create("Rank", row.Transform).SceneObject.AddComponent<Text>();
        item.nicknameText = UIRect.Create("Name", row.Transform).SceneObject.AddComponent<Text>();
        item.scoreText = UIRect.Create("Score", row.Transform).SceneObject.AddComponent<Text>();
        item.iconImage = UIRect.Create("Avatar", row.Transform).SceneObject.AddComponent<Image>();
        return item;
    }

    private static ScoreboardUI NewScoreboard()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var o = UIRect.Create("Scoreboard", canvas.Transform).SceneObject;
        // Activation expects the template, content and markers to be assigned, so it comes last.
        o.SetActive(false);
        var board = o.AddComponent<ScoreboardUI>();
        board.canvasGroup = o.AddComponent<CanvasGroup>();
        board.itemPrefab = NewRowTemplate();
        board.content = UIRect.Create("Content", o.Transform).Transform;
        board.loading = UIRect.Create("Loading", o.Transform).SceneObject;
        board.noRows = UIRect.Create("NoRows", o.Transform).SceneObject;
        board.noRowsText = board.noRows.AddComponent<Text>();
        o.SetActive(true);
        return board;
    }

    [Fact]
    public void Rows_are_reused_and_a_shorter_page_deactivates_the_rest()
    {
        var board = NewScoreboard();
        // Until the first page arrives the board counts as loading, not as empty.
        Assert.True(board.loading.ActiveSelf);
        Assert.False(board.noRows.ActiveSelf);

        board.OnTableUpdated(Page(10));
        // Copied to a list of its own, so the later comparison is with the rows as they were after
        // the first page.
        var rows = board.Items.ToList();
        Assert.Equal(10, rows.Count);
        Assert.All(rows, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.False(board.loading.ActiveSelf);

        board.OnTableUpdated(Page(3));

        // The same row objects remain in the same order. The shorter page deactivates seven and
        // creates none, so the content still has ten children.
        Assert.Equal(rows, board.Items);
        Assert.Equal(3, board.Items.Count(r => r.SceneObject.ActiveSelf));
        Assert.All(board.Items.Skip(3), r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.Equal(10, board.content.ChildCount);
        // The third row has rank 2 and shows 3.
        Assert.Equal("3.", board.Items[2].numberText.text);
    }

    [Theory]
    [InlineData(false, "Leaderboard offline")]
    [InlineData(true, "No scores yet this week")]
    public void A_failed_or_empty_page_shows_the_no_rows_marker(bool empty, string message)
    {
        var board = NewScoreboard();
        // Fills four rows first, so that the next page has something to hide.
        board.OnTableUpdated(Page(4));

        // Null stands for a failed request and a page without entries for an empty week. Both show
        // the marker, but with different messages.
        board.OnTableUpdated(empty ? new LeaderboardScores(0, []) : null);

        Assert.True(board.noRows.ActiveSelf);
        Assert.Equal(message, board.noRowsText!.text);
        Assert.False(board.loading.ActiveSelf);
        Assert.All(board.Items, r => Assert.False(r.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The score 0.5 must show as 1, whereas Math.Round by default takes a midpoint to the even
    /// neighbour, 0. The rank is increased by one before it goes into the format, so rank 41 reads
    /// 42.
    /// </summary>
    [Theory]
    [InlineData(0, 99.6, "", "1.", "100")]
    [InlineData(41, 1234.4, "", "42.", "1234")]
    [InlineData(0, 0.5, "#{0}", "#1", "1")]
    public void A_row_shows_rank_from_one_and_the_score_rounded(int rank, double score, string format, string rankText, string scoreText)
    {
        var row = SceneObject.Instantiate(NewRowTemplate(), new SceneObject("Content").Transform);
        row.formatRank = format;

        row.Invalidate(Entry(rank, score));

        Assert.Equal(rankText, row.numberText.text);
        Assert.Equal(scoreText, row.scoreText.text);
        Assert.True(row.SceneObject.ActiveSelf);
        // The colour depends on the player's id and is shared by the three texts and the icon.
        var color = Leaderboard.GetPlayerColor("p" + rank);
        Assert.Equal(color, row.scoreText.color);
        Assert.Equal(color, row.nicknameText.color);
        Assert.Equal(color, row.numberText.color);
        Assert.Equal(color, row.iconImage.color);
        Assert.Same(Leaderboard.GetPlayerIcon("p" + rank), row.iconImage.sprite);
    }

    [Fact]
    public void Names_from_the_network_are_plain_text_and_an_empty_row_shows_question_marks()
    {
        var row = SceneObject.Instantiate(NewRowTemplate(), new SceneObject("Content").Transform);
        // Switched on beforehand to prove that filling the row turns it off. With rich text on, a
        // player's name could set its own colour and size in the table.
        row.nicknameText.richText = true;

        row.Invalidate(new LeaderboardEntry("x", "<color=#f00><size=400>BIG</size></color>", 0, 5, null));
        Assert.False(row.nicknameText.richText);
        Assert.Equal("<color=#f00><size=400>BIG</size></color>", row.nicknameText.text);

        row.InvalidateEmpty("x", "Nobody");
        // The question marks take the place of the number in the usual rank format, which is why
        // the point remains.
        Assert.Equal("???.", row.numberText.text);
        Assert.Equal("", row.scoreText.text);
        // Not the signed-in player (no one is signed in here): no highlight.
        Assert.False(row.highlightedImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The player block and the match block are separate children, so each can be shown or hidden
    /// without the other. Both start hidden when the object is activated.
    /// </summary>
    private static BestMatchInfo NewBestMatch()
    {
        var o = new SceneObject("BestMatch");
        o.SetActive(false);
        var info = o.AddComponent<BestMatchInfo>();
        info.playerContent = new SceneObject("Player");
        info.playerContent.Transform.SetParent(o.Transform);
        info.iconImage = info.playerContent.AddComponent<Image>();
        info.nicknameText = new SceneObject("Name").AddComponent<Text>();
        info.content = new SceneObject("Best");
        info.content.Transform.SetParent(o.Transform);
        info.titleText = new SceneObject("Title").AddComponent<Text>();
        info.timeText = new SceneObject("Time").AddComponent<Text>();
        info.scoreText = new SceneObject("Score").AddComponent<Text>();
        o.SetActive(true);
        return info;
    }

    [Fact]
    public void Without_an_entry_the_player_block_shows_and_the_best_match_stays_hidden()
    {
        var info = NewBestMatch();
        Assert.False(info.playerContent.ActiveSelf);
        Assert.False(info.content.ActiveSelf);

        // Null means that the leaderboard is ready but the player has no entry yet.
        info.OnLeaderboardInitialize(null);

        Assert.True(info.playerContent.ActiveSelf);
        Assert.False(info.content.ActiveSelf);

        // A later update must reveal the match block without a new initialization. Rank 2 becomes
        // #3, and 340.4 is rounded to 340.
        info.OnLeaderboardUpdated(Entry(2, 340.4, "me", """{"time":"125","timeText":"2:05"}"""));
        Assert.True(info.content.ActiveSelf);
        Assert.Equal("Best Match #3", info.titleText.text);
        Assert.Equal("340", info.scoreText.text);
        Assert.Equal("2:05", info.timeText.text);
        Assert.True(info.timeText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Besides missing metadata, the cases cover an absent timeText, an array in place of an
    /// object, JSON that is cut short and a text of 40 characters. In the fourth case timeText
    /// itself is fine, but time is a number instead of a string and that makes the whole metadata
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("""{"time":"125"}""")]
    [InlineData("""{"time":125,"timeText":"2:05"}""")]
    [InlineData("""["2:05"]""")]
    [InlineData("""{"timeText":"2:05" """)]
    [InlineData("""{"timeText":"0123456789012345678901234567890123456789"}""")]
    public void Metadata_without_a_readable_time_hides_the_time_label(string? metadata)
    {
        var info = NewBestMatch();
        info.OnLeaderboardInitialize(Entry(0, 10, "me", metadata));

        // Unreadable metadata costs only the time label, and the rest of the match is still shown.
        Assert.True(info.content.ActiveSelf);
        Assert.False(info.timeText.SceneObject.ActiveSelf);
        Assert.Equal("Best Match #1", info.titleText.text);
    }

    [Fact]
    public void Oversized_metadata_is_not_parsed()
    {
        // This is valid JSON with a readable time, so its length is the sole reason for refusal.
        // The short text below has the same keys and is accepted.
        var huge = "{\"timeText\":\"1:00\",\"x\":\"" + new string('a', 2000) + "\"}";
        Assert.False(LeaderboardMetadata.TryGetTimeText(huge, out _));
        Assert.True(LeaderboardMetadata.TryGetTimeText("{\"timeText\":\"1:00\",\"x\":\"a\"}", out var time));
        Assert.Equal("1:00", time);
    }

    [Fact]
    public void The_last_match_shows_the_run_that_just_ended()
    {
        var gameObject = new SceneObject("Game");
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<Game>();
        game.InitInstance();
        var scores = new SceneObject("Scores").AddComponent<ScoresManager>();
        scores.InitGame(game);
        var sync = new SceneObject("Sync").AddComponent<SyncManager>();
        sync.InitGame(game);
        sync.StartGame();
        scores.StartGame();
        // Awards are scaled by the static frenzy multiplier, so the expected 300 relies on it
        // standing at x1.
        scores.Add(300);

        var o = new SceneObject("LastMatch");
        o.SetActive(false);
        var info = o.AddComponent<LastMatchInfo>();
        info.content = new SceneObject("Content");
        info.timeText = new SceneObject("Time").AddComponent<Text>();
        info.scoreText = new SceneObject("Score").AddComponent<Text>();
        o.SetActive(true);
        // The block stays hidden until a run has ended.
        Assert.False(info.content.ActiveSelf);

        // The defeat passes only the run time, so the score has to come from the managers. The
        // fraction is cut: 65.7 s shows as 1:05, not 1:06.
        game.InvokeDefeat(65.7f);

        Assert.True(info.content.ActiveSelf);
        Assert.Equal("1:05", info.timeText.text);
        Assert.Equal("300", info.scoreText.text);
    }
}
