using Halvora.Engine.Storage;

namespace Halvora.Engine.Tests.Storage;

/// <summary>Keeps what the store reports, so tests can see that a problem was reported.</summary>
public sealed class RecordingStorageLog : IStorageLog
{
    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Errors.Add(message);
}
