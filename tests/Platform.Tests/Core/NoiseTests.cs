using System.Numerics;

namespace GrimGuess.Platform.Tests.Core;

public class NoiseTests
{
    private static IEnumerable<Vector3> Samples()
    {
        for (int i = 0; i < 12; i++)
            for (int j = 0; j < 12; j++)
                for (int k = 0; k < 12; k++)
                    yield return new Vector3(i * 0.37f - 2.1f, j * 0.41f + 5.3f, k * 0.29f - 0.7f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Values_stay_within_about_one_and_vary(int octaves)
    {
        // Shapes scale the noise by a fraction of their size, so it must stay near -1..1 yet not be flat.
        var values = Samples().Select(p => Noise.Fractal(p, 7, octaves)).ToArray();
        Assert.All(values, v => Assert.InRange(v, -1.05f, 1.05f));
        Assert.True(values.Max() - values.Min() > 0.5f, $"range {values.Min()}..{values.Max()}");
    }

    [Fact]
    public void A_seed_gives_one_field_and_another_seed_a_different_one()
    {
        var a = Samples().Select(p => Noise.Perlin(p, 11)).ToArray();
        var again = Samples().Select(p => Noise.Perlin(p, 11)).ToArray();
        var other = Samples().Select(p => Noise.Perlin(p, 12)).ToArray();
        Assert.Equal(a, again);
        Assert.True(a.Zip(other).Count(x => MathF.Abs(x.First - x.Second) > 0.05f) > a.Length / 2);
    }

    [Fact]
    public void The_field_is_continuous()
    {
        // A tiny step never jumps: no seams between lattice cells.
        foreach (var p in Samples())
            Assert.True(MathF.Abs(Noise.Perlin(p, 3) - Noise.Perlin(p + new Vector3(1e-3f), 3)) < 0.02f);
    }
}
