using Raylib_cs;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Carries out the frame-rate choice: a positive target is a fixed cap with vertical sync off; zero or
/// less asks the display to pace the frames. A display that offers no sync (a virtual or remote one)
/// would then let the loop run flat out, so once the frames run well above the display's refresh rate
/// the loop is capped at that rate instead.
/// </summary>
internal sealed class DisplaySync
{
    /// <summary>Refresh rate assumed when the monitor reports none.</summary>
    public const int FALLBACK_REFRESH_RATE = 60;

    /// <summary>Frame rate over the refresh rate, as a factor, that shows the display is not pacing the frames.</summary>
    public const float UNSYNCED_FACTOR = 1.25f;

    /// <summary>Seconds of real time after a change before the frame rate is judged (the figure covers a whole second).</summary>
    public const float SETTLE_TIME = 2.5f;

    /// <summary>Seconds between two readings of the monitor's refresh rate (each asks the display server several questions and waits for the answers).</summary>
    public const float REFRESH_RECHECK = 1f;

    private bool? _vsync;
    private int _refresh;
    private float _refreshReadAt = float.NegativeInfinity;
    private bool _unsynced;
    private float _judgeAfter;

    /// <summary>Applies <paramref name="target"/> to the window and returns the cap for raylib's limiter (0: none).</summary>
    public int Update(int target)
    {
        bool wantSync = target <= 0;
        if (_vsync != wantSync)
        {
            if (wantSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            _vsync = wantSync;
            _unsynced = false;
            _judgeAfter = Timing.Clock.RealTime + SETTLE_TIME;
        }
        if (Timing.Clock.RealTime - _refreshReadAt >= REFRESH_RECHECK || Timing.Clock.RealTime < _refreshReadAt)
        {
            // The window may have moved to another monitor since the last reading.
            _refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _refreshReadAt = Timing.Clock.RealTime;
        }

        int refresh = _refresh;
        if (wantSync && Timing.Clock.RealTime >= _judgeAfter)
        {
            _unsynced |= Unsynced(Timing.Clock.FrameRate, refresh);
        }
        return Cap(target, _unsynced, refresh);
    }

    /// <summary>The measured rate shows the display is not pacing the frames.</summary>
    public static bool Unsynced(float measuredRate, int refreshRate) => measuredRate > Refresh(refreshRate) * UNSYNCED_FACTOR;

    /// <summary>The cap for the limiter: the fixed target, none while the display paces, the refresh rate when it does not.</summary>
    public static int Cap(int target, bool unsynced, int refreshRate) => target > 0 ? target : unsynced ? Refresh(refreshRate) : 0;

    private static int Refresh(int reported) => reported > 0 ? reported : FALLBACK_REFRESH_RATE;
}
