namespace GrimGuess.Platform.Audio;

/// <summary>
/// A value over time, in seconds from the start of a layer: a pitch, a filter cutoff, an FM index.
/// A plain number converts to a constant curve, so synth calls read <c>Tone(0.2f, Waveform.Sine, 440f, env)</c>.
/// </summary>
public readonly struct Curve
{
    private readonly Func<float, float>? f;
    private readonly float constant;

    public Curve(Func<float, float> f) { this.f = f; constant = 0f; }
    private Curve(float constant) { f = null; this.constant = constant; }

    public static implicit operator Curve(float constant) => new(constant);

    public bool isConstant => f == null;

    public float At(float t) => f == null ? constant : f(t);

    /// <summary>The same value every instant.</summary>
    public static Curve Const(float v) => new(v);

    /// <summary>A straight line from <paramref name="from"/> to <paramref name="to"/>, then holds.</summary>
    public static Curve Linear(float from, float to, float seconds) =>
        new(t => from + (to - from) * Math.Clamp(t / seconds, 0f, 1f));

    /// <summary>
    /// A geometric glide (equal ratios in equal times), then holds. This is how pitch and cutoff
    /// sweeps sound even to the ear; both ends must be positive.
    /// </summary>
    public static Curve Exp(float from, float to, float seconds)
    {
        if (from <= 0 || to <= 0) throw new ArgumentOutOfRangeException(nameof(from), "A geometric glide needs positive ends");
        float ratio = MathF.Log(to / from);
        return new(t => from * MathF.Exp(ratio * Math.Clamp(t / seconds, 0f, 1f)));
    }

    /// <summary>
    /// Geometric glides through breakpoints (time, value) in time order; holds the first value before the
    /// first point and the last after the last. Values must be positive.
    /// </summary>
    public static Curve Path(params (float t, float v)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point", nameof(points));
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i].v <= 0) throw new ArgumentOutOfRangeException(nameof(points), "Path values must be positive");
            if (i > 0 && points[i].t < points[i - 1].t) throw new ArgumentException("Path points must be in time order", nameof(points));
        }
        var pts = (ValueTuple<float, float>[])points.Clone();
        return new(t =>
        {
            if (t <= pts[0].Item1) return pts[0].Item2;
            for (int i = 1; i < pts.Length; i++)
            {
                var (t1, v1) = pts[i];
                if (t < t1)
                {
                    var (t0, v0) = pts[i - 1];
                    float u = (t - t0) / (t1 - t0);
                    return v0 * MathF.Pow(v1 / v0, u);
                }
            }
            return pts[^1].Item2;
        });
    }

    /// <summary>
    /// This curve wobbled by a sine: value × (1 + depth·sin), the depth reached after <paramref name="fadeIn"/>
    /// seconds (a sung note settles before it wavers).
    /// </summary>
    public Curve Vibrato(float rateHz, float depth, float fadeIn = 0f)
    {
        var self = this;
        float w = 2f * MathF.PI * rateHz;
        return new(t =>
        {
            float d = fadeIn > 0 ? depth * Math.Clamp(t / fadeIn, 0f, 1f) : depth;
            return self.At(t) * (1f + d * MathF.Sin(w * t));
        });
    }

    /// <summary>This curve times a constant (a harmonic of a pitch curve, a cutoff that tracks it).</summary>
    public Curve Times(float k)
    {
        if (f == null) return new Curve(constant * k);
        var self = this;
        return new(t => self.At(t) * k);
    }
}
