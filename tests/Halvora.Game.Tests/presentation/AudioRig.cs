using Halvora.Engine.Audio;
using Halvora.Engine.Scene;

namespace Halvora.Tests.presentation;

/// <summary>
/// The two sound services on a mixer of their own with the standard groups, wired as the scene wires
/// them. Nothing is published or initialised; tests do that in the order they need. The music object
/// starts inactive, since its frame hook needs the source that initialisation makes.
/// </summary>
internal sealed class AudioRig
{
    public AudioRig(params AudioClip[] songs)
    {
        Mixer = GameMixer.Create();
        var music = Mixer.FindGroup(GameMixer.MUSIC)!;
        var effects = Mixer.FindGroup(GameMixer.EFFECTS)!;

        var musicObject = new SceneObject("Music");
        musicObject.SetActive(false);
        Music = musicObject.AddComponent<MusicManager>();
        Music.audioMixer = Mixer;
        Music.audioMixerGroup = music;
        Music.songs.AddRange(songs);

        Prefab3D = SceneObject.CreateTemplate("Sound3D").AddComponent<AudioSource>();
        Prefab3D.spatialBlend = 1f;
        Prefab3D.outputAudioMixerGroup = effects;
        Prefab3D.SceneObject.AddComponent<SoundPooler>().source = Prefab3D;

        var soundObject = new SceneObject("Sound");
        Sound = soundObject.AddComponent<SoundManager>();
        Sound.mixerEfx = effects;
        Sound.mixerMusic = music;
        Sound.efxSource = soundObject.AddComponent<AudioSource>();
        Sound.efxSource.outputAudioMixerGroup = effects;
        Sound.clipButtonClick = Silence("click", 0.1f);
        Sound.clipNegative = Silence("negative", 0.1f);
        Sound.clipWasted = Silence("wasted", 0.5f);
        Sound.prefab3D = Prefab3D;
    }

    public AudioMixer Mixer { get; }

    public MusicManager Music { get; }

    public SoundManager Sound { get; }

    public AudioSource Prefab3D { get; }

    /// <summary>Level of a group in dB.</summary>
    public float Level(string group)
    {
        Mixer.GetFloat(group, out float value);
        return value;
    }

    public float Cutoff
    {
        get
        {
            Mixer.GetFloat(GameMixer.MUSIC_CUTOFF, out float value);
            return value;
        }
    }

    /// <summary>Mixes <paramref name="seconds"/> of audio, as the output device would; voices advance only here.</summary>
    public void Render(float seconds)
    {
        var buffer = new float[(int)MathF.Ceiling(seconds * AudioMixer.SAMPLE_RATE) * AudioMixer.CHANNELS];
        Mixer.Render(buffer);
    }

    /// <summary>A silent clip of the given length at 1 kHz.</summary>
    public static AudioClip Silence(string name, float seconds) =>
        AudioClip.FromPcm(name, new short[(int)MathF.Round(seconds * 1000f)], 1, 1000);
}
