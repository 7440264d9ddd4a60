using System.Numerics;

namespace GrimGuess.Platform;

/// <summary>
/// Seeded 3D gradient noise for procedural shapes and wobble. The lattice gradients come from an integer
/// hash of the cell and the seed, so a seed gives the same field on every machine and run.
/// </summary>
public static class Noise
{
    /// <summary>Smooth noise in about -1..1; zero on integer lattice points, varies over about one unit.</summary>
    public static float Perlin(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        float u = Fade(fx), v = Fade(fy), w = Fade(fz);

        float Corner(int dx, int dy, int dz) =>
            Gradient(Hash(x0 + dx, y0 + dy, z0 + dz, seed), fx - dx, fy - dy, fz - dz);

        float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), u);
        float x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), u);
        float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), u);
        float x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), u);
        return Lerp(Lerp(x00, x10, v), Lerp(x01, x11, v), w);
    }

    /// <summary>
    /// Several octaves of <see cref="Perlin"/>, each twice the frequency and half the weight of the last,
    /// scaled back into about -1..1: big lumps with smaller bumps on them.
    /// </summary>
    public static float Fractal(Vector3 p, int seed, int octaves)
    {
        float sum = 0f, amplitude = 1f, total = 0f;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += amplitude * Perlin(p, seed + o * 1013);
            total += amplitude;
            p *= 2f;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    // 6t^5 - 15t^4 + 10t^3: flat at both ends, so cells join without creases.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Dot product of the offset with one of twelve edge directions of a cube, picked by the hash.</summary>
    private static float Gradient(uint hash, float x, float y, float z)
    {
        uint h = hash & 15;
        float a = h < 8 ? x : y;
        float b = h < 4 ? y : (h == 12 || h == 14 ? x : z);
        return ((h & 1) == 0 ? a : -a) + ((h & 2) == 0 ? b : -b);
    }

    private static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h = (h << 13) | (h >> 19);
            h ^= (uint)z * 0x27D4EB2Fu;
            // Final avalanche so neighbouring cells get unrelated gradients.
            h ^= h >> 16; h *= 0x7FEB352Du;
            h ^= h >> 15; h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }
}
