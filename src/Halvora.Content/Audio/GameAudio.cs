using System.Diagnostics;
using Halvora.Engine.Audio;

namespace Halvora.Content.Audio;

/// <summary>Every song and sound of the game, synthesised in parallel when the content is built.</summary>
public sealed class GameAudio
{
    private GameAudio(AudioClip[] songs, AudioClip[] effects, TimeSpan buildTime)
    {
        Songs = songs;
        ButtonClick = effects[0];
        Negative = effects[1];
        Wasted = effects[2];
        PlayerShot = effects[3];
        EnemyShot = effects[4];
        Hit = effects[5];
        SmallExplosion = effects[6];
        LargeExplosion = effects[7];
        GateChoice = effects[8];
        Effects = effects;
        BuildTime = buildTime;
    }

    /// <summary>The music playlist.</summary>
    public IReadOnlyList<AudioClip> Songs { get; }

    public AudioClip ButtonClick { get; }

    public AudioClip Negative { get; }

    /// <summary>The defeat sound.</summary>
    public AudioClip Wasted { get; }

    public AudioClip PlayerShot { get; }

    /// <summary>Shots of enemy ships and turrets.</summary>
    public AudioClip EnemyShot { get; }

    public AudioClip Hit { get; }

    public AudioClip SmallExplosion { get; }

    public AudioClip LargeExplosion { get; }

    public AudioClip GateChoice { get; }

    /// <summary>All sound effects, in the order of the properties above.</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>Every clip: the songs, then the effects.</summary>
    public IReadOnlyList<AudioClip> All => [.. Songs, .. Effects];

    /// <summary>Wall time the synthesis took.</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>Rebuilds the set from clips in the order of <see cref="All"/>; false when the count is not the set's.</summary>
    public static bool TryFromClips(IReadOnlyList<AudioClip> clips, out GameAudio audio)
    {
        audio = null!;
        if (clips.Count != SONG_COUNT + EFFECT_COUNT)
        {
            return false;
        }
        audio = new GameAudio([.. clips.Take(SONG_COUNT)], [.. clips.Skip(SONG_COUNT)], TimeSpan.Zero);
        return true;
    }

    private const int SONG_COUNT = 3;
    private const int EFFECT_COUNT = 9;

    public static GameAudio Build()
    {
        // The one wall-clock reading of the content: a figure for the export log, nothing plays by it.
#pragma warning disable RS0030
        var watch = Stopwatch.StartNew();
#pragma warning restore RS0030
        Func<AudioClip>[] songs = [() => NeonDrive.Build().Render(), () => PixelComet.Build().Render(), () => DeepOrbit.Build().Render()];
        Func<AudioClip>[] effects =
        [
            SoundEffects.ButtonClick, SoundEffects.Negative, SoundEffects.Wasted, SoundEffects.PlayerShot,
            SoundEffects.EnemyShot, SoundEffects.Hit, SoundEffects.SmallExplosion, SoundEffects.LargeExplosion,
            SoundEffects.GateChoice,
        ];
        var all = new AudioClip[songs.Length + effects.Length];
        Parallel.For(0, all.Length, i => all[i] = i < songs.Length ? songs[i]() : effects[i - songs.Length]());
#pragma warning disable RS0030
        return new GameAudio(all[..songs.Length], all[songs.Length..], watch.Elapsed);
#pragma warning restore RS0030
    }
}
