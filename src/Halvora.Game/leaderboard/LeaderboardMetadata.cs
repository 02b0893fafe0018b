using System.Text.Json;

namespace Halvora;

/// <summary>Reads an entry's metadata, which comes from the network: small JSON objects of string values only.</summary>
public static class LeaderboardMetadata
{
    private const int MAX_VALUE_CHARS = 32;

    /// <summary>The "timeText" value, when the metadata is a small JSON object of strings that holds a short one.</summary>
    public static bool TryGetTimeText(string? metadata, out string timeText)
    {
        timeText = "";
        if (string.IsNullOrEmpty(metadata) || metadata.Length > GameServicesClient.MAX_METADATA_CHARS)
        {
            return false;
        }
        try
        {
            using var json = JsonDocument.Parse(metadata, new JsonDocumentOptions { MaxDepth = 2 });
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            string? found = null;
            foreach (var property in json.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    return false;
                }
                if (property.NameEquals(Leaderboard.ID_TIME_TEXT))
                {
                    found = property.Value.GetString();
                }
            }
            if (found == null || found.Length > MAX_VALUE_CHARS)
            {
                return false;
            }
            timeText = found;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
