namespace Halvora.Engine.Hosting;

/// <summary>How the window host opens and when it stops.</summary>
internal sealed class WindowOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public string Title { get; set; } = "Halvora";

    /// <summary>When set, a PNG of the frame is saved here after <see cref="Frames"/> frames and the host quits.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>When above 0, the saved screenshot's corners outside a rounded rectangle of this radius (pixels) are transparent.</summary>
    public float ScreenshotCornerRadius { get; set; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>A fixed frame time in seconds instead of the real clock (repeatable captures); 0 uses the real clock.</summary>
    public float FixedDeltaTime { get; set; }

    /// <summary>Seconds of game the host runs, in steps of 1/20 s and without drawing, before its first frame (a capture later in a run).</summary>
    public float WarmUpSeconds { get; set; }

    /// <summary>Print a line of frame statistics (see <see cref="Diagnostics.FrameStats"/>) when the host quits.</summary>
    public bool FrameStats { get; set; }

    /// <summary>Print after the frame statistics what allocated after the warm-up: on the main thread by hook and stage, elsewhere sampled by thread.</summary>
    public bool AllocationTrace { get; set; }

    /// <summary>Open the sound device; captures leave it closed unless asked, so that they never wait on one.</summary>
    public bool Audio { get; set; } = true;
}
