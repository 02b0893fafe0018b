namespace Halvora.Engine.Timing;

/// <summary>
/// The game clock (frame time × time scale, standing still at time scale 0) and the real clock.
/// Inside a physics step, <see cref="Time"/> and <see cref="DeltaTime"/> report the step's values.
/// </summary>
public static class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FIXED_DELTA_TIME = 0.02f;

    /// <summary>The clocks of one engine context.</summary>
    internal sealed class State
    {
        internal double Time;
        internal double FixedTime;
        internal double RealTime;
        internal float DeltaTime;
        internal float RealDeltaTime;
        internal float WallDeltaTime;
        internal double NextWallDelta = -1;
        internal float TimeScale = 1f;
        internal float MaxDeltaTime = 1f / 3f;
        internal int FrameCount;
        internal long StepCount;
        internal bool InPhysicsStep;
        internal float FrameRate;
        internal double RateStart;
        internal int RateFrames;
    }

    private static State S => Hosting.EngineContext.Current.Clock;

    /// <summary>Most game time one frame may advance, in seconds (a stall does not become a leap); it also bounds the physics steps of a frame.</summary>
    public static float MaxDeltaTime { get => S.MaxDeltaTime; set => S.MaxDeltaTime = value; }

    /// <summary>Multiplier from real to game time; 0 pauses the game clock and physics.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Seconds of game time since start (the step's time inside a physics step).</summary>
    public static float Time => (float)(InPhysicsStep ? S.FixedTime : S.Time);

    public static double TimeAsDouble => InPhysicsStep ? S.FixedTime : S.Time;

    /// <summary>Seconds of game time this frame took (<see cref="FIXED_DELTA_TIME"/> inside a physics step).</summary>
    public static float DeltaTime => InPhysicsStep ? FIXED_DELTA_TIME : S.DeltaTime;

    /// <summary>Seconds of real time since start; runs on while the game is paused.</summary>
    public static float RealTime => (float)S.RealTime;

    public static double RealTimeAsDouble => S.RealTime;

    /// <summary>Seconds of real time this frame took.</summary>
    public static float RealDeltaTime => S.RealDeltaTime;

    /// <summary>
    /// Seconds the last frame took on the wall clock, as the window host measured it: the same as
    /// <see cref="RealDeltaTime"/> unless a capture steps the game by a fixed time.
    /// </summary>
    public static float WallDeltaTime => S.WallDeltaTime;

    /// <summary>Game time of the last physics step.</summary>
    public static float FixedTime => (float)S.FixedTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get => S.FrameCount; private set => S.FrameCount = value; }

    /// <summary>Physics steps run since start.</summary>
    public static long StepCount { get => S.StepCount; private set => S.StepCount = value; }

    public static bool InPhysicsStep { get => S.InPhysicsStep; private set => S.InPhysicsStep = value; }

    /// <summary>Frames per second of real time, counted over the last whole second; 0 before the first second has passed.</summary>
    public static float FrameRate => S.FrameRate;

    /// <summary>The host's wall-clock length of the frame about to begin, where it steps the game by another time.</summary>
    internal static void SetWallDelta(double seconds) => S.NextWallDelta = seconds;

    /// <summary>Advances both clocks for a new frame and returns the number of physics steps it owes.</summary>
    internal static int BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }
        FrameCount++;
        S.RealDeltaTime = (float)realDelta;
        S.WallDeltaTime = (float)(S.NextWallDelta >= 0 ? S.NextWallDelta : realDelta);
        S.NextWallDelta = -1;
        S.RealTime += realDelta;
        S.RateFrames++;
        if (S.RealTime - S.RateStart >= 1.0)
        {
            S.FrameRate = (float)(S.RateFrames / (S.RealTime - S.RateStart));
            S.RateFrames = 0;
            S.RateStart = S.RealTime;
        }
        double dt = Math.Min(realDelta * S.TimeScale, MaxDeltaTime);
        S.DeltaTime = (float)dt;
        S.Time += dt;
        // The epsilon absorbs the rounding of many added frame times so that 50 frames of 0.02 s give 50 steps.
        int owed = (int)Math.Floor((S.Time - S.FixedTime) / FIXED_DELTA_TIME + 1e-6);
        return Math.Max(0, owed);
    }

    internal static void BeginStep()
    {
        S.FixedTime += FIXED_DELTA_TIME;
        StepCount++;
        InPhysicsStep = true;
    }

    internal static void EndStep() => InPhysicsStep = false;
}
