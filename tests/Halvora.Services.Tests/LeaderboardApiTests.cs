/*
 * Drives the leaderboard HTTP API from outside: each test starts a server on a store from
 * NewStoreAsync, signs players up through ApiClient and checks status codes and JSON. A derived
 * class supplies the store, so the same tests hold for whichever engine it names. The server takes
 * its time from Clock, so token expiry, the submit limit and the change of week are reached by
 * moving that clock, not by waiting. The refusal tests share one shape: submit 30 points, send the
 * bad request, then let AssertUnchangedAsync show that the 30 points still stand.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

namespace Halvora.Services.Tests;

/// <summary>The API contract against a real server on loopback; run once per store engine.</summary>
public abstract class LeaderboardApiTests
{
    /// <summary>A Wednesday at noon, UTC.</summary>
    protected static readonly DateTimeOffset _wednesday = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Shared with every server a test starts. xunit builds a new instance of the class for each
    /// test case, so each case begins at _wednesday whatever another one did to the clock.
    /// </summary>
    protected ManualClock Clock { get; } = new(_wednesday);

    /// <summary>
    /// Must give a store with nothing in it that is independent of earlier ones: one test calls it
    /// a second time while its first server is still running.
    /// </summary>
    protected abstract Task<StoreKind> NewStoreAsync();

    /// <summary>
    /// Settings are passed in command-line form, such as "--Tokens:LifetimeSeconds=1000000". Each
    /// call takes a new store, so a test that restarts a server on the same data has to call
    /// TestServer.StartAsync itself.
    /// </summary>
    protected async Task<TestServer> StartAsync(params string[] settings)
        => await TestServer.StartAsync(await NewStoreAsync(), Clock, settings);

    [Fact]
    public async Task A_first_score_ranks_first_keeps_the_best_and_replays_its_reply()
    {
        await using var server = await StartAsync();
        var player = await ApiClient.SignUpAsync(server.Client);

        // 40 points over 59.9 s: the game sends whole seconds.
        var first = await player.SubmitAsync(40, 59, "run-1");
        Assert.Equal(200, first.Status);
        // Ranks count from zero, so the leader has rank 0.
        Assert.Equal(0, first.Json.GetProperty("rank").GetInt64());
        Assert.Equal(40, first.Json.GetProperty("score").GetInt64());
        Assert.Equal(player.Name, first.Json.GetProperty("name").GetString());
        // 59 seconds appear twice in the metadata: as the text "0:59" and as the string "59", not
        // as a JSON number.
        Assert.Equal("0:59", first.Json.GetProperty("metadata").GetProperty("timeText").GetString());
        Assert.Equal("59", first.Json.GetProperty("metadata").GetProperty("time").GetString());

        Clock.Advance(TimeSpan.FromSeconds(30));
        var lower = await player.SubmitAsync(20, 30, "run-2");
        // A lower score is no error, but the reply shows the entry that stands: 40 points with its
        // own 0:59, not the 0:30 of this run.
        Assert.Equal(200, lower.Status);
        Assert.Equal(40, lower.Json.GetProperty("score").GetInt64());
        Assert.Equal("0:59", lower.Json.GetProperty("metadata").GetProperty("timeText").GetString());

        // The same key with the same body must give a reply equal to the first one, even though
        // run-2 was handled in between.
        var again = await player.SubmitAsync(40, 59, "run-1");
        Assert.Equal(first, again);
        // A key is bound to the body it first came with. 41 points would be a new best, so the 40
        // read back below also shows that the conflicting submit was not stored.
        var otherBody = await player.SubmitAsync(41, 59, "run-1");
        Assert.Equal(409, otherBody.Status);

        var me = await player.GetAsync("/v1/leaderboards/weekly/scores/me");
        Assert.Equal(200, me.Status);
        Assert.Equal(40, me.Json.GetProperty("score").GetInt64());
        Assert.Equal("0:59", me.Json.GetProperty("metadata").GetProperty("timeText").GetString());
        var page = await player.GetAsync("/v1/leaderboards/weekly/scores");
        // Several submits were accepted, yet the board has one entry per player.
        Assert.Equal(1, page.Json.GetProperty("total").GetInt64());
        // Metadata comes with the submit reply and the player's own entry, but not with the
        // entries of the list.
        Assert.False(page.Json.GetProperty("entries")[0].TryGetProperty("metadata", out _));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the idempotency key (null for none), the raw
    /// body and the expected status. Bodies that a serializer could not produce, such as NaN or a
    /// repeated field, are written out as text. Several rows sit just past a limit and keep the
    /// other values plausible: 59,001 points in 59 s is barely over 1,000 a second, while
    /// 10,000,001 points in 86,400 s is only about 116 a second, so there the cap is at fault and
    /// not the pace.
    /// </summary>
    public static TheoryData<string, string?, string, int> BadSubmits => new()
    {
        { "NaN", "k1", """{"score": NaN, "metadata": {"time": "59", "timeText": "0:59"}}""", 400 },
        { "zero", "k1", ApiClient.ScoreBody(0, 59), 400 },
        { "negative", "k1", ApiClient.ScoreBody(-5, 59), 400 },
        { "fraction", "k1", """{"score": 1.5, "metadata": {"time": "59", "timeText": "0:59"}}""", 400 },
        { "exponent", "k1", """{"score": 4e1, "metadata": {"time": "59", "timeText": "0:59"}}""", 400 },
        { "string score", "k1", """{"score": "40", "metadata": {"time": "59", "timeText": "0:59"}}""", 400 },
        { "over the cap", "k1", ApiClient.ScoreBody(10_000_001, 86_400), 400 },
        { "implausible for the time", "k1", ApiClient.ScoreBody(59_001, 59), 400 },
        { "wrong timeText", "k1", """{"score": 40, "metadata": {"time": "59", "timeText": "0:58"}}""", 400 },
        { "time with a leading zero", "k1", """{"score": 40, "metadata": {"time": "059", "timeText": "0:59"}}""", 400 },
        { "time over a day", "k1", ApiClient.ScoreBody(40, 86_401), 400 },
        { "time as a number", "k1", """{"score": 40, "metadata": {"time": 59, "timeText": "0:59"}}""", 400 },
        { "an extra metadata key", "k1", """{"score": 40, "metadata": {"time": "59", "timeText": "0:59", "x": "1"}}""", 400 },
        { "an extra field", "k1", """{"score": 40, "metadata": {"time": "59", "timeText": "0:59"}, "rank": 0}""", 400 },
        { "a duplicate field", "k1", """{"score": 40, "score": 9000, "metadata": {"time": "59", "timeText": "0:59"}}""", 400 },
        { "no metadata", "k1", """{"score": 40}""", 400 },
        { "invalid JSON", "k1", """{"score": 40, """, 400 },
        { "no key", null, ApiClient.ScoreBody(40, 59), 400 },
        { "a malformed key", "bad key!", ApiClient.ScoreBody(40, 59), 400 },
        { "a key too long", new string('k', 65), ApiClient.ScoreBody(40, 59), 400 },
        { "a 2 KB body", "k1", ApiClient.ScoreBody(40, 59) + new string(' ', 2048), 413 },
    };

    [Theory]
    [MemberData(nameof(BadSubmits))]
    public async Task Bad_submits_are_refused_and_change_nothing(string what, string? key, string body, int status)
    {
        await using var server = await StartAsync();
        var player = await ApiClient.SignUpAsync(server.Client);
        // Gives the player an entry of 30 points in 40 s, which AssertUnchangedAsync expects to
        // find again.
        Assert.Equal(200, (await player.SubmitAsync(30, 40, "before")).Status);

        var reply = await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", body, key);

        // Assert.True with a message instead of Assert.Equal, so that a failure names the row and
        // shows the server's answer.
        Assert.True(status == reply.Status, $"{what}: {reply.Status} {reply.Body}");
        Assert.Equal("application/problem+json", reply.MediaType);
        // The problem document repeats the HTTP status in its body, and the two must agree.
        Assert.Equal(status, reply.Json.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrEmpty(reply.Json.GetProperty("title").GetString()));
        await AssertUnchangedAsync(player);
    }

    /// <summary>
    /// These cases need more than another key or body: a changed token, content type, clock or
    /// transfer encoding. The label picks both the request and the expected status, so a new label
    /// needs its own arm in the first switch, or it falls through to the chunked request.
    /// </summary>
    [Theory]
    [InlineData("no token")]
    [InlineData("forged token")]
    [InlineData("another key's token")]
    [InlineData("expired token")]
    [InlineData("token in the query")]
    [InlineData("not JSON")]
    [InlineData("a 2 KB body without a length")]
    public async Task Refused_requests_change_nothing(string what)
    {
        await using var server = await StartAsync();
        var player = await ApiClient.SignUpAsync(server.Client);
        Assert.Equal(200, (await player.SubmitAsync(30, 40, "before")).Status);
        var body = ApiClient.ScoreBody(40, 59);
        // The token has parts joined by dots. The forged case adds 3600 to the number in the third
        // part and keeps the fourth as it was, so the server must notice that the two no longer
        // belong together.
        var parts = player.Token.Split('.');

        var reply = what switch
        {
            "no token" => await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", body, "k", token: ""),
            "forged token" => await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", body, "k",
                token: $"{parts[0]}.{parts[1]}.{long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 3600}.{parts[3]}"),
            "another key's token" => await SubmitWithTokenOfAnotherServerAsync(player, body),
            "expired token" => await ExpiredAsync(player, body),
            "token in the query" => await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores?access_token=" + player.Token, body, "k", token: ""),
            "not JSON" => await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", body, "k", contentType: "text/plain"),
            _ => await ChunkedAsync(server, player, body + new string(' ', 2048)),
        };

        // The default covers the token cases, which all end in 401 whatever is wrong with the
        // token.
        var expected = what switch
        {
            "not JSON" => 415,
            "a 2 KB body without a length" => 413,
            _ => 401,
        };
        Assert.True(expected == reply.Status, $"{what}: {reply.Status} {reply.Body}");
        // Only the expired case has moved the clock; for the others this changes nothing. The new
        // sign-in gives the checks below a token issued at the restored time.
        Clock.Set(_wednesday);
        await player.SignInAsync();
        await AssertUnchangedAsync(player);
    }

    /// <summary>
    /// Sends the player's own token when it is exactly 3600 s old; the caller expects 401, so a
    /// token of that age must already be refused.
    /// </summary>
    private async Task<Reply> ExpiredAsync(ApiClient player, string body)
    {
        Clock.Advance(TimeSpan.FromSeconds(3600));
        return await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", body, "k");
    }

    private async Task<Reply> SubmitWithTokenOfAnotherServerAsync(ApiClient player, string body)
    {
        // The second server has its own store but the same clock, so the stranger's token is well
        // formed and not expired. Only its having been issued elsewhere can get it refused.
        await using var other = await StartAsync();
        var stranger = await ApiClient.SignUpAsync(other.Client);
        return await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", body, "k", token: stranger.Token);
    }

    /// <summary>
    /// Builds the request by hand because it needs chunked transfer encoding. The body is valid
    /// JSON followed by 2048 spaces, so its size is the only thing wrong with it.
    /// </summary>
    private static async Task<Reply> ChunkedAsync(TestServer server, ApiClient player, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/weekly/scores");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        request.Headers.Add("Idempotency-Key", "k");
        request.Headers.TransferEncodingChunked = true;
        request.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await server.Client.SendAsync(request);
        // Shows that no length was announced, so the server could learn the size only from the
        // body as it arrived.
        Assert.Null(request.Content.Headers.ContentLength);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType, null);
    }

    /// <summary>
    /// Expects that the caller has submitted 30 points in 40 s and that the player is alone on the
    /// board. The refused bodies mostly carry 59 s, so 0:40 shows that the metadata was not
    /// overwritten either. It can run only once per test, since its last step raises the score to
    /// 31.
    /// </summary>
    private static async Task AssertUnchangedAsync(ApiClient player)
    {
        var me = await player.GetAsync("/v1/leaderboards/weekly/scores/me");
        Assert.Equal(200, me.Status);
        Assert.Equal(30, me.Json.GetProperty("score").GetInt64());
        Assert.Equal("0:40", me.Json.GetProperty("metadata").GetProperty("timeText").GetString());
        var page = await player.GetAsync("/v1/leaderboards/weekly/scores");
        Assert.Equal(1, page.Json.GetProperty("total").GetInt64());
        // The key the refused request carried is still free.
        Assert.Equal(200, (await player.SubmitAsync(31, 40, "k")).Status);
    }

    [Fact]
    public async Task The_seventh_submit_in_a_minute_is_refused_with_a_wait()
    {
        await using var server = await StartAsync();
        var player = await ApiClient.SignUpAsync(server.Client);
        var other = await ApiClient.SignUpAsync(server.Client);
        // The clock stands still, so all of these fall within the same minute. The scores rise
        // from 1 to 6, which makes 6 the best at the end.
        for (var i = 1; i <= 6; i++)
        {
            Assert.Equal(200, (await player.SubmitAsync(i, 10)).Status);
        }

        var seventh = await player.SubmitAsync(100, 10);

        Assert.Equal(429, seventh.Status);
        Assert.NotNull(seventh.RetryAfter);
        // The wait is at least one second, never zero, and no longer than the minute the limit
        // covers.
        Assert.InRange(seventh.RetryAfter!.Value.TotalSeconds, 1, 60);
        // 100 points would have become the best score, so 6 shows that the refused submit was not
        // stored.
        Assert.Equal(6, (await player.GetAsync("/v1/leaderboards/weekly/scores/me")).Json.GetProperty("score").GetInt64());
        // The limit is the player's, not everyone's.
        Assert.Equal(200, (await other.SubmitAsync(5, 10)).Status);
    }

    [Fact]
    public async Task A_new_week_starts_empty_on_monday_at_midnight_utc()
    {
        // The token has to last from Wednesday noon to Monday midnight, 4.5 days or 388,800 s;
        // 1,000,000 s is about 11.5 days.
        await using var server = await StartAsync("--Tokens:LifetimeSeconds=1000000");
        var player = await ApiClient.SignUpAsync(server.Client);
        Assert.Equal(200, (await player.SubmitAsync(40, 59)).Status);

        // The last second of Sunday still belongs to the old week; the next step is one second
        // later.
        Clock.Set(new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero));
        Assert.Equal(1, (await player.GetAsync("/v1/leaderboards/weekly/scores")).Json.GetProperty("total").GetInt64());

        Clock.Set(new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero));
        var page = await player.GetAsync("/v1/leaderboards/weekly/scores");
        Assert.Equal(0, page.Json.GetProperty("total").GetInt64());
        Assert.Equal(0, page.Json.GetProperty("entries").GetArrayLength());
        // The list of an empty week is a normal reply with no entries, but a player without an
        // entry this week gets 404 for their own.
        Assert.Equal(404, (await player.GetAsync("/v1/leaderboards/weekly/scores/me")).Status);

        // A lower score than last week's best is this week's entry.
        var fresh = await player.SubmitAsync(10, 20);
        Assert.Equal(10, fresh.Json.GetProperty("score").GetInt64());
        Assert.Equal(0, fresh.Json.GetProperty("rank").GetInt64());
    }

    [Fact]
    public async Task Ranks_order_by_score_then_time_reached_then_player_id_and_pages_slice_them()
    {
        await using var server = await StartAsync();
        var players = new List<ApiClient>();
        for (var i = 0; i < 5; i++)
        {
            players.Add(await ApiClient.SignUpAsync(server.Client));
        }
        // Scores 50, 70, 50, 70 (reached later), 50 (same moment as players[0]'s): ties break by time, then id.
        Assert.Equal(200, (await players[0].SubmitAsync(50, 60)).Status);
        // The clock has not moved since players[0] submitted, so these two tie on score and time
        // and only the id can separate them.
        Assert.Equal(200, (await players[4].SubmitAsync(50, 60)).Status);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await players[1].SubmitAsync(70, 60)).Status);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await players[2].SubmitAsync(50, 60)).Status);
        Assert.Equal(200, (await players[3].SubmitAsync(70, 60)).Status);
        // Reaching the same score again does not move a player back.
        Assert.Equal(200, (await players[1].SubmitAsync(70, 61)).Status);

        // The ids come from the server, so the order of the tied pair is worked out here. The
        // ordinal comparison requires the store to sort ids the same way, not by the rules of a
        // locale.
        var sameMoment = new[] { players[0], players[4] }.OrderBy(p => p.PlayerId, StringComparer.Ordinal).ToArray();
        // In order: 70 points at 1 s, 70 at 2 s, the two 50s at 0 s by id, then 50 at 2 s.
        string[] expected = [players[1].PlayerId, players[3].PlayerId, sameMoment[0].PlayerId, sameMoment[1].PlayerId, players[2].PlayerId];
        var page = (await players[0].GetAsync("/v1/leaderboards/weekly/scores?offset=0&limit=100")).Json;
        Assert.Equal(5, page.GetProperty("total").GetInt64());
        Assert.Equal(expected, page.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("playerId").GetString()));
        Assert.Equal([0L, 1, 2, 3, 4], page.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()));

        // Offset 2 and limit 2 give the entries with ranks 2 and 3. Rank and total refer to the
        // whole board, not to the page.
        var slice = (await players[0].GetAsync("/v1/leaderboards/weekly/scores?offset=2&limit=2")).Json;
        Assert.Equal(5, slice.GetProperty("total").GetInt64());
        Assert.Equal(expected[2..4], slice.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("playerId").GetString()));
        Assert.Equal(2, slice.GetProperty("entries")[0].GetProperty("rank").GetInt64());
        // An offset past the end is a valid request and gets an empty page with the true total.
        var beyond = (await players[0].GetAsync("/v1/leaderboards/weekly/scores?offset=10")).Json;
        Assert.Equal(0, beyond.GetProperty("entries").GetArrayLength());
        Assert.Equal(5, beyond.GetProperty("total").GetInt64());

        var me = (await players[2].GetAsync("/v1/leaderboards/weekly/scores/me")).Json;
        Assert.Equal(4, me.GetProperty("rank").GetInt64());
    }

    /// <summary>
    /// The limits 0 and 101 lie just outside the range; the ranking test uses 100 successfully. A
    /// parameter given twice is refused instead of one value being picked.
    /// </summary>
    [Theory]
    [InlineData("/v1/leaderboards/weekly/scores?limit=0", 400)]
    [InlineData("/v1/leaderboards/weekly/scores?limit=101", 400)]
    [InlineData("/v1/leaderboards/weekly/scores?offset=-1", 400)]
    [InlineData("/v1/leaderboards/weekly/scores?offset=abc", 400)]
    [InlineData("/v1/leaderboards/weekly/scores?limit=1&limit=2", 400)]
    [InlineData("/v1/leaderboards/daily/scores", 404)]
    [InlineData("/v1/leaderboards/daily/scores/me", 404)]
    [InlineData("/v1/nothing", 404)]
    public async Task Bad_reads_get_problem_details(string path, int status)
    {
        await using var server = await StartAsync();
        var player = await ApiClient.SignUpAsync(server.Client);

        var reply = await player.GetAsync(path);

        Assert.Equal(status, reply.Status);
        Assert.Equal("application/problem+json", reply.MediaType);
        Assert.Equal(status, reply.Json.GetProperty("status").GetInt32());
    }

    [Fact]
    public async Task Players_get_a_long_secret_a_generated_name_and_tokens_that_outlive_a_restart()
    {
        // Kept in a variable because both servers must open the same store.
        var store = await NewStoreAsync();
        ApiClient player;
        // The block disposes the first server before the second one starts on its store.
        await using (var server = await TestServer.StartAsync(store, Clock))
        {
            player = await ApiClient.SignUpAsync(server.Client);
            Assert.Matches(new Regex("^[A-Za-z0-9 #-]{1,24}$"), player.Name);
            // The secret is Base64Url text that must decode to at least 16 bytes, which is 128
            // bits.
            Assert.True(Players.Base64Url.TryDecode(player.Secret, out var secret) && secret.Length >= 16);
            var me = await player.GetAsync("/v1/players/me");
            Assert.Equal(player.PlayerId, me.Json.GetProperty("playerId").GetString());
            Assert.Equal(player.Name, me.Json.GetProperty("name").GetString());
            Assert.Equal(200, (await player.SubmitAsync(40, 59)).Status);

            var wrong = await server.Client.PostAsync("/v1/sessions", ApiClient.Json($$"""{"playerId": "{{player.PlayerId}}", "secret": "x{{player.Secret}}"}"""));
            Assert.Equal(401, (int)wrong.StatusCode);
            // A real secret with an unknown player id gets the same status as a wrong secret for a
            // known id.
            var unknown = await server.Client.PostAsync("/v1/sessions", ApiClient.Json($$"""{"playerId": "nobody", "secret": "{{player.Secret}}"}"""));
            Assert.Equal(401, (int)unknown.StatusCode);
            // Players cannot choose a name: a sign-up body that contains one is refused, not
            // ignored.
            var extra = await server.Client.PostAsync("/v1/players", ApiClient.Json("""{"name": "Admin"}"""));
            Assert.Equal(400, (int)extra.StatusCode);
        }

        await using var restarted = await TestServer.StartAsync(store, Clock);
        // Only the old token is carried over, with no new sign-in, so the restarted server must
        // accept a token it did not issue itself. The clock has not moved, so expiry plays no
        // part.
        var again = new ApiClient(restarted.Client) { Token = player.Token };
        Assert.Equal(40, (await again.GetAsync("/v1/leaderboards/weekly/scores/me")).Json.GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task Secrets_and_tokens_never_reach_the_log()
    {
        await using var server = await StartAsync();
        var player = await ApiClient.SignUpAsync(server.Client);
        await player.SubmitAsync(40, 59);
        // A token in the query could reach the log as part of the logged URL; the broken JSON
        // after it takes the path of a failed request.
        await player.SendAsync(HttpMethod.Get, "/v1/leaderboards/weekly/scores?token=" + player.Token, null, null, token: "");
        await player.SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", "{", "k");

        // Without this, the checks below would pass on a log that captured nothing.
        Assert.NotEmpty(server.Log);
        Assert.DoesNotContain(server.Log, line => line.Contains(player.Secret, StringComparison.Ordinal));
        // Looks only for the fourth part of the token, so the other parts may appear in the log
        // without failing the test.
        Assert.DoesNotContain(server.Log, line => line.Contains(player.Token.Split('.')[3], StringComparison.Ordinal));
    }
}
