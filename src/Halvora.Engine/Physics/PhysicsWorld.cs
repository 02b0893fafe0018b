using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Halvora.Engine.Physics;

/// <summary>
/// The Jitter2 world behind the engine's physics components. Before each step it takes in what the
/// game changed (objects activated or deactivated, transforms moved, re-parented), then simulates in
/// <see cref="SUBSTEPS"/> Jitter2 steps, writes the bodies' poses to their transforms, finds the
/// colliders that entered triggers and queues the contact hooks for <see cref="DispatchContacts"/>.
/// Queries take in the game's changes first, so they see the scene as it is now. Single-threaded.
/// </summary>
internal sealed class PhysicsWorld : IPhysicsSystem
{
    /// <summary>Jitter2 steps per engine step: 0.02 s become two steps of 0.01 s, as Jitter2 prefers.</summary>
    public const int SUBSTEPS = 2;

    /// <summary>Smallest extent of a shape, so that a collider sized or scaled to zero stays valid.</summary>
    public const float MIN_EXTENT = 1e-3f;

    /// <summary>The physics of one engine context: its world, made on first use, and its counters.</summary>
    internal sealed class State
    {
        internal PhysicsWorld? World;
        internal int NextColliderId;
        internal int NextBodyId;
        internal long OverlapSphereCount;
    }

    internal static State S => EngineContext.Current.Physics;

    // Argument of the hook being called, so the hook call needs no closure.
    [ThreadStatic]
    private static Collider? _hookCollider;
    [ThreadStatic]
    private static Collision _hookCollision;

    private World _jitter;
    private ContactRoom _contactRoom;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Component> _queue = new(PAIRS / 4);
    // The bookkeeping of contacts and overlaps starts with room for a busy scene, so that a new peak
    // of touching pairs in play does not grow it.
    private const int PAIRS = 1024;
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new(PAIRS);
    private readonly Dictionary<(ulong, ulong), long> _arbiters = new(PAIRS);
    private readonly Dictionary<long, int> _touching = new(PAIRS);
    private HashSet<long> _overlapsBefore = new(PAIRS);
    private HashSet<long> _overlapsNow = new(PAIRS);
    private List<PendingContact> _pending = new(PAIRS / 4);
    private List<PendingContact> _dispatching = new(PAIRS / 4);
    private readonly List<IDynamicTreeProxy> _candidates = new(PAIRS / 4);
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<(ulong, ulong)> _scratchArbiters = new(PAIRS / 4);
    private readonly List<long> _scratchPairs = new(PAIRS / 4);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryMask;
    private int _seenPoseChanges = -1;

    private PhysicsWorld()
    {
        _jitter = CreateJitterWorld();
        _contactRoom = new ContactRoom(_jitter);
        _rayPre = RayCandidate;
        _rayPost = RayResult;
        SceneObject.ParentChanged += OnParentChanged;
    }

    /// <summary>The world, plugged into the engine loop the first time anything asks for it.</summary>
    public static PhysicsWorld Instance
    {
        get
        {
            S.World ??= new PhysicsWorld();
            EngineLoop.Physics ??= S.World;
            return S.World;
        }
    }

    public World Jitter => _jitter;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies made since the last step, still to get room for their contacts (see <see cref="ContactRoom"/>).</summary>
    public int BodiesAwaitingContactRoom => _contactRoom.WaitingCount;

    /// <summary>A body just made: room for its contacts is made in the coming steps.</summary>
    internal void MakeContactRoom(PhysicsBody body) => _contactRoom.Add(body);

    private static World CreateJitterWorld()
    {
        var world = new World
        {
            Gravity = JVector.Zero,
            AllowDeactivation = false,
            SubstepCount = 1,
        };
        world.BroadPhaseFilter = new LayerFilter();
        return world;
    }

    // ---- the engine loop ------------------------------------------------------------------------------

    public void Step(float dt)
    {
        ContactRoom.UseDeepOverlapSolver();
        TakeInChanges(force: true);
        float h = dt / SUBSTEPS;
        for (int s = 0; s < SUBSTEPS; s++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b._force != Vector3.Zero && !b.isKinematic)
                {
                    var impulse = JitterConvert.ToJ(b._force * h);
                    b._body!.Jitter.ApplyImpulse(impulse);
                }
            }
            using (Diagnostics.AllocationTrace.Enter(Diagnostics.AllocationTrace.PHYSICS_LIBRARY))
            {
                bool roomMade = s == 0 && _contactRoom.BeforeStep();
                _jitter.Step(h, false);
                if (roomMade)
                {
                    _contactRoom.AfterStep();
                }
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b._force = Vector3.Zero;
            WritePose(b);
        }
        FindTriggerEntries();
        _seenPoseChanges = Transform.PoseChanges;
    }

    public void DispatchContacts()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        (_pending, _dispatching) = (_dispatching, _pending);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var p = _dispatching[i];
            if (p.Trigger)
            {
                SendTriggerEnter(p.A, p.BodyA, p.B);
                SendTriggerEnter(p.B, p.BodyB, p.A);
            }
            else
            {
                SendCollision(p.A, p.BodyA, new Collision(p.B, p.BodyB, p.A, p.RelativeVelocity));
                SendCollision(p.B, p.BodyB, new Collision(p.A, p.BodyA, p.B, -p.RelativeVelocity));
            }
        }
        _dispatching.Clear();
    }

    /// <summary>Frees the Jitter2 world (it holds native memory); the context it belonged to is done.</summary>
    public void Dispose()
    {
        if (!_jitter.IsDisposed)
        {
            _jitter.Dispose();
        }
    }

    public void Reset()
    {
        if (!_jitter.IsDisposed)
        {
            _jitter.Dispose();
        }
        _jitter = CreateJitterWorld();
        _contactRoom = new ContactRoom(_jitter);
        _bodies.Clear();
        _colliders.Clear();
        _queue.Clear();
        _shapesById.Clear();
        _arbiters.Clear();
        _touching.Clear();
        _overlapsBefore.Clear();
        _overlapsNow.Clear();
        _pending.Clear();
        _dispatching.Clear();
        _seenPoseChanges = -1;
        PhysicsLayers.Reset();
    }

    // ---- component life ------------------------------------------------------------------------------

    public void Queue(Collider c)
    {
        if (!c._queued)
        {
            c._queued = true;
            _queue.Add(c);
        }
    }

    public void Queue(RigidBody b)
    {
        if (!b._queued)
        {
            b._queued = true;
            _queue.Add(b);
        }
    }

    /// <summary>Takes a collider out of the world at once (its object was deactivated or it was switched off).</summary>
    public void Detach(Collider c)
    {
        DetachShape(c);
        c._owner = null;
    }

    /// <summary>Takes a body out at once; its colliders that are still active become static.</summary>
    public void Detach(RigidBody b)
    {
        if (!b._inWorld)
        {
            return;
        }
        while (b._colliders.Count > 0)
        {
            var c = b._colliders[^1];
            DetachShape(c);
            c._owner = null;
            if (c.IsActiveAndEnabled)
            {
                Queue(c);
            }
        }
        b._inWorld = false;
        b._force = Vector3.Zero;
        RemoveAt(_bodies, b, b._worldIndex);
        b._worldIndex = -1;
        if (b._body!.World == this)
        {
            using var library = Diagnostics.AllocationTrace.Enter(Diagnostics.AllocationTrace.PHYSICS_LIBRARY);
            b._body.Jitter.MotionType = MotionType.Static;
        }
    }

    public void Forget(Collider c)
    {
        Detach(c);
        c._staticBody?.Remove();
        c._staticBody = null;
    }

    public void Forget(RigidBody b)
    {
        Detach(b);
        b._body?.Remove();
        b._body = null;
    }

    public void RebuildShape(Collider c)
    {
        var owner = c._owner;
        DetachShape(c);
        c._shape = null;
        c._owner = owner;
        if (c.IsActiveAndEnabled)
        {
            Queue(c);
            Flush();
        }
    }

    public void ApplyMass(RigidBody b) => b._body!.Jitter.SetMassInertia(b.mass);

    public void ApplyDrag(RigidBody b)
    {
        float h = Clock.FIXED_DELTA_TIME / SUBSTEPS;
        float linear = 1f - MathF.Exp(-MathF.Max(0f, b.linearDrag) * h);
        float angular = 1f - MathF.Exp(-MathF.Max(0f, b.angularDrag) * h);
        b._body!.Jitter.Damping = (Clamp01(linear), Clamp01(angular));
    }

    /// <summary>Moves a body to its transform's pose at once (the game set its position or rotation).</summary>
    public void TakePose(RigidBody b)
    {
        var t = b.Transform;
        var j = b._body!.Jitter;
        j.Position = JitterConvert.ToJ(t.Position);
        j.Orientation = JitterConvert.ToJ(t.Rotation);
        j.ClearContactCache();
        b._syncedVersion = t.Version;
        // Colliders below the body moved with it; their shapes in the body's frame did not change.
        for (int i = 0; i < b._colliders.Count; i++)
        {
            var c = b._colliders[i];
            if (c.Transform == t)
            {
                c._syncedVersion = t.Version;
            }
        }
    }

    private void OnParentChanged(SceneObject o)
    {
        _scratchColliders.Clear();
        o.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.IsActiveAndEnabled)
            {
                Queue(c);
            }
        }
        _scratchColliders.Clear();
    }

    // ---- taking in the game's changes ---------------------------------------------------------------

    private void TakeInChanges(bool force)
    {
        using (Diagnostics.AllocationTrace.Enter("physics: bodies and colliders switched on"))
        {
            Flush();
        }
        if (!force && _seenPoseChanges == Transform.PoseChanges)
        {
            return;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Transform.Version != b._syncedVersion)
            {
                TakePose(b);
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Transform.Version != c._syncedVersion)
            {
                FollowTransform(c);
            }
        }
        _seenPoseChanges = Transform.PoseChanges;
    }

    /// <summary>Attaches what was activated since the last step or query.</summary>
    private void Flush()
    {
        // Attaching a body queues its colliders, so the list may grow while it is walked.
        for (int i = 0; i < _queue.Count; i++)
        {
            switch (_queue[i])
            {
                case RigidBody b:
                    b._queued = false;
                    if (b.IsActiveAndEnabled && !b._inWorld)
                    {
                        AttachBody(b);
                    }
                    break;
                case Collider c:
                    c._queued = false;
                    if (c.IsActiveAndEnabled)
                    {
                        Resolve(c);
                    }
                    break;
            }
        }
        _queue.Clear();
    }

    private void AttachBody(RigidBody b)
    {
        Prepare(b);
        var t = b.Transform;
        var j = b._body!.Jitter;
        using (Diagnostics.AllocationTrace.Enter(Diagnostics.AllocationTrace.PHYSICS_LIBRARY))
        {
            j.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            j.Position = JitterConvert.ToJ(t.Position);
            j.Orientation = JitterConvert.ToJ(t.Rotation);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.ClearContactCache();
        }
        if (!(b.mass > 0f) || !float.IsFinite(b.mass))
        {
            b.mass = 1f;
        }
        ApplyMass(b);
        ApplyDrag(b);
        b._inWorld = true;
        b._syncedVersion = t.Version;
        b._worldIndex = _bodies.Count;
        _bodies.Add(b);

        // Colliders below it that were static (or attached to a body further up) may now be its own.
        _scratchColliders.Clear();
        b.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            if (_scratchColliders[i].IsActiveAndEnabled)
            {
                Queue(_scratchColliders[i]);
            }
        }
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Makes the collider's shape and, for one without a rigid body, its static body now, at creation, so
    /// that switching it on later (a pooled copy made in advance) only attaches them.
    /// </summary>
    internal void Prepare(Collider c)
    {
        if (c._shape == null)
        {
            // Placed on its body when attached.
            c._shape = new ColliderShape(c, c.CreatePrimitive(), JVector.Zero, JMatrix.Identity);
        }
        var owner = FindOwner(c);
        PhysicsBody body;
        if (owner != null)
        {
            Prepare(owner);
            body = owner._body!;
            owner._colliders.EnsureCapacity(owner._colliders.Count + 1);
        }
        else
        {
            body = StaticBodyOf(c);
        }
        // The body's own lists (and Jitter2's) get room for the shape now: attached once and taken off.
        body.Shapes.EnsureCapacity(body.Shapes.Count + 1);
        if (c._attachedTo == null && !body.Removed)
        {
            body.Jitter.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
            body.Jitter.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Makes the rigid body's own body now, at creation (see <see cref="Prepare(Collider)"/>).</summary>
    internal void Prepare(RigidBody b)
    {
        if (b._body == null || b._body.World != this)
        {
            b._body = new PhysicsBody(this, b);
        }
    }

    // The body of a collider with no rigid body of its own, made in this world when it has none here.
    private PhysicsBody StaticBodyOf(Collider c)
    {
        if (c._staticBody == null || c._staticBody.World != this)
        {
            c._staticBody = new PhysicsBody(this, null);
        }
        return c._staticBody;
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.Enabled && rb.Exists)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Puts a collider on the body it belongs to now, creating its shape if needed.</summary>
    private void Resolve(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null && !owner._inWorld)
        {
            if (owner.IsActiveAndEnabled)
            {
                AttachBody(owner);
            }
            else
            {
                owner = null;
            }
        }
        PhysicsBody body;
        if (owner != null)
        {
            body = owner._body!;
        }
        else
        {
            body = StaticBodyOf(c);
        }
        if (c._attachedTo == body && c._shape != null)
        {
            FollowTransform(c);
            return;
        }
        DetachShape(c);
        c._owner = owner;
        if (owner == null)
        {
            body.Jitter.Position = JitterConvert.ToJ(c.Transform.Position);
            body.Jitter.Orientation = JitterConvert.ToJ(c.Transform.Rotation);
        }
        LocalPlacement(c, body, out var translation, out var linear);
        if (c._shape == null)
        {
            c._shape = new ColliderShape(c, c.CreatePrimitive(), translation, linear);
        }
        else
        {
            c._shape.Translation = translation;
            c._shape.Transformation = linear;
        }
        using (Diagnostics.AllocationTrace.Enter(Diagnostics.AllocationTrace.PHYSICS_LIBRARY))
        {
            body.Jitter.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        }
        body.Shapes.Add(c._shape);
        _shapesById[c._shape.ShapeId] = c._shape;
        c._attachedTo = body;
        c._isTriggerInWorld = c.isTrigger;
        c._syncedVersion = c.Transform.Version;
        c._worldIndex = _colliders.Count;
        _colliders.Add(c);
        if (owner != null)
        {
            owner._colliders.Add(c);
            ApplyMass(owner);
        }
    }

    private void DetachShape(Collider c)
    {
        var body = c._attachedTo;
        if (body == null)
        {
            return;
        }
        c._attachedTo = null;
        RemoveAt(_colliders, c, c._worldIndex);
        c._worldIndex = -1;
        var shape = c._shape!;
        body.Shapes.Remove(shape);
        body.RigidBody?._colliders.Remove(c);
        if (body.World != this || body.Removed)
        {
            return;
        }
        using (Diagnostics.AllocationTrace.Enter(Diagnostics.AllocationTrace.PHYSICS_LIBRARY))
        {
            body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        _shapesById.Remove(shape.ShapeId);
        ForgetContacts(shape.ShapeId);
        ForgetOverlaps(c._id);
        if (body.RigidBody is { _inWorld: true } rb)
        {
            ApplyMass(rb);
        }
    }

    /// <summary>A static collider follows its transform; a collider below its body keeps its place in the body.</summary>
    private void FollowTransform(Collider c)
    {
        var body = c._attachedTo!;
        var t = c.Transform;
        if (body.RigidBody == null)
        {
            body.Jitter.Position = JitterConvert.ToJ(t.Position);
            body.Jitter.Orientation = JitterConvert.ToJ(t.Rotation);
        }
        LocalPlacement(c, body, out var translation, out var linear);
        var shape = c._shape!;
        if (!Same(shape.Translation, translation) || !Same(shape.Transformation, linear))
        {
            shape.Translation = translation;
            shape.Transformation = linear;
            _jitter.DynamicTree.Update(shape);
            if (body.RigidBody is { } rb)
            {
                ApplyMass(rb);
            }
        }
        c._syncedVersion = t.Version;
    }

    /// <summary>
    /// The collider's primitive in its body's frame: collider centre and primitive rotation, then the
    /// collider's transform (with scale), then out of the world into the body's pose.
    /// </summary>
    private static void LocalPlacement(Collider c, PhysicsBody body, out JVector translation, out JMatrix linear)
    {
        Vector3 bodyPosition;
        Quaternion bodyRotation;
        if (body.RigidBody != null)
        {
            var bt = body.RigidBody.Transform;
            bodyPosition = bt.Position;
            bodyRotation = bt.Rotation;
        }
        else
        {
            bodyPosition = c.Transform.Position;
            bodyRotation = c.Transform.Rotation;
        }
        var worldToBody = Matrix4x4.CreateTranslation(-bodyPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(bodyRotation));
        var m = Matrix4x4.CreateFromQuaternion(c.PrimitiveRotation) * Matrix4x4.CreateTranslation(c.center) * c.Transform.LocalToWorld * worldToBody;
        var l = JitterConvert.ToJLinear(m);
        if (MathF.Abs(l.Determinant()) < 1e-12f)
        {
            l = JMatrix.Identity * MIN_EXTENT;
        }
        translation = new JVector(m.M41, m.M42, m.M43);
        linear = l;
    }

    private void WritePose(RigidBody b)
    {
        var j = b._body!.Jitter;
        var t = b.Transform;
        t.SetPositionAndRotation(JitterConvert.ToV(j.Position), JitterConvert.ToQ(j.Orientation));
        b._syncedVersion = t.Version;
        for (int i = 0; i < b._colliders.Count; i++)
        {
            var c = b._colliders[i];
            c._syncedVersion = c.Transform.Version;
        }
    }

    // ---- contacts ------------------------------------------------------------------------------------

    /// <summary>Jitter2 found a new touching shape pair; the first pair between two bodies raises the hooks.</summary>
    public void ContactBegan(Arbiter arbiter)
    {
        using var traced = Diagnostics.AllocationTrace.Enter("contact began");
        var key = arbiter.Handle.Data.Key;
        if (!_shapesById.TryGetValue(key.Key1, out var a) || !_shapesById.TryGetValue(key.Key2, out var b))
        {
            return;
        }
        var bodyA = (PhysicsBody)arbiter.Body1.Tag!;
        var bodyB = (PhysicsBody)arbiter.Body2.Tag!;
        long pair = PairKey(Math.Min(bodyA.Id, bodyB.Id), Math.Max(bodyA.Id, bodyB.Id));
        if (!_arbiters.TryAdd((key.Key1, key.Key2), pair))
        {
            return;
        }
        _touching.TryGetValue(pair, out int n);
        _touching[pair] = n + 1;
        if (n == 0)
        {
            // Shape order in the key need not match body order in the arbiter.
            var va = JitterConvert.ToV(a.RigidBody.Velocity);
            var vb = JitterConvert.ToV(b.RigidBody.Velocity);
            _pending.Add(new PendingContact(a.Owner, a.Owner.AttachedRigidBody, b.Owner, b.Owner.AttachedRigidBody, false, vb - va));
        }
    }

    public void ContactEnded(Arbiter arbiter)
    {
        using var traced = Diagnostics.AllocationTrace.Enter("contact ended");
        var key = arbiter.Handle.Data.Key;
        if (_arbiters.Remove((key.Key1, key.Key2), out long pair))
        {
            Untouch(pair);
        }
    }

    private void Untouch(long pair)
    {
        if (_touching.TryGetValue(pair, out int n))
        {
            if (n <= 1)
            {
                _touching.Remove(pair);
            }
            else
            {
                _touching[pair] = n - 1;
            }
        }
    }

    /// <summary>A removed shape's contacts vanish without an end event; forget them so a new touch counts.</summary>
    private void ForgetContacts(ulong shapeId)
    {
        _scratchArbiters.Clear();
        foreach (var (key, _) in _arbiters)
        {
            if (key.Item1 == shapeId || key.Item2 == shapeId)
            {
                _scratchArbiters.Add(key);
            }
        }
        for (int i = 0; i < _scratchArbiters.Count; i++)
        {
            if (_arbiters.Remove(_scratchArbiters[i], out long pair))
            {
                Untouch(pair);
            }
        }
        _scratchArbiters.Clear();
    }

    private void ForgetOverlaps(int colliderId)
    {
        _scratchPairs.Clear();
        foreach (long key in _overlapsBefore)
        {
            if ((int)(key >> 32) == colliderId || (int)key == colliderId)
            {
                _scratchPairs.Add(key);
            }
        }
        for (int i = 0; i < _scratchPairs.Count; i++)
        {
            _overlapsBefore.Remove(_scratchPairs[i]);
        }
        _scratchPairs.Clear();
    }

    /// <summary>
    /// Jitter2 has no triggers: triggers are kept out of its contacts (see <see cref="LayerFilter"/>) and
    /// each step every trigger's overlaps are found in the tree and compared with the step before.
    /// Two static colliders never count, as nothing moves them into each other.
    /// </summary>
    private void FindTriggerEntries()
    {
        _overlapsNow.Clear();
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t._isTriggerInWorld)
            {
                continue;
            }
            var ts = t._shape!;
            var tb = ts.RigidBody;
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            var sink = new CandidateSink(_candidates);
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || os == ts)
                {
                    continue;
                }
                var o = os.Owner;
                var ob = os.RigidBody;
                if (ob == tb || (t._attachedTo!.RigidBody == null && o._attachedTo!.RigidBody == null))
                {
                    continue;
                }
                if (o._isTriggerInWorld && o._id < t._id)
                {
                    continue; // the other trigger records this pair
                }
                if (!PhysicsLayers.Collide(t.Layer, o.Layer))
                {
                    continue;
                }
                var tOrientation = tb.Orientation;
                var oOrientation = ob.Orientation;
                var tPosition = tb.Position;
                var oPosition = ob.Position;
                if (!NarrowPhase.Overlap(ts, os, tOrientation, oOrientation, tPosition, oPosition))
                {
                    continue;
                }
                long key = PairKey(t._id, o._id);
                if (_overlapsNow.Add(key) && !_overlapsBefore.Contains(key))
                {
                    _pending.Add(new PendingContact(t, t.AttachedRigidBody, o, o.AttachedRigidBody, true, default));
                }
            }
        }
        _candidates.Clear();
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
    }

    private static void SendTriggerEnter(Collider self, RigidBody? selfBody, Collider other)
    {
        SendTriggerEnter(self.SceneObject, other);
        if (selfBody != null && selfBody.SceneObject != self.SceneObject)
        {
            SendTriggerEnter(selfBody.SceneObject, other);
        }
    }

    private static void SendTriggerEnter(SceneObject o, Collider other)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && c._info.Has(Hooks.TriggerEnter))
            {
                _hookCollider = other;
                HookErrors.Guard(c, "TriggerEnter", static x => x.CallTriggerEnter(_hookCollider!));
            }
        }
        _hookCollider = null;
    }

    private static void SendCollision(Collider self, RigidBody? selfBody, Collision collision)
    {
        SendCollision(self.SceneObject, collision);
        if (selfBody != null && selfBody.SceneObject != self.SceneObject)
        {
            SendCollision(selfBody.SceneObject, collision);
        }
    }

    private static void SendCollision(SceneObject o, Collision collision)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && c._info.Has(Hooks.Collision))
            {
                _hookCollision = collision;
                HookErrors.Guard(c, "Collision", static x => x.CallCollision(_hookCollision));
            }
        }
        _hookCollision = default;
    }

    // ---- queries -------------------------------------------------------------------------------------

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RayCastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(maxDistance > 0f) || !(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin))
        {
            return false;
        }
        TakeInChanges(force: false);
        var dir = direction / length;
        _queryMask = mask.Value;
        if (!_jitter.DynamicTree.RayCast(JitterConvert.ToJ(origin), JitterConvert.ToJ(dir), MathF.Min(maxDistance, float.MaxValue), _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
        {
            return false;
        }
        var shape = (ColliderShape)proxy!;
        hit = new RayCastHit(origin + dir * lambda, JitterConvert.ToV(normal), lambda, shape.Owner);
        return true;
    }

    private bool RayCandidate(IDynamicTreeProxy proxy)
        => proxy is ColliderShape s && !s.Owner._isTriggerInWorld && (_queryMask & (1 << s.Owner.Layer)) != 0;

    // A ray that starts inside a shape reports it at distance 0 without a normal; such a shape is not hit.
    private static bool RayResult(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    public int OverlapSphere(Vector3 centre, float radius, LayerMask mask, Collider[]? array, List<Collider>? list)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(centre) || (array != null && array.Length == 0))
        {
            return 0;
        }
        TakeInChanges(force: false);
        radius = MathF.Max(radius, MIN_EXTENT);
        var c = JitterConvert.ToJ(centre);
        var extent = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - extent, c + extent);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _jitter.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || s.Owner._isTriggerInWorld || (mask.Value & (1 << s.Owner.Layer)) == 0)
            {
                continue;
            }
            var body = s.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            if (!NarrowPhase.Overlap(sphere, s, identity, orientation, c, position))
            {
                continue;
            }
            if (array != null)
            {
                array[count++] = s.Owner;
                if (count == array.Length)
                {
                    break;
                }
            }
            else
            {
                list!.Add(s.Owner);
                count++;
            }
        }
        _candidates.Clear();
        return count;
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(in JMatrix a, in JMatrix b)
        => a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13
        && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    /// <summary>Swap-removes an item whose list index it keeps itself.</summary>
    private static void RemoveAt<T>(List<T> list, T item, int index) where T : Component
    {
        if (index < 0 || index >= list.Count || list[index] != item)
        {
            return;
        }
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            SetIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    private static void SetIndex(Component c, int index)
    {
        switch (c)
        {
            case RigidBody b:
                b._worldIndex = index;
                break;
            case Collider col:
                col._worldIndex = index;
                break;
        }
    }

    private readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private readonly record struct PendingContact(Collider A, RigidBody? BodyA, Collider B, RigidBody? BodyB, bool Trigger, Vector3 RelativeVelocity);
}
