using GrimGuess.Platform.Audio;

namespace GrimGuess.Platform.Tests.Audio;

public class EnvelopeCurveTests
{
    // (time, expected level) on a 1-second note with attack 0.1, decay 0.2, sustain 0.5, release 0.3.
    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]        // half way up the attack
    [InlineData(0.1f, 1f)]           // top of the attack
    [InlineData(0.6f, 0.5f)]         // settled at sustain (within the tolerance of the exponential decay)
    [InlineData(0.9999f, 0f)]        // release lands on zero at the end
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Adsr_levels(float t, float expected)
    {
        var env = Envelope.Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(expected, env.At(t, 1f), 2);
    }

    [Fact]
    public void Adsr_falls_steadily_through_the_release()
    {
        var env = Envelope.Adsr(0.01f, 0.05f, 0.8f, 0.3f);
        float prev = env.At(0.7f, 1f);
        Assert.Equal(0.8f, prev, 2);
        for (float t = 0.71f; t < 1f; t += 0.01f)
        {
            float v = env.At(t, 1f);
            Assert.True(v <= prev && v >= 0f, $"at {t}: {v} after {prev}");
            prev = v;
        }
    }

    [Fact]
    public void A_note_shorter_than_its_release_starts_releasing_at_once()
    {
        var env = Envelope.Adsr(0.01f, 0f, 1f, 0.5f);
        Assert.True(env.At(0.05f, 0.2f) < 1f);
        Assert.Equal(0f, env.At(0.1999f, 0.2f), 2);
    }

    [Fact]
    public void Perc_decays_to_near_silence_by_its_decay_time()
    {
        var env = Envelope.Perc(0.001f, 0.1f);
        Assert.Equal(1f, env.At(0.001f, 1f), 3);
        Assert.True(env.At(0.101f, 1f) < 0.01f);
    }

    [Theory]
    [InlineData(-1f, 100f)]
    [InlineData(0f, 100f)]
    [InlineData(0.5f, 200f)]         // geometric: half way from 100 to 400 is 200, not 250
    [InlineData(1f, 400f)]
    [InlineData(1.5f, 282.8f)]      // 400 · sqrt(1/2)
    [InlineData(2f, 200f)]
    [InlineData(5f, 200f)]           // holds the last value
    public void Path_glides_geometrically_between_points(float t, float expected)
    {
        var c = Curve.Path((0f, 100f), (1f, 400f), (2f, 200f));
        Assert.Equal(expected, c.At(t), 1);
    }

    [Fact]
    public void Exp_glide_holds_after_its_time_and_constants_convert()
    {
        var c = Curve.Exp(1000f, 250f, 0.2f);
        Assert.Equal(500f, c.At(0.1f), 1);
        Assert.Equal(250f, c.At(3f), 1);
        Curve k = 42f;
        Assert.True(k.isConstant);
        Assert.Equal(42f, k.At(123f));
        Assert.Equal(84f, k.Times(2f).At(0f));
    }

    [Fact]
    public void Vibrato_wobbles_around_the_curve_by_its_depth()
    {
        var c = ((Curve)100f).Vibrato(5f, 0.1f);
        var values = Enumerable.Range(0, 1000).Select(i => c.At(i / 1000f)).ToArray();
        Assert.InRange(values.Max(), 109.9f, 110.01f);
        Assert.InRange(values.Min(), 89.99f, 90.1f);
    }

    [Fact]
    public void Bad_shapes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Curve.Exp(0f, 100f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Curve.Path((0f, 1f), (1f, -1f)));
        Assert.Throws<ArgumentException>(() => Curve.Path((1f, 1f), (0f, 2f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Envelope.Adsr(0.1f, 0.1f, 1.5f, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Envelope.Adsr(-0.1f, 0.1f, 0.5f, 0.1f));
    }
}
