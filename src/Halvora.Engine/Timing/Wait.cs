namespace Halvora.Engine.Timing;

/// <summary>What a routine waits for before its next step. A struct, so that waiting allocates nothing.</summary>
public readonly struct Wait
{
    internal enum EKind : byte
    {
        NextFrame,
        PhysicsStep,
        GameSeconds,
        RealSeconds,
        Routine,
    }

    internal readonly EKind Kind;
    internal readonly float Duration;
    internal readonly Routine? Other;

    private Wait(EKind kind, float seconds, Routine? other)
    {
        Kind = kind;
        Duration = seconds;
        Other = other;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the next physics step.</summary>
    public static Wait PhysicsStep => new(EKind.PhysicsStep, 0f, null);

    /// <summary>Resume in the first frame after the game clock has advanced by <paramref name="seconds"/> (never at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new(EKind.GameSeconds, seconds, null);

    /// <summary>Resume in the first frame after the real clock has advanced by <paramref name="seconds"/>.</summary>
    public static Wait RealSeconds(float seconds) => new(EKind.RealSeconds, seconds, null);

    /// <summary>Resume once <paramref name="routine"/> has ended (in the routine phase of a frame).</summary>
    public static Wait For(Routine routine) => new(EKind.Routine, 0f, routine);
}
