using Halvora.Engine.Input;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Runs the engine loop without a window, GPU or audio device, with a fixed frame time and injected
/// input, so that tests and benchmarks are deterministic. Each host has its own engine context, made
/// current for the creating flow and again by every call that runs frames, so hosts never share state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="frameTime">real seconds each frame takes</param>
    /// <param name="seed">seed of the engine's random source</param>
    /// <param name="dataFolder">the user data folder (preference store); a new empty temporary folder when null</param>
    public HeadlessHost(float frameTime = 1f / 60f, int seed = 1, string? dataFolder = null)
    {
        if (!(frameTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frame time must be positive");
        }
        Context = new EngineContext();
        Context.MakeCurrent();
        HookErrors.Rethrow = true;
        FrameTime = frameTime;
        Input = new InjectedInput();
        Engine.Input.Input.Source = Input;
        Mathematics.Random.InitState(seed);
        Screen.SetSize(1280, 720);
        // Never touch the real user's files from a test: every host gets its own data folder.
        _ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("halvora-test-").FullName;
        Platform.PlatformSettings.DataFolder = DataFolder;
        Platform.SystemServices.OverrideLocalTime(() => LocalTime);
        Platform.SystemServices.AddressOpener = Addresses;
    }

    /// <summary>What the platform reports as the local date and time; set it to play another day.</summary>
    public DateTime LocalTime { get; set; } = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Every address the game asked to open, in order; nothing is opened for real.</summary>
    public RecordingAddressOpener Addresses { get; } = new();

    /// <summary>All engine state of this host.</summary>
    public EngineContext Context { get; }

    /// <summary>Makes this host's context the calling flow's current one (for code that reads the static facades).</summary>
    public void MakeCurrent()
    {
        if (!Context.IsCurrent)
        {
            Context.MakeCurrent();
        }
    }

    private readonly bool _ownsDataFolder;

    /// <summary>The user data folder this host's preference store lives in.</summary>
    public string DataFolder { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>The input the frames read; set axes, keys and the pointer here.</summary>
    public InjectedInput Input { get; }

    public float TimeScale
    {
        get => Context.Clock.TimeScale;
        set => Context.Clock.TimeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => RunFrame();

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>True once the game asked to quit and the host answered by calling the quit hooks.</summary>
    public bool HasQuit { get; private set; }

    private void RunFrame()
    {
        MakeCurrent();
        EngineLoop.RunFrame(FrameTime);
        // There is no window to close; answering a quit request means calling the quit hooks, as a
        // desktop host does before it closes. Further frames still run, for tests that look afterwards.
        if (Platform.Application.IsQuitRequested && !HasQuit)
        {
            HasQuit = true;
            EngineLoop.Quit();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (rounded up to whole frames).</summary>
    public void AdvanceRealTime(float seconds)
    {
        MakeCurrent();
        double end = Clock.RealTimeAsDouble + seconds - 1e-5; // float frame times add up with rounding
        while (Clock.RealTimeAsDouble < end)
        {
            RunFrame();
        }
    }

    /// <summary>
    /// Runs frames until the game clock has advanced by <paramref name="seconds"/> (rounded up to whole
    /// frames). Throws at time scale 0, where the game clock never moves.
    /// </summary>
    public void AdvanceGameTime(float seconds)
    {
        MakeCurrent();
        if (Clock.TimeScale <= 0f)
        {
            throw new InvalidOperationException("the game clock stands still at time scale 0");
        }
        double end = Clock.TimeAsDouble + seconds - 1e-5; // float frame times add up with rounding
        while (Clock.TimeAsDouble < end)
        {
            RunFrame();
            // A run that ends on the way (defeat ramps the time scale to 0) would otherwise never get there.
            if (Clock.TimeScale <= 0f)
            {
                throw new InvalidOperationException($"the game clock stopped at time scale 0 {end - Clock.TimeAsDouble:0.00} s short");
            }
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; throws after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            RunFrame();
        }
        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Calls the quit hooks, as a closing window would.</summary>
    public void Quit()
    {
        MakeCurrent();
        EngineLoop.Quit();
    }

    public void Dispose()
    {
        Context.Dispose();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // a file still open elsewhere; the temporary folder is cleaned up by the system
            }
        }
    }
}
