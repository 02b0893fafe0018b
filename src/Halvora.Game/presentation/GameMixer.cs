using Halvora.Engine.Audio;

namespace Halvora;

/// <summary>The game's mixer layout: "Master" with "Music" (low-pass "MusicCutoffFreq") and "Effects".</summary>
public static class GameMixer
{
    public const string MUSIC = "Music";
    public const string EFFECTS = "Effects";
    public const string MUSIC_CUTOFF = "MusicCutoffFreq";

    /// <summary>Gives <paramref name="mixer"/> the game's groups (once; a mixer that has them is left alone), the music cutoff open.</summary>
    public static AudioMixer Configure(AudioMixer mixer)
    {
        if (mixer.FindGroup(MUSIC) == null)
        {
            var music = mixer.AddGroup(MUSIC, mixer.Master);
            mixer.AddGroup(EFFECTS, mixer.Master);
            mixer.AddLowPass(music, MUSIC_CUTOFF, 22000f);
        }
        return mixer;
    }

    /// <summary>A new mixer with the game's layout.</summary>
    public static AudioMixer Create() => Configure(new AudioMixer());
}
