using Halvora.Engine.Scene;

namespace Halvora.Engine.Audio;

/// <summary>
/// A sound source on a scene object. Its fields are pushed to its mixer voice when it plays and after
/// every frame's updates; positional sources follow the object's position.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>Linear volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate, 1 as recorded.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Starts playing the clip when the component is enabled.</summary>
    public bool playOnAwake;

    /// <summary>0 two-dimensional, 1 positional.</summary>
    public float spatialBlend;

    public float minDistance = 1f;

    public float maxDistance = 500f;

    /// <summary>The mixer group it plays into; null plays into the default mixer's master group.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    private AudioVoice? _voice;

    /// <summary>True while the clip or a one-shot plays.</summary>
    public bool IsPlaying => _voice != null && _voice.IsPlaying;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set => Sync().Time = value;
    }

    public void Play() => Sync().Play();

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) => Sync().PlayOneShot(oneShot, volumeScale);

    public void Stop() => _voice?.Stop();

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnLateUpdate()
    {
        if (_voice != null)
        {
            Sync();
        }
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private AudioVoice Sync()
    {
        var mixer = outputAudioMixerGroup?.Mixer ?? AudioMixer.Default;
        if (_voice == null || _voice.Mixer != mixer)
        {
            _voice?.Dispose();
            _voice = new AudioVoice(mixer);
        }
        _voice.Clip = clip;
        _voice.Volume = volume;
        _voice.Pitch = pitch;
        _voice.Loop = loop;
        _voice.SpatialBlend = spatialBlend;
        _voice.MinDistance = minDistance;
        _voice.MaxDistance = maxDistance;
        _voice.Output = outputAudioMixerGroup;
        _voice.Position = Transform.Position;
        return _voice;
    }
}
