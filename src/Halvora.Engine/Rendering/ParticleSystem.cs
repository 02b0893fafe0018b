using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Engine.Rendering;

/// <summary>A particle emitter that follows its transform and simulates on the game clock.</summary>
public sealed class ParticleSystem : Component
{
    public int maxParticles = 256;

    /// <summary>Start playing when enabled.</summary>
    public bool playOnEnable = true;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int burst;

    /// <summary>Runs on the real clock instead of the game clock (menus).</summary>
    public bool unscaledTime;

    /// <summary>Rate, lifetime, speed, size and colours; also reachable through <see cref="Emitter"/>.</summary>
    public ParticleSettings settings = new();

    private ParticleEmitter? _emitter;

    /// <summary>The simulation, created on first access over <see cref="settings"/>.</summary>
    public ParticleEmitter Emitter => _emitter ??= new ParticleEmitter(maxParticles, settings);

    public bool IsAlive => _emitter != null && _emitter.IsAlive;

    public void Play()
    {
        Follow();
        Emitter.Play();
        if (burst > 0)
        {
            Emitter.Emit(burst);
        }
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => Emitter.Stop();

    public void Emit(int count)
    {
        Follow();
        Emitter.Emit(count);
    }

    public void SetParticles(Particle[] particles, int count) => Emitter.SetParticles(particles, count);

    // One that plays when enabled makes its simulation at creation, so that a pooled copy made in
    // advance costs nothing when it first comes out.
    protected override void OnCreate()
    {
        if (playOnEnable)
        {
            _ = Emitter;
        }
    }

    protected override void OnEnable()
    {
        RenderWorld.Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        RenderWorld.Remove(this);
        _emitter?.Stop(true);
    }

    protected override void OnLateUpdate()
    {
        Follow();
        Emitter.Simulate(unscaledTime ? Clock.RealDeltaTime : Clock.DeltaTime);
    }

    private void Follow()
    {
        Emitter.Position = Transform.Position;
        Emitter.Rotation = Transform.Rotation;
    }
}
