/*
 * Serves the HTTP routes that create a player, open a session, and write or read the weekly
 * leaderboard. A client posts an empty object to get an id and a secret, trades them for an access
 * token, and sends that token with its later requests. Handlers take the store, clock, tokens and
 * submit limiter from the shared ServiceState, whose store must be open before a token can be
 * issued or checked. The leaderboard handlers authenticate before they look at the board name, so
 * a bad token gets 401 whatever board is named. Bodies come in through RequestBody, and refusals
 * go out through Problems.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Halvora.Services.Players;
using Halvora.Services.Scores;
using Halvora.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using static Halvora.Services.LeaderboardService;

namespace Halvora.Services.Api;

/// <summary>The routes of version 1 of the API.</summary>
internal static class Endpoints
{
    private const string BOARD = "weekly";
    /// <summary>
    /// Longest id, in characters, that is looked up in the store. Ids made by CreatePlayerAsync
    /// have 32: two hex digits for each of 16 random bytes.
    /// </summary>
    private const int MAX_PLAYER_ID = 64;

    public static void Map(WebApplication app)
    {
        app.MapGet("/healthz", () => Results.Text("ok", "text/plain"));
        // The cast picks the overload for route handlers. A method that takes just an HttpContext
        // and returns a Task also fits RequestDelegate, and through that overload the IResult
        // would be dropped and no reply written.
        app.MapPost("/v1/players", (Delegate)CreatePlayerAsync);
        app.MapPost("/v1/sessions", (Delegate)CreateSessionAsync);
        app.MapGet("/v1/players/me", (Delegate)GetMeAsync);
        app.MapPost("/v1/leaderboards/{board}/scores", SubmitAsync);
        app.MapGet("/v1/leaderboards/{board}/scores/me", GetMyEntryAsync);
        app.MapGet("/v1/leaderboards/{board}/scores", GetPageAsync);
    }

    private static ServiceState State(HttpContext context) => context.RequestServices.GetRequiredService<ServiceState>();

    /// <summary>
    /// Replies 201 with the new player's credentials. The record handed to the store has the hash,
    /// salt and iteration count but not the secret, so the client must keep the secret from this
    /// reply.
    /// </summary>
    private static async Task<IResult> CreatePlayerAsync(HttpContext context)
    {
        var (_, json, error) = await RequestBody.ReadAsync(context.Request, context.RequestAborted);
        // On an error the document is null, which using accepts, so disposal can be arranged
        // before the check. Past the check the document is not null.
        using var document = json;
        if (error != null)
        {
            return error;
        }
        // With no names given, HasExactly accepts just {}; an array or an object with a property
        // gets 400.
        if (!RequestBody.HasExactly(document!.RootElement))
        {
            return Problems.Create(400, "The body must be an empty object.");
        }
        var state = State(context);
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var secret = SecretHasher.NewSecret();
        var salt = SecretHasher.NewSalt();
        // The count is saved with the player, and CreateSessionAsync verifies with the saved one,
        // so changing the setting leaves existing secrets usable.
        var iterations = state.Settings.SecretHashIterations;
        var name = PlayerNames.Generate();
        var hash = SecretHasher.Hash(secret, salt, iterations);
        await state.Store.CreatePlayerAsync(new PlayerRecord(id, name, hash, salt, iterations, state.Clock.GetUtcNow().UtcTicks), context.RequestAborted);
        return Json(201, writer =>
        {
            writer.WriteString("playerId", id);
            writer.WriteString("secret", secret);
            writer.WriteString("name", name);
        });
    }

    private static async Task<IResult> CreateSessionAsync(HttpContext context)
    {
        var (_, json, error) = await RequestBody.ReadAsync(context.Request, context.RequestAborted);
        using var document = json;
        if (error != null)
        {
            return error;
        }
        var root = document!.RootElement;
        // HasExactly has to come first: GetProperty throws when the root is not an object or the
        // name is missing.
        if (!RequestBody.HasExactly(root, "playerId", "secret")
            || root.GetProperty("playerId").ValueKind != JsonValueKind.String || root.GetProperty("secret").ValueKind != JsonValueKind.String)
        {
            return Problems.Create(400, "The body must have exactly the strings playerId and secret.");
        }
        var state = State(context);
        var playerId = root.GetProperty("playerId").GetString()!;
        var secret = root.GetProperty("secret").GetString()!;
        // An id over the limit counts as unknown without a trip to the store. It then gets the
        // same 401 as a wrong secret, so the reply does not tell which part failed.
        var player = playerId.Length <= MAX_PLAYER_ID ? await state.Store.FindPlayerAsync(playerId, context.RequestAborted) : null;
        if (player == null || !SecretHasher.Verify(secret, player.Salt, player.Iterations, player.SecretHash))
        {
            return Problems.Create(401, "Unknown player or wrong secret.");
        }
        var token = state.Tokens.Issue(player.Id);
        return Json(200, writer =>
        {
            writer.WriteString("accessToken", token);
            writer.WriteNumber("expiresIn", state.Tokens.LifetimeSeconds);
        });
    }

    private static async Task<IResult> GetMeAsync(HttpContext context)
    {
        var state = State(context);
        if (Authenticate(context, state) is not { } playerId)
        {
            return Unauthorized();
        }
        var player = await state.Store.FindPlayerAsync(playerId, context.RequestAborted);
        // A token can pass validation although the store has no such player; that is answered like
        // a bad token.
        if (player == null)
        {
            return Unauthorized();
        }
        return Json(200, writer =>
        {
            writer.WriteString("playerId", player.Id);
            writer.WriteString("name", player.Name);
        });
    }

    /// <summary>
    /// Checks run from cheap to costly: token, board, submit limit, key, body, and then the write.
    /// A request stopped at one step does not reach the later ones.
    /// </summary>
    private static async Task<IResult> SubmitAsync(HttpContext context, string board)
    {
        var state = State(context);
        if (Authenticate(context, state) is not { } playerId)
        {
            return Unauthorized();
        }
        if (board != BOARD)
        {
            return Problems.Create(404, "There is no such leaderboard.");
        }
        // Takes one permit from the player's sliding window. Disposing the lease does not give the
        // permit back, so a submit refused below for its key or body still counts, while one for
        // an unknown board does not.
        using (var lease = await state.Submits.AcquireAsync(playerId, 1, context.RequestAborted))
        {
            if (!lease.IsAcquired)
            {
                context.Response.Headers.RetryAfter = RetryAfterSeconds(lease, 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Problems.Create(429, "Too many submits; try again later.");
            }
        }
        var keys = context.Request.Headers["Idempotency-Key"];
        // A repeated header yields null and is refused below, since there would be no telling
        // which key applies.
        var key = keys.Count == 1 ? keys[0] : null;
        if (key == null || key.Length is < 1 or > 64 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            return Problems.Create(400, "Idempotency-Key must be 1 to 64 letters, digits, - or _.");
        }
        var (bytes, json, error) = await RequestBody.ReadAsync(context.Request, context.RequestAborted);
        using var document = json;
        if (error != null)
        {
            return error;
        }
        var (submission, invalid) = ScoreSubmission.Parse(document!.RootElement, state.Settings.MaxScore, state.Settings.MaxScorePerSecond);
        if (submission == null)
        {
            return Problems.Create(400, invalid!);
        }
        // Read once, so that the week and the stored time agree even when a submit arrives as the
        // week turns.
        var now = state.Clock.GetUtcNow();
        // The hash covers the body's bytes as received, not its meaning: the same JSON with one
        // more space hashes differently, so a retry should resend identical bytes.
        var write = new ScoreWrite(playerId, key, SHA256.HashData(bytes!), Weeks.Of(now), submission.Score, submission.MetadataJson, now.UtcTicks);
        // The client may give up; the write still completes, so the stored reply and the entry agree.
        var outcome = await state.Store.SubmitAsync(write, entry => EntryJson(entry), CancellationToken.None);
        if (outcome.Conflict)
        {
            return Problems.Create(409, "This Idempotency-Key was used with another body.");
        }
        // Body and status are passed on as the store returns them. EntryJson went into SubmitAsync
        // so that the store can render an entry in the same form GetMyEntryAsync uses.
        return Results.Text(outcome.Body, "application/json", Encoding.UTF8, outcome.Status);
    }

    private static async Task<IResult> GetMyEntryAsync(HttpContext context, string board)
    {
        var state = State(context);
        if (Authenticate(context, state) is not { } playerId)
        {
            return Unauthorized();
        }
        if (board != BOARD)
        {
            return Problems.Create(404, "There is no such leaderboard.");
        }
        // The week comes from the clock at the time of the request, so an entry made last week is
        // not found here and gives 404.
        var entry = await state.Store.GetEntryAsync(Weeks.Of(state.Clock.GetUtcNow()), playerId, context.RequestAborted);
        return entry == null
            ? Problems.Create(404, "No entry this week.")
            : Results.Text(EntryJson(entry), "application/json", Encoding.UTF8, 200);
    }

    private static async Task<IResult> GetPageAsync(HttpContext context, string board)
    {
        var state = State(context);
        // A valid token is required, but the page does not depend on whose it is.
        if (Authenticate(context, state) is not { } _)
        {
            return Unauthorized();
        }
        if (board != BOARD)
        {
            return Problems.Create(404, "There is no such leaderboard.");
        }
        // Without parameters the page starts at 0 and has up to 100 entries; limit=0 and limit=101
        // are both refused rather than clamped.
        if (!TryQueryInt(context.Request.Query, "offset", 0, out var offset) || offset < 0
            || !TryQueryInt(context.Request.Query, "limit", 100, out var limit) || limit is < 1 or > 100)
        {
            return Problems.Create(400, "offset must be 0 or more and limit from 1 to 100.");
        }
        var page = await state.Store.GetPageAsync(Weeks.Of(state.Clock.GetUtcNow()), offset, limit, context.RequestAborted);
        return Json(200, writer =>
        {
            writer.WriteNumber("total", page.Total);
            writer.WriteStartArray("entries");
            foreach (var entry in page.Entries)
            {
                writer.WriteStartObject();
                WriteEntryFields(writer, entry);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        });
    }

    /// <summary>
    /// Reads an optional whole number. A missing parameter succeeds with the fallback, while one
    /// that is repeated, empty, signed or not made of ASCII digits fails.
    /// </summary>
    private static bool TryQueryInt(IQueryCollection query, string name, int fallback, out int value)
    {
        value = fallback;
        if (!query.TryGetValue(name, out var values))
        {
            return true;
        }
        // Ten digits are enough for the largest int, 2147483647. A larger ten-digit number such as
        // 9999999999 passes the length test and then fails in TryParse.
        return values.Count == 1 && values[0] is { Length: > 0 and <= 10 } text && text.All(char.IsAsciiDigit)
            && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The player of the request's bearer token; tokens are read from the Authorization header only.</summary>
    private static string? Authenticate(HttpContext context, ServiceState state)
    {
        var headers = context.Request.Headers.Authorization;
        // Exactly one Authorization header is accepted, and the scheme matches in any letter case:
        // "bearer  abc" gives the token "abc" once trimmed.
        if (headers.Count != 1 || headers[0] is not { } header || !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        return state.Tokens.Validate(header["Bearer ".Length..].Trim());
    }

    private static IResult Unauthorized()
        => Problems.Create(401, "A valid access token is needed.");

    internal static string EntryJson(EntryRecord entry) => JsonObject(writer => WriteEntryFields(writer, entry));

    private static void WriteEntryFields(Utf8JsonWriter writer, EntryRecord entry)
    {
        writer.WriteString("playerId", entry.PlayerId);
        writer.WriteString("name", entry.Name);
        writer.WriteNumber("rank", entry.Rank);
        writer.WriteNumber("score", entry.Score);
        // The field is left out when there is no metadata, not written as null.
        if (entry.Metadata != null)
        {
            writer.WritePropertyName("metadata");
            // Metadata is JSON text already, so it goes in as a value; WriteString would turn it
            // into a quoted string. The writer throws if the text is not valid JSON.
            writer.WriteRawValue(entry.Metadata);
        }
    }

    private static IResult Json(int status, Action<Utf8JsonWriter> fields)
        => Results.Text(JsonObject(fields), "application/json", Encoding.UTF8, status);

    /// <summary>One JSON object with the fields <paramref name="fields"/> writes.</summary>
    private static string JsonObject(Action<Utf8JsonWriter> fields)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }
        // The writer must be disposed by now, as that flushes its last bytes to the stream.
        // GetBuffer returns the whole backing array, so Length cuts off the unused tail.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
