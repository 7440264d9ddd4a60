namespace GrimGuess.Platform.Audio;

/// <summary>
/// An attack-decay-sustain-release amplitude envelope over a note of a given length. Attack is a
/// straight ramp; decay and release are exponential (they sound natural and leave no corner), and the
/// release always lands on exactly zero at the note's end. A note shorter than attack + release is
/// released from wherever it got to.
/// </summary>
public readonly struct Envelope
{
    // Exponential segments fall by e^-Steep over their nominal time (about -43 dB): "done" to the ear.
    private const float Steep = 5f;
    private static readonly float releaseFloor = MathF.Exp(-Steep);

    public readonly float attack, decay, sustain, release;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        if (attack < 0 || decay < 0 || release < 0) throw new ArgumentOutOfRangeException(nameof(attack), "Envelope times cannot be negative");
        if (sustain < 0 || sustain > 1) throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "Sustain is a level in 0..1");
        this.attack = attack; this.decay = decay; this.sustain = sustain; this.release = release;
    }

    public static Envelope Adsr(float attack, float decay, float sustain, float release) => new(attack, decay, sustain, release);

    /// <summary>A struck sound: a quick rise, then an exponential fall that keeps going to the note's end.</summary>
    public static Envelope Perc(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>Full level for the whole note, with short ramps at both ends.</summary>
    public static Envelope Gate(float ramp = 0.005f) => new(ramp, 0f, 1f, ramp);

    /// <summary>Level in 0..1 at time <paramref name="t"/> of a note lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0f;
        float releaseStart = MathF.Max(0f, length - release);
        if (t < releaseStart || release <= 0) return Held(t);

        float v = (t - releaseStart) / release;
        float fall = (MathF.Exp(-Steep * v) - releaseFloor) / (1f - releaseFloor);
        return Held(releaseStart) * fall;
    }

    // The level while the note is held: attack ramp, then decay towards sustain.
    private float Held(float t)
    {
        if (t < attack) return t / attack;
        if (decay <= 0) return sustain;
        float u = (t - attack) / decay;
        return sustain + (1f - sustain) * MathF.Exp(-Steep * u);
    }
}
