using System.Diagnostics;
using Halvora.Engine.Audio;

namespace Halvora.Content.Audio;

/// <summary>
/// Every song and sound of the game: synthesised in parallel at once (<see cref="Build"/>), or as a
/// pending set (<see cref="CreatePending"/>) filled later, so that the title shows without waiting for them.
/// </summary>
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

    /// <summary>Wall time the synthesis took (before the first frame).</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>Done once every clip has its sound.</summary>
    public Task Completion { get; internal set; } = Task.CompletedTask;

    private const int SONG_COUNT = 3;
    private const int EFFECT_COUNT = 9;

    /// <summary>The set with every clip silent, to be filled by <see cref="TryFill"/> or <see cref="Synthesize"/>.</summary>
    public static GameAudio CreatePending()
    {
        var all = new AudioClip[SONG_COUNT + EFFECT_COUNT];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = AudioClip.Pending(i < SONG_COUNT ? "Song" : "Effect");
        }
        return new GameAudio(all[..SONG_COUNT], all[SONG_COUNT..], TimeSpan.Zero);
    }

    /// <summary>Fills a pending set with clips in the order of <see cref="All"/>; false (nothing filled) when the count is not the set's.</summary>
    public bool TryFill(IReadOnlyList<AudioClip> clips)
    {
        var all = All;
        if (clips.Count != all.Count)
        {
            return false;
        }
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Fill(clips[i]);
        }
        return true;
    }

    /// <summary>
    /// Makes the sounds of a pending set on the calling thread: the button click first (the title's only
    /// sound), then the first song, then the rest one after another, each song collected after, so that
    /// the memory synthesis takes stays at one song's worth (an effect's scraps are too small to matter);
    /// songs use two cores at most, so that the title keeps its frame rate and the memory of segments
    /// rendered at once stays small.
    /// </summary>
    public void Synthesize()
    {
        var recipes = Recipes(Math.Clamp(Environment.ProcessorCount / 4, 1, 2));
        var all = All;
        int[] order = [SONG_COUNT, 0, .. Enumerable.Range(1, SONG_COUNT - 1), .. Enumerable.Range(SONG_COUNT + 1, EFFECT_COUNT - 1)];
        foreach (int i in order)
        {
            all[i].Fill(recipes[i]());
            if (i < SONG_COUNT)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
        }
    }

    private static Func<AudioClip>[] Recipes(int parallelism = -1) =>
    [
        () => NeonDrive.Build().Render(parallelism), () => PixelComet.Build().Render(parallelism), () => DeepOrbit.Build().Render(parallelism),
        SoundEffects.ButtonClick, SoundEffects.Negative, SoundEffects.Wasted, SoundEffects.PlayerShot,
        SoundEffects.EnemyShot, SoundEffects.Hit, SoundEffects.SmallExplosion, SoundEffects.LargeExplosion,
        SoundEffects.GateChoice,
    ];

    public static GameAudio Build()
    {
        // The one wall-clock reading of the content: a figure for the export log, nothing plays by it.
#pragma warning disable RS0030
        var watch = Stopwatch.StartNew();
#pragma warning restore RS0030
        var recipes = Recipes();
        var all = new AudioClip[recipes.Length];
        Parallel.For(0, all.Length, i => all[i] = recipes[i]());
#pragma warning disable RS0030
        return new GameAudio(all[..SONG_COUNT], all[SONG_COUNT..], watch.Elapsed);
#pragma warning restore RS0030
    }
}
