using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Tests.Timing;

[Collection(RunsAlone.NAME)]
public sealed class RoutineTests : IDisposable
{
    private HeadlessHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component
    {
        public readonly List<string> log = [];

        protected override void OnUpdate() => log.Add($"update {Clock.FrameCount}");

        public IEnumerator<Wait> Sequence(Func<Wait> wait, int repeats)
        {
            log.Add($"start {Clock.FrameCount}");
            for (int i = 0; i < repeats; i++)
            {
                yield return wait();
                log.Add($"resume {Clock.FrameCount} t={Clock.Time:0.00} rt={Clock.RealTime:0.00}");
            }
        }
    }

    private Runner NewRunner() => new SceneObject("r").AddComponent<Runner>();

    [Fact]
    public void FirstStepRunsInsideStartAndNextFrameResumesAfterUpdates()
    {
        var r = NewRunner();
        _host.Step();
        r.log.Clear();
        r.StartRoutine(r.Sequence(() => Wait.NextFrame, 2));
        Assert.Equal(["start 1"], r.log);
        _host.Step(2);
        Assert.Equal(["start 1", "update 2", "resume 2 t=0.20 rt=0.20", "update 3", "resume 3 t=0.30 rt=0.30"], r.log);
    }

    [Theory]
    // frame 0.1 s: a wait of 0.5 s of game time ends in the frame where the clock reaches 0.5 s
    [InlineData(1f, 0.5f, 5)]
    [InlineData(0.5f, 0.5f, 10)]
    [InlineData(1f, 0.25f, 3)]
    [InlineData(1f, 0f, 1)]
    public void GameSecondsEndInFirstFrameAfterTheClockAdvanced(float timeScale, float seconds, int expectedFrames)
    {
        var r = NewRunner();
        _host.TimeScale = timeScale;
        var routine = r.StartRoutine(r.Sequence(() => Wait.Seconds(seconds), 1));
        int frames = _host.StepUntil(() => !routine.IsRunning);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void GameSecondsNeverEndAtTimeScaleZeroButRealSecondsDo()
    {
        var r = NewRunner();
        _host.TimeScale = 0f;
        var game = r.StartRoutine(r.Sequence(() => Wait.Seconds(0.3f), 1));
        var real = r.StartRoutine(r.Sequence(() => Wait.RealSeconds(0.3f), 1));
        _host.Step(3);
        Assert.False(real.IsRunning);
        Assert.True(game.IsRunning);
        _host.Step(100);
        Assert.True(game.IsRunning);
        _host.TimeScale = 1f;
        _host.Step(3);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void RealSecondsIgnoreTimeScaleHalf()
    {
        var r = NewRunner();
        _host.TimeScale = 0.5f;
        var real = r.StartRoutine(r.Sequence(() => Wait.RealSeconds(0.5f), 1));
        var game = r.StartRoutine(r.Sequence(() => Wait.Seconds(0.5f), 1));
        Assert.Equal(5, _host.StepUntil(() => !real.IsRunning));
        Assert.True(game.IsRunning);
        Assert.Equal(5, _host.StepUntil(() => !game.IsRunning));
    }

    [Fact]
    public void PhysicsStepWaitResumesOncePerStep()
    {
        _host.Dispose();
        _host = new HeadlessHost(frameTime: 0.05f);
        var r = NewRunner();
        int resumes = 0;
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                resumes++;
                Assert.True(Clock.InPhysicsStep);
            }
        }
        r.StartRoutine(Body());
        _host.Step(4); // 0.2 s = 10 steps
        Assert.Equal(10, resumes);
    }

    [Fact]
    public void WaitForAnotherRoutineResumesAfterItEnds()
    {
        var r = NewRunner();
        var inner = r.StartRoutine(r.Sequence(() => Wait.Seconds(0.3f), 1));
        bool after = false;
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            after = true;
        }
        var outer = r.StartRoutine(Outer());
        _host.StepUntil(() => !inner.IsRunning);
        _host.StepUntil(() => !outer.IsRunning, 2);
        Assert.True(after);
    }

    [Fact]
    public void DisablingTheComponentKeepsRoutinesDeactivatingOrDestroyingStopsThem()
    {
        var r = NewRunner();
        var a = r.StartRoutine(r.Sequence(() => Wait.NextFrame, 1000));
        r.Enabled = false;
        _host.Step(2);
        Assert.True(a.IsRunning);
        Assert.Contains(r.log, l => l.StartsWith("resume", StringComparison.Ordinal));

        r.SceneObject.SetActive(false);
        Assert.False(a.IsRunning);
        r.SceneObject.SetActive(true);
        Assert.False(a.IsRunning);

        var b = r.StartRoutine(r.Sequence(() => Wait.NextFrame, 1000));
        r.SceneObject.DestroyImmediate();
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void StopRoutineAndStopAllEndOnlyTheirOwnRoutines()
    {
        var r1 = NewRunner();
        var r2 = NewRunner();
        var a = r1.StartRoutine(r1.Sequence(() => Wait.NextFrame, 100));
        var b = r1.StartRoutine(r1.Sequence(() => Wait.NextFrame, 100));
        var c = r2.StartRoutine(r2.Sequence(() => Wait.NextFrame, 100));
        r1.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        r2.StopRoutine(b); // not r2's routine: ignored
        Assert.True(b.IsRunning);
        r1.StopAllRoutines();
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
    }

    [Fact]
    public void RoutineOnInactiveObjectDoesNotStart()
    {
        var r = NewRunner();
        r.SceneObject.SetActive(false);
        var a = r.StartRoutine(r.Sequence(() => Wait.NextFrame, 1));
        Assert.False(a.IsRunning);
        Assert.Empty(r.log);
    }

    [Fact]
    public void RoutineMayStopItselfAndStartOthersWhileResumed()
    {
        var r = NewRunner();
        Routine? self = null;
        Routine? spawned = null;
        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            spawned = r.StartRoutine(r.Sequence(() => Wait.NextFrame, 1));
            r.StopRoutine(self);
            yield return Wait.NextFrame;
            throw new InvalidOperationException("must not run after being stopped");
        }
        self = r.StartRoutine(Body());
        _host.Step(3);
        Assert.False(self.IsRunning);
        Assert.NotNull(spawned);
        Assert.False(spawned!.IsRunning);
    }

    [Fact]
    public void WaitingInALoopAllocatesNothing()
    {
        var r = NewRunner();
        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.05f);
                yield return Wait.PhysicsStep;
                yield return Wait.RealSeconds(0.01f);
            }
        }
        for (int i = 0; i < 50; i++)
        {
            r.StartRoutine(Loop());
        }
        r.log.Capacity = 10_000;
        _host.Step(50);
        r.log.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(200);
        long after = GC.GetAllocatedBytesForCurrentThread();
        r.log.Clear();
        // the Runner's own update hook formats log lines; everything else must be free
        var quiet = new SceneObject("q").AddComponent<Quiet>();
        for (int i = 0; i < 50; i++)
        {
            quiet.StartRoutine(Loop());
        }
        r.SceneObject.DestroyImmediate();
        _host.Step(50);
        before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(200);
        after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    private sealed class Quiet : Component
    {
    }
}
