/*
 * Casts rays and overlaps spheres against small scenes and checks which colliders come back, and
 * at what distance. Each test builds its objects through PhysicsScene while its own headless host
 * is alive, and Dispose closes that host. Many tests then move, resize, disable or reparent a
 * collider and query again without a step in between, so a query has to see the change at once.
 * Expected distances run to the collider's surface, so a unit box centred at z = 5 is hit at 4.5.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using PhysicsQueries = Halvora.Engine.Physics.Physics;

namespace Halvora.Engine.Tests.Physics;

[Collection(RunsAlone.NAME)]
public sealed class QueryTests : IDisposable
{
    private const int PLAYER = 8;
    private const int ENEMY = 9;
    private const int STATION = 10;

    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    /// <summary>
    /// GetMask ignores unknown names, so without these three the masks built from names would be
    /// empty and the queries would find nothing.
    /// </summary>
    public QueryTests()
    {
        PhysicsLayers.SetName(PLAYER, "Player");
        PhysicsLayers.SetName(ENEMY, "Enemy");
        PhysicsLayers.SetName(STATION, "Station");
    }

    public void Dispose() => _host.Dispose();

    // Whole physics steps of game time (one per frame here).
    private void Advance(float seconds) => _host.Step((int)MathF.Round(seconds / Clock.FIXED_DELTA_TIME));

    [Fact]
    public void RayHitsNearestColliderOnMaskedLayerAndSkipsOtherLayers()
    {
        // The wall stands in front of both enemies, so the first cast reaches the near enemy only
        // if the layer mask filters the wall out.
        var station = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One, STATION);
        var near = PhysicsScene.Body("near", new Vector3(0, 0, 10), layer: ENEMY);
        PhysicsScene.Body("far", new Vector3(0, 0, 20), layer: ENEMY);

        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("Enemy"), out var hit));

        Assert.Same(near.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Same(near, hit.RigidBody);
        // The sphere of radius 0.5 around z = 10 begins at 9.5, and the normal there points back
        // towards the ray's start.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("Enemy", "Station"), out hit));
        Assert.Same(station, hit.Collider);
        // A static box has no body to report, so a caller has to expect null here even though the
        // cast returned true.
        Assert.Null(hit.RigidBody);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The front face is at 5 - 0.5 = 4.5, so a length of 4.4 stops short and 4.6 reaches it. Zero,
    /// negative and NaN lengths count as a miss and do not throw.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(-3f, false)]
    [InlineData(float.NaN, false)]
    public void RayReachesOnlyItsLength(float length, bool hits)
    {
        PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(hits, PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, length, LayerMask.Everything));
    }

    [Fact]
    public void RayDirectionNeedNotBeUnitLengthAndZeroDirectionHitsNothing()
    {
        PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, new Vector3(0, 0, 7), 10f, LayerMask.Everything, out var hit));
        // The distance is in world units, not in multiples of the direction given: with (0, 0, 7)
        // left unnormalised it would come out as 4.5 / 7, about 0.64.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.Zero, 10f, LayerMask.Everything));
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotHitIt()
    {
        // This box spans -1 to 1 around the ray's start. The ray leaves it at z = 1, and that exit
        // must not be reported as a hit.
        PhysicsScene.StaticBox("around", Vector3.Zero, new Vector3(2, 2, 2));
        var beyond = PhysicsScene.StaticBox("beyond", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void RaySkipsTriggers()
    {
        // The trigger's front face at 2.5 is nearer than the wall's at 4.5, so the wall is found
        // only when triggers are passed over.
        PhysicsScene.StaticBox("gate", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void StaticColliderMovedByTheGameIsHitWhereItNowIs()
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        _host.Step();

        // No step follows the move, so the query itself has to work with the new position; the old
        // place must be empty as well as the new one filled.
        wall.Transform.Position = new Vector3(20, 0, 5);

        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
        Assert.True(PhysicsQueries.RayCast(new Vector3(20, 0, 0), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void StaticColliderFollowsRotationAndScale()
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 10), new Vector3(1, 1, 4));
        wall.Transform.Rotation = Rotation.Euler(0, 90, 0);
        wall.Transform.LocalScale = new Vector3(3, 1, 1);

        // The 4-long local z axis now lies along world x; the tripled local x lies along world z.
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        // The local x size is 1 * 3 = 3, so half of it reaches 1.5 towards the ray: 10 - 1.5 =
        // 8.5.
        Assert.Equal(8.5f, hit.Distance, 3);
        // The length of 4 now covers x from -2 to 2, so 1.9 still hits and 2.1 passes by.
        Assert.True(PhysicsQueries.RayCast(new Vector3(1.9f, 0, 0), Vector3.UnitZ, 20f, LayerMask.Everything));
        Assert.False(PhysicsQueries.RayCast(new Vector3(2.1f, 0, 0), Vector3.UnitZ, 20f, LayerMask.Everything));
    }

    [Fact]
    public void DeactivatedObjectIsNoLongerHitAndReactivatedOneIsHitWhereItNowIs()
    {
        var enemy = PhysicsScene.Body("enemy", new Vector3(0, 0, 5));
        _host.Step();
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));

        enemy.SceneObject.SetActive(false); // released to its pool
        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
        // Overlaps must forget the inactive object too, not just rays.
        Assert.Equal(0, PhysicsQueries.OverlapSphere(new Vector3(0, 0, 5), 1f, LayerMask.Everything, new Collider[4]));

        // The position changes while the object is inactive, so activation has to read the
        // transform again. With the old pose kept, the ray from the origin would still hit.
        enemy.Transform.Position = new Vector3(30, 0, 5); // taken from the pool somewhere else
        enemy.SceneObject.SetActive(true);
        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
        Assert.True(PhysicsQueries.RayCast(new Vector3(30, 0, 0), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(enemy, hit.RigidBody);
    }

    [Fact]
    public void ResizedColliderIsHitAtItsNewSizeAlsoWhenResizedWhileInactive()
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        wall.Size = new Vector3(1, 1, 3);
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        // The depth grows from 1 to 3, which brings the front face from 4.5 to 5 - 1.5 = 3.5
        // without a step.
        Assert.Equal(3.5f, hit.Distance, 3);

        wall.SceneObject.SetActive(false);
        // A size set while inactive must not get lost: after activation the face is at 5 - 2.5 =
        // 2.5.
        wall.Size = new Vector3(1, 1, 5);
        wall.SceneObject.SetActive(true);
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void DisabledColliderIsNotHit()
    {
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        // Only the component is switched off here while its object stays active, and both changes
        // count without a step.
        wall.Enabled = false;
        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
        wall.Enabled = true;
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
    }

    [Fact]
    public void ReparentingAStaticColliderMovesIt()
    {
        var moduleA = new SceneObject("moduleA");
        moduleA.Transform.Position = new Vector3(0, 0, 5);
        var moduleB = new SceneObject("moduleB");
        moduleB.Transform.Position = new Vector3(40, 0, 5);
        var tower = PhysicsScene.StaticBox("tower", Vector3.Zero, Vector3.One);
        // With keepWorldPose false the local position of zero is kept, so the tower jumps to its
        // parent's place: z = 5 under moduleA and later x = 40 under moduleB.
        tower.Transform.SetParent(moduleA.Transform, keepWorldPose: false);
        _host.Step();
        Assert.True(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));

        tower.Transform.SetParent(moduleB.Transform, keepWorldPose: false);

        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
        Assert.True(PhysicsQueries.RayCast(new Vector3(40, 0, 0), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(tower, hit.Collider);
    }

    [Fact]
    public void MovingAParentMovesItsStaticColliders()
    {
        var module = new SceneObject("module");
        var wall = PhysicsScene.StaticBox("wall", new Vector3(0, 0, 5), Vector3.One);
        // The module is still at the origin, so the wall stays at z = 5 when it is attached;
        // raising the module by 10 then lifts the wall from y = 0 to y = 10.
        wall.Transform.SetParent(module.Transform);
        _host.Step();

        module.Transform.Position = new Vector3(0, 10, 0);

        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything));
        Assert.True(PhysicsQueries.RayCast(new Vector3(0, 10, 0), Vector3.UnitZ, 10f, LayerMask.Everything));
    }

    [Fact]
    public void ColliderReparentedUnderABodyMovesWithIt()
    {
        var ship = PhysicsScene.Body("ship", new Vector3(0, 0, 10));
        var armour = PhysicsScene.StaticBox("armour", new Vector3(0, 0, 5), Vector3.One);
        armour.Transform.SetParent(ship.Transform);
        _host.Step();
        // The armour has no body of its own and takes the one on its parent.
        Assert.Same(ship, armour.AttachedRigidBody);

        ship.Velocity = new Vector3(0, 20, 0);
        // 25 steps of 0.02 s at 20 units per second lift the ship, and the armour with it, by 10.
        Advance(0.5f);

        Assert.False(PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything));
        Assert.True(PhysicsQueries.RayCast(new Vector3(0, 10, 0), Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        // The armour at z = 5 is in front of the ship's own sphere at z = 10, so the hit names the
        // child's collider but the parent's body.
        Assert.Same(armour, hit.Collider);
        Assert.Same(ship, hit.RigidBody);
    }

    [Fact]
    public void CompoundChildColliderSitsAtItsOffsetAndRotationInTheBody()
    {
        var ship = PhysicsScene.Body("ship", new Vector3(0, 0, 10));
        ship.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var wing = new SceneObject("wing");
        wing.Transform.SetParent(ship.Transform, keepWorldPose: false);
        wing.Transform.LocalPosition = new Vector3(0, 0, 3);
        var box = wing.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 1, 1); // long along local x, which the yaw turns onto world z
        box.center = new Vector3(0, 1, 0);
        // The expected centre comes from the transform, so the test does not depend on which way a
        // positive yaw turns. It lies at x = 3 or -3, y = 1 and z = 10.
        var centre = wing.Transform.TransformPoint(box.center);
        Assert.Equal(3f, MathF.Abs(centre.X), 3);

        Assert.True(PhysicsQueries.RayCast(new Vector3(centre.X, centre.Y, 0), Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(ship, hit.RigidBody);
        // Half of the 4-long side now points at the ray, so the face is at 10 - 2 = 8.
        Assert.Equal(centre.Z - 2f, hit.Distance, 3);
        // The box reaches only 0.5 below its centre, so a ray 0.6 below misses. It would hit if
        // box.center were left out, because the box would then span y from -0.5 to 0.5.
        Assert.False(PhysicsQueries.RayCast(new Vector3(centre.X, centre.Y - 0.6f, 0), Vector3.UnitZ, 20f, LayerMask.Everything));
    }

    [Theory]
    [InlineData(0, 4f)] // along x
    [InlineData(1, 1f)] // along y
    [InlineData(2, 1f)] // along z
    public void CapsuleLiesAlongItsDirection(int direction, float halfExtentX)
    {
        var o = new SceneObject("capsule");
        o.Transform.Position = new Vector3(0, 0, 10);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 1f;
        capsule.height = 8f;
        capsule.direction = direction;

        // The height of 8 includes the round caps, so the capsule reaches 4 from its centre along
        // its direction and 1, its radius, across it. The two rays pass 0.1 inside and 0.1 outside
        // that edge.
        Assert.True(PhysicsQueries.RayCast(new Vector3(halfExtentX - 0.1f, 0, 0), Vector3.UnitZ, 20f, LayerMask.Everything));
        Assert.False(PhysicsQueries.RayCast(new Vector3(halfExtentX + 0.1f, 0, 0), Vector3.UnitZ, 20f, LayerMask.Everything));
    }

    [Fact]
    public void OverlapReturnsEveryColliderOfACompoundBody()
    {
        var ship = PhysicsScene.Body("ship", Vector3.Zero, layer: PLAYER);
        for (int i = 0; i < 2; i++)
        {
            var part = new SceneObject("part" + i) { Layer = PLAYER };
            part.Transform.SetParent(ship.Transform, keepWorldPose: false);
            part.Transform.LocalPosition = new Vector3(i == 0 ? 1 : -1, 0, 0);
            part.AddComponent<SphereCollider>().radius = 0.4f;
        }
        PhysicsScene.Body("other", new Vector3(0, 0, 2), layer: PLAYER);
        PhysicsScene.Body("enemy", new Vector3(0, 0, -2), layer: ENEMY);
        PhysicsScene.Body("far", new Vector3(0, 0, 30), layer: PLAYER);
        var results = new Collider[16];

        int n = PhysicsQueries.OverlapSphere(Vector3.Zero, 3f, LayerMask.GetMask("Player"), results);

        // The ship's own sphere, its two parts and "other" make four. "enemy" is dropped by the
        // mask and "far" by the distance.
        Assert.Equal(4, n);
        var bodies = new HashSet<RigidBody?>();
        for (int i = 0; i < n; i++)
        {
            bodies.Add(results[i].AttachedRigidBody);
        }
        // An overlap reports colliders, not bodies, so a caller that wants each body once has to
        // remove duplicates, as this set does.
        Assert.Equal(2, bodies.Count);
        Assert.Contains(ship, bodies);
        Assert.Equal(3, results.Take(n).Count(c => c.AttachedRigidBody == ship));
    }

    [Fact]
    public void OverlapTestsTheShapeNotItsBoundingBox()
    {
        // Turned by 45 degrees the box leaves the sphere, though its bounding box still reaches into it.
        var box = PhysicsScene.StaticBox("box", new Vector3(2.2f, 0, 2.2f), new Vector3(2, 2, 2));
        var results = new Collider[4];
        // Unturned, the box's nearest edge passes through (1.2, 0, 1.2), about 1.70 from the
        // centre and so within 1.9.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(Vector3.Zero, 1.9f, LayerMask.Everything, results));
        box.Transform.Rotation = Rotation.Euler(0, 45, 0);
        // Turned, a flat face looks at the sphere: the box's centre is 3.11 away and the face 1
        // nearer, at 2.11. The bounding box still comes within about 1.11, so a test of bounds
        // alone would return 1.
        Assert.Equal(0, PhysicsQueries.OverlapSphere(Vector3.Zero, 1.9f, LayerMask.Everything, results));
    }

    [Fact]
    public void OverlapFillsAtMostTheBufferAndTheListFormTakesAll()
    {
        for (int i = 0; i < 5; i++)
        {
            PhysicsScene.StaticBox("box" + i, new Vector3(i * 0.5f, 0, 0), Vector3.One);
        }
        // Five boxes overlap, but the result is the number written, so it never exceeds the
        // array's length and does not tell that two were left out.
        Assert.Equal(3, PhysicsQueries.OverlapSphere(Vector3.Zero, 5f, LayerMask.Everything, new Collider[3]));
        // The list starts with a stale entry; a count of 5 instead of 6 shows that old contents
        // are cleared before filling.
        var list = new List<Collider> { null! };
        Assert.Equal(5, PhysicsQueries.OverlapSphere(Vector3.Zero, 5f, LayerMask.Everything, list));
        Assert.Equal(5, list.Count);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        for (int i = 0; i < 20; i++)
        {
            PhysicsScene.Body("b" + i, new Vector3(i, 0, 5));
            PhysicsScene.StaticBox("s" + i, new Vector3(i, 3, 5), Vector3.One);
        }
        _host.Step(2);
        var results = new Collider[32];
        // Each query runs once before counting, so that one-time allocations on first use do not
        // fall into the measured part.
        PhysicsQueries.RayCast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out _);
        PhysicsQueries.OverlapSphere(new Vector3(5, 0, 5), 3f, LayerMask.Everything, results);

        // The counter covers only the current thread, so the queries must run right here, and
        // nothing else that allocates may be placed between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            PhysicsQueries.RayCast(new Vector3(i % 20, 0, 0), Vector3.UnitZ, 10f, LayerMask.Everything, out _);
            PhysicsQueries.OverlapSphere(new Vector3(i % 20, 0, 5), 3f, LayerMask.Everything, results);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
