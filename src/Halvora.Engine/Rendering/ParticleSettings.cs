using System.Numerics;

namespace Halvora.Engine.Rendering;

/// <summary>
/// How a particle system emits: plain authored values, copied with its template when it is instantiated
/// (the material stays shared). See <see cref="ParticleEmitter"/> for what each value means.
/// </summary>
[Serializable]
public sealed class ParticleSettings
{
    public Material? material;
    public float rateOverTime = 10f;
    public Vector2 lifetime = new(1f, 1f);
    public Vector2 speed = new(1f, 2f);
    public Vector2 startSize = new(0.2f, 0.3f);
    public Vector2 sizeOverLifetime = new(1f, 1f);
    public Vector4 startColor = Vector4.One;
    public Vector4 midColor = Vector4.One;
    public Vector4 endColor = new(1f, 1f, 1f, 0f);
    public float coneAngle = 180f;
    public float shapeRadius;
    public float drag;
    public float density = -1f;
}
