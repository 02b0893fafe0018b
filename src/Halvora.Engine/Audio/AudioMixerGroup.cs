namespace Halvora.Engine.Audio;

/// <summary>A bus of the mixer: sums its sources and child groups, filters, scales and feeds its parent.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;
    private float _lastGain;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int frames)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Buffer = new float[frames * AudioMixer.CHANNELS];
        _lastGain = 1f;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level in decibels, -80 (silence) to +20.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = Math.Clamp(float.IsNaN(value) ? Decibels.SILENCE : value, Decibels.SILENCE, Decibels.MAXIMUM);
    }

    /// <summary>The low-pass on this group's output, or null when it has none.</summary>
    public LowPassFilter? Filter { get; internal set; }

    internal float[] Buffer { get; }

    /// <summary>Filters and scales the summed chunk, then adds it to the destination.</summary>
    internal void Finish(Span<float> destination, int frames, bool overwrite)
    {
        var samples = frames * AudioMixer.CHANNELS;
        var buffer = Buffer.AsSpan(0, samples);
        Filter?.Process(buffer, frames);
        var target = Decibels.ToGain(_volumeDb);
        var gain = _lastGain;
        // Ramp across the chunk so level changes never click.
        var step = (target - gain) / frames;
        for (var i = 0; i < frames; i++)
        {
            gain += step;
            var l = buffer[2 * i] * gain;
            var r = buffer[(2 * i) + 1] * gain;
            if (overwrite)
            {
                destination[2 * i] = l;
                destination[(2 * i) + 1] = r;
            }
            else
            {
                destination[2 * i] += l;
                destination[(2 * i) + 1] += r;
            }
        }
        _lastGain = target;
    }
}
