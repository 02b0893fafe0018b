/*
 * Forwards messages unchanged to the diagnostic Log; PreferenceStore uses it when its caller
 * passes no log.
 */
using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.Storage;

/// <summary>Reports storage problems to the diagnostic log.</summary>
public sealed class DiagnosticStorageLog : IStorageLog
{
    /// <summary>
    /// One instance can serve several stores, since it holds no state.
    /// </summary>
    public static readonly DiagnosticStorageLog Shared = new();

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
