using GrimGuess.Platform.Audio;

namespace GrimGuess.Platform.Tests.Audio;

public class SoundSynthTests
{
    private const int Rate = 44100;

    private static float Rms(float[] x, int from = 0) =>
        MathF.Sqrt(x.Skip(from).Select(v => v * v).Average());

    // Pitch estimate from upward zero crossings; good enough for a clean tone.
    private static float CrossingRate(float[] x, int rate)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) n++;
        return n * rate / (float)x.Length;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Sine, 3000f)]
    [InlineData(Waveform.Saw, 110f)]
    public void Tone_plays_at_its_frequency(Waveform wave, float freq)
    {
        var s = new SoundSynth(1);
        var x = s.Tone(1f, wave, freq, Envelope.Gate());
        Assert.InRange(CrossingRate(x, Rate), freq * 0.98f, freq * 1.02f);
        Assert.All(x, v => Assert.InRange(v, -1.1f, 1.1f));   // band-limiting may overshoot a touch, no more
    }

    [Fact]
    public void Tone_follows_a_pitch_glide()
    {
        var s = new SoundSynth(1);
        var x = s.Tone(1f, Waveform.Sine, Curve.Exp(200f, 800f, 1f), Envelope.Gate());
        float early = CrossingRate(x[..4410], Rate), late = CrossingRate(x[^4410..], Rate);
        Assert.InRange(early, 180f, 240f);
        Assert.InRange(late, 720f, 820f);
    }

    [Fact]
    public void Same_seed_same_noise_other_seed_other_noise()
    {
        var a = new SoundSynth(7).Noise(0.1f, Envelope.Gate());
        var b = new SoundSynth(7).Noise(0.1f, Envelope.Gate());
        var c = new SoundSynth(8).Noise(0.1f, Envelope.Gate());
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Random_stays_in_its_range()
    {
        var s = new SoundSynth(3);
        for (int i = 0; i < 10000; i++)
        {
            float u = s.Random01();
            Assert.True(u >= 0f && u < 1f);
        }
    }

    // (filter, tone Hz, expected gain range): each filter passes what it should and cuts what it should.
    public static TheoryData<string, float, float, float> FilterCases => new()
    {
        { "low", 100f, 0.9f, 1.01f },
        { "low", 8000f, 0f, 0.2f },
        { "high", 8000f, 0.9f, 1.01f },
        { "high", 100f, 0f, 0.2f },
        { "band", 1000f, 0.9f, 1.01f },
        { "band", 4000f, 0f, 0.15f },
        { "band", 250f, 0f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filters_shape_the_spectrum(string filter, float toneHz, float minGain, float maxGain)
    {
        var s = new SoundSynth(1);
        var x = s.Tone(0.5f, Waveform.Sine, toneHz, Envelope.Gate());
        float before = Rms(x, 4410);
        _ = filter switch
        {
            "low" => s.LowPass(x, 1000f),
            "high" => s.HighPass(x, 1000f),
            _ => s.BandPass(x, 1000f, 4f),
        };
        Assert.InRange(Rms(x, 4410) / before, minGain, maxGain);   // measured after the filter settles
    }

    [Fact]
    public void Band_pass_stays_stable_while_its_centre_sweeps()
    {
        var s = new SoundSynth(1);
        var x = s.BandPass(s.Noise(1f, Envelope.Gate()), Curve.Exp(60f, 18000f, 1f), 30f);
        Assert.All(x, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 4f));
    }

    [Fact]
    public void Drive_keeps_full_scale_at_full_scale_and_never_beyond()
    {
        float[] x = [-3f, -1f, -0.5f, 0f, 0.5f, 1f, 3f];
        SoundSynth.Drive(x, 2.5f);
        Assert.Equal(-1f, x[1], 5);
        Assert.Equal(1f, x[5], 5);
        Assert.True(x[4] > 0.5f);                             // quiet parts come up: that is the thickening
        Assert.All(x, v => Assert.InRange(v, -1.02f, 1.02f)); // and loud ones are rounded, not wrapped
    }

    [Fact]
    public void Echo_repeats_after_its_delay_quieter_each_time()
    {
        var s = new SoundSynth(1);
        var x = new float[Rate];
        x[0] = 1f;
        s.Echo(x, 0.1f, 0.5f, 20000f);
        float first = x.Skip(4400).Take(400).Max(), second = x.Skip(8800).Take(400).Max();
        Assert.InRange(first, 0.3f, 0.5f);
        Assert.InRange(second, 0.1f, first);
        Assert.All(x.Skip(1).Take(4400), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Reverb_adds_a_tail_that_dies_away()
    {
        var s = new SoundSynth(1);
        var x = new float[Rate * 2];
        for (int i = 0; i < 200; i++) x[i] = 0.5f;
        s.Reverb(x, 0.5f, 0.5f, 0.2f);
        float soon = Rms(x[2000..8000]), late = Rms(x[^8000..]);
        Assert.True(soon > 1e-3f, $"no tail ({soon})");
        Assert.True(late < soon * 0.05f, $"tail does not decay ({soon} -> {late})");
    }

    [Fact]
    public void Finish_removes_dc_trims_silence_fades_and_normalizes()
    {
        var s = new SoundSynth(1);
        var x = s.Tone(0.5f, Waveform.Sine, 220f, Envelope.Gate(0f));   // starts and stops abruptly at full level
        for (int i = 0; i < x.Length; i++) x[i] = x[i] * 0.3f + 0.2f;  // and sits off centre
        Array.Resize(ref x, x.Length + Rate);                            // followed by a second of nothing

        var clip = s.Finish("t", x);

        Assert.Equal(0.89f, clip.Peak(), 3);
        Assert.InRange(clip.length, 0.5f, 0.6f);
        Assert.InRange(clip.data.Average(), -0.005f, 0.005f);
        Assert.Equal(0f, clip.data[0], 6);
        Assert.Equal(0f, clip.data[^1], 6);
        Assert.True(MathF.Abs(clip.data[20]) < 0.3f, "no fade-in");     // 0.45 ms into a 2 ms fade
    }

    [Fact]
    public void Finish_refuses_a_silent_buffer()
    {
        var s = new SoundSynth(1);
        var e = Assert.Throws<InvalidOperationException>(() => s.Finish("quiet", new float[1000]));
        Assert.Contains("quiet", e.Message);
    }

    [Fact]
    public void Pluck_rings_at_its_pitch_and_dies_down()
    {
        var s = new SoundSynth(1);
        var x = s.Pluck(1f, 220f, 0.99f);
        // Once the bright attack has died only the fundamental is left to count.
        Assert.InRange(CrossingRate(s.LowPass((float[])x[(Rate / 2)..], 1000f), Rate), 210f, 230f);
        Assert.True(Rms(x[^4410..]) < Rms(x[..4410]) * 0.2f);
    }

    [Fact]
    public void Crackle_and_clicks_land_at_about_their_rate()
    {
        var s = new SoundSynth(1);
        var clicks = s.Clicks(1f, 100f, 0f, Envelope.Gate(0f));
        Assert.InRange(clicks.Count(v => v != 0f), 99, 101);

        var crackle = s.Crackle(1f, 200f, 0.0001f, Envelope.Gate(0f));   // a 4-sample grain: count their starts
        int starts = 0;
        for (int i = 1; i < crackle.Length; i++) if (crackle[i] != 0f && crackle[i - 1] == 0f) starts++;
        Assert.InRange(starts, 150, 250);
    }
}
