using Raylib_cs;

namespace Halvora.TestSupport;

/// <summary>
/// A hidden raylib window, for tests that draw with the real GL driver (the test run needs a display:
/// tools/test.sh gives it one). It is the process's one native window: such tests run one at a time.
/// </summary>
public sealed class HiddenGlWindow : IDisposable
{
    public HiddenGlWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw new InvalidOperationException("no GL context (the tests need a display: tools/test.sh gives them one)");
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
