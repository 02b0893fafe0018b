/*
 * Fills an area with random static boxes and moving spheres, then times three things on that one
 * scene: physics steps, ray casts and sphere overlaps. After a single host frame it drives the
 * physics world directly, so the step figures hold no other engine work. The queries run after the
 * last step, against bodies that no longer move. Results are printed at the end, outside the
 * measured stretches.
 */
using System.Diagnostics;
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using PhysicsQueries = Halvora.Engine.Physics.Physics;

namespace Halvora.Benchmarks;

/// <summary>
/// Cost of one physics step with 200 dynamic bodies among 500 static colliders, of 1,000 ray casts and
/// of sphere overlaps, and the bytes one step allocates once the scene has settled.
/// </summary>
public static class BenchmarkPhysics
{
    private const int DYNAMIC = 200;
    private const int STATIC = 500;
    private const int WARMUP_STEPS = 300;
    private const int MEASURED_STEPS = 1000;
    private const int RAYS = 1000;
    private const float AREA = 60f;

    public static void Run()
    {
        using var host = new HeadlessHost(frameTime: Clock.FIXED_DELTA_TIME);
        // The seed fixes the whole scene, but so does the order of draws: one more call to rng
        // shifts every position, target and ray that follows.
        var rng = new System.Random(7);
        for (int i = 0; i < STATIC; i++)
        {
            var o = new SceneObject("station " + i) { Layer = 1 };
            o.Transform.Position = RandomPoint(rng);
            o.AddComponent<BoxCollider>().size = new Vector3(2f + rng.NextSingle() * 4f, 1f + rng.NextSingle() * 3f, 2f + rng.NextSingle() * 4f);
        }
        var bodies = new RigidBody[DYNAMIC];
        var targets = new Vector3[DYNAMIC];
        for (int i = 0; i < DYNAMIC; i++)
        {
            var o = new SceneObject("ship " + i) { Layer = 2 };
            o.Transform.Position = RandomPoint(rng);
            var rb = o.AddComponent<RigidBody>();
            rb.linearDrag = 0.5f;
            o.AddComponent<SphereCollider>().radius = 0.5f;
            bodies[i] = rb;
            targets[i] = RandomPoint(rng);
        }
        var physics = EngineLoop.Physics ?? throw new InvalidOperationException("no physics world");
        // One full engine frame with all the objects in place, before velocities are set and the
        // world is stepped by hand.
        host.Step();
        for (int i = 0; i < DYNAMIC; i++)
        {
            bodies[i].Velocity = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 10f;
        }

        for (int i = 0; i < WARMUP_STEPS; i++)
        {
            // Forces are applied anew before each step, here as in the measured loop, so the
            // warm-up settles into the same motion.
            Steer(bodies, targets);
            physics.Step(Clock.FIXED_DELTA_TIME);
            physics.DispatchContacts();
        }

        var watch = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < MEASURED_STEPS; i++)
        {
            Steer(bodies, targets);
            // Read after Steer, so that only the step and its contact dispatch are measured. Start
            // resumes the stopwatch without resetting it, and the times of the 1000 steps add up.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            physics.Step(Clock.FIXED_DELTA_TIME);
            physics.DispatchContacts();
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double stepMs = watch.Elapsed.TotalMilliseconds / MEASURED_STEPS;

        var origins = new Vector3[RAYS];
        var directions = new Vector3[RAYS];
        for (int i = 0; i < RAYS; i++)
        {
            origins[i] = RandomPoint(rng);
            // The small z offset covers a draw of 0.5 on all three axes: the vector would be zero
            // and normalise to NaN, but becomes (0, 0, 1) instead.
            directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) + new Vector3(0, 0, 1e-3f));
        }
        var mask = LayerMask.Everything;
        // This pass supplies the hit count for the report and warms up the ray code. Nothing moves
        // afterwards, so the timed rounds repeat the same casts.
        int hits = CastAll(origins, directions, mask);
        const int ROUNDS = 50;
        long rayBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (int r = 0; r < ROUNDS; r++)
        {
            CastAll(origins, directions, mask);
        }
        watch.Stop();
        long rayAllocated = GC.GetAllocatedBytesForCurrentThread() - rayBefore;
        // Time for one round of all 1000 rays, not for a single ray.
        double rayMs = watch.Elapsed.TotalMilliseconds / ROUNDS;

        // One buffer with room for 64 colliders serves all the queries, so no array is made inside
        // the timed loop.
        var buffer = new Collider[64];
        int found = 0;
        watch.Restart();
        for (int r = 0; r < ROUNDS; r++)
        {
            for (int i = 0; i < DYNAMIC; i++)
            {
                found += PhysicsQueries.OverlapSphere(bodies[i].Position, 3f, mask, buffer);
            }
        }
        watch.Stop();
        // Spread over 50 x 200 = 10,000 queries: 25 ms in total would give 2.5 µs each.
        double overlapUs = watch.Elapsed.TotalMilliseconds * 1000.0 / (ROUNDS * DYNAMIC);

        Console.WriteLine($"physics step ({DYNAMIC} dynamic, {STATIC} static): {stepMs:F3} ms, {allocated / (double)MEASURED_STEPS:F1} bytes allocated per step");
        Console.WriteLine($"{RAYS} ray casts (length 50, {hits} hits): {rayMs:F3} ms, {rayAllocated} bytes allocated in {ROUNDS} rounds");
        Console.WriteLine($"sphere overlap (radius 3): {overlapUs:F2} us each, {found / (ROUNDS * DYNAMIC):F1} colliders found on average");
    }

    private static int CastAll(Vector3[] origins, Vector3[] directions, LayerMask mask)
    {
        int hits = 0;
        for (int i = 0; i < origins.Length; i++)
        {
            if (PhysicsQueries.RayCast(origins[i], directions[i], 50f, mask, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    // Each ship seeks its own point, as the game's ships seek theirs, so they spread over the area.
    private static void Steer(RigidBody[] bodies, Vector3[] targets)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            // Pulls with twice the distance, limited to 10 on each axis separately. A target 3
            // away on x gives 6, and one 12 away gives 10 rather than 24, so distant ships are not
            // flung across the area.
            bodies[i].AddForce(Vector3.Clamp((targets[i] - bodies[i].Position) * 2f, new Vector3(-10f), new Vector3(10f)));
        }
    }

    /// <summary>
    /// Centred on the origin: x and z run from -30 to 30, while y is flattened to between -9 and 9.
    /// </summary>
    private static Vector3 RandomPoint(System.Random rng)
        => new((rng.NextSingle() - 0.5f) * AREA, (rng.NextSingle() - 0.5f) * AREA * 0.3f, (rng.NextSingle() - 0.5f) * AREA);
}
