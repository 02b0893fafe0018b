/*
 * Draws a fixed scene in a real window and reports its speed at two quality levels. Mesh,
 * material, particles and ship transforms are made once; each frame then clears the queue, submits
 * everything again and renders it. Each level runs 130 frames, of which the first 10 are left out
 * of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Halvora.Content.Presentation;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Raylib_cs;

namespace Halvora.Benchmarks;

/// <summary>Frames per second at 1280x720 for 2,000 instanced ships plus 5,000 particles, at quality 1 and 5.</summary>
public static class BenchmarkInstancing
{
    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        
        // Creates the graphics context, so it has to come before the renderer and the shaders.
        Raylib.InitWindow(1280, 720, "Halvora benchmark");
        var renderer = new GlRenderer();
        var queue = new DrawQueue();
        var mesh = new MeshBuilder().Color(0.9f, 0.95f, 1f).Frustum(Vector3.Zero, 0.3f, 0.05f, 1.2f, 4, 45f).Box(new Vector3(0f, 0f, -0.3f), new Vector3(1.2f, 0.06f, 0.4f)).Build("Ship");
        var material = GameShaders.CreateLitMaterial("Hull", Vector4.One);
        var emitter = new ParticleEmitter(5000, new Halvora.Engine.Rendering.Material(GameShaders.Particle) { BlendMode = EBlendMode.Additive }) { Density = 1f };
        var particles = new Particle[5000];
        // A fixed seed gives the same particle cloud in each run, which keeps results comparable.
        var random = new System.Random(3);
        for (var i = 0; i < particles.Length; i++)
        {
            particles[i] = new Particle { Position = new Vector3((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 10f, (float)random.NextDouble() * 60f), Color = new Vector4(0.5f, 0.9f, 1f, 1f), Size = 0.3f };
        }

        emitter.SetParticles(particles, particles.Length);
        var transforms = new Matrix4x4[2000];
        for (var i = 0; i < transforms.Length; i++)
        {
            // Fifty ships to a row, eight rows to a block, five blocks 8 apart in depth. Ship 457
            // has column 7, row 1 and block 1, so x = 6.3 - 22 = -15.7, y = 0.8 and z = 8 + 1.2 +
            // 3 = 12.2.
            transforms[i] = Matrix4x4.CreateTranslation((i % 50) * 0.9f - 22f, (i / 50 % 8) * 0.8f, i / 400 * 8f + (i / 50 % 8) * 1.2f + 3f);
        }

        var view = new ViewParameters(new Vector3(0f, 6f, -8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), 60f, 0.1f, 200f, new Vector4(0.02f, 0.04f, 0.1f, 1f));
        var light = new LightParameters(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), Vector3.One, true);
        foreach (var level in new[] { 1, 5 })
        {
            QualitySettings.SetQualityLevel(level);
            // Set after the level, so this value stands whatever the level itself changes: 0 at
            // level 1, 2 at level 5.
            QualitySettings.AntiAliasing = level >= 4 ? 2 : 0;
            var frames = 0;
            var watch = new Stopwatch();
            var allocated = 0L;
            for (var f = 0; f < 130; f++)
            {
                // Frames 0 to 9 absorb first-use costs; clock and byte counter start together at
                // frame 10.
                if (f == 10)
                {
                    watch.Start();
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                }

                Raylib.BeginDrawing();
                // Without this the submissions of earlier frames would pile up and each frame
                // would draw more.
                queue.Clear();
                for (var i = 0; i < transforms.Length; i++)
                {
                    queue.Submit(mesh, 0, material, transforms[i]);
                }

                emitter.Submit(queue);
                renderer.Render(queue, view, light, 1280, 720);
                Raylib.EndDrawing();
                // Counts frames 10 to 129, so the averages below divide by 120.
                if (f >= 10)
                {
                    frames++;
                }
            }

            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine($"quality {level}: {frames / watch.Elapsed.TotalSeconds:F1} fps ({watch.Elapsed.TotalMilliseconds / frames:F1} ms/frame), {renderer.DrawCalls} draw calls, {bytes / frames} bytes allocated per frame");
        }

        // Released while the window's graphics context still exists, since closing the window
        // destroys it.
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
