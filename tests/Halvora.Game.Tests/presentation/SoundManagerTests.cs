/*
 * Runs the sound manager on a headless host with frames of 0.02 s, covering the conversion of
 * volumes to mixer levels and the pool of positional sources. The constructor registers and
 * initialises the manager, which also fills the pool. The pool tests look the pool up by the rig's
 * prefab and watch its parked count as sources go out and return on game time. The settings are
 * static, so they are reset before each test and again on disposal.
 */
using System.Numerics;
using Halvora.Core;
using Halvora.Engine.Audio;
using Halvora.Engine.Hosting;

namespace Halvora.Tests.presentation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    private readonly AudioRig _rig = new();

    public SoundManagerTests()
    {
        Settings.ResetForTests();
        _rig.Sound.InitInstance();
        _rig.Sound.Initialize();
    }

    public void Dispose()
    {
        Settings.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// 20 × ln(0.5) is −13.8629. Results are held between −80 and 20: a volume of 0 gives the
    /// floor, and 1e6, which would come to about 276, gives the ceiling.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -13.8629f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-5f, -80f)] // 20 × ln is about −230 dB there: the floor
    [InlineData(2f, 13.8629f)]
    [InlineData(1e6f, 20f)]
    public void VolumesBecomeTwentyTimesTheNaturalLogarithmInDecibels(float volume, float decibels)
    {
        _rig.Sound.SetEfxVolume(volume);
        // Music gets half the effects volume, so swapped mixer groups would show in the rows that
        // are not clamped. The master level must stay untouched.
        _rig.Sound.SetMusicVolume(volume / 2f);
        Assert.Equal(decibels, _rig.Level(GameMixer.EFFECTS), 3);
        Assert.Equal(SoundManager.ToDecibels(volume / 2f), _rig.Level(GameMixer.MUSIC), 3);
        Assert.Equal(0f, _rig.Level(AudioMixer.MASTER));
    }

    [Fact]
    public void TheStoredVolumesAreAppliedBeforeTheFirstFrame()
    {
        Settings.MusicVolume = 0.5f;
        Settings.SoundEnabled = false;
        // The manager is already initialised, yet the mixer still reads 0. The stored volumes
        // reach it during the first step, so setting them after the constructor is early enough.
        Assert.Equal(0f, _rig.Level(GameMixer.MUSIC));
        _host.Step();
        Assert.Equal(-13.8629f, _rig.Level(GameMixer.MUSIC), 3);
        Assert.Equal(-80f, _rig.Level(GameMixer.EFFECTS));
    }

    [Fact]
    public void PublishingMakesFivePositionalSourcesInAdvance()
    {
        var pool = Pool.GetPrefabPool(_rig.Prefab3D);
        // No sound has been played yet; these five come from the initialisation in the
        // constructor.
        Assert.Equal(5, pool.ParkedCount);
        Assert.False(_rig.Prefab3D.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APositionalSoundComesFromThePoolAndReturnsAfterItsLengthOfGameTime()
    {
        var pool = Pool.GetPrefabPool(_rig.Prefab3D);
        var clip = AudioRig.Silence("boom", 0.5f);
        _rig.Sound.Play3D(new Vector3(3f, 1f, 20f), clip);
        Assert.Equal(4, pool.ParkedCount);
        var source = Out(pool);
        Assert.Same(clip, source.clip);
        Assert.Equal(new Vector3(3f, 1f, 20f), source.Transform.Position);
        Assert.True(source.IsPlaying);

        // 0.4 s is short of the clip's 0.5 s, so the source is still out; another 0.12 s makes
        // 0.52 s and it is parked again.
        _host.AdvanceGameTime(0.4f);
        Assert.True(source.SceneObject.ActiveSelf);
        _host.AdvanceGameTime(0.12f);
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.Equal(5, pool.ParkedCount);
    }

    [Fact]
    public void AtTimeScaleZeroAPositionalSourceStaysOut()
    {
        var pool = Pool.GetPrefabPool(_rig.Prefab3D);
        _host.TimeScale = 0f;
        _rig.Sound.Play3D(Vector3.Zero, AudioRig.Silence("boom", 0.2f));
        var source = Out(pool);
        // Two real seconds are ten times the clip's length, but no game time passes, so the return
        // does not come due.
        _host.AdvanceRealTime(2f);
        Assert.True(source.SceneObject.ActiveSelf);
        _host.TimeScale = 1f;
        _host.AdvanceGameTime(0.22f);
        Assert.False(source.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MoreSoundsThanSourcesGrowThePoolAndEveryOneReturns()
    {
        var pool = Pool.GetPrefabPool(_rig.Prefab3D);
        for (int i = 0; i < 7; i++)
        {
            _rig.Sound.Play3D(new Vector3(i, 0f, 0f), AudioRig.Silence("shot", 0.1f));
        }
        // Five sources were parked, so seven sounds need two more. The folder counts sources that
        // are out as well as parked ones, and the extra two stay in the pool afterwards.
        Assert.Equal(0, pool.ParkedCount);
        Assert.Equal(7, pool.Folder.ChildCount);
        _host.AdvanceGameTime(0.2f);
        Assert.Equal(7, pool.ParkedCount);
    }

    [Fact]
    public void InterfaceSoundsPlayOnTheTwoDimensionalSourceWhilePaused()
    {
        _host.TimeScale = 0f;
        _rig.Sound.ButtonClick();
        Assert.True(_rig.Sound.efxSource.IsPlaying);
    }

    /// <summary>
    /// Returns the first active source among the folder's children, where sources remain while they
    /// play. With several out it gives only the first; with none it throws, which fails the test.
    /// </summary>
    private static AudioSource Out(PrefabPool pool)
    {
        for (int i = 0; i < pool.Folder.ChildCount; i++)
        {
            var source = pool.Folder.GetChild(i).SceneObject.GetComponent<AudioSource>()!;
            if (source.SceneObject.ActiveSelf)
            {
                return source;
            }
        }
        throw new InvalidOperationException("no source is out");
    }
}
