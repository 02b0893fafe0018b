using System.Numerics;
using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// The game's sounds: interface sounds on one two-dimensional source, positional one-shots through a pool
/// of sources, and the user's volumes turned into mixer levels.
/// </summary>
public sealed class SoundManager : Component, ISingleton
{
    private const int PREMADE_SOURCES = 5;

    /// <summary>The effects group; its mixer is the one whose levels are set, its name the effects level's name.</summary>
    public AudioMixerGroup mixerEfx = null!;

    /// <summary>The music group; its name is the music level's name.</summary>
    public AudioMixerGroup mixerMusic = null!;

    /// <summary>Plays the interface sounds.</summary>
    public AudioSource efxSource = null!;

    public AudioClip clipButtonClick = null!;
    public AudioClip clipNegative = null!;
    public AudioClip clipWasted = null!;

    /// <summary>Template of the positional sources; carries a <see cref="SoundPooler"/>.</summary>
    public AudioSource prefab3D = null!;

    private AudioMixer? _mixer;
    private PrefabPool _pool = null!;

    public static SoundManager? Instance { get => EngineContext.Current.Services.Get<SoundManager>(); private set => EngineContext.Current.Services.Set(value); }

    public void InitInstance()
    {
        Instance = this;
        _pool = Pool.GetPrefabPool(prefab3D, PREMADE_SOURCES);
    }

    public void Initialize()
    {
    }

    protected override void OnStart() => Settings.ApplyAudio();

    /// <summary>Plays <paramref name="clip"/> once at a point of the scene; its source goes back to the pool after the clip's length of game time.</summary>
    public void Play3D(Vector3 position, AudioClip clip)
    {
        var source = _pool.Take<AudioSource>()!;
        source.clip = clip;
        source.Transform.Position = position;
        source.SceneObject.SetActive(true);
        source.PlayOneShot(clip);
    }

    public void ButtonClick() => efxSource.PlayOneShot(clipButtonClick);

    public void Negative() => efxSource.PlayOneShot(clipNegative);

    public void Wasted() => efxSource.PlayOneShot(clipWasted);

    /// <summary>Sets the music level from a linear volume, 0 silent and 1 full.</summary>
    public void SetMusicVolume(float value) => SetLevel(mixerMusic.Name, value);

    /// <summary>Sets the effects level from a linear volume, 0 silent and 1 full.</summary>
    public void SetEfxVolume(float value) => SetLevel(mixerEfx.Name, value);

    /// <summary>Decibels of a linear volume: 20 × ln(value), clamped to [−80, 20].</summary>
    public static float ToDecibels(float value) => Math.Clamp(20f * MathF.Log(value), -80f, 20f);

    private void SetLevel(string parameter, float value)
    {
        _mixer ??= mixerEfx.Mixer;
        _mixer.SetFloat(parameter, ToDecibels(value));
    }
}
