using Halvora.Engine.Audio;

namespace Halvora.Content.Tests.Scene;

/// <summary>The real content's interface sounds, measured in the mixer's output.</summary>
public sealed class InterfaceSoundScenarioTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static float Rms(float[] buffer)
    {
        double sum = 0;
        foreach (var s in buffer)
        {
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    private static float[] Render(float seconds)
    {
        var buffer = new float[(int)(AudioMixer.SAMPLE_RATE * seconds) * AudioMixer.CHANNELS];
        AudioMixer.Default.Render(buffer);
        return buffer;
    }

    [Fact]
    public void TheTitleMusicPlaysAndAButtonClickAddsASoundOnTheEffectsGroup()
    {
        _game.Host.Step(5);
        Assert.True(Rms(Render(0.5f)) > 0.005f, "the title music is silent");

        // With the music group silenced only effects remain: nothing until the click.
        AudioMixer.Default.SetFloat(GameMixer.MUSIC, -80f);
        Render(0.1f);
        Assert.True(Rms(Render(0.2f)) < 1e-4f);
        _game.Scene.Screens.Start.Click();
        _game.Host.Step();
        Assert.True(Rms(Render(0.08f)) > 0.005f, "the click was not heard");
    }
}
