using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// A particle system simulated on the CPU in world space and drawn as camera-facing billboards
/// (additive unless its material says otherwise). It emits at <see cref="RateOverTime"/> per second
/// while playing, plus bursts; each particle lives a random lifetime, flies at a random speed from the
/// emitter's shape and changes size and colour over its life. <see cref="SetParticles"/> takes over the
/// particles directly (a star field). All storage is allocated up front for <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleEmitter
{
    private readonly Vector3[] _velocity;
    private readonly float[] _age;
    private readonly float[] _life;
    private readonly float[] _size;
    private readonly Vector4[] _centerSize;
    private readonly Vector4[] _colors;
    private readonly Vector3[] _position;
    private readonly System.Random _random;
    private float _emitDebt;
    private bool _manual;

    public ParticleEmitter(int maxParticles, Material material, int seed = 1)
        : this(maxParticles, new ParticleSettings { material = material }, seed)
    {
    }

    /// <summary>An emitter whose configuration lives in <paramref name="settings"/> (shared, so that authored values stay in one place).</summary>
    public ParticleEmitter(int maxParticles, ParticleSettings settings, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxParticles, 1);
        MaxParticles = maxParticles;
        Settings = settings;
        _velocity = new Vector3[maxParticles];
        _age = new float[maxParticles];
        _life = new float[maxParticles];
        _size = new float[maxParticles];
        _centerSize = new Vector4[maxParticles];
        _colors = new Vector4[maxParticles];
        _position = new Vector3[maxParticles];
        _random = new System.Random(seed);
    }

    public int MaxParticles { get; }

    /// <summary>The authored configuration the properties below read and write.</summary>
    public ParticleSettings Settings { get; }

    /// <summary>The material the particles are drawn with; the content gives every emitter one (the engine has no particle shader of its own).</summary>
    public Material Material
    {
        get => Settings.material ?? throw new InvalidOperationException("the particle emitter has no material");
        set => Settings.material = value;
    }

    /// <summary>Emitter position in world space.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Emitter rotation; the cone opens along its +Z.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Particles per second while playing (scaled by the quality level's particle density).</summary>
    public float RateOverTime
    {
        get => Settings.rateOverTime;
        set => Settings.rateOverTime = value;
    }

    /// <summary>Lifetime range in seconds.</summary>
    public Vector2 Lifetime
    {
        get => Settings.lifetime;
        set => Settings.lifetime = value;
    }

    /// <summary>Start speed range, scene units per second.</summary>
    public Vector2 Speed
    {
        get => Settings.speed;
        set => Settings.speed = value;
    }

    /// <summary>Start size range, scene units.</summary>
    public Vector2 StartSize
    {
        get => Settings.startSize;
        set => Settings.startSize = value;
    }

    /// <summary>Size factor at the start and at the end of a particle's life (linear in between).</summary>
    public Vector2 SizeOverLifetime
    {
        get => Settings.sizeOverLifetime;
        set => Settings.sizeOverLifetime = value;
    }

    /// <summary>Colour at birth, RGBA 0..1.</summary>
    public Vector4 StartColor
    {
        get => Settings.startColor;
        set => Settings.startColor = value;
    }

    /// <summary>Colour at the middle of a particle's life.</summary>
    public Vector4 MidColor
    {
        get => Settings.midColor;
        set => Settings.midColor = value;
    }

    /// <summary>Colour at the end of a particle's life.</summary>
    public Vector4 EndColor
    {
        get => Settings.endColor;
        set => Settings.endColor = value;
    }

    /// <summary>Half-angle of the emission cone in degrees; 180 emits in every direction.</summary>
    public float ConeAngle
    {
        get => Settings.coneAngle;
        set => Settings.coneAngle = value;
    }

    /// <summary>Radius of the sphere particles are born in.</summary>
    public float ShapeRadius
    {
        get => Settings.shapeRadius;
        set => Settings.shapeRadius = value;
    }

    /// <summary>Velocity damping per second (0 none, 1 stops within about a second).</summary>
    public float Drag
    {
        get => Settings.drag;
        set => Settings.drag = value;
    }

    /// <summary>Factor on emission counts; the renderer's quality level sets it by default.</summary>
    public float Density
    {
        get => Settings.density;
        set => Settings.density = value;
    }

    public bool IsEmitting { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Still emitting or showing particles.</summary>
    public bool IsAlive => IsEmitting || ParticleCount > 0;

    /// <summary>Starts emitting at <see cref="RateOverTime"/>.</summary>
    public void Play()
    {
        _manual = false;
        IsEmitting = true;
    }

    /// <summary>Stops emitting; live particles play out. With <paramref name="clear"/> they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        _emitDebt = 0f;
        if (clear)
        {
            ParticleCount = 0;
        }
    }

    /// <summary>Emits a burst of <paramref name="count"/> particles now (scaled by the density).</summary>
    public void Emit(int count)
    {
        _manual = false;
        var n = (int)MathF.Round(count * EffectiveDensity);
        for (var i = 0; i < n && ParticleCount < MaxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>Replaces the particles with <paramref name="count"/> entries of <paramref name="particles"/>; they stay as given until set again.</summary>
    public void SetParticles(Particle[] particles, int count)
    {
        _manual = true;
        IsEmitting = false;
        ParticleCount = Math.Min(count, MaxParticles);
        for (var i = 0; i < ParticleCount; i++)
        {
            _position[i] = particles[i].Position;
            _colors[i] = particles[i].Color;
            _centerSize[i] = new Vector4(particles[i].Position, particles[i].Size);
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        var n = Math.Min(into.Length, ParticleCount);
        for (var i = 0; i < n; i++)
        {
            into[i] = new Particle { Position = _position[i], Color = _colors[i], Size = _centerSize[i].W };
        }

        return n;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_manual || dt <= 0f)
        {
            return;
        }

        if (IsEmitting)
        {
            _emitDebt += RateOverTime * EffectiveDensity * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (ParticleCount < MaxParticles)
                {
                    Spawn();
                }
            }
        }

        // The settings read once: the loop runs for every live particle of every emitter each frame.
        var damp = MathF.Max(0f, 1f - Drag * dt);
        var sizeStart = SizeOverLifetime.X;
        var sizeChange = SizeOverLifetime.Y - SizeOverLifetime.X;
        var startColor = StartColor;
        var midColor = MidColor;
        var endColor = EndColor;
        var count = ParticleCount;
        var i = 0;
        while (i < count)
        {
            var age = _age[i] + dt;
            if (age >= _life[i])
            {
                var last = --count;
                _position[i] = _position[last];
                _velocity[i] = _velocity[last];
                _age[i] = _age[last];
                _life[i] = _life[last];
                _size[i] = _size[last];
                continue;
            }

            _age[i] = age;
            var velocity = _velocity[i] * damp;
            _velocity[i] = velocity;
            var position = _position[i] + velocity * dt;
            _position[i] = position;
            var t = age / _life[i];
            _centerSize[i] = new Vector4(position, _size[i] * (sizeStart + sizeChange * t));
            _colors[i] = t < 0.5f ? Vector4.Lerp(startColor, midColor, t * 2f) : Vector4.Lerp(midColor, endColor, t * 2f - 1f);
            i++;
        }

        ParticleCount = count;
    }

    /// <summary>Queues the live particles for drawing (none without a material).</summary>
    public void Submit(DrawQueue queue)
    {
        if (Settings.material != null)
        {
            queue.SubmitParticles(_centerSize, _colors, ParticleCount, Settings.material);
        }
    }

    private float EffectiveDensity => Density >= 0f ? Density : QualitySettings.Current.ParticleDensity;

    private float Range(Vector2 r) => r.X + (float)_random.NextDouble() * (r.Y - r.X);

    private void Spawn()
    {
        var i = ParticleCount++;
        var dir = RandomDirection();
        _position[i] = Position + RandomInSphere() * ShapeRadius;
        _velocity[i] = dir * Range(Speed);
        _age[i] = 0f;
        _life[i] = MathF.Max(0.01f, Range(Lifetime));
        _size[i] = Range(StartSize);
        _centerSize[i] = new Vector4(_position[i], _size[i] * SizeOverLifetime.X);
        _colors[i] = StartColor;
    }

    private Vector3 RandomDirection()
    {
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        var z = cosMax + (float)_random.NextDouble() * (1f - cosMax);
        var phi = (float)_random.NextDouble() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), Rotation);
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var p = new Vector3((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
