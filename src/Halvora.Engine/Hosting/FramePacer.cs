namespace Halvora.Engine.Hosting;

/// <summary>
/// Decides whether vertical sync, when asked for, is really pacing the frames. Some drivers and
/// virtual displays ignore it and the loop then runs as fast as it can, burning every core on frames
/// nobody sees; after a short sample of frame times this pacer answers a cap at the display's refresh
/// rate instead (60 when the display does not tell).
/// </summary>
public sealed class FramePacer
{
    private const int SAMPLE_FRAMES = 30;
    private const double TOLERANCE = 0.75;
    private int _frames;
    private double _seconds;

    public FramePacer(int refreshRate) => RefreshRate = refreshRate > 0 ? refreshRate : 60;

    /// <summary>The rate a cap aims at: the display's, else 60.</summary>
    public int RefreshRate { get; }

    /// <summary>Frames per second to cap at: 0 while sync is trusted (or still being sampled), else <see cref="RefreshRate"/>.</summary>
    public int Cap { get; private set; }

    /// <summary>Feeds one uncapped frame's length while sync is asked for.</summary>
    public void Observe(double frameSeconds)
    {
        if (Cap > 0 || _frames >= SAMPLE_FRAMES || frameSeconds <= 0)
        {
            return;
        }

        _frames++;
        _seconds += frameSeconds;
        if (_frames == SAMPLE_FRAMES && _seconds / _frames < TOLERANCE / RefreshRate)
        {
            Cap = RefreshRate;
        }
    }
}
