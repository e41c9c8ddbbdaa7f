namespace Koril.Platform.Rendering;

/// <summary>Tileable value noise: random values on a lattice that wraps, blended with a smooth curve.</summary>
internal static class ValueNoise
{
    /// <summary>Noise in 0..1 at (x, y), where the lattice repeats every <paramref name="period"/> cells.</summary>
    public static float Sample(float x, float y, int period, ulong seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(x0, y0, period, seed);
        var b = Lattice(x0 + 1, y0, period, seed);
        var c = Lattice(x0, y0 + 1, period, seed);
        var d = Lattice(x0 + 1, y0 + 1, period, seed);
        var top = a + (b - a) * fx;
        var bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Octaves of <see cref="Sample"/>, each twice as fine and half as strong; still 0..1 and still tileable.</summary>
    public static float Fractal(float x, float y, int period, int octaves, ulong seed)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Sample(x, y, period, seed + (ulong)o * 0x9E3779B97F4A7C15UL) * weight;
            total += weight;
            weight *= 0.5f;
            x *= 2f;
            y *= 2f;
            period *= 2;
        }

        return sum / total;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int y, int period, ulong seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;

        // SplitMix64 finaliser over the cell and the seed: cheap and well mixed.
        var h = seed ^ ((ulong)(uint)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)y * 0xC2B2AE3D27D4EB4FUL);
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        h ^= h >> 31;
        return (h >> 40) / (float)(1 << 24);
    }
}
