/*
 * Signs a player up over HTTP, keeps the returned credentials and sends requests with them.
 * SignUpAsync creates the player and then signs in, which fills Token; the other calls go through
 * SendAsync, which turns each response into a Reply. Signing up and in assert their status, while
 * later calls hand it back, so tests can examine refusals too.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Halvora.Services.Tests;

/// <summary>A player speaking to a test server the way any client would: plain HTTP and JSON.</summary>
public sealed class ApiClient(HttpClient http)
{
    public string PlayerId { get; private set; } = "";
    public string Secret { get; private set; } = "";
    public string Name { get; private set; } = "";
    /// <summary>
    /// Settable, so a test can carry a session over to a client built on another HttpClient.
    /// </summary>
    public string Token { get; set; } = "";

    public static async Task<ApiClient> SignUpAsync(HttpClient http)
    {
        var client = new ApiClient(http);
        using var created = await http.PostAsync("/v1/players", Json("{}"));
        Assert.Equal(201, (int)created.StatusCode);
        using var body = JsonDocument.Parse(await created.Content.ReadAsStringAsync());
        client.PlayerId = body.RootElement.GetProperty("playerId").GetString()!;
        client.Secret = body.RootElement.GetProperty("secret").GetString()!;
        client.Name = body.RootElement.GetProperty("name").GetString()!;
        await client.SignInAsync();
        return client;
    }

    /// <summary>
    /// Needs PlayerId and Secret to be set, and replaces Token on each call.
    /// </summary>
    public async Task SignInAsync()
    {
        using var session = await http.PostAsync("/v1/sessions", Json(JsonSerializer.Serialize(new { playerId = PlayerId, secret = Secret })));
        Assert.Equal(200, (int)session.StatusCode);
        using var body = JsonDocument.Parse(await session.Content.ReadAsStringAsync());
        Token = body.RootElement.GetProperty("accessToken").GetString()!;
    }

    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// The time goes out twice, both as strings: 75 seconds gives "75" and "1:15", 3600 gives
    /// "3600" and "60:00".
    /// </summary>
    public static string ScoreBody(long score, int seconds)
        => "{\"score\": " + score.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"metadata\": {\"time\": \"" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "\", \"timeText\": \"" + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:D2}") + "\"}}";

    /// <summary>
    /// Without a key each call gets a new one and counts as a new submit; pass the same key to
    /// repeat a request.
    /// </summary>
    public Task<Reply> SubmitAsync(long score, int seconds, string? key = null)
        => SendAsync(HttpMethod.Post, "/v1/leaderboards/weekly/scores", ScoreBody(score, seconds), key ?? Guid.NewGuid().ToString("N"));

    public Task<Reply> GetAsync(string path) => SendAsync(HttpMethod.Get, path, null, null);

    public async Task<Reply> SendAsync(HttpMethod method, string path, string? body, string? key, string? token = null, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        // Null falls back to the client's own token, while an empty string sends the request with
        // no Authorization header.
        var bearer = token ?? Token;
        if (bearer.Length > 0)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        if (key != null)
        {
            request.Headers.Add("Idempotency-Key", key);
        }
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            // Replaces the default header, so a test can send whatever content type it names.
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        using var response = await http.SendAsync(request);
        // The body is read into a string here because the response is disposed on return.
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync(),
            response.Content.Headers.ContentType?.MediaType, response.Headers.RetryAfter?.Delta);
    }
}

/// <summary>A reply's status, body, media type and Retry-After.</summary>
public sealed record Reply(int Status, string Body, string? MediaType, TimeSpan? RetryAfter)
{
    /// <summary>
    /// Parses anew on each read and throws if the body is not valid JSON, so check Status first.
    /// </summary>
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;
}
