/*
 * Checks a parsed JSON body step by step and gives either a submission or the message for the
 * first rule it breaks. Parse settles the score before the time, and compares the two last, when
 * both are known to be in range. TimeText serves both the check of incoming metadata and
 * MetadataJson, so an accepted body is written back with the same two values.
 */
using System.Globalization;
using System.Text.Json;

namespace Halvora.Services.Scores;

/// <summary>A submit body checked against the rules: a whole score from 1 to the cap, plausible for its time, and metadata of exactly "time" and "timeText".</summary>
public sealed record ScoreSubmission(long Score, int Seconds)
{
    public const int MAX_SECONDS = 86_400;

    /// <summary>The metadata as it is stored and returned.</summary>
    public string MetadataJson => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["time"] = Seconds.ToString(CultureInfo.InvariantCulture),
        ["timeText"] = TimeText(Seconds),
    });

    /// <summary>
    /// Minutes are not folded into hours: 3605 gives 60:05 and 86400 gives 1440:00.
    /// </summary>
    public static string TimeText(int seconds)
        => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:D2}");

    /// <summary>The submission, or the reason it is refused.</summary>
    public static (ScoreSubmission? Submission, string? Error) Parse(JsonElement root, long maxScore, long maxPerSecond)
    {
        if (!Api.RequestBody.HasExactly(root, "score", "metadata"))
        {
            return (null, "The body must have exactly the fields score and metadata.");
        }
        var score = root.GetProperty("score");
        // The raw text must be digits alone, so 5.0, 1e3 and -5 stop here; TryGetInt64 then
        // refuses digits that overflow a long.
        if (score.ValueKind != JsonValueKind.Number || !IsWholeNumberText(score.GetRawText()) || !score.TryGetInt64(out var value))
        {
            return (null, "score must be a whole number.");
        }
        if (value < 1 || value > maxScore)
        {
            return (null, $"score must be from 1 to {maxScore}.");
        }
        var metadata = root.GetProperty("metadata");
        if (!Api.RequestBody.HasExactly(metadata, "time", "timeText"))
        {
            return (null, "metadata must have exactly the keys time and timeText.");
        }
        var time = metadata.GetProperty("time");
        var timeText = metadata.GetProperty("timeText");
        if (time.ValueKind != JsonValueKind.String || timeText.ValueKind != JsonValueKind.String)
        {
            return (null, "time and timeText must be strings.");
        }
        var timeString = time.GetString()!;
        // Refusing a leading zero leaves each time one spelling: 0 and 090 fail. Five digits are
        // enough for 86400, and 86401 fails the last test.
        if (timeString.Length is < 1 or > 5 || timeString[0] == '0' || !timeString.All(char.IsAsciiDigit)
            || !int.TryParse(timeString, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds > MAX_SECONDS)
        {
            return (null, "time must be whole seconds from 1 to 86400.");
        }
        if (timeText.GetString() != TimeText(seconds))
        {
            return (null, "timeText must be the minutes and seconds of time.");
        }
        // With maxPerSecond at 1000, a time of 90 allows scores up to 90000.
        if (value > maxPerSecond * seconds)
        {
            return (null, "score is not plausible for the time.");
        }
        return (new ScoreSubmission(value, seconds), null);
    }

    private static bool IsWholeNumberText(string text)
        => text.Length > 0 && text.All(char.IsAsciiDigit);
}
