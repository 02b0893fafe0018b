using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Tests.Timing;

public sealed class ClockTests : IDisposable
{
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class StepCounter : Component
    {
        public int steps;
        public int frames;
        public float lastStepDelta;

        protected override void OnPhysicsStep()
        {
            steps++;
            lastStepDelta = Clock.DeltaTime;
        }

        protected override void OnUpdate() => frames++;
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.03f, 10, 15)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.007f, 100, 35)]
    [InlineData(0.05f, 4, 10)]
    public void PhysicsStepsFollowTheGameClockInWholeSteps(float frameTime, int frames, int expectedSteps)
    {
        _host.Dispose();
        _host = new HeadlessHost(frameTime);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _host.Step(frames);
        Assert.Equal(expectedSteps, counter.steps);
        Assert.Equal(frames, counter.frames);
        Assert.Equal(Clock.FIXED_DELTA_TIME, counter.lastStepDelta);
    }

    [Fact]
    public void TimeScaleScalesGameClockButNotRealClock()
    {
        _host.Dispose();
        _host = new HeadlessHost(0.1f);
        _host.TimeScale = 0.5f;
        _host.Step(10);
        Assert.Equal(0.5f, Clock.Time, 4);
        Assert.Equal(1f, Clock.RealTime, 4);
        Assert.Equal(0.05f, Clock.DeltaTime, 5);
        Assert.Equal(0.1f, Clock.RealDeltaTime, 5);
        Assert.Equal(10, Clock.FrameCount);
    }

    [Fact]
    public void TimeScaleZeroStopsGameClockAndPhysics()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _host.TimeScale = 0f;
        _host.Step(30);
        Assert.Equal(0f, Clock.Time);
        Assert.Equal(0, counter.steps);
        Assert.Equal(30, counter.frames);
        Assert.True(Clock.RealTime > 0.49f);
    }

    [Fact]
    public void ALongFrameIsCappedAndRunsBoundedSteps()
    {
        _host.Dispose();
        _host = new HeadlessHost(5f);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _host.Step();
        Assert.Equal(Clock.MaxDeltaTime, Clock.DeltaTime, 5);
        Assert.Equal(16, counter.steps); // floor((1/3) / 0.02)
    }

    [Fact]
    public void NegativeOrInvalidTimeScaleBecomesZero()
    {
        Clock.TimeScale = -2f;
        Assert.Equal(0f, Clock.TimeScale);
        Clock.TimeScale = float.NaN;
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void AdvanceGameTimeAtTimeScaleZeroIsRefused()
    {
        _host.TimeScale = 0f;
        Assert.Throws<InvalidOperationException>(() => _host.AdvanceGameTime(1f));
    }

    private sealed class Stopper : Component
    {
        public int frames;

        protected override void OnUpdate()
        {
            if (--frames == 0)
            {
                Clock.TimeScale = 0f;
            }
        }
    }

    [Fact]
    public void AdvanceGameTimeStopsWithAnErrorWhenTheClockStopsOnTheWay()
    {
        new SceneObject("Stopper").AddComponent<Stopper>().frames = 10;
        Assert.Throws<InvalidOperationException>(() => _host.AdvanceGameTime(60f));
        Assert.Equal(10, Clock.FrameCount);
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.1f, 0.5f, 5)]
    public void AdvancingGameTimeRunsTheWholeFramesItTakes(float frameTime, float seconds, int frames)
    {
        _host.Dispose();
        _host = new HeadlessHost(frameTime);
        _host.AdvanceGameTime(seconds);
        Assert.Equal(frames, Clock.FrameCount);
    }
}
