using Halvora.Engine.Audio;

namespace Halvora.Engine.Tests.Audio;

/// <summary>A mixer laid out like a game's: "Music" with a low-pass cutoff and "Effects" under "Master".</summary>
internal static class TestMixer
{
    public const string MUSIC = "Music";
    public const string EFFECTS = "Effects";
    public const string MUSIC_CUTOFF = "MusicCutoffFreq";

    public static AudioMixer Create() => Configure(new AudioMixer());

    public static AudioMixer Configure(AudioMixer mixer)
    {
        var music = mixer.AddGroup(MUSIC, mixer.Master);
        mixer.AddGroup(EFFECTS, mixer.Master);
        mixer.AddLowPass(music, MUSIC_CUTOFF, 22000f);
        return mixer;
    }
}
