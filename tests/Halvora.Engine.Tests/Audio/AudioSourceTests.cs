/*
 * Plays clips through audio sources attached to scene objects and measures what the mixer renders.
 * Each test starts a headless host, lays the test groups out on AudioMixer.Default and pulls sound
 * with Signal.Render, so no audio device takes part. The objects are destroyed at the end because
 * the tests share that default mixer.
 */
using System.Numerics;
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void APositionalSourceIsHeardFromTheListenerObject()
    {
        using var host = new HeadlessHost();
        var mixer = TestMixer.Configure(AudioMixer.Default);
        var listener = new SceneObject("Camera").AddComponent<AudioListener>();
        var source = new SceneObject("Boom").AddComponent<AudioSource>();
        source.clip = Signal.Sine(300f, 1f);
        source.spatialBlend = 1f;
        source.outputAudioMixerGroup = mixer.FindGroup(TestMixer.EFFECTS);
        source.Transform.Position = new Vector3(4f, 0f, 0f);
        listener.Transform.Position = Vector3.Zero;
        host.Step();
        source.Play();

        var buffer = Signal.Render(mixer, 0.3f);

        Assert.True(source.IsPlaying);
        // The source sits 4 units along +X from an unrotated listener, which is the right side, so
        // channel 1 must carry over three times the level of channel 0.
        Assert.True(Signal.Rms(buffer, 1) > 3f * Signal.Rms(buffer, 0));
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.SceneObject.DestroyImmediate();
        listener.SceneObject.DestroyImmediate();
    }

    [Fact]
    public void MusicKeepsPlayingWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        var mixer = TestMixer.Configure(AudioMixer.Default);
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.clip = Signal.Sine(200f, 2f);
        source.outputAudioMixerGroup = mixer.FindGroup(TestMixer.MUSIC);
        source.Play();
        host.TimeScale = 0f;
        host.Step(10);

        Signal.Render(mixer, 0.5f);

        // Ten steps at time scale 0 add nothing to the position. The 0.5 comes from the half
        // second the mixer rendered.
        Assert.Equal(0.5f, source.Time, 0.01f);
        source.SceneObject.DestroyImmediate();
    }
}
