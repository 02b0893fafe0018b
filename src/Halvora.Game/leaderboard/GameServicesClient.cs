/*
 * Turns leaderboard operations into HTTP requests and their JSON replies into records. Each
 * operation builds a path and perhaps a body, hands them to SendAsync, and copies what it needs
 * out of the parsed document before disposing it. Network failures and error statuses surface as
 * GameServicesException, while the caller's own cancellation passes through unchanged. No token is
 * kept here: the caller signs in first, holds the token and passes it to the later calls.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Halvora;

/// <summary>
/// Speaks the game-services API over HTTP, the same way to a server in this process and to a hosted one.
/// Every call is asynchronous with a timeout; its work runs off the main thread and the caller's
/// <c>await</c> resumes on the caller's context. Replies are read defensively: a size cap, strict types,
/// names cut to a display length, metadata kept only when small.
/// </summary>
public sealed class GameServicesClient : IDisposable
{
    public const int MAX_METADATA_CHARS = 1024;
    private const int MAX_NAME_CHARS = 32;
    private const int MAX_ID_CHARS = 64;

    private readonly HttpClient _http;

    public GameServicesClient(Uri address, TimeSpan timeout)
    {
        // Redirects are not followed, so a 3xx reply fails in SendAsync as a status outside 200 to
        // 299. Loopback addresses bypass any proxy, and connections are replaced after two minutes
        // so that DNS changes are noticed.
        _http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseProxy = !address.IsLoopback,
        })
        {
            // Request paths are relative, so a base address with a path of its own must end in a
            // slash or its last segment is replaced. A body over 262,144 bytes makes the send
            // fail, which is reported as status 0.
            BaseAddress = address,
            Timeout = timeout,
            MaxResponseContentBufferSize = 256 * 1024,
        };
    }

    /// <summary>
    /// The leaderboard compares this with its own server's current address to decide whether a new
    /// client is needed.
    /// </summary>
    public Uri Address => _http.BaseAddress!;

    /// <summary>A new anonymous player, with the name the server gave it.</summary>
    public async Task<(PlayerCredential Credential, string Name)> CreatePlayerAsync(CancellationToken cancellation)
    {
        using var json = await SendAsync(HttpMethod.Post, "v1/players", "{}", null, null, cancellation).ConfigureAwait(false);
        var root = json.RootElement;
        return (new PlayerCredential(Id(root, "playerId"), Text(root, "secret", 512)), Name(root));
    }

    /// <summary>An access token and how long it is good for.</summary>
    public async Task<(string Token, TimeSpan Lifetime)> SignInAsync(PlayerCredential credential, CancellationToken cancellation)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["playerId"] = credential.PlayerId, ["secret"] = credential.Secret });
        using var json = await SendAsync(HttpMethod.Post, "v1/sessions", body, null, null, cancellation).ConfigureAwait(false);
        var root = json.RootElement;
        // A missing, zero or negative lifetime counts as 60 seconds. The leaderboard takes 30 off,
        // so such a token is renewed after about 30 seconds.
        var lifetime = root.TryGetProperty("expiresIn", out var e) && e.TryGetInt32(out var seconds) && seconds > 0 ? seconds : 60;
        return (Text(root, "accessToken", 1024), TimeSpan.FromSeconds(lifetime));
    }

    public async Task<string> GetNameAsync(string token, CancellationToken cancellation)
    {
        using var json = await SendAsync(HttpMethod.Get, "v1/players/me", null, token, null, cancellation).ConfigureAwait(false);
        return Name(json.RootElement);
    }

    /// <summary>Submits a run under its id; the reply is the player's entry after it.</summary>
    public async Task<LeaderboardEntry> SubmitAsync(string token, string board, PendingRun run, CancellationToken cancellation)
    {
        // Values are inserted without JSON escaping, so none may contain quotes or backslashes.
        // Seconds travel as a string: 75 becomes "75".
        var body = string.Create(CultureInfo.InvariantCulture,
            $"{{\"score\":{run.Score},\"metadata\":{{\"{Leaderboard.ID_TIME}\":\"{run.Seconds}\",\"{Leaderboard.ID_TIME_TEXT}\":\"{run.TimeText}\"}}}}");
        // A retry after a lost reply carries the same RunId, which lets the server recognise a run
        // it has already stored.
        using var json = await SendAsync(HttpMethod.Post, Board(board), body, token, run.RunId, cancellation).ConfigureAwait(false);
        return Entry(json.RootElement, 0);
    }

    /// <summary>The player's own entry with metadata, or null when the player has none this week.</summary>
    public async Task<LeaderboardEntry?> GetMyEntryAsync(string token, string board, CancellationToken cancellation)
    {
        try
        {
            using var json = await SendAsync(HttpMethod.Get, Board(board) + "/me", null, token, null, cancellation).ConfigureAwait(false);
            return Entry(json.RootElement, 0);
        }
        catch (GameServicesException e) when (e.Status == 404)
        {
            // Only 404 means no entry; other failures propagate, so the caller can tell "none"
            // from "not reachable".
            return null;
        }
    }

    public async Task<LeaderboardScores> GetScoresAsync(string token, string board, int offset, int limit, CancellationToken cancellation)
    {
        var path = string.Create(CultureInfo.InvariantCulture, $"{Board(board)}?offset={offset}&limit={limit}");
        using var json = await SendAsync(HttpMethod.Get, path, null, token, null, cancellation).ConfigureAwait(false);
        var root = json.RootElement;
        // More rows than asked for refuse the whole page, as does one bad row in the loop below;
        // fewer rows are accepted.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("total", out var t) || !t.TryGetInt32(out var total) || total < 0
            || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > limit)
        {
            throw Unreadable("page");
        }
        var entries = new List<LeaderboardEntry>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            // Count is read before the row is added, so it is the row's index: with offset 100,
            // the third row falls back to rank 102.
            entries.Add(Entry(item, offset + entries.Count));
        }
        return new LeaderboardScores(total, entries);
    }

    /// <summary>
    /// Escaping keeps the board id within one path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    private static string Board(string board) => "v1/leaderboards/" + Uri.EscapeDataString(board) + "/scores";

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private async Task<JsonDocument> SendAsync(HttpMethod method, string path, string? body, string? token, string? idempotencyKey,
        CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        if (idempotencyKey != null)
        {
            request.Headers.Add("Idempotency-Key", idempotencyKey);
        }
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        HttpResponseMessage response;
        try
        {
            // The whole body is buffered here, so the timeout and the size cap cover it too.
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancellation).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new GameServicesException(0, "no answer: " + e.Message);
        }
        catch (TaskCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation. The filter turns only that
            // into a failure; a cancellation at quit must pass through so that the leaderboard
            // ends quietly.
            throw new GameServicesException(0, "no answer in time");
        }
        using (response)
        {
            var status = (int)response.StatusCode;
            // Only a Retry-After given in seconds is passed on; a date leaves it null, and the
            // leaderboard then uses its own backoff.
            if (status is < 200 or > 299)
            {
                // The status says enough; the body of a problem reply is never shown or trusted.
                throw new GameServicesException(status, $"{method} {path.Split('?')[0]} answered {status}", response.Headers.RetryAfter?.Delta);
            }
            try
            {
                var bytes = await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
                // Metadata inside a page row already sits at depth 4 (root, entries, row,
                // metadata). Nesting beyond 8 makes the reply unreadable.
                return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            }
            catch (Exception e) when (e is JsonException or HttpRequestException)
            {
                throw Unreadable(path.Split('?')[0]);
            }
        }
    }

    /// <summary>
    /// Score, id and name are required. A missing or negative rank takes the fallback, and unusable
    /// metadata becomes null without losing the entry.
    /// </summary>
    private static LeaderboardEntry Entry(JsonElement item, int fallbackRank)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw Unreadable("entry");
        }
        var rank = item.TryGetProperty("rank", out var r) && r.TryGetInt32(out var value) && value >= 0 ? value : fallbackRank;
        // A number such as 1e999 can parse as infinity, hence the finite check.
        if (!item.TryGetProperty("score", out var s) || !s.TryGetDouble(out var score) || !double.IsFinite(score))
        {
            throw Unreadable("entry");
        }
        string? metadata = null;
        if (item.TryGetProperty("metadata", out var m) && m.ValueKind == JsonValueKind.Object)
        {
            var raw = m.GetRawText();
            // Dropped whole rather than cut, since cut JSON could not be parsed.
            metadata = raw.Length <= MAX_METADATA_CHARS ? raw : null;
        }
        return new LeaderboardEntry(Id(item, "playerId"), Name(item), rank, score, metadata);
    }

    private static string Id(JsonElement item, string field)
    {
        // An overlong id is refused, not shortened, because a shortened one could name another
        // player.
        var id = Text(item, field, MAX_ID_CHARS);
        return id.Length > 0 ? id : throw Unreadable(field);
    }

    /// <summary>The display name: control characters dropped, cut to a length a row can show.</summary>
    private static string Name(JsonElement item)
    {
        var name = Text(item, "name", 1024);
        var clean = new StringBuilder(Math.Min(name.Length, MAX_NAME_CHARS));
        foreach (var c in name)
        {
            // Both halves of a surrogate pair are dropped, so the cut cannot leave half a
            // character. Forty plain letters keep their first 32, and the result may be empty.
            if (!char.IsControl(c) && !char.IsSurrogate(c) && clean.Length < MAX_NAME_CHARS)
            {
                clean.Append(c);
            }
        }
        return clean.ToString();
    }

    private static string Text(JsonElement item, string field, int maxLength)
    {
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String)
        {
            throw Unreadable(field);
        }
        var text = value.GetString()!;
        return text.Length <= maxLength ? text : throw Unreadable(field);
    }

    /// <summary>
    /// Status 0 counts as transient, so a submit with an unreadable reply is tried again.
    /// </summary>
    private static GameServicesException Unreadable(string what) => new(0, "unreadable reply: " + what);

    /// <summary>
    /// Disposing cancels requests in flight, which is why the leaderboard holds a replaced client
    /// until the next move or quit.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
