using System.Globalization;

namespace Halvora.TestSupport;

/// <summary>
/// The game's window, driven with real X input events: pointer positions are window pixels, origin at
/// the top left, as the game reads them.
/// </summary>
public sealed class GameWindow(string id)
{
    public string Id { get; } = id;

    public void MoveTo(int x, int y) => Xdo.Run("mousemove", "--window", Id, Text(x), Text(y));

    /// <summary>A left click as xdotool makes it: press and release a few milliseconds apart.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Xdo.Run("click", "1");
    }

    /// <summary>Presses the left button at the start, moves in <paramref name="steps"/> steps over <paramref name="duration"/>, releases at the end.</summary>
    public void Drag(int x0, int y0, int x1, int y1, TimeSpan duration, int steps = 20)
    {
        MoveTo(x0, y0);
        Xdo.Run("mousedown", "1");
        try
        {
            var pause = duration / steps;
            for (int i = 1; i <= steps; i++)
            {
                Thread.Sleep(pause);
                MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            }
            Thread.Sleep(pause);
        }
        finally
        {
            Xdo.Run("mouseup", "1");
        }
    }

    /// <summary>Taps a key by its X name ("Escape", "Return", "Left").</summary>
    public void Key(string name) => Xdo.Run("key", "--window", Id, name);

    /// <summary>Holds a key down for <paramref name="duration"/>.</summary>
    public void HoldKey(string name, TimeSpan duration)
    {
        Xdo.Run("keydown", name);
        try
        {
            Thread.Sleep(duration);
        }
        finally
        {
            Xdo.Run("keyup", name);
        }
    }

    /// <summary>What the window shows now.</summary>
    public Screenshot Capture() => Screenshot.OfWindow(Id);

    /// <summary>Captures until <paramref name="condition"/> holds; returns the matching capture, or fails with the last one's description.</summary>
    public Screenshot WaitFor(Func<Screenshot, bool> condition, TimeSpan timeout, string what)
    {
        var until = DateTime.UtcNow + timeout;
        Screenshot shot;
        do
        {
            shot = Capture();
            if (condition(shot))
            {
                return shot;
            }
            Thread.Sleep(250);
        }
        while (DateTime.UtcNow < until);
        if (Environment.GetEnvironmentVariable("HALVORA_TEST_SHOTS") is { Length: > 0 } dir)
        {
            shot.SavePpm(Path.Combine(dir, "timeout.ppm"));
        }
        throw new TimeoutException("the window never showed " + what + " within " + timeout.TotalSeconds + " s (last capture " + shot.Width + "x" + shot.Height + ")");
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
