/*
 * Holds the game-clock Timer and the real-clock UnscaledTimer to the same expectations, with a
 * headless host supplying the time. Countdown wraps whichever of the two a case asks for, and the
 * host's step and advance calls move the clocks between activation and the readings. The cases
 * cover new, running, zero-length, part-way and reset timers. Only Timer is affected by the time
 * scale, so the cases with a scale of 0 tell the two apart.
 */
using Halvora.Engine.Hosting;

namespace Halvora.Tests.core;

public sealed class TimerTests : IDisposable
{
    // A quarter second per frame keeps every clock reading exact in floats.
    private readonly HeadlessHost _host = new(frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>Either timer behind one face, so each case runs on both clocks.</summary>
    private sealed class Countdown
    {
        /// <summary>
        /// The constructor sets exactly one of these two fields, and the members below rely on it:
        /// calls go to both through ?., and the null one drops out.
        /// </summary>
        private readonly Timer? _game;
        private readonly UnscaledTimer? _real;

        public Countdown(bool unscaled)
        {
            if (unscaled)
            {
                _real = new UnscaledTimer();
            }
            else
            {
                _game = new Timer();
            }
        }

        public void Activate(float t)
        {
            _game?.Activate(t);
            _real?.Activate(t);
        }

        public void Activate(float t, float progress)
        {
            _game?.Activate(t, progress);
            _real?.Activate(t, progress);
        }

        /// <summary>
        /// The fallback is taken only when _game is null; a false from the game timer is a value
        /// and is returned as it stands.
        /// </summary>
        public bool IsActive => _game?.IsActive ?? _real!.IsActive;

        public bool IsFinished => _game?.IsFinished ?? _real!.IsFinished;

        public float Progress => _game?.Progress ?? _real!.Progress;

        /// <summary>
        /// Exposes the raw bounds so that two activations can be compared exactly and not only
        /// through Progress.
        /// </summary>
        public (float Start, float End) Fields => _game != null ? (_game.timeStart, _game.timeEnd) : (_real!.timeStart, _real.timeEnd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewTimerReadsAsFinished(bool unscaled)
    {
        // Four frames put the clock at 1 s, so the finished state of a new timer is not just read
        // at time zero.
        _host.Step(4);
        var timer = new Countdown(unscaled);
        Assert.False(timer.IsActive);
        Assert.True(timer.IsFinished);
        Assert.Equal(1f, timer.Progress);
    }

    // Two real seconds pass; the game clock follows the time scale, the real clock does not.
    [Theory]
    [InlineData(false, 1f, 0.5f, true)]
    [InlineData(false, 0f, 0f, false)]
    [InlineData(true, 1f, 0.5f, true)]
    [InlineData(true, 0f, 0.5f, true)]
    public void ProgressFollowsTheTimersOwnClock(bool unscaled, float timeScale, float progressAfterOneSecond, bool finishedAfterTwo)
    {
        _host.Step(2);
        _host.TimeScale = timeScale;
        var timer = new Countdown(unscaled);
        timer.Activate(2f);
        Assert.True(timer.IsActive);
        Assert.Equal(0f, timer.Progress);

        // One of the 2 seconds gives 0.5. With a time scale of 0 the game timer stays at 0 and is
        // still active after the second advance, while the real timer finishes.
        _host.AdvanceRealTime(1f);
        Assert.Equal(progressAfterOneSecond, timer.Progress, 5);
        Assert.True(timer.IsActive);

        _host.AdvanceRealTime(1f);
        Assert.Equal(finishedAfterTwo, timer.IsFinished);
        Assert.Equal(!finishedAfterTwo, timer.IsActive);
    }

    [Fact]
    public void AGameTimerStartedWhilePausedRunsOnceTheTimeScaleIsRaised()
    {
        _host.TimeScale = 0f;
        var timer = new Timer();
        timer.Activate(1f);
        // Five real seconds are well past the 1 s duration, but no game time has passed, so the
        // whole second is still to run.
        _host.AdvanceRealTime(5f);
        Assert.True(timer.IsActive);
        _host.TimeScale = 1f;
        _host.AdvanceGameTime(0.5f);
        Assert.Equal(0.5f, timer.Progress, 5);
        _host.AdvanceGameTime(0.5f);
        Assert.True(timer.IsFinished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZeroTimeFinishesAtOnceWithoutDividingByZero(bool unscaled)
    {
        _host.Step(3);
        var timer = new Countdown(unscaled);
        // Start and end coincide here, so elapsed time over duration would be 0 / 0; Progress has
        // to read 1 and not NaN.
        timer.Activate(0f);
        Assert.True(timer.IsFinished);
        Assert.False(timer.IsActive);
        Assert.Equal(1f, timer.Progress);
    }

    [Theory]
    [InlineData(false, 1f, 1f, true)]
    [InlineData(false, 0.5f, 0.5f, false)]
    [InlineData(false, 0.25f, 0.25f, false)]
    [InlineData(true, 1f, 1f, true)]
    [InlineData(true, 0.5f, 0.5f, false)]
    public void ActivatingWithProgressStartsPartWayThrough(bool unscaled, float progress, float expected, bool finished)
    {
        _host.Step(8);
        var timer = new Countdown(unscaled);
        timer.Activate(4f, progress);
        Assert.Equal(expected, timer.Progress, 5);
        Assert.Equal(finished, timer.IsFinished);
        // Full progress leaves nothing to wait for, and the first advance below would come out
        // negative: (1 − 1) × 4 − 0.25 = −0.25 s.
        if (!finished)
        {
            // The rest of the time remains: (1 − progress) × 4 s.
            _host.AdvanceRealTime((1f - progress) * 4f - 0.25f);
            // One frame short of the end: from progress 0.5, 1.75 of the remaining 2 s have
            // passed, and the next 0.25 s finishes the timer.
            Assert.True(timer.IsActive);
            _host.AdvanceRealTime(0.25f);
            Assert.True(timer.IsFinished);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActivatingWithNoProgressEqualsPlainActivation(bool unscaled)
    {
        _host.Step(5);
        var plain = new Countdown(unscaled);
        var withProgress = new Countdown(unscaled);
        plain.Activate(3f);
        withProgress.Activate(3f, 0f);
        // The tuples are compared without a tolerance, so a progress of 0 must not shift either
        // bound by even a rounding error.
        Assert.Equal(plain.Fields, withProgress.Fields);
    }

    // At a real frame rate the clock reads are not exact in floats: a full progress must still end now.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullProgressFinishesAtOnceOnAnInexactClock(bool unscaled)
    {
        // 1/60 has no exact binary form, so the 120 frames and 5 durations give 600 chances for
        // rounding to put the end just after the current time.
        _host.FrameTime = 1f / 60f;
        float[] durations = [0.1f, 0.3f, 0.7f, 1.3f, 2.9f];
        for (int frame = 0; frame < 120; frame++)
        {
            _host.Step();
            foreach (float t in durations)
            {
                var timer = new Countdown(unscaled);
                timer.Activate(t, 1f);
                Assert.True(timer.IsFinished, $"frame {frame}, {t} s");
                Assert.Equal(1f, timer.Progress);
            }
        }
    }

    [Fact]
    public void AReversedRunContinuesFromTheMirroredProgress()
    {
        var timer = new UnscaledTimer();
        timer.Activate(2f);
        _host.AdvanceRealTime(0.5f);
        Assert.Equal(0.25f, timer.Progress, 5);
        // Turning back at 0.25 runs the mirror image from 0.75, with no jump.
        timer.Activate(2f, 1f - timer.Progress);
        Assert.Equal(0.75f, timer.Progress, 5);
        // From 0.75 a quarter of the 2 s is left, which is the same 0.5 s that the first direction
        // had run.
        _host.AdvanceRealTime(0.5f);
        Assert.True(timer.IsFinished);
    }

    [Fact]
    public void ResetFinishesAGameTimerAtOnce()
    {
        _host.Step(2);
        var timer = new Timer();
        timer.Activate(10f);
        _host.Step();
        // Only one frame of the 10 s has passed, so it is Reset that finishes the timer, leaving
        // start and end equal.
        timer.Reset();
        Assert.True(timer.IsFinished);
        Assert.Equal(1f, timer.Progress);
        Assert.Equal(timer.timeStart, timer.timeEnd);
    }
}
