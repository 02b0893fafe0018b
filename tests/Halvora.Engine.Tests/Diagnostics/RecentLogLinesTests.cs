using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.Tests.Diagnostics;

public class RecentLogLinesTests
{
    [Fact]
    public void OnlyTheLastLinesAreKeptOldestFirst()
    {
        var tag = Guid.NewGuid().ToString("N");
        for (var i = 0; i < Log.RECENT_LINES + 50; i++)
        {
            Log.Write(Log.ELevel.Info, $"{tag} {i}", toConsole: false);
        }

        var lines = Log.RecentLines();
        Assert.Equal(Log.RECENT_LINES, lines.Length);
        // Other tests may log in between; ours must still be in order and end with the last one.
        var ours = lines.Where(l => l.Contains(tag, StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Log.RECENT_LINES + 49, ours[^1]);
        Assert.True(ours[0] >= 50, "an old line was kept: " + ours[0]);
        Assert.Equal(ours.OrderBy(n => n), ours);
    }
}
