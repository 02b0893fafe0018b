using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Halvora.TestSupport;

/// <summary>
/// A hidden raylib window, for tests that draw with the real GL driver (the test run needs a display:
/// tools/test.sh gives it one). It is the process's one native window: such tests run one at a time.
/// </summary>
public sealed unsafe class HiddenGlWindow : IDisposable
{
    // The display is shared with the other test projects, which start and drive whole games on it at the
    // same time: an X or GLX request of the window's can fail now and then under that load. Opening again
    // after a pause tells such a hiccup from a display that is really missing, which fails every time.
    private const int ATTEMPTS = 3;
    private const int PAUSE_MS = 250;

    private static readonly List<string> _messages = new();

    public HiddenGlWindow(int width, int height, string title)
    {
        for (var attempt = 1; ; attempt++)
        {
            lock (_messages)
            {
                _messages.Clear();
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnMessage);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady())
            {
                return;
            }
            Raylib.CloseWindow();
            if (attempt == ATTEMPTS)
            {
                string said;
                lock (_messages)
                {
                    said = _messages.Count == 0 ? "nothing said" : string.Join("; ", _messages);
                }
                throw new InvalidOperationException(
                    $"no GL context after {ATTEMPTS} tries ({said}); the tests need a display: tools/test.sh gives them one");
            }
            Thread.Sleep(PAUSE_MS);
        }
    }

    public void Dispose() => Raylib.CloseWindow();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((nint)text, (nint)args);
        Console.Error.WriteLine("raylib: " + line);
        lock (_messages)
        {
            _messages.Add(line);
        }
    }
}
