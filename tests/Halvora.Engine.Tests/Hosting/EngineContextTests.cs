/*
 * Shows that engine state reached through static classes such as Clock, SceneGraph and Preferences
 * belongs to the current host's context. Run builds the same small physics scene on a given host
 * and returns figures from it. The isolation tests first run it on a lone host, then compare that
 * with hosts of the same seed stepped in turn or on two threads. MakeCurrent chooses which host
 * the static calls refer to, so it comes before code that builds or reads a particular host's
 * state.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Storage;
using Halvora.Engine.Tests.Physics;
using Halvora.Engine.Timing;
using EngineRandom = Halvora.Engine.Mathematics.Random;

namespace Halvora.Engine.Tests.Hosting;

/// <summary>Two hosts in one process keep apart: scene, clocks, physics, random source, preferences, services.</summary>
public sealed class EngineContextTests
{
    private sealed class Counter : Component
    {
        public int frames;
        public int steps;

        protected override void OnUpdate() => frames++;

        protected override void OnPhysicsStep() => steps++;
    }

    /// <summary>
    /// Empty, as the service test only needs a type to register and an instance to compare.
    /// </summary>
    private sealed class Service;

    /// <summary>A falling, pushed ball and a routine, run for <paramref name="frames"/>: what one host computes.</summary>
    private static (Vector3 Ball, int Frames, long Steps, float Roll) Run(HeadlessHost host, int frames, Action? betweenFrames = null)
    {
        host.MakeCurrent();
        var ball = PhysicsScene.Body("Ball", new Vector3(0f, 5f, 0f));
        var counter = ball.SceneObject.AddComponent<Counter>();
        PhysicsScene.StaticBox("Floor", Vector3.Zero, new Vector3(20f, 1f, 20f));
        // Drawn before the loop and returned, so a host whose random source starts differently
        // shows up directly in the result.
        float roll = EngineRandom.Range(0f, 100f);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Random pushes tie the ball's final position to the whole sequence of draws: one draw
            // taken by another host would change the path.
            ball.AddForce(new Vector3(EngineRandom.Range(-1f, 1f), 0f, 1f));
            betweenFrames?.Invoke();
        }
        // The callback may have stepped another host, so this one is made current again before
        // Clock is read.
        host.MakeCurrent();
        return (ball.Position, counter.frames, Clock.StepCount, roll);
    }

    [Fact]
    public void TwoHostsSteppedInTurnOnOneThreadNeverSeeEachOther()
    {
        using var alone = new HeadlessHost(seed: 7);
        // The reference result. The same seed and frame count must give exactly equal values,
        // since the tuples are compared without tolerance.
        var expected = Run(alone, 90);

        using var a = new HeadlessHost(seed: 7);
        using var b = new HeadlessHost(seed: 7);
        b.MakeCurrent();
        var other = new SceneObject("OnlyInB").AddComponent<Counter>();
        // Puts b three frames ahead, so a mix-up of the two clocks cannot go unnoticed.
        b.Step(3);

        // Every frame of a is followed by a frame of b; b's scene, clock and random draws must not leak into a.
        var got = Run(a, 90, () => b.Step());

        Assert.Equal(expected, got);
        // Run left a current, so these static calls read a's clock and scene.
        Assert.Equal(90, Clock.FrameCount);
        Assert.Null(SceneGraph.Find("OnlyInB"));
        Assert.NotNull(SceneGraph.Find("Ball"));

        b.MakeCurrent();
        // Three frames before the run and one after each of a's 90 frames.
        Assert.Equal(93, Clock.FrameCount);
        Assert.Equal(93, other.frames);
        Assert.Null(SceneGraph.Find("Ball"));
    }

    [Fact]
    public void TwoHostsOnTwoThreadsAtOnceComputeWhatEachComputesAlone()
    {
        (Vector3, int, long, float) expected;
        // The reference host is disposed before the threads start, so it takes no part in the
        // overlap.
        using (var alone = new HeadlessHost(seed: 11))
        {
            expected = Run(alone, 200);
        }

        using var barrier = new Barrier(2);
        var results = new (Vector3, int, long, float)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // Created inside the thread, so each thread has its own host to make current.
            using var host = new HeadlessHost(seed: 11);
            // Both threads step in lockstep, so their frames really overlap.
            results[i] = Run(host, 200, () => barrier.SignalAndWait());
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }
        // Both results are complete only after the joins.
        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Equal(expected, results[0]);
        Assert.Equal(expected, results[1]);
    }

    [Fact]
    public async Task AHostStaysCurrentAcrossAwaitsAndInWorkItStarts()
    {
        using var host = new HeadlessHost();
        host.Step(5);
        // The code after an await may resume on another thread, so the current host has to follow
        // the async flow and not the thread.
        await Task.Yield();
        Assert.Equal(5, Clock.FrameCount);
        // Work handed to the thread pool inherits the current host from the code that started it.
        int seenByTask = await Task.Run(() => Clock.FrameCount);
        Assert.Equal(5, seenByTask);
        await Task.Delay(1);
        Assert.Equal(5, Clock.FrameCount);
        Assert.True(host.Context.IsCurrent);
    }

    [Fact]
    public void PreferencesAndServicesBelongToOneHost()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Assert.NotEqual(a.DataFolder, b.DataFolder);

        a.MakeCurrent();
        Preferences.SetInt("k", 1);
        var service = new Service();
        EngineContext.Current.Services.Set(service);

        b.MakeCurrent();
        Assert.False(Preferences.HasKey("k"));
        Assert.Null(EngineContext.Current.Services.Get<Service>());

        a.MakeCurrent();
        // The value and the service are still there after b was current, so switching hosts hides
        // state without clearing it.
        Assert.Equal(1, Preferences.GetInt("k"));
        Assert.Same(service, a.Context.Services.Get<Service>());
    }

    [Fact]
    public void DisposingOneHostLeavesTheOtherRunning()
    {
        // Not in a using statement, because the test disposes this host midway.
        var a = new HeadlessHost();
        using var b = new HeadlessHost();
        b.MakeCurrent();
        var ball = PhysicsScene.Body("Ball", new Vector3(0f, 5f, 0f));
        b.Step(2); // the first physics step takes the ball into b's world
        ball.Velocity = new Vector3(0f, 0f, 2f);
        a.MakeCurrent();
        PhysicsScene.Body("Other", Vector3.Zero);
        a.Step(10);
        a.Dispose();

        // Steps b without making it current first, although the disposed host was the last one
        // chosen. The count of 52 is 2 earlier frames plus these 50.
        b.Step(50);
        Assert.Equal(52, Clock.FrameCount);
        // Movement along Z shows that b's physics world still runs, not just its clock.
        Assert.True(ball.Position.Z > 1f, $"ball at {ball.Position}");
    }

    [Fact]
    public void ResettingTheLoopGivesTheFlowANewEmptyContext()
    {
        using var host = new HeadlessHost();
        new SceneObject("Old");
        host.Step(4);
        // Kept to compare identity: Reset must put a different context in place, not empty this
        // one.
        var old = EngineContext.Current;

        EngineLoop.Reset();

        Assert.NotSame(old, EngineContext.Current);
        Assert.Equal(0, Clock.FrameCount);
        Assert.Empty(SceneGraph.Roots);
        Assert.Equal(0, Engine.Physics.Physics.OverlapSphereCount);
    }
}
