using Halvora.Engine.Scene;

namespace Halvora.Desktop;

/// <summary>
/// "--crash-test": a capture aid that makes the game fail on purpose once the title menu has been drawn
/// for a few frames, on a worker thread ("--crash-test main" fails on the main thread while the scene is built).
/// </summary>
internal sealed class CrashTest : Component
{
    private const int FRAMES_BEFORE = 10;
    private int _frames;

    public static void ThrowNow() => throw new InvalidOperationException("crash test: thrown on purpose by --crash-test");

    protected override void OnUpdate()
    {
        if (++_frames == FRAMES_BEFORE)
        {
            new Thread(ThrowNow) { Name = "crash-test", IsBackground = true }.Start();
        }
    }
}
