using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// How each of the game's sounds is made. The style is toy-like and friendly: punchy attacks, round
/// low ends, highs filtered soft, short rooms rather than long halls. Every recipe has its own seed,
/// so the sounds never depend on each other or on the order they are built in.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Every recipe, in the order of <see cref="SoundNames.All"/>.</summary>
    public static readonly SoundRecipe[] All =
    [
        new(SoundNames.PistolShot, 101, PistolShot),
        new(SoundNames.RifleCrack, 102, RifleCrack),
        new(SoundNames.BowTwang, 103, BowTwang),
        new(SoundNames.ArrowWhoosh, 104, ArrowWhoosh),
        new(SoundNames.BulletImpact, 105, BulletImpact),
        new(SoundNames.Ricochet, 106, Ricochet),
        new(SoundNames.Explosion, 107, Explosion),
        new(SoundNames.BladeSwish, 108, BladeSwish),
        new(SoundNames.SwordHit, 109, SwordHit),
        new(SoundNames.BodyThud, 110, BodyThud),
        new(SoundNames.ReloadClick, 111, ReloadClick),
        new(SoundNames.RopeSnap, 201, RopeSnap),
        new(SoundNames.StoneDrop, 202, StoneDrop),
        new(SoundNames.SeesawCreak, 203, SeesawCreak),
        new(SoundNames.LaunchPadBoing, 204, LaunchPadBoing),
        new(SoundNames.FallingWhistle, 205, FallingWhistle),
        new(SoundNames.DeathCryOw, 301, DeathCryOw),
        new(SoundNames.DeathCryAah, 302, DeathCryAah),
        new(SoundNames.DeathCryOof, 303, DeathCryOof),
        new(SoundNames.DeathCryEek, 304, DeathCryEek),
        new(SoundNames.WinJingle, 401, WinJingle),
        new(SoundNames.LoseJingle, 402, LoseJingle),
        new(SoundNames.CoinTick, 403, s => CoinPing(s, 88)),       // E6
        new(SoundNames.CoinTickLow, 404, s => CoinPing(s, 84)),    // C6
        new(SoundNames.CoinTickHigh, 405, s => CoinPing(s, 91)),   // G6
        new(SoundNames.UiClick, 406, UiClick),
        new(SoundNames.ChestSparkle, 407, ChestSparkle),
    ];

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    internal static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    // ================================================================ weapons and hits

    // A cartoon "bang": a bright noise crack that darkens fast over a pitched-down thump, a hint of "pew", a small room.
    private static float[] PistolShot(SoundSynth s)
    {
        var x = s.Silence(0.55f);
        s.Mix(x, s.LowPass(s.Noise(0.3f, Envelope.Perc(0.0005f, 0.07f)), Curve.Exp(9000f, 900f, 0.09f)), 0f, 1.0f);
        s.Mix(x, s.Tone(0.2f, Waveform.Sine, Curve.Exp(190f, 55f, 0.12f), Envelope.Perc(0.001f, 0.12f)), 0f, 0.9f);
        s.Mix(x, s.Tone(0.06f, Waveform.Triangle, Curve.Exp(1500f, 300f, 0.05f), Envelope.Perc(0.0005f, 0.035f)), 0f, 0.25f);
        SoundSynth.Drive(x, 1.8f);
        return s.Reverb(x, 0.45f, 0.6f, 0.18f);
    }

    // Sharper and bigger than the pistol: a tiny high crack, a darker blast and a slap-back echo off the hills.
    private static float[] RifleCrack(SoundSynth s)
    {
        var x = s.Silence(0.9f);
        s.Mix(x, s.HighPass(s.Noise(0.03f, Envelope.Perc(0.0002f, 0.012f)), 2500f), 0f, 1.0f);
        s.Mix(x, s.LowPass(s.Noise(0.4f, Envelope.Perc(0.001f, 0.16f)), Curve.Exp(6500f, 450f, 0.25f)), 0.002f, 0.95f);
        s.Mix(x, s.Tone(0.35f, Waveform.Sine, Curve.Exp(130f, 40f, 0.25f), Envelope.Perc(0.002f, 0.25f)), 0.002f, 0.8f);
        SoundSynth.Drive(x, 1.5f);
        s.Echo(x, 0.13f, 0.33f, 2200f);
        return s.Reverb(x, 0.5f, 0.6f, 0.12f);
    }

    // A plucked bowstring: low and springy, with the wooden "thwip" of the limbs snapping forward.
    private static float[] BowTwang(SoundSynth s)
    {
        var x = s.Silence(0.65f);
        var str = s.Pluck(0.65f, 98f, 0.997f);
        s.Mix(str, s.Pluck(0.65f, 147f, 0.993f), 0f, 0.35f);
        s.LowPass(str, 3200f);
        s.Shape(str, Envelope.Perc(0.001f, 0.55f));
        s.Mix(x, str, 0f, 1.0f);
        s.Mix(x, s.Tone(0.08f, Waveform.Sine, Curve.Exp(320f, 120f, 0.06f), Envelope.Perc(0.001f, 0.05f)), 0f, 0.6f);
        return SoundSynth.Drive(x, 1.2f);
    }

    // Air torn by a passing arrow: band-passed noise rising then falling like a fly-by, fluttered by the fletching.
    private static float[] ArrowWhoosh(SoundSynth s)
    {
        var x = s.Silence(0.55f);
        var air = s.Noise(0.55f, Envelope.Adsr(0.2f, 0.32f, 0f, 0.03f));
        s.BandPass(air, Curve.Path((0f, 500f), (0.22f, 2300f), (0.5f, 650f)), 2.2f);
        s.Shape(air, new Curve(t => 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 38f * t)));
        s.Mix(x, air, 0f, 1.0f);
        var body = s.LowPass(s.Noise(0.55f, Envelope.Adsr(0.18f, 0.3f, 0f, 0.05f)), 450f);
        return s.Mix(x, body, 0f, 0.8f);
    }

    // A bullet hitting something solid: a dull thud, a snap of dust, and a few bright sparks with a tiny ping.
    private static float[] BulletImpact(SoundSynth s)
    {
        var x = s.Silence(0.38f);
        s.Mix(x, s.Tone(0.2f, Waveform.Sine, Curve.Exp(170f, 60f, 0.1f), Envelope.Perc(0.001f, 0.09f)), 0f, 0.9f);
        s.Mix(x, s.LowPass(s.Noise(0.12f, Envelope.Perc(0.0005f, 0.04f)), 1600f), 0f, 0.8f);
        s.Mix(x, s.LowPass(s.HighPass(s.Crackle(0.12f, 320f, 0.002f, Envelope.Perc(0.001f, 0.1f)), 3500f), 9000f), 0.004f, 0.5f);
        s.Mix(x, s.Fm(0.2f, 3200f, 1.41f, Curve.Exp(1.6f, 0.2f, 0.1f), Envelope.Perc(0.0005f, 0.06f)), 0.002f, 0.12f);
        SoundSynth.Drive(x, 1.4f);
        return s.Reverb(x, 0.3f, 0.6f, 0.1f);
    }

    // The cartoon "pyeeow" of a bullet glancing off a wall: a tick, then a metallic whine that bends down.
    private static float[] Ricochet(SoundSynth s)
    {
        var x = s.Silence(0.85f);
        s.Mix(x, s.HighPass(s.Noise(0.03f, Envelope.Perc(0.0003f, 0.01f)), 2000f), 0f, 0.7f);
        var pitch = Curve.Path((0f, 1900f), (0.04f, 2600f), (0.65f, 950f)).Vibrato(23f, 0.012f);
        s.Mix(x, s.Fm(0.68f, pitch, 2f, 0.3f, Envelope.Adsr(0.006f, 0.12f, 0.6f, 0.4f)), 0.008f, 0.55f);
        s.Mix(x, s.Tone(0.68f, Waveform.Triangle, pitch.Times(0.5f), Envelope.Adsr(0.006f, 0.12f, 0.5f, 0.4f)), 0.008f, 0.15f);
        s.Echo(x, 0.085f, 0.3f, 2500f);
        return s.LowPass(x, 6000f);
    }

    // A round, friendly blast: crack, a roaring noise body that darkens, a deep falling boom, crackling debris, a big room.
    private static float[] Explosion(SoundSynth s)
    {
        var x = s.Silence(2.1f);
        s.Mix(x, s.LowPass(s.Noise(0.06f, Envelope.Perc(0.0005f, 0.03f)), 7000f), 0f, 0.7f);

        var roar = s.Noise(1.9f, Envelope.Perc(0.006f, 1.3f));
        var cut = Curve.Exp(5000f, 160f, 1.4f);
        s.LowPass(s.LowPass(roar, cut), cut);
        s.Mix(x, roar, 0f, 1.6f);

        s.Mix(x, s.Tone(1.2f, Waveform.Sine, Curve.Exp(95f, 28f, 0.8f), Envelope.Perc(0.004f, 0.75f)), 0f, 1.0f);
        s.Mix(x, s.LowPass(s.Tone(1.6f, Waveform.Noise, 140f, Envelope.Perc(0.05f, 1.4f)), 320f), 0f, 0.45f);
        s.Mix(x, s.LowPass(s.Crackle(1.3f, Curve.Exp(450f, 15f, 1.2f), 0.004f, Envelope.Perc(0.01f, 1.2f)), 3800f), 0.05f, 0.35f);

        SoundSynth.Drive(x, 2.2f);
        return s.Reverb(x, 0.85f, 0.55f, 0.22f);
    }

    // A quick blade through the air: narrow noise whipping up in pitch and back, with a faint steel whistle.
    private static float[] BladeSwish(SoundSynth s)
    {
        var x = s.Silence(0.36f);
        var air = s.Noise(0.36f, Envelope.Adsr(0.11f, 0.2f, 0f, 0.04f));
        s.BandPass(air, Curve.Path((0f, 900f), (0.12f, 3800f), (0.3f, 1400f)), 3f);
        s.Mix(x, air, 0f, 1.0f);
        var steel = Curve.Path((0f, 1300f), (0.12f, 2700f), (0.3f, 1500f));
        return s.Mix(x, s.Tone(0.34f, Waveform.Sine, steel, Envelope.Adsr(0.1f, 0.18f, 0f, 0.05f)), 0f, 0.07f);
    }

    // A blade landing on a body: a short slice, a meaty thwack and thud, a faint ring of the steel.
    private static float[] SwordHit(SoundSynth s)
    {
        var x = s.Silence(0.45f);
        s.Mix(x, s.BandPass(s.Noise(0.08f, Envelope.Perc(0.001f, 0.05f)), 3000f, 1.5f), 0f, 0.6f);
        s.Mix(x, s.LowPass(s.Noise(0.15f, Envelope.Perc(0.001f, 0.08f)), 900f), 0.004f, 1.0f);
        s.Mix(x, s.Tone(0.2f, Waveform.Sine, Curve.Exp(150f, 55f, 0.12f), Envelope.Perc(0.002f, 0.12f)), 0.004f, 0.9f);
        s.Mix(x, s.Fm(0.35f, 1800f, 1.47f, Curve.Exp(2f, 0.2f, 0.25f), Envelope.Perc(0.001f, 0.25f)), 0f, 0.1f);
        SoundSynth.Drive(x, 1.5f);
        return s.Reverb(x, 0.3f, 0.6f, 0.1f);
    }

    // A body landing: a soft low thump and a muffled slap.
    private static float[] BodyThud(SoundSynth s)
    {
        var x = s.Silence(0.4f);
        s.Mix(x, s.Tone(0.3f, Waveform.Sine, Curve.Exp(115f, 45f, 0.15f), Envelope.Perc(0.003f, 0.16f)), 0f, 1.0f);
        s.Mix(x, s.LowPass(s.Noise(0.12f, Envelope.Perc(0.002f, 0.06f)), 550f), 0f, 0.9f);
        s.Mix(x, s.LowPass(s.Noise(0.05f, Envelope.Perc(0.0008f, 0.015f)), 2500f), 0f, 0.25f);
        SoundSynth.Drive(x, 1.3f);
        return s.Reverb(x, 0.25f, 0.7f, 0.08f);
    }

    // A soft "click-clack": two small resonant clicks with a bit of body, the second lower and firmer.
    private static float[] ReloadClick(SoundSynth s)
    {
        var x = s.Silence(0.3f);
        foreach (var (at, ring, gain) in new[] { (0f, 2900f, 0.7f), (0.13f, 2100f, 1.0f) })
        {
            s.Mix(x, s.BandPass(s.Noise(0.03f, Envelope.Perc(0.0003f, 0.008f)), ring, 3f), at, gain);
            s.Mix(x, s.Tone(0.05f, Waveform.Sine, Curve.Exp(320f, 160f, 0.02f), Envelope.Perc(0.001f, 0.02f)), at, 0.35f * gain);
        }
        return s.LowPass(x, 6500f);
    }

    // ================================================================ traps and props

    // A rope giving way: a sharp crack, fibres fraying, and a short high twang as the tension goes.
    private static float[] RopeSnap(SoundSynth s)
    {
        var x = s.Silence(0.4f);
        s.Mix(x, s.HighPass(s.Noise(0.03f, Envelope.Perc(0.0003f, 0.015f)), 1500f), 0f, 1.0f);
        s.Mix(x, s.BandPass(s.Noise(0.15f, Envelope.Perc(0.001f, 0.1f)), Curve.Exp(4200f, 800f, 0.12f), 4f), 0f, 0.8f);
        s.Mix(x, s.HighPass(s.Crackle(0.09f, 600f, 0.0015f, Envelope.Perc(0.001f, 0.08f)), 2000f), 0.005f, 0.35f);
        var twang = s.Shape(s.LowPass(s.Pluck(0.35f, 220f, 0.99f), 2500f), Envelope.Perc(0.001f, 0.3f));
        s.Mix(x, twang, 0.004f, 0.5f);
        return SoundSynth.Drive(x, 1.3f);
    }

    // A hanging stone let go: a low grinding rumble while it falls, then a heavy thud with crunching gravel.
    private static float[] StoneDrop(SoundSynth s)
    {
        const float impact = 0.55f;
        var x = s.Silence(1.4f);

        var rumble = s.Noise(0.75f, Envelope.Adsr(0.25f, 0.2f, 0.8f, 0.15f));
        s.LowPass(s.LowPass(rumble, 200f), 260f);
        s.Shape(rumble, new Curve(t => 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * 7f * t)));
        s.Mix(x, rumble, 0f, 2.0f);
        s.Mix(x, s.BandPass(s.Crackle(0.6f, 60f, 0.006f, Envelope.Adsr(0.2f, 0.2f, 0.6f, 0.1f)), 1200f, 1f), 0f, 0.3f);

        s.Mix(x, s.Tone(0.6f, Waveform.Sine, Curve.Exp(85f, 32f, 0.3f), Envelope.Perc(0.003f, 0.35f)), impact, 1.2f);
        s.Mix(x, s.LowPass(s.Noise(0.3f, Envelope.Perc(0.002f, 0.12f)), 650f), impact, 1.0f);
        s.Mix(x, s.LowPass(s.Crackle(0.25f, Curve.Exp(900f, 40f, 0.2f), 0.003f, Envelope.Perc(0.002f, 0.2f)), 2600f), impact, 0.35f);
        SoundSynth.Drive(x, 1.6f);
        return s.Reverb(x, 0.55f, 0.6f, 0.16f);
    }

    // Old wood under load: stick-slip clicks speeding up and slowing, rung through a few wooden body resonances.
    private static float[] SeesawCreak(SoundSynth s)
    {
        var x = s.Silence(0.9f);
        var clicks = s.Clicks(0.85f, Curve.Path((0f, 70f), (0.4f, 170f), (0.8f, 90f)), 0.15f, Envelope.Adsr(0.08f, 0.2f, 0.75f, 0.2f));
        foreach (var (centre, q, gain) in new[] { (620f, 18f, 1.0f), (1450f, 14f, 0.6f), (2600f, 10f, 0.3f) })
            s.Mix(x, s.BandPass((float[])clicks.Clone(), centre, q), 0f, gain);
        s.LowPass(x, 4000f);
        return SoundSynth.Drive(x, 1.5f);
    }

    // The classic spring "boing": a fast upward bend that wobbles as it settles, over a soft thump.
    private static float[] LaunchPadBoing(SoundSynth s)
    {
        var x = s.Silence(0.8f);
        var rise = Curve.Exp(140f, 330f, 0.1f);
        var pitch = new Curve(t => rise.At(t) * (1f + 0.13f * MathF.Sin(2f * MathF.PI * 11f * t) * MathF.Exp(-3f * t)));
        var env = Envelope.Perc(0.002f, 0.65f);
        s.Mix(x, s.Tone(0.8f, Waveform.Triangle, pitch, env), 0f, 0.8f);
        s.Mix(x, s.Tone(0.8f, Waveform.Sine, pitch.Times(2f), env), 0f, 0.25f);
        s.Mix(x, s.Fm(0.8f, pitch, 1f, Curve.Exp(3f, 0.3f, 0.5f), env), 0f, 0.35f);
        s.Mix(x, s.Tone(0.12f, Waveform.Sine, Curve.Exp(120f, 50f, 0.08f), Envelope.Perc(0.002f, 0.08f)), 0f, 0.6f);
        return x;
    }

    // The cartoon bomb-drop whistle: a pure tone sliding down with a little waver and some air.
    private static float[] FallingWhistle(SoundSynth s)
    {
        var x = s.Silence(1.6f);
        var pitch = Curve.Exp(2200f, 480f, 1.55f).Vibrato(5f, 0.008f);
        var env = Envelope.Adsr(0.12f, 0f, 1f, 0.25f);
        s.Mix(x, s.Tone(1.6f, Waveform.Sine, pitch, env), 0f, 0.8f);
        s.Mix(x, s.Tone(1.6f, Waveform.Sine, pitch.Times(2f), env), 0f, 0.06f);
        return s.Mix(x, s.BandPass(s.Noise(1.6f, env), pitch, 18f), 0f, 0.5f);
    }

    // ================================================================ voices

    // Formants (F1, F2, F3 in Hz) of a few vowels, raised about a quarter above an adult's: a small, toy-like mouth.
    private static readonly Dictionary<char, (float f1, float f2, float f3)> vowels = new()
    {
        ['a'] = (910f, 1360f, 3050f),   // "ah"
        ['e'] = (820f, 2150f, 3000f),   // "a" as in "cat"
        ['i'] = (340f, 2860f, 3760f),   // "ee"
        ['o'] = (710f, 1050f, 3000f),   // "aw"
        ['u'] = (375f, 1090f, 2800f),   // "oo"
    };

    /// <summary>
    /// A cartoon voice: a buzzing saw (the vocal folds) with a little breath, shaped by three resonant
    /// formant filters that glide between vowels in time. The pitch contour carries the emotion.
    /// </summary>
    private static float[] Voice(SoundSynth s, float seconds, Curve pitch, (float t, char vowel)[] mouth, Envelope env, float breath)
    {
        Curve Formant(Func<(float f1, float f2, float f3), float> pick) =>
            Curve.Path(Array.ConvertAll(mouth, m => (m.t, pick(vowels[m.vowel]))));

        var buzz = s.Tone(seconds, Waveform.Saw, pitch, env);
        s.Mix(buzz, s.Noise(seconds, env), 0f, breath);

        var x = s.Silence(seconds);
        s.Mix(x, s.BandPass((float[])buzz.Clone(), Formant(v => v.f1), 5f), 0f, 1.0f);
        s.Mix(x, s.BandPass((float[])buzz.Clone(), Formant(v => v.f2), 8f), 0f, 0.55f);
        s.Mix(x, s.BandPass((float[])buzz.Clone(), Formant(v => v.f3), 10f), 0f, 0.25f);
        s.Mix(x, s.LowPass(buzz, 700f), 0f, 0.2f);   // chest: keeps the voice from sounding thin
        return SoundSynth.Drive(x, 1.4f);
    }

    // "Ow!": a yelp that jumps up, then sinks while the mouth closes from "ah" to "oo".
    private static float[] DeathCryOw(SoundSynth s) =>
        Voice(s, 0.62f, Curve.Path((0f, 330f), (0.07f, 460f), (0.55f, 250f)).Vibrato(7f, 0.02f, 0.2f),
            [(0f, 'a'), (0.18f, 'o'), (0.5f, 'u')], Envelope.Adsr(0.015f, 0.1f, 0.75f, 0.2f), 0.08f);

    // "Aaah!": a long falling wail with a growing waver, mouth wide open.
    private static float[] DeathCryAah(SoundSynth s) =>
        Voice(s, 1.0f, Curve.Path((0f, 480f), (0.1f, 560f), (0.9f, 230f)).Vibrato(6f, 0.035f, 0.4f),
            [(0f, 'e'), (0.15f, 'a'), (0.9f, 'o')], Envelope.Adsr(0.03f, 0.2f, 0.8f, 0.35f), 0.1f);

    // "Oof": a short low grunt squeezed out, breathy, ending in a puff of air.
    private static float[] DeathCryOof(SoundSynth s)
    {
        var x = s.Silence(0.55f);
        var grunt = Voice(s, 0.32f, Curve.Path((0f, 230f), (0.05f, 270f), (0.3f, 170f)),
            [(0f, 'o'), (0.12f, 'u')], Envelope.Adsr(0.01f, 0.08f, 0.7f, 0.12f), 0.25f);
        s.Mix(x, grunt, 0f, 1.0f);
        var puff = s.HighPass(s.LowPass(s.Noise(0.22f, Envelope.Adsr(0.03f, 0.12f, 0.2f, 0.06f)), 5000f), 1200f);
        return s.Mix(x, puff, 0.26f, 0.35f);
    }

    // "Eek!": a high squeak that spikes, wobbles fast and trails off.
    private static float[] DeathCryEek(SoundSynth s) =>
        Voice(s, 0.7f, Curve.Path((0f, 700f), (0.06f, 980f), (0.6f, 600f)).Vibrato(9f, 0.03f, 0.1f),
            [(0f, 'i'), (0.4f, 'i'), (0.65f, 'e')], Envelope.Adsr(0.01f, 0.1f, 0.7f, 0.25f), 0.06f);

    // ================================================================ verdict, money and menus

    /// <summary>A bright chip-style note: a narrow pulse softened by a low-pass, an octave of triangle under it.</summary>
    private static float[] BrightNote(SoundSynth s, float seconds, float freq, Envelope env)
    {
        var x = s.Tone(seconds, Waveform.Square, freq, env, 0.5f, 0.25f);
        s.LowPass(s.LowPass(x, 5000f), 7000f);
        s.Mix(x, s.Tone(seconds, Waveform.Triangle, freq * 0.5f, env), 0f, 0.5f);
        return s.Mix(x, s.Fm(seconds, freq * 2f, 3.5f, Curve.Exp(1f, 0.1f, seconds), Envelope.Perc(0.002f, seconds * 0.5f)), 0f, 0.12f);
    }

    // Right answer: a quick C-major arpeggio up two octaves into a held, sparkling chord.
    private static float[] WinJingle(SoundSynth s)
    {
        var x = s.Silence(1.55f);
        var step = Envelope.Adsr(0.004f, 0.1f, 0.45f, 0.06f);
        int[] run = [72, 76, 79, 84, 88];                  // C5 E5 G5 C6 E6
        for (int i = 0; i < run.Length; i++)
            s.Mix(x, BrightNote(s, 0.16f, Note(run[i]), step), i * 0.09f, 0.6f);

        const float chordAt = 0.5f;
        var hold = Envelope.Adsr(0.006f, 0.35f, 0.5f, 0.35f);
        foreach (int n in new[] { 79, 84, 88, 91 })        // G5 C6 E6 G6
            s.Mix(x, BrightNote(s, 0.95f, Note(n), hold), chordAt, 0.32f);
        for (int i = 0; i < 6; i++)                         // twinkles over the chord
            s.Mix(x, s.Fm(0.25f, Note(96 + 3 * (i % 3)), 3.01f, 0.8f, Envelope.Perc(0.001f, 0.12f)), chordAt + 0.08f + i * 0.11f, 0.12f);

        s.Echo(x, 0.12f, 0.22f, 4000f);
        s.Reverb(x, 0.5f, 0.5f, 0.12f);
        return s.LowPass(x, 9000f);
    }

    /// <summary>A muted-trumpet "wah": a saw whose low-pass opens and closes over the note, like a plunger mute.</summary>
    private static float[] Wah(SoundSynth s, float seconds, Curve pitch, Curve cutoff)
    {
        var x = s.Tone(seconds, Waveform.Saw, pitch, Envelope.Adsr(0.02f, 0.1f, 0.85f, 0.08f));
        s.Mix(x, s.Tone(seconds, Waveform.Square, pitch.Times(0.5f), Envelope.Adsr(0.02f, 0.1f, 0.85f, 0.08f)), 0f, 0.25f);
        return s.LowPass(s.LowPass(x, cutoff), cutoff);
    }

    // Wrong answer: the sad "wah wah wah waaah", stepping down by semitones; the last note droops and wobbles.
    private static float[] LoseJingle(SoundSynth s)
    {
        var x = s.Silence(1.75f);
        int[] steps = [67, 66, 65];                         // G4 F#4 F4
        for (int i = 0; i < steps.Length; i++)
            s.Mix(x, Wah(s, 0.25f, Note(steps[i]), Curve.Path((0f, 350f), (0.09f, 2000f), (0.23f, 500f))), i * 0.27f, 0.8f);

        var last = new Curve(t => Note(64) * (1f - 0.03f * Math.Clamp((t - 0.2f) / 0.5f, 0f, 1f)))
            .Vibrato(5f, 0.025f, 0.3f);
        var wahs = new Curve(t => 600f + 1500f * MathF.Pow(0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 2.4f * t - 1.2f), 2f)
                                          * MathF.Exp(-0.8f * t));
        s.Mix(x, Wah(s, 0.66f, last, wahs), 0.81f, 0.9f);
        return s.Reverb(x, 0.4f, 0.6f, 0.1f);
    }

    // A coin counting up: a two-step ping (a fourth below, then the note) with a bell shimmer on top.
    private static float[] CoinPing(SoundSynth s, int midi)
    {
        var x = s.Silence(0.26f);
        var env = Envelope.Perc(0.001f, 0.16f);
        s.Mix(x, s.LowPass(s.LowPass(s.Tone(0.04f, Waveform.Square, Note(midi - 5), Envelope.Gate(0.002f)), 6000f), 8000f), 0f, 0.35f);
        s.Mix(x, s.LowPass(s.LowPass(s.Tone(0.22f, Waveform.Square, Note(midi), env), 6000f), 8000f), 0.035f, 0.35f);
        s.Mix(x, s.Tone(0.22f, Waveform.Sine, Note(midi), env), 0.035f, 0.5f);
        return s.Mix(x, s.Fm(0.2f, Note(midi + 12), 3.5f, Curve.Exp(1.2f, 0.1f, 0.15f), Envelope.Perc(0.001f, 0.08f)), 0.035f, 0.15f);
    }

    // A soft round "tok" for buttons: a tiny falling blip with a breath of click on top.
    private static float[] UiClick(SoundSynth s)
    {
        var x = s.Silence(0.07f);
        s.Mix(x, s.Tone(0.06f, Waveform.Sine, Curve.Exp(1900f, 700f, 0.02f), Envelope.Perc(0.0005f, 0.022f)), 0f, 1.0f);
        s.Mix(x, s.Tone(0.05f, Waveform.Triangle, 900f, Envelope.Perc(0.001f, 0.025f)), 0f, 0.35f);
        return s.Mix(x, s.BandPass(s.Noise(0.01f, Envelope.Perc(0.0002f, 0.004f)), 4000f, 1f), 0f, 0.3f);
    }

    // The prize chest: a latch clunk, a short lid creak, then a rising run of bell sparkles with twinkles after.
    private static float[] ChestSparkle(SoundSynth s)
    {
        var x = s.Silence(1.7f);
        s.Mix(x, s.LowPass(s.Noise(0.08f, Envelope.Perc(0.001f, 0.04f)), 1200f), 0f, 0.7f);
        s.Mix(x, s.Tone(0.15f, Waveform.Sine, Curve.Exp(230f, 90f, 0.08f), Envelope.Perc(0.002f, 0.08f)), 0f, 0.6f);

        var creak = s.Clicks(0.3f, Curve.Path((0f, 40f), (0.25f, 90f)), 0.2f, Envelope.Adsr(0.05f, 0.1f, 0.6f, 0.1f));
        s.Mix(x, s.BandPass((float[])creak.Clone(), 900f, 10f), 0.05f, 0.4f);
        s.Mix(x, s.BandPass(creak, 2000f, 9f), 0.05f, 0.2f);

        int[] scale = [84, 86, 88, 91, 93, 96, 98, 100, 103, 105];   // C-major pentatonic from C6 up
        for (int i = 0; i < scale.Length; i++)
            s.Mix(x, Chime(s, Note(scale[i])), 0.28f + i * 0.05f, 0.3f);
        for (int i = 0; i < 7; i++)
            s.Mix(x, Chime(s, Note(scale[5 + (int)s.Random(0f, 4.99f)])), s.Random(0.8f, 1.2f), 0.18f);

        var shimmer = s.HighPass(s.Noise(1.0f, Envelope.Adsr(0.3f, 0.4f, 0.3f, 0.3f)), 6000f);
        s.Mix(x, shimmer, 0.3f, 0.05f);
        s.Echo(x, 0.09f, 0.3f, 5000f);
        s.Reverb(x, 0.6f, 0.4f, 0.15f);
        return s.LowPass(s.LowPass(x, 10000f), 12000f);
    }

    // A small glassy bell (FM with a slightly detuned ratio gives the inharmonic shimmer of a chime).
    private static float[] Chime(SoundSynth s, float freq) =>
        s.Fm(0.3f, freq, 3.01f, Curve.Exp(1.5f, 0.2f, 0.2f), Envelope.Perc(0.001f, 0.2f));
}
