namespace Halvora.Engine.Timing;

/// <summary>
/// The game clock (frame time × time scale, standing still at time scale 0) and the real clock.
/// Inside a physics step, <see cref="Time"/> and <see cref="DeltaTime"/> report the step's values.
/// </summary>
public static class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FIXED_DELTA_TIME = 0.02f;

    /// <summary>Most physics steps one frame may run; the rest of a long frame's debt is dropped.</summary>
    public const int MAX_STEPS_PER_FRAME = 20;

    private static double _time;
    private static double _fixedTime;
    private static double _realTime;
    private static float _deltaTime;
    private static float _realDeltaTime;
    private static float _timeScale = 1f;

    /// <summary>Most game time one frame may advance, in seconds (a stall does not become a leap).</summary>
    public static float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplier from real to game time; 0 pauses the game clock and physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Seconds of game time since start (the step's time inside a physics step).</summary>
    public static float Time => (float)(InPhysicsStep ? _fixedTime : _time);

    public static double TimeAsDouble => InPhysicsStep ? _fixedTime : _time;

    /// <summary>Seconds of game time this frame took (<see cref="FIXED_DELTA_TIME"/> inside a physics step).</summary>
    public static float DeltaTime => InPhysicsStep ? FIXED_DELTA_TIME : _deltaTime;

    /// <summary>Seconds of real time since start; runs on while the game is paused.</summary>
    public static float RealTime => (float)_realTime;

    public static double RealTimeAsDouble => _realTime;

    /// <summary>Seconds of real time this frame took.</summary>
    public static float RealDeltaTime => _realDeltaTime;

    /// <summary>Game time of the last physics step.</summary>
    public static float FixedTime => (float)_fixedTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Physics steps run since start.</summary>
    public static long StepCount { get; private set; }

    public static bool InPhysicsStep { get; private set; }

    /// <summary>Frames per second of real time, counted over the last whole second; 0 before the first second has passed.</summary>
    public static float FrameRate { get; private set; }

    private static double _rateStart;
    private static int _rateFrames;

    /// <summary>Advances both clocks for a new frame and returns the number of physics steps it owes.</summary>
    internal static int BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }
        FrameCount++;
        _realDeltaTime = (float)realDelta;
        _realTime += realDelta;
        _rateFrames++;
        if (_realTime - _rateStart >= 1.0)
        {
            FrameRate = (float)(_rateFrames / (_realTime - _rateStart));
            _rateFrames = 0;
            _rateStart = _realTime;
        }
        double dt = Math.Min(realDelta * _timeScale, MaxDeltaTime);
        _deltaTime = (float)dt;
        _time += dt;
        // The epsilon absorbs the rounding of many added frame times so that 50 frames of 0.02 s give 50 steps.
        int owed = (int)Math.Floor((_time - _fixedTime) / FIXED_DELTA_TIME + 1e-6);
        if (owed > MAX_STEPS_PER_FRAME)
        {
            _fixedTime = _time - MAX_STEPS_PER_FRAME * (double)FIXED_DELTA_TIME;
            owed = MAX_STEPS_PER_FRAME;
        }
        return Math.Max(0, owed);
    }

    internal static void BeginStep()
    {
        _fixedTime += FIXED_DELTA_TIME;
        StepCount++;
        InPhysicsStep = true;
    }

    internal static void EndStep() => InPhysicsStep = false;

    internal static void Reset()
    {
        _time = 0;
        _fixedTime = 0;
        _realTime = 0;
        _deltaTime = 0;
        _realDeltaTime = 0;
        _timeScale = 1f;
        FrameCount = 0;
        StepCount = 0;
        FrameRate = 0f;
        _rateStart = 0;
        _rateFrames = 0;
        InPhysicsStep = false;
        MaxDeltaTime = 1f / 3f;
    }
}
