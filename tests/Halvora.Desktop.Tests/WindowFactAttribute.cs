namespace Halvora.Desktop.Tests;

/// <summary>A test that opens the game's window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display: the window tests need one (bash tools/test.sh runs them under Xvfb)";
        }
    }
}
