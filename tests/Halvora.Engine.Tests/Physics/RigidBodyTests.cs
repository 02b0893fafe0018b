/*
 * Checks how rigid bodies answer to forces, impulses, drag, velocity and direct changes of their
 * transforms. A test builds a body through PhysicsScene, often runs one step so that the body is
 * in the simulation, then sets its state, runs more steps and compares velocity or position with
 * the formula for that motion. ForceDriver supplies a lasting force by adding it again in every
 * physics step. The host runs one step of 0.02 s per frame, so Advance(1f) means 50 steps.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    // One physics step per frame.
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    // Whole physics steps of game time (one per frame here).
    private void Advance(float seconds) => _host.Step((int)MathF.Round(seconds / Clock.FIXED_DELTA_TIME));

    [Theory]
    [InlineData(10f, 2f)]
    [InlineData(3f, 0.5f)]
    [InlineData(100f, 40f)]
    public void ForceForOneSecondGivesForceOverMass(float force, float mass)
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero, mass);
        rb.SceneObject.AddComponent<ForceDriver>().force = new Vector3(0, 0, force);

        Advance(1f);

        Assert.Equal(force / mass, rb.Velocity.Z, 3);
        Assert.Equal(0f, rb.Velocity.X, 5);
        // Constant acceleration a for 1 s covers a/2 (within the integrator's step).
        Assert.Equal(force / mass / 2f, rb.Transform.Position.Z, tolerance: force / mass * 0.01f);
    }

    [Fact]
    public void ForceActsForOneStepOnly()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero, mass: 2f);
        rb.AddForce(new Vector3(50, 0, 0));
        // One step adds 50 / 2 * 0.02 = 0.5 to the velocity. The ten steps after it must add
        // nothing, so a force has to be given again for each step it should act.
        _host.Step();
        float afterOne = rb.Velocity.X;
        _host.Step(10);

        Assert.Equal(50f / 2f * 0.02f, afterOne, 4);
        Assert.Equal(afterOne, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void DragSlowsByEToTheMinusDragPerSecond(float drag)
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        rb.linearDrag = drag;
        _host.Step();
        rb.Velocity = new Vector3(10, 0, 0);

        Advance(1f);

        // Drag 1 leaves 10 * e^-1, about 3.68, after one second, and drag 0 leaves the full 10.
        // The decay is exponential, so even a strong drag never reverses the motion.
        Assert.Equal(10f * MathF.Exp(-drag), rb.Velocity.X, 2);
    }

    [Fact]
    public void AngularDragSlowsSpin()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        // PhysicsScene.Body sets angular drag to zero, so it has to be set here. After one second
        // 3 * e^-2, about 0.41, is left.
        rb.AngularDrag = 2f;
        _host.Step();
        rb.AngularVelocity = new Vector3(0, 3, 0);

        Advance(1f);

        Assert.Equal(3f * MathF.Exp(-2f), rb.AngularVelocity.Y, 2);
    }

    [Fact]
    public void ImpulseChangesVelocityByImpulseOverMassAtOnce()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero, mass: 4f);
        _host.Step();
        rb.AddImpulse(new Vector3(0, 8, 0));
        // There is no step between the impulse and this check: 8 / 4 = 2 must be readable at once.
        Assert.Equal(2f, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// The impulse is 10 * (1 - distance / 4), so distance 1 gives 7.5 and 3.9 gives 0.25. With a
    /// mass of 1 the speed equals the impulse.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)] // at the centre: no direction, no push
    [InlineData(1f, 7.5f)]
    [InlineData(2f, 5f)]
    [InlineData(3.9f, 0.25f)]
    [InlineData(4f, 0f)] // at the radius
    [InlineData(9f, 0f)] // outside
    public void ExplosionImpulseFallsOffLinearlyToTheRadius(float distance, float expectedSpeed)
    {
        var rb = PhysicsScene.Body("ship", new Vector3(distance, 0, 0), mass: 1f);
        _host.Step();
        rb.AddExplosionImpulse(10f, Vector3.Zero, 4f);

        Assert.Equal(expectedSpeed, rb.Velocity.Length(), 3);
        if (expectedSpeed > 0f)
        {
            Assert.True(rb.Velocity.X > 0f, "pushed away from the centre");
        }
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndImpulsesButMovesByVelocity()
    {
        var rb = PhysicsScene.Body("platform", Vector3.Zero);
        // The driver pushes along x in every step, so any x movement below would mean that a force
        // got through.
        rb.isKinematic = true;
        rb.SceneObject.AddComponent<ForceDriver>().force = new Vector3(100, 0, 0);
        _host.Step();
        rb.AddImpulse(new Vector3(100, 0, 0));
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Velocity = new Vector3(0, 0, 2);
        Advance(1f);

        Assert.Equal(0f, rb.Transform.Position.X, 4);
        Assert.Equal(2f, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void KinematicBodyPushesDynamicBody()
    {
        var pusher = PhysicsScene.Body("pusher", Vector3.Zero);
        pusher.isKinematic = true;
        var ball = PhysicsScene.Body("ball", new Vector3(0, 0, 1.5f));
        _host.Step();
        pusher.Velocity = new Vector3(0, 0, 3);

        Advance(1f);

        // The balls touch when their centres are 1 apart, twice the radius of 0.5; 0.9 leaves room
        // for a slight overlap in the contact.
        Assert.True(ball.Transform.Position.Z > pusher.Transform.Position.Z + 0.9f, "the ball stays ahead of the pusher");
        // The contact must not slow the pusher, since a kinematic body moves by its set velocity
        // alone.
        Assert.Equal(3f, pusher.Velocity.Z, 3);
    }

    [Fact]
    public void PosesAreWrittenToTransformsAfterEachStep()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        var child = new SceneObject("model");
        child.Transform.SetParent(rb.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        _host.Step();
        rb.Velocity = new Vector3(5, 0, 0);
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);

        Advance(0.5f);

        // Half a second at 5 units per second gives 2.5, and at pi radians per second a quarter
        // turn. The child sits on the spin axis, so it moves along but keeps its height.
        Assert.Equal(2.5f, rb.Transform.Position.X, 2);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, rb.Transform.Rotation), 0);
        Assert.Equal(2.5f, child.Transform.Position.X, 2);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
    }

    [Fact]
    public void TransformMovedByGameIsHonouredInTheNextStep()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        _host.Step();
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Transform.Position = new Vector3(100, 0, 0);
        rb.Transform.Rotation = Rotation.Euler(0, 90, 0);

        _host.Step();

        // The step starts from the new place and keeps the old velocity: 100 + 1 * 0.02.
        Assert.Equal(100.02f, rb.Transform.Position.X, 3);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, rb.Transform.Rotation), 1);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void SetRotationIsKeptAndStopsSpin()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        _host.Step();
        rb.AngularVelocity = new Vector3(0, 5, 0);
        var target = Rotation.Euler(10, 20, 30);

        // Setting the rotation also clears the spin. Left at 5 radians per second, it would turn
        // the body by 0.3 radians, about 17 degrees, in the three steps that follow.
        rb.Rotation = target;
        _host.Step(3);

        Assert.Equal(0f, Rotation.Angle(target, rb.Rotation), 2);
        Assert.Equal(0f, Rotation.Angle(target, rb.Transform.Rotation), 2);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void ActivationPutsBodyWhereTheObjectNowIsAtRest()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        _host.Step();
        rb.Velocity = new Vector3(3, 0, 0);
        _host.Step();

        rb.SceneObject.SetActive(false);
        rb.Transform.Position = new Vector3(0, 50, 0);
        // Steps taken while the body is inactive must not write its last simulated pose over the
        // position set by the game.
        _host.Step(5);
        Assert.Equal(50f, rb.Transform.Position.Y);
        rb.SceneObject.SetActive(true);
        _host.Step(5);

        // The velocity of 3 from before is dropped on activation; had it survived, five steps
        // would have moved the body by 0.3 along x.
        Assert.Equal(new Vector3(0, 50, 0), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void TimeScaleZeroRunsNoStep()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        _host.Step();
        rb.Velocity = new Vector3(1, 0, 0);
        _host.TimeScale = 0f;
        // Twenty frames pass, but with no game time in them the moving body stays exactly where it
        // was.
        _host.Step(20);
        Assert.Equal(0f, rb.Transform.Position.X);
    }

    [Fact]
    public void NonPositiveMassIsRefused()
    {
        var rb = PhysicsScene.Body("ship", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // NaN needs its own care: NaN <= 0 is false, so a plain comparison would let it through. A
        // refused value leaves the mass as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Equal(1f, rb.Mass);
    }
}
