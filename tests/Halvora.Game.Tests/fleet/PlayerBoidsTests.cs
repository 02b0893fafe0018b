/*
 * Checks the coordinator of the flock: how it registers agents, what acceleration it gives them,
 * and how it shares one neighbour query per frame among them. Each frame one agent in turn has its
 * Obstacles list refreshed, while the others keep steering by their older lists. Tests therefore
 * step far enough for the turn to come round, or clear the lists by hand to see whose turn it was.
 * The tracker stands still, so the steering point does not drift during the steps.
 */
using System.Numerics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.fleet;

public sealed class PlayerBoidsTests : IDisposable
{
    private readonly FleetRig _rig = new();

    public PlayerBoidsTests()
    {
        _rig.Tracker.speed = 0f;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void RegistrationStartsAnAgentAtRestWithItsTypesProfileAndAWanderOffset()
    {
        var frigate = new BoidProfile { shipType = EShipType.Frigate };
        var later = new BoidProfile { shipType = EShipType.Fighter };
        _rig.Flock.profiles.AddRange([frigate, later]);
        // The rig has already initialized the flock with one profile; this second call makes it
        // take in the two added here.
        _rig.Flock.InitGame(_rig.Game);

        var agent = _rig.Agent(new Vector3(0f, 5f, 0f));
        var heavy = new SceneObject("Frigate") { Layer = FleetRig.SHIP_LAYER };
        // The ship type has to be set before the object is enabled, since registration picks the
        // profile by that type.
        heavy.SetActive(false);
        var heavyAgent = heavy.AddComponent<BoidBehaviour>();
        heavyAgent.rigidbody = heavy.AddComponent<RigidBody>();
        heavyAgent.shipType = EShipType.Frigate;
        heavy.SetActive(true);

        // A later profile of the same type replaces an earlier one.
        Assert.Same(later, agent.Profile);
        Assert.Same(frigate, heavyAgent.Profile);
        Assert.Equal(Vector3.Zero, agent.Acceleration);
        Assert.True(agent.LocalTarget.Length() <= 1f);
        // The first wander timer lasts between 0.5 and 2 s, drawn at random for each agent.
        Assert.InRange(agent.Timer.timeEnd - agent.Timer.timeStart, 0.5f, 2f);
        Assert.Equal([agent, heavyAgent], _rig.Flock.Boids);

        agent.SceneObject.SetActive(false);
        Assert.Equal([heavyAgent], _rig.Flock.Boids);
    }

    [Fact]
    public void ALoneAgentSeeksThePointAboveTheFloorWithoutWander()
    {
        _rig.Flock.targetWeight = 2f;
        // At a height of 0.5 the agent is half a unit below the floor at 1, which accounts for the
        // upward 25 in the expected sum.
        var agent = _rig.Agent(new Vector3(1f, 0.5f, -2f));
        var wander = agent.LocalTarget;
        float timerEnd = agent.Timer.timeEnd;
        _rig.Host.AdvanceGameTime(3f);

        // Its own body is its only neighbour, which the distance test ignores.
        Assert.Equal([agent.Transform], agent.Obstacles);
        var point = _rig.Tracker.Point.Position;
        // For a point at (4, 5, 10) the seek is 2 × (3, 4.5, 12) = (6, 9, 24), and the floor
        // raises y to 34.
        var expected = 2f * (point - agent.Transform.Position) + new Vector3(0f, 25f, 0f);
        Assert.Equal(expected, agent.Acceleration);
        // Three seconds exceed the longest first timer, yet offset and timer are unchanged: an
        // agent without real neighbours does not renew them.
        Assert.Equal(wander, agent.LocalTarget);
        Assert.Equal(timerEnd, agent.Timer.timeEnd);
    }

    [Fact]
    public void NeighboursAddSeparationAndCohesionToTheSeek()
    {
        var a = _rig.Agent(new Vector3(0f, 5f, 0f));
        var b = _rig.Agent(new Vector3(2f, 5f, 0f));
        // With two agents each list is refreshed every second frame, so three frames are enough to
        // fill both.
        _rig.Host.Step(3);

        Assert.Equal(2, a.Obstacles.Count);
        var point = _rig.Tracker.Point.Position;
        var seek = point - a.Transform.Position;
        // Its own body does not count (n = 1): away from b at one over the distance, towards b for cohesion.
        var expected = seek + new Vector3(-0.5f, 0f, 0f) * 7f + new Vector3(2f, 0f, 0f) * 3f + a.LocalTarget;
        // On x, separation and cohesion add −3.5 + 6 = 2.5 to the seek, plus the wander.
        Assert.Equal(expected.X, a.Acceleration.X, 4);
        Assert.Equal(expected.Y, a.Acceleration.Y, 4);
        Assert.Equal(expected.Z, a.Acceleration.Z, 4);
    }

    /// <summary>
    /// The number of queries follows the frames and not the agents: 20 frames cost 20 queries for
    /// 1, 4 or 12 agents, and none for an empty flock.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void TheWholeFlockCostsOneNeighbourQueryPerFrame(int agents)
    {
        for (int i = 0; i < agents; i++)
        {
            // Ten units apart is well beyond the cast radius of 3, so the agents do not find one
            // another.
            _rig.Agent(new Vector3(i * 10f, 5f, 0f));
        }
        // The counter keeps running across calls, so only its growth over the 20 frames is
        // compared.
        long before = Physics.OverlapSphereCount;
        _rig.Host.Step(20);
        Assert.Equal(agents == 0 ? 0 : 20, Physics.OverlapSphereCount - before);
    }

    [Fact]
    public void WithFourAgentsEachNeighbourListIsRefreshedEveryFourthFrame()
    {
        var agents = new List<BoidBehaviour>();
        for (int i = 0; i < 4; i++)
        {
            var agent = _rig.Agent(new Vector3(i * 10f, 5f, 0f));
            // A second collider on the same body; the body is listed once.
            var part = new SceneObject("Wing") { Layer = FleetRig.SHIP_LAYER };
            part.Transform.SetParent(agent.Transform, keepWorldPose: false);
            part.AddComponent<SphereCollider>().radius = 0.3f;
            agents.Add(agent);
        }
        // A collider without a rigid body is no neighbour.
        var wall = new SceneObject("Wall") { Layer = FleetRig.SHIP_LAYER };
        wall.Transform.Position = new Vector3(1f, 5f, 0f);
        wall.AddComponent<BoxCollider>();

        var served = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            foreach (var agent in agents)
            {
                // With all lists emptied before the step, a list that has entries afterwards must
                // have been refreshed in this very frame.
                agent.Obstacles.Clear();
            }
            _rig.Host.Step();
            var refreshed = agents.FindAll(a => a.Obstacles.Count > 0);
            var only = Assert.Single(refreshed);
            Assert.Equal([only.Transform], only.Obstacles);
            served.Add(agents.IndexOf(only));
        }
        for (int i = 1; i < served.Count; i++)
        {
            // Only the cycle is checked, not who starts it: after index 3 the turn goes back to 0.
            Assert.Equal((served[i - 1] + 1) % 4, served[i]);
        }
    }

    [Fact]
    public void ARunStartServesTheSecondAgentFirst()
    {
        var agents = new List<BoidBehaviour>();
        for (int i = 0; i < 3; i++)
        {
            agents.Add(_rig.Agent(new Vector3(i * 10f, 5f, 0f)));
        }
        _rig.Host.Step(5);
        foreach (var agent in agents)
        {
            agent.Obstacles.Clear();
        }
        // No frame is stepped after this call, so StartGame itself must run the query. It also
        // sets the turn afresh, whatever the five frames before had reached.
        _rig.Flock.StartGame();
        Assert.Empty(agents[0].Obstacles);
        // The single entry is the agent's own body, as the other agents are out of range.
        Assert.Single(agents[1].Obstacles);
        Assert.Empty(agents[2].Obstacles);
    }
}
