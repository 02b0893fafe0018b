namespace Halvora.Services.Scores;

/// <summary>Weeks of the board: each starts on Monday at 00:00 UTC and is named by the day number (since 1970-01-01) of that Monday.</summary>
public static class Weeks
{
    public static long Of(DateTimeOffset time)
    {
        var day = (long)Math.Floor(time.UtcDateTime.Date.Subtract(DateTime.UnixEpoch).TotalDays);
        // 1970-01-01 was a Thursday: Monday-based day of the week is (day + 3) mod 7.
        return day - (((day + 3) % 7) + 7) % 7;
    }
}
