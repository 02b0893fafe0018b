/*
 * Runs the music manager on a headless host whose frames last 1/60 s. Start builds an audio rig
 * from the given clips and brings its managers up, and each test then moves two clocks by hand:
 * rig.Render plays the audio on, while _host.Step runs the frames in which the manager reacts. The
 * results are read from the selected song, the active source and the cutoff of the mixer. xUnit
 * makes a new instance for each test, so the host exists before Start is called and is disposed
 * afterwards.
 */
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;

namespace Halvora.Tests.presentation;

public sealed class MusicManagerTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private readonly HeadlessHost _host = new(frameTime: FRAME, seed: 7);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The static settings are reset first so that values left by another test cannot leak in. Both
    /// instances are registered before the music is initialised, and its object is activated last.
    /// </summary>
    private static AudioRig Start(params AudioClip[] songs)
    {
        Halvora.Core.Settings.ResetForTests();
        var rig = new AudioRig(songs);
        rig.Music.InitInstance();
        rig.Sound.InitInstance();
        rig.Music.Initialize();
        rig.Music.SceneObject.SetActive(true);
        return rig;
    }

    /// <summary>Plays songs to their end, one frame after another, and lists each song as it is selected.</summary>
    private List<string> PlayThrough(AudioRig rig, int count)
    {
        // The song already selected counts as the first entry, so a count of 40 needs 39 advances,
        // and a count below 1 still returns one name.
        var played = new List<string> { rig.Music.selectedSong!.Name };
        while (played.Count < count)
        {
            // Rendering 0.01 s past the song's length makes sure it has ended; the step after it
            // gives the manager the frame in which it selects the next song.
            rig.Render(rig.Music.selectedSong!.Length + 0.01f);
            _host.Step();
            played.Add(rig.Music.selectedSong!.Name);
        }
        return played;
    }

    [Fact]
    public void StartUpPlaysTheFirstSongSilentlyOnTheMusicGroupAndMuffled()
    {
        var rig = Start(AudioRig.Silence("a", 0.2f), AudioRig.Silence("b", 0.2f));
        var source = rig.Music.activeSource;
        Assert.Same(rig.Music.SceneObject, source.SceneObject);
        Assert.Same(rig.Mixer.FindGroup(GameMixer.MUSIC), source.outputAudioMixerGroup);
        Assert.False(source.loop);
        Assert.Equal(0f, source.volume);
        Assert.True(source.IsPlaying);
        Assert.Same(rig.Music.selectedSong, source.clip);
        Assert.True(rig.Music.faded);
        Assert.Equal(rig.Music.fadedFreq, rig.Music.TargetFreq);
    }

    [Fact]
    public void ASongStillBeingMadeWaitsForItsSoundAndThenPlays()
    {
        // The three clips share one name, so the checks below compare references; comparing names
        // could not reveal a switch to another song.
        var rig = Start(AudioClip.Pending("Song"), AudioClip.Pending("Song"), AudioClip.Pending("Song"));
        var first = rig.Music.selectedSong!;
        var source = rig.Music.activeSource;
        Assert.False(source.IsPlaying);

        _host.Step(30);
        // No other song is drawn (nor the shuffle's random numbers used) while it waits.
        Assert.Same(first, rig.Music.selectedSong);
        Assert.False(source.IsPlaying);

        // The sound arrives in the same clip object that was selected, and one frame is enough for
        // the waiting manager to start it.
        first.Fill(AudioRig.Silence("late", 0.5f));
        _host.Step();
        Assert.Same(first, rig.Music.selectedSong);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void EachShufflePlaysEverySongOnceInRandomOrder()
    {
        var rig = Start(AudioRig.Silence("a", 0.05f), AudioRig.Silence("b", 0.05f), AudioRig.Silence("c", 0.05f), AudioRig.Silence("d", 0.05f));
        var played = PlayThrough(rig, 40);
        var orders = new HashSet<string>();
        // Forty songs from a playlist of four make ten rounds. Sorting a round must give a, b, c,
        // d, which rules out a repeat or an omission within it, while the unsorted order goes into
        // the set.
        for (int i = 0; i < played.Count; i += 4)
        {
            var round = played.GetRange(i, 4);
            Assert.Equal(["a", "b", "c", "d"], round.Order());
            orders.Add(string.Concat(round));
        }
        Assert.True(orders.Count > 1, "every shuffle came out in the same order");
    }

    [Fact]
    public void AOneSongPlaylistReplaysTheSongFadingInEachTime()
    {
        var rig = Start(AudioRig.Silence("only", 0.5f));
        var source = rig.Music.activeSource;
        rig.Music.fadeTime = 0.5f;
        _host.Step(15);
        // 15 frames of 1/60 s are 0.25 s, half of the 0.5 s fade, so the volume is 0.5.
        Assert.Equal(15 * FRAME / 0.5f, source.volume, 3);
        // The fade has now had 0.75 s and the volume stops at 1. The clip lasts only 0.5 s but has
        // not ended, because stepping frames does not play the audio on.
        _host.Step(30);
        Assert.Equal(1f, source.volume);

        rig.Render(0.51f);
        Assert.False(source.IsPlaying);
        _host.Step();
        // The song starts over from the beginning, silent, and rises again over the fade time.
        Assert.True(source.IsPlaying);
        Assert.Equal("only", rig.Music.selectedSong!.Name);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0f, source.volume);
        _host.Step(15);
        Assert.Equal(15 * FRAME / 0.5f, source.volume, 3);
    }

    [Fact]
    public void TheCutoffApproachesItsTargetOnTheRealClockAlsoWhilePaused()
    {
        var rig = Start(AudioRig.Silence("a", 10f));
        _host.TimeScale = 0f;
        float before = rig.Cutoff;
        _host.Step();
        // One frame closes this fraction of the remaining distance: (1/60) / 0.4 is about 0.042.
        // The time scale is 0, so the movement can only come from real time.
        float t = FRAME / 0.4f;
        Assert.Equal(before + (rig.Music.fadedFreq - before) * t, rig.Cutoff, 1);

        rig.Music.SelectLayer(false);
        Assert.False(rig.Music.faded);
        // The approach is exponential and only gets ever closer, hence the wait for a distance
        // below 1 rather than for equality.
        _host.StepUntil(() => Math.Abs(rig.Cutoff - rig.Music.fullFreq) < 1f, maxFrames: 1000);
        // It settles on the target and does not overshoot.
        _host.Step(200);
        Assert.Equal(rig.Music.fullFreq, rig.Cutoff, 0);
    }

    [Fact]
    public void DefeatSweepsTheCutoffDownAndTheMenuLayerRaisesItAgain()
    {
        var rig = Start(AudioRig.Silence("a", 10f));
        rig.Music.SelectLayer(false);
        // 300 frames bring the cutoff close to its full value, so the sweep starts from the top.
        _host.Step(300);
        rig.Music.Defeat();
        for (int i = 0; i < 5; i++)
        {
            // The value is read anew each frame because the step is relative to it: with a target
            // of 0, a cutoff of 1000 falls to about 958.
            float before = rig.Cutoff;
            _host.Step();
            // About 4 % of the remaining distance per 1/60 s frame.
            Assert.Equal(before * (1f - FRAME / 0.4f), rig.Cutoff, 1);
        }
        _host.Step(300);
        Assert.True(rig.Cutoff < 1f);

        rig.Music.SelectLayer(true);
        Assert.True(rig.Music.faded);
        _host.Step();
        Assert.True(rig.Cutoff > 0f);
        _host.Step(300);
        Assert.Equal(rig.Music.fadedFreq, rig.Cutoff, 0);
    }
}
