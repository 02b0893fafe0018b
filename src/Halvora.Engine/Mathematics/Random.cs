using System.Numerics;

namespace Halvora.Engine.Mathematics;

/// <summary>
/// The engine's one source of randomness, seedable so that tests and benchmarks repeat.
/// Floats in [a, b] may return both ends; integers in [a, b) exclude b; a range with a = b yields a.
/// </summary>
public static class Random
{
    /// <summary>The random source of one engine context.</summary>
    internal sealed class State
    {
        internal Xoshiro Source = new(0x48616C766F7261UL);
    }


    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Hosting.EngineContext.Current.Random.Source = new Xoshiro((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 1UL);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)((Hosting.EngineContext.Current.Random.Source.Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A float in [min, max], both ends included; min = max gives min.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max), max excluded; min = max gives min; min greater than max counts down to max + 1.</summary>
    public static int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }
        if (min < max)
        {
            ulong span = (ulong)((long)max - min);
            return (int)(min + (long)(Hosting.EngineContext.Current.Random.Source.Next() % span));
        }
        ulong back = (ulong)((long)min - max);
        return (int)(min - (long)(Hosting.EngineContext.Current.Random.Source.Next() % back));
    }

    /// <summary>A point inside or on the unit sphere, uniformly distributed.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point on the surface of the unit sphere, uniformly distributed.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float l2 = p.LengthSquared();
                if (l2 > 1e-6f)
                {
                    return p / MathF.Sqrt(l2);
                }
            }
        }
    }

    /// <summary>A point inside or on the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            float u1 = Value, u2 = Value * 2f * MathF.PI, u3 = Value * 2f * MathF.PI;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    /// <summary>xoshiro256** generator: small, fast and good enough for games.</summary>
    internal struct Xoshiro
    {
        private ulong _s0, _s1, _s2, _s3;

        public Xoshiro(ulong seed)
        {
            _s0 = SplitMix(ref seed);
            _s1 = SplitMix(ref seed);
            _s2 = SplitMix(ref seed);
            _s3 = SplitMix(ref seed);
        }

        private static ulong SplitMix(ref ulong x)
        {
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public ulong Next()
        {
            ulong result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
            ulong t = _s1 << 17;
            _s2 ^= _s0;
            _s3 ^= _s1;
            _s1 ^= _s2;
            _s0 ^= _s3;
            _s2 ^= t;
            _s3 = BitOperations.RotateLeft(_s3, 45);
            return result;
        }
    }
}
