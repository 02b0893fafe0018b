using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Halvora.Engine.Physics;

/// <summary>
/// Gives every Jitter2 body room for its contacts before play needs it. Jitter2 grows a body's contact
/// set and its list of connected bodies on the body's first touches, and its table of touching pairs
/// whenever more pairs touch at once than ever before; its version offers no capacities to set. So each
/// new body that is still static (a pooled copy made in advance, or a static collider's body) is paired
/// with <see cref="CONTACTS_PER_BODY"/> helper bodies for one step: the step files the pairs as contacts
/// and grows those collections, a rigid body's pairs are turned into connections by making it kinematic
/// for a moment, and then the pairs and the motion are taken back. The pairs carry no contact points and
/// the helpers no shapes, so nothing is pushed and no hook sees them; the pairs' keys are no shape's.
/// The solver for deep overlaps makes its working arrays on its first use on a thread: it is used once here.
/// </summary>
internal sealed class ContactRoom
{
    /// <summary>Touches a body may have at once without growing Jitter2's collections (its set rounds 5 up to 7).</summary>
    public const int CONTACTS_PER_BODY = 5;

    /// <summary>Bodies given room per step: the first steps of a run take the pooled copies in batches,
    /// and a batch's pairs are what the table of touching pairs is grown to.</summary>
    public const int BODIES_PER_STEP = 256;

    // Keys of the helper pairs, from the top of the id range, far above any shape id Jitter2 hands out.
    /// <summary>Touching pairs the world's table has room for from the first batch on, however small it is.</summary>
    public const int TABLE_PAIRS = 1024;

    private const int MOST_PAIRS = (CONTACTS_PER_BODY * BODIES_PER_STEP) + TABLE_PAIRS;
    private const ulong FIRST_KEY = ulong.MaxValue - (2UL * MOST_PAIRS) - 2UL;

    private readonly World _world;
    private readonly JRigidBody[] _helpers = new JRigidBody[CONTACTS_PER_BODY];
    private readonly List<PhysicsBody> _waiting = [];
    private readonly List<PhysicsBody> _batch = new(BODIES_PER_STEP);
    private int _nextWaiting;
    private int _pairs;
    private bool _tableGrown;

    [ThreadStatic]
    private static bool _deepOverlapSolverUsed;

    public ContactRoom(World world)
    {
        _world = world;
        UseDeepOverlapSolver();
        for (int i = 0; i < _helpers.Length; i++)
        {
            var helper = world.CreateRigidBody();
            helper.AffectedByGravity = false;
            helper.MotionType = MotionType.Static;
            _helpers[i] = helper;
        }
    }

    /// <summary>Bodies still waiting for their room.</summary>
    public int WaitingCount => _waiting.Count - _nextWaiting;

    public void Add(PhysicsBody body) => _waiting.Add(body);

    /// <summary>Pairs the next batch of waiting bodies with the helpers; true if the coming step files pairs.</summary>
    public bool BeforeStep()
    {
        while (_nextWaiting < _waiting.Count && _batch.Count < BODIES_PER_STEP)
        {
            var body = _waiting[_nextWaiting++];
            // A body already moving in play is left alone: pairing it would put helpers into its island.
            if (!body.Removed && body.Jitter.MotionType == MotionType.Static)
            {
                _batch.Add(body);
            }
        }
        if (_nextWaiting == _waiting.Count)
        {
            _waiting.Clear();
            _nextWaiting = 0;
        }
        if (_batch.Count == 0)
        {
            return false;
        }
        ulong key = FIRST_KEY;
        for (int i = 0; i < _batch.Count; i++)
        {
            for (int k = 0; k < _helpers.Length; k++, key += 2)
            {
                _world.GetOrCreateArbiter(key, key + 1, _batch[i].Jitter, _helpers[k], out _);
            }
        }
        // The table is split by key into parts that each grow on their own: pairs of helpers fill them all.
        _pairs = _batch.Count * _helpers.Length;
        for (; !_tableGrown && _pairs < TABLE_PAIRS; _pairs++, key += 2)
        {
            _world.GetOrCreateArbiter(key, key + 1, _helpers[0], _helpers[1], out _);
        }
        _tableGrown = true;
        return true;
    }

    /// <summary>After the step that filed the pairs: connections for the rigid bodies, then everything taken back.</summary>
    public void AfterStep()
    {
        for (int k = 0; k < _helpers.Length; k++)
        {
            _helpers[k].MotionType = MotionType.Dynamic;
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            var body = _batch[i].Jitter;
            if (_batch[i].RigidBody != null && body.MotionType == MotionType.Static)
            {
                body.MotionType = MotionType.Kinematic;
                body.MotionType = MotionType.Static;
            }
        }
        // Looked up by key: a pair Jitter2 dropped on its own may already serve another contact.
        ulong key = FIRST_KEY;
        for (int n = _pairs; n > 0; n--, key += 2)
        {
            if (_world.GetArbiter(key, key + 1, out var pair))
            {
                _world.Remove(pair);
            }
        }
        for (int k = 0; k < _helpers.Length; k++)
        {
            _helpers[k].MotionType = MotionType.Static;
        }
        _batch.Clear();
    }

    /// <summary>
    /// Makes the deep-overlap solver's arrays on the calling thread, once per thread. A host may step the
    /// world from another thread than the one that made it (a test runner's continuation does), and the
    /// solver's first use on that thread must not fall inside a step.
    /// </summary>
    public static void UseDeepOverlapSolver()
    {
        if (_deepOverlapSolverUsed)
        {
            return;
        }
        _deepOverlapSolverUsed = true;
        var sphere = new SphereShape(1f);
        var box = new BoxShape(1f);
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        var offset = new JVector(0.2f, 0.1f, 0f);
        NarrowPhase.MprEpa(sphere, box, identity, identity, origin, offset, out _, out _, out _, out _, 0f);
    }
}
