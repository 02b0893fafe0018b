using System.Numerics;

namespace Halvora.Engine.Audio;

/// <summary>
/// Software mixer at 48 kHz stereo: groups in a tree under "Master", exposed parameters by name, the
/// voices that play into the groups and the listener they are heard from. The output device calls
/// <see cref="Render"/> on its own thread; everything else is called from the main thread.
/// </summary>
public sealed class AudioMixer
{
    public const int SAMPLE_RATE = 48000;
    public const int CHANNELS = 2;
    public const string MASTER = "Master";
    private const int CHUNK_FRAMES = 256;

    /// <summary>The mixer of one engine context, made on first use.</summary>
    internal sealed class State
    {
        internal AudioMixer? Default;
    }

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioVoice> _voices = [];
    private readonly Dictionary<string, AudioMixerGroup> _volumeParameters = [];
    private readonly Dictionary<string, AudioMixerGroup> _cutoffParameters = [];
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = Vector3.UnitX;

    /// <summary>A mixer with only the master group.</summary>
    public AudioMixer()
    {
        Master = new AudioMixerGroup(this, MASTER, null, CHUNK_FRAMES);
        _groups.Add(Master);
        _volumeParameters.Add(MASTER, Master);
    }

    /// <summary>The host's mixer (the one the output device plays); the content adds its groups to it.</summary>
    public static AudioMixer Default => Hosting.EngineContext.Current.Mixer.Default ??= new AudioMixer();

    public AudioMixerGroup Master { get; }

    /// <summary>Frames mixed since the mixer was made: the audio clock.</summary>
    public long FramesRendered { get; private set; }

    internal object SyncRoot { get; } = new();

    /// <summary>Adds a group under a parent; its volume is exposed under its own name.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent)
    {
        if (parent.Mixer != this)
        {
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        }
        if (FindGroup(name) != null)
        {
            throw new ArgumentException($"the mixer already has a group \"{name}\"", nameof(name));
        }
        var group = new AudioMixerGroup(this, name, parent, CHUNK_FRAMES);
        lock (SyncRoot)
        {
            _groups.Add(group);
            _volumeParameters.Add(name, group);
        }
        return group;
    }

    /// <summary>Puts a low-pass on a group's output, its cutoff in hertz exposed under a name.</summary>
    public void AddLowPass(AudioMixerGroup group, string parameter, float cutoff)
    {
        lock (SyncRoot)
        {
            group.Filter = new LowPassFilter(SAMPLE_RATE, cutoff);
            _cutoffParameters.Add(parameter, group);
        }
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (group.Name == name)
            {
                return group;
            }
        }
        return null;
    }

    /// <summary>Sets an exposed parameter (a group volume in dB, or a cutoff in Hz); false if there is none of that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (_volumeParameters.TryGetValue(name, out var group))
        {
            group.VolumeDb = value;
            return true;
        }
        if (_cutoffParameters.TryGetValue(name, out group))
        {
            group.Filter!.CutoffHz = Math.Max(0f, float.IsNaN(value) ? 0f : value);
            return true;
        }
        return false;
    }

    /// <summary>Reads an exposed parameter; false (and 0) if there is none of that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (_volumeParameters.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        if (_cutoffParameters.TryGetValue(name, out group))
        {
            value = group.Filter!.CutoffHz;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Places the listener that positional voices are heard from.</summary>
    public void SetListener(Vector3 position, Quaternion rotation)
    {
        lock (SyncRoot)
        {
            _listenerPosition = position;
            _listenerRight = Vector3.Transform(Vector3.UnitX, rotation);
        }
    }

    /// <summary>
    /// Mixes everything that plays into interleaved stereo frames and advances the voices. Allocates
    /// nothing; safe to call from the output thread.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        var frames = interleavedStereo.Length / CHANNELS;
        lock (SyncRoot)
        {
            var offset = 0;
            while (offset < frames)
            {
                var count = Math.Min(CHUNK_FRAMES, frames - offset);
                RenderChunk(interleavedStereo.Slice(offset * CHANNELS, count * CHANNELS), count);
                offset += count;
            }
            FramesRendered += frames;
        }
    }

    internal void Register(AudioVoice voice)
    {
        lock (SyncRoot)
        {
            _voices.Add(voice);
        }
    }

    internal void Unregister(AudioVoice voice)
    {
        lock (SyncRoot)
        {
            _voices.Remove(voice);
        }
    }

    private void RenderChunk(Span<float> output, int frames)
    {
        var samples = frames * CHANNELS;
        foreach (var group in _groups)
        {
            Array.Clear(group.Buffer, 0, samples);
        }
        foreach (var voice in _voices)
        {
            voice.Mix(frames, _listenerPosition, _listenerRight);
        }
        // Groups are listed parents first, so walking backwards finishes children before their parents.
        for (var i = _groups.Count - 1; i > 0; i--)
        {
            var group = _groups[i];
            group.Finish(group.Parent!.Buffer, frames, false);
        }
        Master.Finish(output, frames, true);
    }
}
