/*
 * Checks how one flock agent turns its acceleration into force and bank, and how it leaves the
 * flock. The steering tests place an agent at a chosen offset from the steering point, so that the
 * seek yields a known vector, then step the host and read the force or the body's rotation. The
 * withdrawal tests take agents from a pool instead, because a withdrawn agent goes back there when
 * its time is up.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;

namespace Halvora.Tests.fleet;

public sealed class BoidBehaviourTests : IDisposable
{
    private readonly FleetRig _rig = new();

    public BoidBehaviourTests()
    {
        // A moving tracker would carry the steering point away from the offset at which the agent
        // was placed.
        _rig.Tracker.speed = 0f;
        // No floor in the way: the seek alone sets the acceleration.
        _rig.Profile.floorHeight = -100f;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A kinematic agent <paramref name="offset"/> away from the steering point.</summary>
    private BoidBehaviour AgentAt(Vector3 offset) => _rig.Agent(_rig.Tracker.Point.Position - offset);

    /// <summary>
    /// The cap is 10: a distance of 25 is cut to 10, 10 is just reached, and 4 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(25f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(4f, 4f)]
    public void TheForceIsTheAccelerationCappedAtMaxForceInTheSameDirection(float distance, float length)
    {
        // Normalized this is (0.6, 0, 0.8), so the distance alone sets the length of the
        // acceleration.
        var direction = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        var agent = AgentAt(direction * distance);
        _rig.Host.Step(2);
        Assert.Equal(distance, agent.Acceleration.Length(), 3);
        Assert.Equal(length, agent.Force.Length(), 3);
        Assert.Equal(0f, Vector3.Distance(direction, Vector3.Normalize(agent.Force)), 4);
    }

    [Fact]
    public void TheForceDrivesTheBodyTowardsThePoint()
    {
        // The body must not be kinematic here, since a kinematic one does not respond to forces.
        var agent = _rig.Agent(_rig.Tracker.Point.Position - new Vector3(0f, 0f, 20f), kinematic: false);
        _rig.Host.Step(10);
        Assert.True(agent.rigidbody.Velocity.Z > 1f);
        Assert.Equal(0f, agent.rigidbody.Velocity.X, 3);
    }

    /// <summary>
    /// The rows fit 30 degrees per unit of sideways or vertical force, limited to 30: an x of 0.5
    /// gives a roll of −15, and 25 gives −30. The z part, 5 in the last row, adds no bank.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, 0f, 0f, -30f)]
    [InlineData(-25f, 0f, 0f, 0f, 30f)]
    [InlineData(0f, 25f, 0f, -30f, 0f)]
    [InlineData(0.5f, 0f, 5f, 0f, -15f)]
    public void TheBodyBanksIntoTheForceAndEasesIntoTheBank(float x, float y, float z, float pitch, float roll)
    {
        // The force points along (x, y, z).
        var agent = AgentAt(new Vector3(x, y, z));
        var target = Rotation.Euler(pitch, 0f, roll);
        _rig.Host.Step(2);
        float before = Rotation.Angle(agent.rigidbody.Rotation, target);
        _rig.Host.Step();
        float after = Rotation.Angle(agent.rigidbody.Rotation, target);
        // A tenth of the way per physics step.
        Assert.Equal(before * 0.9f, after, 1);
        // The remaining angle shrinks by 0.9 per step, so 30 degrees fall below 0.05 after about
        // 61 steps; 150 leave ample room.
        _rig.Host.Step(150);
        Assert.True(Rotation.Angle(agent.rigidbody.Rotation, target) < 0.05f);
    }

    [Fact]
    public void AWithdrawnAgentFliesBackwardsAndIsBackInItsPoolAfterOneSecond()
    {
        var template = FleetRig.ShipTemplate(kinematic: false);
        var pool = Pool.GetPrefabPool(template);
        var agent = pool.Take<BoidBehaviour>()!;
        agent.Transform.Position = new Vector3(0f, 0f, 4f);
        agent.SceneObject.SetActive(true);
        _rig.Host.Step(5);

        agent.Remove();
        _rig.Host.Step(2);
        Assert.Equal(new Vector3(0f, 0f, -10f), agent.Force);
        // Two frames of 0.02 s plus 0.85 s make 0.89 s, just short of the one second. Until that
        // is over the agent stays active and listed in the flock.
        _rig.Host.AdvanceGameTime(0.85f);
        Assert.True(agent.SceneObject.ActiveSelf);
        Assert.Contains(agent, _rig.Flock.Boids);
        Assert.True(agent.rigidbody.Velocity.Z < -1f);

        // The total is now about 1.09 s, so the agent must be inactive, parked and out of the
        // flock.
        _rig.Host.AdvanceGameTime(0.2f);
        Assert.False(agent.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.ParkedCount);
        Assert.DoesNotContain(agent, _rig.Flock.Boids);

        // Taken again, it flies as a normal member of the flock.
        Assert.Same(agent, pool.Take<BoidBehaviour>());
        agent.SceneObject.SetActive(true);
        _rig.Host.Step(2);
        // The removal mark must not survive the stay in the pool, or the reused agent would fly
        // out again.
        Assert.False(agent.IsRemoving);
        Assert.True(agent.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AtTimeScaleZeroAWithdrawnAgentStaysOut()
    {
        var template = FleetRig.ShipTemplate(kinematic: false);
        var agent = Pool.Take(template);
        agent.SceneObject.SetActive(true);
        _rig.Host.Step();
        agent.Remove();
        _rig.Host.TimeScale = 0f;
        // The withdrawal runs on the game clock, so three real seconds at scale 0 do not bring it
        // any closer to its end.
        _rig.Host.AdvanceRealTime(3f);
        Assert.True(agent.SceneObject.ActiveSelf);
        _rig.Host.TimeScale = 1f;
        _rig.Host.AdvanceGameTime(1.05f);
        Assert.False(agent.SceneObject.ActiveSelf);
    }
}
