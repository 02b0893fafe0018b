/*
 * Checks the steering rules of a flock profile by calling Floor and Avoidance directly on an
 * agent. The neighbour lists are filled by hand with bare marker transforms, so no physics query
 * takes part and the expected vectors can be worked out exactly. The host clock is advanced only
 * where the wander timer has to run out. An agent's random wander offset is read from the agent
 * and added to the expected sum.
 */
using System.Numerics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.fleet;

public sealed class BoidProfileTests : IDisposable
{
    private readonly FleetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static Transform Marker(Vector3 position)
    {
        var t = new SceneObject("Marker").Transform;
        t.Position = position;
        return t;
    }

    [Fact]
    public void TheDefaultsAreThoseOfAFighter()
    {
        var p = new BoidProfile();
        Assert.Equal(EShipType.Fighter, p.ShipType);
        Assert.Equal(3f, p.CastRadius);
        Assert.Equal(1f, p.floorHeight);
        Assert.Equal(3f, p.cohesionWeight);
        Assert.Equal(7f, p.avoidanceWeight);
        Assert.Equal(50f, p.floorWeight);
    }

    /// <summary>
    /// With the floor at 1 and a weight of 50, a height of 0.5 is half a unit too deep and gives
    /// 25. At −2 the depth of 3 is limited to 1, which gives 50.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 25f)]
    [InlineData(0f, 50f)]
    [InlineData(-2f, 50f)]
    public void TheFloorPushesUpInProportionToTheDepthBelowItUpToOneUnit(float height, float push)
    {
        var agent = _rig.Agent(new Vector3(3f, height, 7f));
        Assert.Equal(new Vector3(0f, push, 0f), _rig.Profile.Floor(agent));
    }

    [Fact]
    public void NeighboursPushAwayByOneOverTheirDistanceAndPullTowardsTheirCentre()
    {
        var agent = _rig.Agent(Vector3.Zero);
        // Read before the call, because Avoidance may replace the offset once its timer has run
        // out. The last assertion shows that it was kept here.
        var wander = agent.LocalTarget;
        // The agent's own transform is at distance 0 and does not count.
        agent.Obstacles = [Marker(new Vector3(2f, 0f, 0f)), agent.Transform, Marker(new Vector3(0f, 0f, 4f))];

        var result = _rig.Profile.Avoidance(agent);

        // Separation: ((-1, 0, 0) / 2 + (0, 0, -1) / 4) / 2 × 7; cohesion: ((1, 0, 2) − 0) × 3.
        var expected = new Vector3(-0.25f, 0f, -0.125f) * 7f + new Vector3(1f, 0f, 2f) * 3f + wander;
        // Separation and cohesion add up to −1.75 + 3 = 1.25 on x and −0.875 + 6 = 5.125 on z,
        // plus the wander. On y the wander is all there is.
        Assert.Equal(expected.X, result.X, 4);
        Assert.Equal(expected.Y, result.Y, 4);
        Assert.Equal(expected.Z, result.Z, 4);
        Assert.Equal(wander, agent.LocalTarget);
    }

    [Fact]
    public void ANeighbourAtTheAgentsOwnPositionIsIgnored()
    {
        var agent = _rig.Agent(new Vector3(1f, 2f, 3f));
        agent.Obstacles = [Marker(new Vector3(1f, 2f, 3f))];
        // At distance 0 there is no direction to push in and no finite 1 / distance. With no other
        // neighbour left the result is exactly zero, without the wander.
        Assert.Equal(Vector3.Zero, _rig.Profile.Avoidance(agent));

        agent.Obstacles = [Marker(new Vector3(1f, 2f, 3f)), Marker(new Vector3(1f, 2f, 5f))];
        var result = _rig.Profile.Avoidance(agent);
        // Only the second neighbour counts: n is 1, not 2.
        var expected = new Vector3(0f, 0f, -0.5f) * 7f + new Vector3(0f, 0f, 2f) * 3f + agent.LocalTarget;
        // Without the wander, z is −3.5 + 6 = 2.5. Had the first marker counted too, both means
        // would be halved and z would be 1.25.
        Assert.Equal(expected.Z, result.Z, 4);
    }

    [Fact]
    public void WithoutNeighboursThereIsNoPushAndNoWander()
    {
        var agent = _rig.Agent(Vector3.Zero);
        agent.Obstacles = [];
        Assert.Equal(Vector3.Zero, _rig.Profile.Avoidance(agent));
    }

    [Fact]
    public void TheWanderOffsetIsRenewedWhenItsTimerHasRunOutAndNeighboursAreNear()
    {
        var agent = _rig.Agent(Vector3.Zero);
        var first = agent.LocalTarget;
        // The timer set at registration lasts at most 2 s, so 2.1 s is enough for any random draw.
        _rig.Host.AdvanceGameTime(2.1f);
        Assert.True(agent.Timer.IsFinished);
        // Alone so far, its offset was kept; now a neighbour comes near.
        Assert.Equal(first, agent.LocalTarget);
        agent.Obstacles = [Marker(new Vector3(0f, 0f, 2f))];

        _rig.Profile.Avoidance(agent);

        Assert.NotEqual(first, agent.LocalTarget);
        Assert.True(agent.LocalTarget.Length() <= 1f);
        // A renewed timer runs for 1 to 3 s, a different range from the 0.5 to 2 s given at
        // registration.
        float duration = agent.Timer.timeEnd - agent.Timer.timeStart;
        Assert.InRange(duration, 1f, 3f);
        Assert.True(agent.Timer.IsActive);
    }
}
