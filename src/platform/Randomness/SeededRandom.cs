namespace Hyogen.Platform.Randomness;

public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    float Value();
}

/// <summary>
/// A small, fast generator (SplitMix64) whose sequence is fixed by its seed on every machine and runtime, which
/// the framework's own generator does not promise.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private ulong state;

    public SeededRandom(ulong seed) => state = seed;

    /// <summary>A generator for a run that asks for no seed. Drawn from the runtime's shared generator (seeded from the
    /// system's entropy), not the clock: two engines started in the same tick (two devices, or tests in one process)
    /// must not draw the same numbers. No secret rides on it, so the cryptographic libraries, some 5 MB, are not
    /// loaded for it as the window opens.</summary>
    public static SeededRandom Unseeded()
    {
        Span<byte> seed = stackalloc byte[sizeof(ulong)];
        Random.Shared.NextBytes(seed);
        return new(BitConverter.ToUInt64(seed));
    }

    public ulong State => state;

    private ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps the draw uniform for spans that do not divide 2^64.
        var limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong r;
        do
        {
            r = Next();
        }
        while (r >= limit);
        return (int)((long)minInclusive + (long)(r % span));
    }

    public float Value() => (Next() >> 40) / (float)(1 << 24);
}
