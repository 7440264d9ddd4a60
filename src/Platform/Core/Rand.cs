using System.Numerics;

namespace GrimGuess.Platform;

/// <summary>The one shared random generator of the running game (seedable for tests).</summary>
public static class Rand
{
    private static System.Random R => Runtime.Current.random;

    public static void InitState(int seed) => Runtime.Current.SeedRandom(seed);

    /// <summary>A real in the closed range [min, max]: both ends can come up.</summary>
    public static float Range(float min, float max)
    {
        const int steps = 1 << 24;
        double u = R.Next(steps + 1) / (double)steps;
        return (float)(min + (max - (double)min) * u);
    }

    /// <summary>An integer in the half-open range [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A real in [0, 1], both ends included.</summary>
    public static float value => Range(0f, 1f);

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public static Vector2 insideUnitCircle
    {
        get { float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value); return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)); }
    }
}

