/*
 * Plays the game scene headless against a score server on loopback and checks sign-in, submitted
 * runs, board texts, offline behaviour and the stored credential. StartGame builds the scene for a
 * chosen address and collects the leaderboard's events in lists; PlayUntilAsync then steps frames
 * until those lists or the scene show the expected state. LoseRun ends a run with a given score
 * and time without playing it. Each test decides when the server starts, and some start it only
 * after the game has failed to reach it.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Halvora.Content.Tests.Scene;
using Halvora.Engine.Platform;
using Halvora.Player;

namespace Halvora.Content.Tests.Leaderboard;

/// <summary>The real game scene, headless, playing against the real server on loopback.</summary>
public sealed class LeaderboardScenarioTests : IAsyncLifetime
{
    private readonly LoopbackServices _services = new();
    private GameSceneFixture? _game;
    private readonly List<LeaderboardEntry?> _scoreUpdates = [];
    /// <summary>
    /// Entries can be null, so a page counts as received only when the last one is not.
    /// </summary>
    private readonly List<LeaderboardScores?> _pages = [];
    private readonly List<LeaderboardEntry?> _initializations = [];
    private readonly List<Action<Engine.Diagnostics.Log.ELevel, string>> _listeners = [];

    /// <summary>
    /// Nothing starts here, because each test chooses whether, when and on which port the server
    /// runs.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Log.Written is static and shared with tests running in parallel, so a handler left
        // attached would outlive its test.
        foreach (var listener in _listeners)
        {
            Engine.Diagnostics.Log.Written -= listener;
        }
        _game?.Dispose();
        await _services.DisposeAsync();
    }

    private GameSceneFixture StartGame(Uri? services, Action? beforeBuild = null)
    {
        // The endpoint is set in the callback so that it is in place when the scene is built. The
        // caller's own step runs after it and can add to it or replace it.
        _game = new GameSceneFixture(beforeBuild: () =>
        {
            GameServicesEndpoint.Configured = services;
            beforeBuild?.Invoke();
        });
        var leaderboard = _game.Scene.Leaderboard.Leaderboard;
        // Attached before any frame is stepped, so the sign-in result is not missed. The other two
        // events are attached only after the 30 frames, so pages arriving during those are not
        // counted.
        leaderboard.OnInitialize += _initializations.Add;
        // The player opens the scoreboard window (the third window button: settings, store, scoreboard).
        _game.Scene.Screens.Windows.Toggler.ButtonClick(2);
        _game.Host.Step(30);
        Assert.True(_game.Scene.Leaderboard.Screens.Scoreboard.Active);
        leaderboard.OnScoreUpdated += _scoreUpdates.Add;
        leaderboard.OnTableUpdated += _pages.Add;
        return _game;
    }

    /// <summary>Plays frames until the condition holds; replies come from another thread, so frames are spaced a little.</summary>
    private async Task PlayUntilAsync(Func<bool> condition, string what, int maxFrames = 3000)
    {
        // The condition is tested before each step, so a state already reached costs no frame.
        // With the 2 ms delay, 3000 frames allow at least 6 seconds for replies.
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            _game!.Host.Step();
            await Task.Delay(2);
        }
        Assert.Fail("never happened: " + what);
    }

    private bool SignedInWithAPage() => _initializations.Count > 0 && _pages.Count > 0 && _pages[^1] != null;

    /// <summary>
    /// The given seconds are reported as the run's length, however few frames were played. The five
    /// frames let the run begin before the score is added, and a score of 0 adds nothing.
    /// </summary>
    private void LoseRun(int score, float seconds)
    {
        _game!.Scene.UI.ButtonStart();
        _game.Host.Step(5);
        if (score > 0)
        {
            ScoresManager.Instance!.Add(score);
        }
        Game.Instance!.InvokeDefeat(seconds);
    }

    [Fact]
    public async Task A_lost_run_reaches_the_board_and_the_menu_shows_it_first()
    {
        await _services.StartAsync();
        var game = StartGame(_services.Address);
        var leaderboard = game.Scene.Leaderboard.Leaderboard;
        await PlayUntilAsync(SignedInWithAPage, "sign-in and the first page");
        Assert.True(leaderboard.IsSignedIn);
        Assert.NotNull(leaderboard.PlayerId);
        Assert.False(string.IsNullOrEmpty(leaderboard.Nickname));
        // The board must start empty, or the ranks and row counts below would not hold.
        Assert.Equal(0, _pages[^1]!.Total);
        var board = game.Scene.Leaderboard.Screens.Scoreboard;
        Assert.True(board.noRows.ActiveSelf);
        Assert.Equal("No scores yet this week", board.noRowsText!.text);

        // Another player is on the board already, below what this run will make.
        using var http = new HttpClient { BaseAddress = _services.Address };
        await AddOtherPlayerAsync(http, 25);

        LoseRun(40, 59.9f);
        // Waits for a second page as well as the submit's reply, because the rows are filled from
        // the page.
        await PlayUntilAsync(() => _scoreUpdates.Count == 1 && _pages.Count >= 2, "the submitted score");

        var own = _scoreUpdates[0]!;
        // Ranks count from 0, so rank 0 appears as "1." in the row and as "#1" in the best match.
        // The run's 40 beats the other player's 25.
        Assert.Equal(0, own.Rank);
        Assert.Equal(40, own.Score);
        Assert.True(LeaderboardMetadata.TryGetTimeText(own.Metadata, out var time));
        // The time is cut to whole seconds and not rounded: 59.9 becomes "59" in the metadata and
        // "0:59" on screen, not "1:00".
        Assert.Equal("0:59", time);
        using (var metadata = JsonDocument.Parse(own.Metadata!))
        {
            Assert.Equal("59", metadata.RootElement.GetProperty(Halvora.Leaderboard.ID_TIME).GetString());
        }
        // Items also holds rows not in use, so only the active ones are counted: this player and
        // the other one.
        var rows = board.Items.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal("1.", rows[0].numberText.text);
        Assert.Equal(leaderboard.Nickname, rows[0].nicknameText.text);
        Assert.Equal("40", rows[0].scoreText.text);
        Assert.True(rows[0].highlightedImage!.SceneObject.ActiveSelf);
        Assert.False(rows[1].highlightedImage!.SceneObject.ActiveSelf);
        var best = game.Scene.Leaderboard.Screens.BestMatch;
        Assert.Equal("Best Match #1", best.titleText.text);
        Assert.Equal("0:59", best.timeText.text);
        Assert.Equal("0:59", game.Scene.Leaderboard.Screens.LastMatch.timeText.text);

        // A lower run later keeps the best.
        LoseRun(20, 30f);
        await PlayUntilAsync(() => _scoreUpdates.Count == 2, "the second submit");
        // The reply to the run of 20 carries the player's best score, which is still 40.
        Assert.Equal(40, _scoreUpdates[1]!.Score);
        // Two runs of this player and the other player's one.
        Assert.Equal(3, _services.StoredSubmits());
        Assert.Null(leaderboard.Pending);
    }

    [Fact]
    public async Task After_this_computers_server_moved_to_another_port_a_lost_run_reaches_it_there()
    {
        await _services.StartAsync();
        var asks = 0;
        // This computer's own server, as the desktop host gives it: asked before calls, it may have moved.
        var game = StartGame(null, () => GameServicesEndpoint.StartEmbedded = _ =>
        {
            asks++;
            return Task.FromResult(_services.Address);
        });
        await PlayUntilAsync(SignedInWithAPage, "sign-in and the first page");
        var before = _services.Address;

        // Stopped while idle and started again where the system put it.
        await _services.StopAsync();
        // The server comes back with the same database, so the player created before the move
        // still exists. Only the address changes.
        await _services.StartAsync();
        // The old address must be dead, or the run could arrive without the game asking for the
        // new one.
        Assert.NotEqual(before, _services.Address);
        var asked = asks;

        LoseRun(40, 59.9f);
        await PlayUntilAsync(() => _scoreUpdates.Count == 1, "the submitted score at the new address");
        Assert.Equal(40, _scoreUpdates[0]!.Score);
        Assert.Equal(1, _services.StoredSubmits());
        // The count was read again after the restart, so a higher one shows that the game asked
        // for the address anew before it delivered the run.
        Assert.True(asks > asked);
        Assert.True(game.Scene.Leaderboard.Leaderboard.IsSignedIn);
    }

    /// <summary>
    /// Goes through the server's HTTP interface like a real client: create a player, trade its id
    /// and secret for a token, then submit with that token. The idempotency key is constant, so the
    /// helper serves one submit per test.
    /// </summary>
    private static async Task AddOtherPlayerAsync(HttpClient http, int score)
    {
        using var created = await http.PostAsJsonAsync("v1/players", new { });
        var player = await created.Content.ReadFromJsonAsync<JsonElement>();
        using var session = await http.PostAsJsonAsync("v1/sessions", new { playerId = player.GetProperty("playerId").GetString(), secret = player.GetProperty("secret").GetString() });
        var token = (await session.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString();
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/weekly/scores")
        {
            Content = JsonContent.Create(new { score, metadata = new Dictionary<string, string> { ["time"] = "100", ["timeText"] = "1:40" } }),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("Idempotency-Key", "other");
        using var reply = await http.SendAsync(request);
        Assert.Equal(200, (int)reply.StatusCode);
    }

    [Fact]
    public async Task A_run_with_no_score_submits_nothing()
    {
        await _services.StartAsync();
        var game = StartGame(_services.Address);
        await PlayUntilAsync(SignedInWithAPage, "sign-in and the first page");

        LoseRun(0, 20f);
        game.Host.Step(30);

        // The three checks cover the stages of a submit: none is waiting, none was answered and
        // none was stored.
        Assert.Null(game.Scene.Leaderboard.Leaderboard.Pending);
        Assert.Empty(_scoreUpdates);
        Assert.Equal(0, _services.StoredSubmits());
    }

    [Fact]
    public async Task A_stored_nickname_is_used_unchanged()
    {
        await _services.StartAsync();
        var game = StartGame(_services.Address, () => CustomPlayerPrefs.SetString("Nickname", "Kestrel"));
        await PlayUntilAsync(SignedInWithAPage, "sign-in and the first page");

        Assert.Equal("Kestrel", game.Scene.Leaderboard.Leaderboard.Nickname);
        Assert.Equal("Kestrel", game.Scene.Leaderboard.Screens.BestMatch.nicknameText.text);
        // The nickname is shown, but the match details stay hidden because this new player has no
        // score yet.
        Assert.False(game.Scene.Leaderboard.Screens.BestMatch.content.ActiveSelf);
    }

    [Fact]
    public async Task With_the_server_down_the_board_says_offline_and_the_run_arrives_once_it_is_back()
    {
        // Nothing listens on this port yet, so the first calls fail, and the server can later
        // start at the very address the game already has.
        var port = LoopbackServices.FreePort();
        var game = StartGame(new Uri($"http://127.0.0.1:{port}/"));
        var leaderboard = game.Scene.Leaderboard.Leaderboard;
        var board = game.Scene.Leaderboard.Screens.Scoreboard;
        await PlayUntilAsync(() => board.noRows.ActiveSelf, "the offline marker");
        Assert.Equal("Leaderboard offline", board.noRowsText!.text);
        Assert.False(board.loading.ActiveSelf);
        Assert.False(leaderboard.IsSignedIn);

        // Lost while offline: kept, with its id; a worse run after it does not replace it.
        LoseRun(40, 59.9f);
        // Read without stepping a frame: a lost run must be kept at once, before any attempt to
        // send it.
        var pending = leaderboard.Pending;
        Assert.NotNull(pending);
        LoseRun(10, 20f);
        // The same object means the same id and score: the run of 10 is below the waiting 40 and
        // is dropped.
        Assert.Same(pending, leaderboard.Pending);
        game.Host.Step(120);
        Assert.Empty(_scoreUpdates);

        await _services.StartAsync(port);
        // The waits between tries have grown while the server was down, so this allows far more
        // frames than usual.
        await PlayUntilAsync(() => _scoreUpdates.Count > 0 && board.Items.Any(r => r.SceneObject.ActiveSelf), "the run after the server came back", 20_000);

        Assert.Equal(40, _scoreUpdates[0]!.Score);
        Assert.Null(leaderboard.Pending);
        Assert.False(board.noRows.ActiveSelf);
        // Another 120 frames give a repeated submit time to show up; the run must be answered and
        // stored just once.
        game.Host.Step(120);
        Assert.Single(_scoreUpdates);
        Assert.Equal(1, _services.StoredSubmits());
    }

    /// <summary>The lines this test's game logs that contain <paramref name="part"/> (other tests log in parallel).</summary>
    private List<string> LinesOf(GameSceneFixture game, string part)
    {
        var lines = new List<string>();
        void Listen(Engine.Diagnostics.Log.ELevel level, string text)
        {
            // The event carries every game's lines, so those logged outside this game's context
            // are skipped. Only lines written after this call are collected.
            if (game.Host.Context.IsCurrent && text.Contains(part, StringComparison.Ordinal))
            {
                lock (lines)
                {
                    lines.Add(text);
                }
            }
        }
        Engine.Diagnostics.Log.Written += Listen;
        // Listen is converted to a delegate twice, but delegates with the same target and method
        // are equal, so DisposeAsync can detach it with this one.
        _listeners.Add(Listen);
        return lines;
    }

    [Fact]
    public void Without_any_game_services_the_sign_in_fails_once_and_is_not_tried_again()
    {
        _game = new GameSceneFixture(beforeBuild: () => GameServicesEndpoint.Configured = null);
        var failures = LinesOf(_game, "sign-in failed");
        var leaderboard = _game.Scene.Leaderboard.Leaderboard;
        // A minute is six times the longest wait between tries, 10 seconds, so any retry would
        // fall inside it.
        _game.Host.AdvanceRealTime(60f);
        Assert.Equal(["Leaderboard: sign-in failed: no game services are configured"], failures);
        Assert.True(leaderboard.IsOffline);
        Assert.False(leaderboard.IsSignedIn);
    }

    [Fact]
    public async Task With_the_server_down_the_retries_log_the_failure_once_and_the_sign_in_once_it_is_back()
    {
        var port = LoopbackServices.FreePort();
        _game = new GameSceneFixture(beforeBuild: () => GameServicesEndpoint.Configured = new Uri($"http://127.0.0.1:{port}/"));
        var failures = LinesOf(_game, "sign-in failed");
        var signedIn = LinesOf(_game, "signed in");
        // Half a minute of real time: the waits between tries grow from 1 s to 10 s, so several tries fail.
        for (int i = 0; i < 300; i++)
        {
            _game.Host.AdvanceRealTime(0.1f);
            await Task.Delay(2);
        }
        // Several tries have failed by now, yet only the first failure is logged.
        Assert.Single(failures);
        Assert.False(_game.Scene.Leaderboard.Leaderboard.IsSignedIn);

        await _services.StartAsync(port);
        await PlayUntilAsync(() => _game.Scene.Leaderboard.Leaderboard.IsSignedIn, "the sign-in after the server came back", 20_000);
        Assert.Single(failures);
        Assert.Equal(["Leaderboard: signed in"], signedIn);
    }

    [Fact]
    public async Task The_credential_is_kept_readable_by_the_user_alone_and_reused()
    {
        await _services.StartAsync();
        var game = StartGame(_services.Address);
        await PlayUntilAsync(SignedInWithAPage, "sign-in and the first page");
        // The path depends on the server's address, so it can be worked out only once the server
        // is running.
        var path = CredentialFile.PathFor(_services.Address);
        Assert.True(File.Exists(path));
        // Unix file modes do not exist on Windows, so the check for owner read and write runs
        // elsewhere only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        var credential = CredentialFile.Load(path)!;
        Assert.Equal(game.Scene.Leaderboard.Leaderboard.PlayerId, credential.PlayerId);
        // The secret belongs in the credential file alone; this search would find it if it were
        // also stored as plain text among the preferences.
        Assert.DoesNotContain(credential.Secret, File.ReadAllText(Path.Combine(game.Host.DataFolder, "preferences.bin")), StringComparison.Ordinal);
    }
}
