using System.Runtime.InteropServices;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Termination signals (a logout, `kill`, Ctrl+C in a terminal) become a quit request of the window's
/// context, so the game closes the way its window's close button does: quit hooks run and settings are
/// written. A second signal while that quit is under way takes the system's default and ends the process.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Platform.PlatformSettings.State _platform;
    private readonly List<PosixSignalRegistration> _registrations = [];

    private QuitSignals(Platform.PlatformSettings.State platform) => _platform = platform;

    /// <summary>Listens for the signals on behalf of the current engine context until disposed.</summary>
    public static QuitSignals Register()
    {
        var signals = new QuitSignals(EngineContext.Current.Platform);
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        // Runs on a thread of the runtime's own; the main loop reads the flag after every frame.
        if (Volatile.Read(ref _platform.QuitRequested))
        {
            return;
        }
        context.Cancel = true;
        Volatile.Write(ref _platform.QuitRequested, true);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
