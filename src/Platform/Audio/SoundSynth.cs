namespace GrimGuess.Platform.Audio;

public enum Waveform
{
    Sine,
    /// <summary>Pulse wave; the pulse width is a parameter of the tone (0.5 = square).</summary>
    Square,
    Saw,
    Triangle,
    /// <summary>Random steps held for one period of the tone's frequency: crunchy, pitched-ish noise.</summary>
    Noise,
}

/// <summary>
/// A small procedural synthesizer for the game's sound effects. Sources (tones, noise, FM, plucked
/// strings, crackle, click trains) each return a fresh mono buffer; processors (filters, drive, echo,
/// reverb) work in place and return the same buffer so calls chain; <see cref="Mix"/> layers buffers and
/// <see cref="Finish"/> turns the result into a clean <see cref="AudioClip"/>.
/// All randomness comes from the seed, so a recipe makes the same samples on every run.
/// </summary>
public sealed class SoundSynth
{
    /// <summary>Peak level <see cref="Finish"/> normalizes to: -1 dBFS, headroom for resampling and mixing.</summary>
    public const float DefaultPeak = 0.89f;

    public int sampleRate { get; }
    private readonly float dt;
    private ulong rngState;

    public SoundSynth(uint seed, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate too low for these sounds");
        this.sampleRate = sampleRate;
        dt = 1f / sampleRate;
        rngState = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    }

    // ---------------------------------------------------------------- randomness

    /// <summary>Next value in [0, 1). SplitMix64: tiny, fast, and ours, so no runtime change can alter a sound.</summary>
    public float Random01()
    {
        ulong z = rngState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * (1f / (1 << 24));
    }

    public float Random(float min, float max) => min + (max - min) * Random01();

    private float Bipolar() => Random01() * 2f - 1f;

    // ---------------------------------------------------------------- buffers

    public int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public float[] Silence(float seconds) => new float[SampleCount(seconds)];

    /// <summary>Adds <paramref name="layer"/> × gain into <paramref name="into"/> starting at a time; what runs past the end is dropped.</summary>
    public float[] Mix(float[] into, float[] layer, float atSeconds = 0f, float gain = 1f)
    {
        int start = SampleCount(atSeconds);
        int n = Math.Min(layer.Length, into.Length - start);
        for (int i = 0; i < n; i++) into[start + i] += layer[i] * gain;
        return into;
    }

    // ---------------------------------------------------------------- sources

    /// <summary>
    /// An oscillator following a frequency curve under an envelope. Saw and square are band-limited
    /// (PolyBLEP), which keeps high notes from sounding gritty.
    /// </summary>
    public float[] Tone(float seconds, Waveform wave, Curve frequency, Envelope env, float gain = 1f, float pulseWidth = 0.5f)
    {
        var x = Silence(seconds);
        float phase = 0f, held = Bipolar();
        for (int i = 0; i < x.Length; i++)
        {
            float t = i * dt;
            float inc = Math.Clamp(frequency.At(t) * dt, 0f, 0.5f);
            float s;
            switch (wave)
            {
                case Waveform.Sine: s = MathF.Sin(2f * MathF.PI * phase); break;
                case Waveform.Saw: s = 2f * phase - 1f - PolyBlep(phase, inc); break;
                case Waveform.Square:
                    s = (phase < pulseWidth ? 1f : -1f) + PolyBlep(phase, inc) - PolyBlep(Wrap(phase + 1f - pulseWidth), inc);
                    break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(phase - 0.5f); break;
                default: s = held; break;
            }
            x[i] = s * env.At(t, seconds) * gain;
            phase += inc;
            if (phase >= 1f) { phase -= 1f; held = Bipolar(); }
        }
        return x;
    }

    /// <summary>White noise under an envelope.</summary>
    public float[] Noise(float seconds, Envelope env, float gain = 1f)
    {
        var x = Silence(seconds);
        for (int i = 0; i < x.Length; i++) x[i] = Bipolar() * env.At(i * dt, seconds) * gain;
        return x;
    }

    /// <summary>
    /// Two-operator FM: a sine carrier whose phase is pushed by a sine at carrier × ratio, by
    /// <paramref name="index"/> radians. Non-integer ratios give bells and metal; integer ones brassy tones.
    /// </summary>
    public float[] Fm(float seconds, Curve carrier, float ratio, Curve index, Envelope env, float gain = 1f)
    {
        var x = Silence(seconds);
        float pc = 0f, pm = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i * dt;
            float f = carrier.At(t);
            float mod = MathF.Sin(2f * MathF.PI * pm) * index.At(t);
            x[i] = MathF.Sin(2f * MathF.PI * pc + mod) * env.At(t, seconds) * gain;
            pc = Wrap(pc + f * dt);
            pm = Wrap(pm + f * ratio * dt);
        }
        return x;
    }

    /// <summary>
    /// A plucked string (Karplus-Strong): a burst of noise circulating in a delay line one period long,
    /// averaged each pass so the highs die first. <paramref name="sustain"/> near 1 rings long; lower is duller.
    /// </summary>
    public float[] Pluck(float seconds, float frequency, float sustain = 0.996f, float gain = 1f)
    {
        var x = Silence(seconds);
        int period = Math.Max(2, (int)MathF.Round(sampleRate / frequency));
        var line = new float[period];
        // The string starts pulled into a triangle (plucked at 30% of its length, which makes a strong
        // fundamental) roughened with noise for the bite of the pick.
        float mean = 0f;
        for (int i = 0; i < period; i++)
        {
            float u = i / (float)period;
            float shape = u < 0.3f ? u / 0.3f : (1f - u) / 0.7f;
            mean += line[i] = shape + 0.5f * Bipolar();
        }
        mean /= period;
        for (int i = 0; i < period; i++) line[i] -= mean;   // the averaging keeps DC for ever: start without any
        int p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            int next = p + 1 == period ? 0 : p + 1;
            float s = line[p];
            line[p] = sustain * 0.5f * (s + line[next]);
            x[i] = s * gain;
            p = next;
        }
        return x;
    }

    /// <summary>
    /// Random short noise grains (crackle, debris, sparks) at <paramref name="density"/> grains per second,
    /// each <paramref name="grainSeconds"/> long with a random level, under an envelope.
    /// </summary>
    public float[] Crackle(float seconds, Curve density, float grainSeconds, Envelope env, float gain = 1f)
    {
        var x = Silence(seconds);
        int grain = Math.Max(1, SampleCount(grainSeconds));
        for (int i = 0; i < x.Length; i++)
        {
            float t = i * dt;
            if (Random01() >= density.At(t) * dt) continue;
            float level = Random(0.3f, 1f) * env.At(t, seconds) * gain;
            for (int k = 0; k < grain && i + k < x.Length; k++)
                x[i + k] += Bipolar() * level * (1f - k / (float)grain);
        }
        return x;
    }

    /// <summary>
    /// A train of single-sample clicks at a varying rate, each interval jittered by up to ±jitter of itself.
    /// Run through resonant filters it becomes stick-slip creaks or a glottal buzz.
    /// </summary>
    public float[] Clicks(float seconds, Curve rate, float jitter, Envelope env, float gain = 1f)
    {
        var x = Silence(seconds);
        float next = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i * dt;
            if (t < next) continue;
            x[i] = env.At(t, seconds) * gain * Random(0.6f, 1f);
            float r = MathF.Max(1f, rate.At(t));
            next = t + (1f + jitter * Bipolar()) / r;
        }
        return x;
    }

    // ---------------------------------------------------------------- processors (in place)

    /// <summary>One-pole low-pass (6 dB/octave): gentle, never rings. Call twice for a steeper slope.</summary>
    public float[] LowPass(float[] x, Curve cutoff)
    {
        float y = 0f, a = OnePole(cutoff.At(0));
        bool sweep = !cutoff.isConstant;
        for (int i = 0; i < x.Length; i++)
        {
            if (sweep) a = OnePole(cutoff.At(i * dt));
            y += a * (x[i] - y);
            x[i] = y;
        }
        return x;
    }

    /// <summary>One-pole high-pass: what the matching low-pass takes away.</summary>
    public float[] HighPass(float[] x, Curve cutoff)
    {
        float y = 0f, a = OnePole(cutoff.At(0));
        bool sweep = !cutoff.isConstant;
        for (int i = 0; i < x.Length; i++)
        {
            if (sweep) a = OnePole(cutoff.At(i * dt));
            y += a * (x[i] - y);
            x[i] -= y;
        }
        return x;
    }

    /// <summary>
    /// Resonant band-pass with unity gain at the centre (a state-variable filter in the trapezoidal form,
    /// which stays stable while the centre sweeps). Higher Q rings more narrowly: formants, bodies, whistles.
    /// </summary>
    public float[] BandPass(float[] x, Curve centre, float q)
    {
        if (q <= 0) throw new ArgumentOutOfRangeException(nameof(q), q, "Q must be positive");
        float k = 1f / q, ic1 = 0f, ic2 = 0f;
        float a1 = 0, a2 = 0, a3 = 0;
        bool sweep = !centre.isConstant;
        for (int i = 0; i < x.Length; i++)
        {
            // A sweep only needs fresh coefficients every few samples; tan() is the costly part.
            if (i == 0 || (sweep && (i & 7) == 0))
            {
                float g = MathF.Tan(MathF.PI * ClampFreq(centre.At(i * dt)) * dt);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            float v3 = x[i] - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            x[i] = k * v1;
        }
        return x;
    }

    /// <summary>Multiplies by a gain curve over time (tremolo, flutter, a hand-drawn swell).</summary>
    public float[] Shape(float[] x, Curve gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain.At(i * dt);
        return x;
    }

    /// <summary>Multiplies by an envelope spanning the whole buffer.</summary>
    public float[] Shape(float[] x, Envelope env)
    {
        float seconds = x.Length * dt;
        for (int i = 0; i < x.Length; i++) x[i] *= env.At(i * dt, seconds);
        return x;
    }

    /// <summary>
    /// Soft saturation (tanh), scaled so a full-scale input stays full scale. Thickens hits and rounds
    /// peaks instead of clipping them; <paramref name="amount"/> 1 is mild, 3 is strong.
    /// </summary>
    public static float[] Drive(float[] x, float amount)
    {
        if (amount <= 0) return x;
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(amount * x[i]) * norm;
        return x;
    }

    public static float[] Gain(float[] x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        return x;
    }

    /// <summary>
    /// Feedback echo: each repeat comes <paramref name="delaySeconds"/> later, <paramref name="feedback"/>
    /// times as loud and a little duller (as echoes off a far wall are). Leave room at the end for the tail.
    /// </summary>
    public float[] Echo(float[] x, float delaySeconds, float feedback, float toneHz = 3000f)
    {
        int d = Math.Max(1, SampleCount(delaySeconds));
        float a = OnePole(toneHz), lp = 0f;
        for (int i = d; i < x.Length; i++)
        {
            lp += a * (x[i - d] - lp);
            x[i] += feedback * lp;
        }
        return x;
    }

    // Comb and all-pass lengths (at 44.1 kHz) of the classic small-room reverb; mutually prime-ish so
    // their echoes never line up into a buzz.
    private static readonly int[] combLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] allPassLengths = [556, 441];

    /// <summary>
    /// A short room reverb (four damped combs into two all-passes) mixed under the dry sound.
    /// <paramref name="size"/> 0..1 sets the tail length, <paramref name="damping"/> 0..1 how fast highs fade.
    /// </summary>
    public float[] Reverb(float[] x, float size, float damping, float mix)
    {
        // Input ×0.015 into each comb follows the classic design; the ×4 make-up on the way out stands in
        // for the four combs this small version leaves out, so `mix` reads as roughly wet-to-dry level.
        float scale = sampleRate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        var wet = new float[x.Length];

        foreach (int baseLen in combLengths)
        {
            var line = new float[Math.Max(1, (int)(baseLen * scale))];
            float store = 0f;
            int p = 0;
            for (int i = 0; i < x.Length; i++)
            {
                float o = line[p];
                store = o * (1f - damp) + store * damp;
                line[p] = x[i] * 0.015f + store * feedback;
                wet[i] += o;
                if (++p == line.Length) p = 0;
            }
        }
        foreach (int baseLen in allPassLengths)
        {
            var line = new float[Math.Max(1, (int)(baseLen * scale))];
            int p = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float b = line[p];
                line[p] = wet[i] + b * 0.5f;
                wet[i] = b - wet[i];
                if (++p == line.Length) p = 0;
            }
        }
        for (int i = 0; i < x.Length; i++) x[i] += wet[i] * mix * 4f;
        return x;
    }

    // ---------------------------------------------------------------- finishing

    /// <summary>
    /// Makes a buffer into a clip fit to play: removes DC (a 15 Hz high-pass, so a lopsided thump cannot
    /// push the speaker off centre), trims the silent tail, fades both ends (no clicks at start or stop)
    /// and normalizes the peak to <paramref name="peak"/>. A silent buffer is a broken recipe and throws.
    /// </summary>
    public AudioClip Finish(string name, float[] x, float peak = DefaultPeak)
    {
        // DC blocker: y = x - x[n-1] + r·y[n-1].
        float r = MathF.Exp(-2f * MathF.PI * 15f * dt), px = 0f, py = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float y = x[i] - px + r * py;
            px = x[i];
            py = y;
            x[i] = y;
        }

        float max = 0f;
        foreach (var s in x) max = MathF.Max(max, MathF.Abs(s));
        if (!(max > 1e-6f)) throw new InvalidOperationException($"Sound '{name}' came out silent");

        // Drop the tail once it stays 66 dB under the peak, keeping a few ms so the fade has something to act on.
        int end = x.Length;
        float floor = max * 0.0005f;
        while (end > 1 && MathF.Abs(x[end - 1]) < floor) end--;
        end = Math.Min(x.Length, end + SampleCount(0.005f));
        if (end < x.Length) Array.Resize(ref x, end);

        Fade(x, SampleCount(0.002f), fadeIn: true);
        Fade(x, SampleCount(0.012f), fadeIn: false);

        max = 0f;
        foreach (var s in x) max = MathF.Max(max, MathF.Abs(s));
        Gain(x, peak / max);
        return new AudioClip(name, x, sampleRate);
    }

    // Raised-cosine ramp over n samples (capped at a quarter of the clip), reaching exactly 0 at the edge.
    private static void Fade(float[] x, int n, bool fadeIn)
    {
        n = Math.Min(n, x.Length / 4);
        for (int k = 0; k < n; k++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * k / n);
            x[fadeIn ? k : x.Length - 1 - k] *= g;
        }
    }

    // ---------------------------------------------------------------- helpers

    private float ClampFreq(float f) => Math.Clamp(f, 10f, sampleRate * 0.45f);

    private float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * ClampFreq(cutoff) * dt);

    private static float Wrap(float p) => p - MathF.Floor(p);

    // Polynomial correction around a saw/square edge; t is the phase, dtPhase the phase step per sample.
    private static float PolyBlep(float t, float dtPhase)
    {
        if (dtPhase <= 0f) return 0f;
        if (t < dtPhase) { t /= dtPhase; return t + t - t * t - 1f; }
        if (t > 1f - dtPhase) { t = (t - 1f) / dtPhase; return t * t + t + t + 1f; }
        return 0f;
    }
}
