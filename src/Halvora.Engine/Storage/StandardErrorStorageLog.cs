namespace Halvora.Engine.Storage;

/// <summary>Reports storage problems on the standard error stream.</summary>
public sealed class StandardErrorStorageLog : IStorageLog
{
    public static readonly StandardErrorStorageLog Shared = new();

    public void Warning(string message) => Console.Error.WriteLine("[warning] " + message);

    public void Error(string message) => Console.Error.WriteLine("[error] " + message);
}
