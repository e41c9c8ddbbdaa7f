namespace Koril.Platform;

/// <summary>
/// The one seeded random source of a world: the same seed replays the same run.
/// Integer draws exclude the upper end (a when both ends are equal); float draws include both ends.
/// </summary>
public sealed class GameRandom
{
    private ulong state;

    /// <summary>A source that replays the same draws for the same <paramref name="seed"/>.</summary>
    public GameRandom(ulong seed) => Reseed(seed);

    /// <summary>The seed of the current sequence, for logs and replays.</summary>
    public ulong Seed { get; private set; }

    /// <summary>Where the sequence stands now: <see cref="Reseed"/> with it continues with the very same draws (replays start from it).</summary>
    public ulong State => state;

    /// <summary>Starts the sequence again from <paramref name="seed"/> (a scene that must replay alike whatever came before).</summary>
    public void Reseed(ulong seed)
    {
        Seed = seed;
        state = seed;
    }

    /// <summary>An integer from <paramref name="min"/> up to <paramref name="max"/> - 1; <paramref name="min"/> when equal.
    /// With <paramref name="max"/> below <paramref name="min"/> it draws from the range between them the other way round.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        var span = (long)max - min;
        var offset = (long)(NextDouble() * span);
        if (offset == span) offset -= Math.Sign(span);
        return (int)(min + offset);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, either end included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    private double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    private uint NextUInt() => (uint)(NextULong() >> 32);

    // SplitMix64: tiny, fast and identical on every runtime, which System.Random does not promise.
    private ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
