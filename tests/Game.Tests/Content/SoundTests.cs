using System.Reflection;
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Content;

/// <summary>One bank for the whole class: building it is the slow part.</summary>
public sealed class SoundBankFixture
{
    public SoundBank bank { get; } = GameSounds.Create();
}

/// <summary>The game's sounds: every recipe makes a clean clip of the right length, under its own name.</summary>
public class SoundTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    private readonly SoundBank bank = fixture.bank;

    // Rough duration (seconds) each sound should have: long enough to read, short enough not to drag.
    private static readonly Dictionary<string, (float min, float max)> durations = new()
    {
        [SoundNames.PistolShot] = (0.3f, 0.8f),
        [SoundNames.RifleCrack] = (0.5f, 1.2f),
        [SoundNames.BowTwang] = (0.3f, 0.9f),
        [SoundNames.ArrowWhoosh] = (0.3f, 0.8f),
        [SoundNames.BulletImpact] = (0.15f, 0.6f),
        [SoundNames.Ricochet] = (0.5f, 1.1f),
        [SoundNames.Explosion] = (1.5f, 2.5f),
        [SoundNames.BladeSwish] = (0.2f, 0.5f),
        [SoundNames.SwordHit] = (0.25f, 0.7f),
        [SoundNames.BodyThud] = (0.2f, 0.6f),
        [SoundNames.ReloadClick] = (0.12f, 0.4f),
        [SoundNames.RopeSnap] = (0.2f, 0.6f),
        [SoundNames.StoneDrop] = (1.0f, 1.8f),
        [SoundNames.SeesawCreak] = (0.5f, 1.2f),
        [SoundNames.LaunchPadBoing] = (0.5f, 1.0f),
        [SoundNames.FallingWhistle] = (1.2f, 2.0f),
        [SoundNames.DeathCryOw] = (0.4f, 1.2f),
        [SoundNames.DeathCryAah] = (0.4f, 1.2f),
        [SoundNames.DeathCryOof] = (0.3f, 1.2f),
        [SoundNames.DeathCryEek] = (0.4f, 1.2f),
        [SoundNames.WinJingle] = (1.3f, 1.9f),
        [SoundNames.LoseJingle] = (1.3f, 1.9f),
        [SoundNames.CoinTick] = (0.1f, 0.35f),
        [SoundNames.CoinTickLow] = (0.1f, 0.35f),
        [SoundNames.CoinTickHigh] = (0.1f, 0.35f),
        [SoundNames.UiClick] = (0.02f, 0.12f),
        [SoundNames.ChestSparkle] = (1.0f, 2.0f),
    };

    public static TheoryData<string> Names => new(SoundNames.All);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_clean_audible_and_the_right_length(string name)
    {
        var clip = bank.Get(name);
        var x = clip.data;

        Assert.Equal(name, clip.name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.sampleRate);
        Assert.Equal(1, clip.channels);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));

        float peak = clip.Peak();
        Assert.InRange(peak, 0.85f, 0.9f);                          // about -1 dBFS: loud, never clipping
        Assert.True(clip.Rms() > 0.03f, $"{name} is nearly silent (RMS {clip.Rms():0.0000})");
        Assert.InRange(x.Average(), -0.005f, 0.005f);               // no DC offset worth speaking of

        var (min, max) = durations[name];
        Assert.InRange(clip.length, min, max);

        // No click at either end: the very first and last samples are silent and the edges ramp.
        Assert.True(MathF.Abs(x[0]) < 1e-3f && MathF.Abs(x[^1]) < 1e-3f, $"{name} starts or ends off zero");
        int ms = clip.sampleRate / 1000;
        Assert.True(x[..(ms / 4)].Max(MathF.Abs) < 0.1f * peak, $"{name} jumps in at the start");
        Assert.True(x[^ms..].Max(MathF.Abs) < 0.05f * peak, $"{name} is cut off at the end");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_survives_a_wav_round_trip(string name)
    {
        var clip = bank.Get(name);
        var bytes = clip.ToWavBytes();
        Assert.Equal(44 + clip.samples * 2, bytes.Length);
        var back = AudioClip.FromWavBytes(name, bytes);
        Assert.Equal(clip.samples, back.samples);
        Assert.Equal(clip.sampleRate, back.sampleRate);
    }

    [Fact]
    public void The_bank_holds_exactly_the_named_sounds_in_order()
    {
        Assert.Equal(SoundNames.All, bank.All.Select(c => c.name));
        Assert.Equal(SoundNames.All.Count, SoundNames.All.Distinct().Count());

        // Every constant declared in SoundNames is listed in All (a new sound cannot be forgotten there),
        // and has a duration row above.
        var constants = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(constants.OrderBy(n => n), SoundNames.All.OrderBy(n => n));
        Assert.Equal(constants.OrderBy(n => n), durations.Keys.OrderBy(n => n));
        Assert.Subset(SoundNames.All.ToHashSet(), SoundNames.DeathCries.ToHashSet());
        Assert.Subset(SoundNames.All.ToHashSet(), SoundNames.CoinTicks.ToHashSet());
        Assert.True(SoundNames.DeathCries.Count >= 4);
    }

    [Fact]
    public void A_misspelt_name_is_a_clear_error_that_lists_the_real_ones()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => bank.Get("pistol_shoot"));
        Assert.Contains("'pistol_shoot'", e.Message);
        Assert.Contains(SoundNames.PistolShot, e.Message);
    }

    [Fact]
    public void Building_twice_gives_identical_samples()
    {
        var again = GameSounds.Create();
        foreach (var clip in bank.All)
            Assert.True(clip.data.AsSpan().SequenceEqual(again.Get(clip.name).data), $"{clip.name} differs between builds");
    }

    // No two sounds are near-copies: the correlation of any two (over their common start) stays well below 1.
    [Fact]
    public void Distinct_sounds_really_differ()
    {
        var clips = bank.All;
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
            {
                float c = Correlation(clips[i].data, clips[j].data);
                Assert.True(c < 0.8f, $"{clips[i].name} and {clips[j].name} are near-copies (correlation {c:0.00})");
            }
    }

    [Fact]
    public void Coin_ticks_climb_in_pitch()
    {
        var pitches = SoundNames.CoinTicks.Select(n => CrossingRate(bank.Get(n))).ToArray();
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], string.Join(" < ", pitches));
    }

    [Fact]
    public void The_bank_builds_at_another_sample_rate()
    {
        var low = GameSounds.Create(22050);
        foreach (var clip in low.All)
        {
            Assert.Equal(22050, clip.sampleRate);
            var (min, max) = durations[clip.name];
            Assert.InRange(clip.length, min, max);
            Assert.InRange(clip.Peak(), 0.85f, 0.9f);
        }
    }

    private static float Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return aa > 0 && bb > 0 ? (float)(Math.Abs(ab) / Math.Sqrt(aa * bb)) : 0f;
    }

    // Upward zero crossings per second over the ringing part of a ping (after its short lead-in note).
    private static float CrossingRate(AudioClip clip)
    {
        int from = clip.sampleRate / 20, to = clip.sampleRate / 5, n = 0;
        for (int i = from + 1; i < to; i++) if (clip.data[i - 1] < 0 && clip.data[i] >= 0) n++;
        return n * clip.sampleRate / (float)(to - from);
    }
}
