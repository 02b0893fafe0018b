/*
 * Checks that a quit request is only noted at first and is carried out by the host at its next
 * step, which calls the quit hooks once. QuitCounter counts those calls. The request is static
 * state in Application, so it outlives a disposed host until a new one is created.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class QuitCounter : Component
    {
        public int quits;

        protected override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void QuitRequestIsAnsweredAfterTheFrameWithTheQuitHooksOnce()
    {
        var counter = new SceneObject("c").AddComponent<QuitCounter>();
        Application.Quit();
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(0, counter.quits);

        _host.Step();
        Assert.True(_host.HasQuit);
        Assert.Equal(1, counter.quits);

        // More frames, a second request or a closing host do not call the hooks again.
        Application.Quit();
        _host.Step(3);
        _host.Quit();
        Assert.Equal(1, counter.quits);
    }

    [Fact]
    public void AFreshHostForgetsAnEarlierRequest()
    {
        Application.Quit();
        _host.Step();
        _host.Dispose();
        // Replacing the field lets Dispose close the new host after the test.
        _host = new HeadlessHost();
        Assert.False(Application.IsQuitRequested);
        var counter = new SceneObject("c").AddComponent<QuitCounter>();
        _host.Step();
        Assert.False(_host.HasQuit);
        // Quitting through the host runs the hooks directly, without a request.
        _host.Quit();
        Assert.Equal(1, counter.quits);
    }
}
