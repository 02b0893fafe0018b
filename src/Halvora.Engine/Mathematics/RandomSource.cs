namespace Halvora.Engine.Mathematics;

/// <summary>
/// A seeded random sequence of its own, for authored layouts (a star field, a gallery) that must look
/// the same on every start without drawing from the game's <see cref="Random"/>.
/// </summary>
public sealed class RandomSource(int seed)
{
    private Random.Xoshiro _state = new((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 1UL);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)((_state.Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}
