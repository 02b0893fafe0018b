using System.Numerics;

namespace Halvora.Engine.Audio;

/// <summary>
/// One sound source in the mixer: a clip it plays (looping or not) plus any number of overlapping
/// one-shots, all at the voice's volume, pitch and place. Two-dimensional at spatial blend 0;
/// at 1 it is attenuated by distance and panned relative to the listener.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    private const float PAN_DEPTH = 0.8f;

    private readonly AudioMixer _mixer;
    private Playhead _main;
    private Playhead[] _oneShots = new Playhead[4];
    private AudioMixerGroup _output;
    private AudioClip? _clip;
    private float _lastLeft;
    private float _lastRight;
    private bool _fresh = true;
    private bool _disposed;

    public AudioVoice(AudioMixer mixer)
    {
        _mixer = mixer;
        _output = mixer.Master;
        mixer.Register(this);
    }

    public AudioMixer Mixer => _mixer;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops that playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            lock (_mixer.SyncRoot)
            {
                if (_clip != value)
                {
                    _clip = value;
                    _main = default;
                }
            }
        }
    }

    /// <summary>Linear volume, 0 (silent) to 1 (the clip as recorded).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback rate: 1 plays as recorded, 2 an octave up and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether <see cref="Play"/> restarts the clip from the start when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0 is a two-dimensional sound, 1 fully positional.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>World position, for positional voices.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Distance within which a positional voice is at full volume; beyond it the volume falls as min / distance.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance beyond which a positional voice gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The group this voice plays into; null sets the master group.</summary>
    public AudioMixerGroup? Output
    {
        get => _output;
        set
        {
            var group = value ?? _mixer.Master;
            if (group.Mixer != _mixer)
            {
                throw new ArgumentException("the group belongs to another mixer", nameof(value));
            }
            _output = group;
        }
    }

    /// <summary>True while the clip or any one-shot plays.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (_mixer.SyncRoot)
            {
                return AnyActive();
            }
        }
    }

    /// <summary>Playback position of the clip in seconds; setting it seeks.</summary>
    public float Time
    {
        get
        {
            var clip = _clip;
            return clip == null ? 0f : (float)(_main.Position / clip.SampleRate);
        }
        set
        {
            lock (_mixer.SyncRoot)
            {
                var clip = _clip;
                if (clip != null)
                {
                    _main.Position = Math.Clamp(value * (double)clip.SampleRate, 0, clip.Samples);
                }
            }
        }
    }

    /// <summary>Playback position of the clip in frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_main.Position;
        set
        {
            lock (_mixer.SyncRoot)
            {
                _main.Position = Math.Clamp(value, 0, _clip?.Samples ?? 0);
            }
        }
    }

    /// <summary>Plays the clip: from the start if it was playing or has ended, otherwise from <see cref="Time"/>.</summary>
    public void Play()
    {
        lock (_mixer.SyncRoot)
        {
            var clip = _clip;
            if (clip == null || clip.Samples == 0)
            {
                return;
            }
            _fresh |= !AnyActive();
            if (_main.Active || _main.Position >= clip.Samples)
            {
                _main.Position = 0;
            }
            _main.Clip = clip;
            _main.Scale = 1f;
            _main.Active = true;
        }
    }

    /// <summary>Plays a clip once on top of whatever the voice plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip.Samples == 0)
        {
            return;
        }
        lock (_mixer.SyncRoot)
        {
            var slot = -1;
            for (var i = 0; i < _oneShots.Length; i++)
            {
                if (!_oneShots[i].Active)
                {
                    slot = i;
                    break;
                }
            }
            if (slot < 0)
            {
                slot = _oneShots.Length;
                Array.Resize(ref _oneShots, _oneShots.Length * 2);
            }
            _fresh |= !AnyActive();
            _oneShots[slot] = new Playhead { Clip = clip, Scale = volumeScale, Active = true };
        }
    }

    /// <summary>Stops the clip and every one-shot and rewinds the clip.</summary>
    public void Stop()
    {
        lock (_mixer.SyncRoot)
        {
            _main.Active = false;
            _main.Position = 0;
            Array.Clear(_oneShots);
        }
    }

    /// <summary>Removes the voice from its mixer.</summary>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _mixer.Unregister(this);
        }
    }

    /// <summary>Adds this chunk of the voice's sound to its group. Called under the mixer's lock.</summary>
    internal void Mix(int frames, Vector3 listener, Vector3 listenerRight)
    {
        if (!AnyActive())
        {
            return;
        }
        TargetGains(listener, listenerRight, out var left, out var right);
        if (_fresh)
        {
            _lastLeft = left;
            _lastRight = right;
            _fresh = false;
        }
        var buffer = _output.Buffer;
        var pitch = Math.Max(0f, Pitch);
        if (_main.Active)
        {
            MixPlayhead(ref _main, Loop, buffer, frames, pitch, left, right);
        }
        for (var i = 0; i < _oneShots.Length; i++)
        {
            if (_oneShots[i].Active)
            {
                MixPlayhead(ref _oneShots[i], false, buffer, frames, pitch, left, right);
            }
        }
        _lastLeft = left;
        _lastRight = right;
    }

    private bool AnyActive()
    {
        if (_main.Active)
        {
            return true;
        }
        foreach (var shot in _oneShots)
        {
            if (shot.Active)
            {
                return true;
            }
        }
        return false;
    }

    private void TargetGains(Vector3 listener, Vector3 listenerRight, out float left, out float right)
    {
        var volume = Math.Max(0f, Volume);
        var blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            left = volume;
            right = volume;
            return;
        }
        var offset = Position - listener;
        var distance = offset.Length();
        var min = Math.Max(1e-3f, MinDistance);
        var attenuation = min / Math.Clamp(distance, min, Math.Max(min, MaxDistance));
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) : 0f;
        var panLeft = pan > 0f ? 1f - (PAN_DEPTH * pan) : 1f;
        var panRight = pan < 0f ? 1f + (PAN_DEPTH * pan) : 1f;
        left = volume * (1f - blend + (blend * attenuation * panLeft));
        right = volume * (1f - blend + (blend * attenuation * panRight));
    }

    private void MixPlayhead(ref Playhead head, bool loop, float[] buffer, int frames, float pitch, float left, float right)
    {
        var clip = head.Clip!;
        // The samples first, then the format: a clip filled meanwhile is seen whole or as empty.
        var data = clip.Data;
        var length = data.Length / clip.Channels;
        var stereo = clip.Channels == 2;
        var step = pitch * clip.SampleRate / (double)AudioMixer.SAMPLE_RATE;
        var position = head.Position;
        var scale = head.Scale * (1f / 32768f);
        var gainLeft = _lastLeft;
        var gainRight = _lastRight;
        var stepLeft = (left - gainLeft) / frames;
        var stepRight = (right - gainRight) / frames;
        for (var i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    head.Active = false;
                    head.Position = 0;
                    return;
                }
                position -= length * Math.Floor(position / length);
            }
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1;
            if (next >= length)
            {
                // A looping clip blends into its own start; a one-shot into silence.
                next = loop ? 0 : index;
            }
            gainLeft += stepLeft;
            gainRight += stepRight;
            float sampleLeft;
            float sampleRight;
            if (stereo)
            {
                var a = data[2 * index];
                var b = data[2 * next];
                sampleLeft = a + ((b - a) * fraction);
                a = data[(2 * index) + 1];
                b = data[(2 * next) + 1];
                sampleRight = a + ((b - a) * fraction);
            }
            else
            {
                var a = data[index];
                var b = data[next];
                sampleLeft = a + ((b - a) * fraction);
                sampleRight = sampleLeft;
            }
            buffer[2 * i] += sampleLeft * scale * gainLeft;
            buffer[(2 * i) + 1] += sampleRight * scale * gainRight;
            position += step;
        }
        head.Position = position;
    }

    private struct Playhead
    {
        public AudioClip? Clip;
        public double Position;
        public float Scale;
        public bool Active;
    }
}
