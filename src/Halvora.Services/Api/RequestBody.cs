/*
 * Reads a small JSON body into its raw bytes and a parsed document, or into a ready error reply,
 * and checks an object's property names. ReadAsync tests declared length, media type, real length
 * and syntax in that order, and the first failure decides the reply. Either Error is set alone or
 * the other two are; the caller disposes the document.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Halvora.Services.Api;

/// <summary>
/// Reads a request body strictly: JSON only (else 415), at most <see cref="MAX_BYTES"/> whether its length
/// is declared or not (else 413), and well-formed JSON without duplicate names (else 400).
/// </summary>
public static class RequestBody
{
    public const int MAX_BYTES = 1024;

    private static readonly JsonDocumentOptions _options = new()
    {
        MaxDepth = 8,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    public static async Task<(byte[]? Bytes, JsonDocument? Json, IResult? Error)> ReadAsync(HttpRequest request, CancellationToken cancellation)
    {
        // A body sent without a declared length has null here, which compares false, so the read
        // loop has to enforce the limit too.
        if (request.ContentLength > MAX_BYTES)
        {
            return (null, null, Problems.Create(StatusCodes.Status413PayloadTooLarge, "The body is larger than 1024 bytes."));
        }
        if (!IsJson(request.ContentType))
        {
            return (null, null, Problems.Create(StatusCodes.Status415UnsupportedMediaType, "The body must be application/json."));
        }
        // The spare byte tells a full body from an oversized one: 1024 bytes pass, while a 1025th
        // fills the buffer, ends the loop and gives 413.
        var buffer = new byte[MAX_BYTES + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await request.Body.ReadAsync(buffer.AsMemory(length), cancellation);
            if (read == 0)
            {
                break;
            }
            length += read;
        }
        if (length > MAX_BYTES)
        {
            return (null, null, Problems.Create(StatusCodes.Status413PayloadTooLarge, "The body is larger than 1024 bytes."));
        }
        var bytes = buffer.AsSpan(0, length).ToArray();
        try
        {
            return (bytes, JsonDocument.Parse(bytes, _options), null);
        }
        catch (JsonException)
        {
            return (null, null, Problems.Create(StatusCodes.Status400BadRequest, "The body is not valid JSON."));
        }
    }

    private static bool IsJson(string? contentType)
    {
        if (contentType == null)
        {
            return false;
        }
        // Parameters are ignored, so "application/json; charset=utf-8" passes.
        var media = contentType.Split(';')[0].Trim();
        return media.Equals("application/json", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True when <paramref name="element"/> is an object with exactly the names given.</summary>
    public static bool HasExactly(JsonElement element, params string[] names)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        var count = 0;
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(names, property.Name) < 0)
            {
                return false;
            }
            count++;
        }
        // Comparing counts is enough because the parser has refused duplicates; otherwise "a"
        // twice would match the names "a" and "b".
        return count == names.Length;
    }
}
