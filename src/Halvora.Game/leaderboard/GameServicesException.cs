namespace Halvora;

/// <summary>The services answered with an error status (0: no answer at all: unreachable, timed out or unreadable).</summary>
public sealed class GameServicesException(int status, string message, TimeSpan? retryAfter = null) : Exception(message)
{
    public int Status { get; } = status;

    public TimeSpan? RetryAfter { get; } = retryAfter;

    /// <summary>Worth trying again later: no answer, a server fault, or a limit.</summary>
    public bool IsTransient => Status is 0 or 408 or 429 or >= 500;
}
