namespace Piper.Engine.Core;

/// <summary>
/// The one random source of a running game; seeded, so runs repeat exactly. Every one of the
/// 2^32 seeds starts its own stream: the seed's full bit pattern is spread over the state by
/// SplitMix64, and the numbers come from xoshiro256**. (The framework's seeded generator takes
/// the seed's absolute value, so S and -S, and int.MinValue and int.MaxValue, played alike.)
/// </summary>
public sealed class GameRandom
{
    private ulong s0, s1, s2, s3;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        var x = (ulong)(uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>Takes on <paramref name="other"/>'s place in its stream: what it draws next, this draws too.</summary>
    public void CopyFrom(GameRandom other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Seed = other.Seed;
        (s0, s1, s2, s3) = (other.s0, other.s1, other.s2, other.s3);
    }

    /// <summary>A uniform integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // Lemire's multiply-and-reject: no modulo bias, whatever the range.
        var range = (ulong)((long)max - min);
        var high = Math.BigMul(Next(), range, out var low);
        if (low < range)
        {
            var threshold = (0 - range) % range;
            while (low < threshold) high = Math.BigMul(Next(), range, out low);
        }
        return (int)((long)min + (long)high);
    }

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    public float Value => (float)NextDouble();

    private double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    private ulong Next()
    {
        var result = ulong.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
