using GrimGuess.Platform.Audio;

namespace GrimGuess.Platform.Tests.Audio;

/// <summary>The bank itself, on a few small recipes of its own: order, look-up, determinism, sample rate.</summary>
public class SoundBankTests
{
    private static float[] Beep(SoundSynth s, float hz, float seconds) =>
        s.Tone(seconds, Waveform.Sine, hz, Envelope.Perc(0.005f, seconds * 0.8f));

    private static readonly SoundRecipe[] Recipes =
    [
        new("low", 1, s => Beep(s, 220f, 0.2f)),
        new("hiss", 2, s => s.Noise(0.15f, Envelope.Perc(0.002f, 0.1f))),
        new("high", 3, s => Beep(s, 880f, 0.1f)),
        new("hiss again", 4, s => s.Noise(0.15f, Envelope.Perc(0.002f, 0.1f))),
    ];

    [Fact]
    public void The_bank_holds_one_clip_per_recipe_in_recipe_order()
    {
        var bank = SoundBank.Create(Recipes);
        Assert.Equal(Recipes.Select(r => r.name), bank.All.Select(c => c.name));
        Assert.InRange(bank.Get("low").length, 0.19f, 0.21f);
        Assert.InRange(bank.Get("high").length, 0.09f, 0.11f);
        Assert.True(bank.TryGet("hiss", out var hiss) && hiss.name == "hiss");
        Assert.True(bank.Contains("high"));
    }

    [Fact]
    public void Unknown_names_are_a_clear_error()
    {
        var bank = SoundBank.Create(Recipes);
        var e = Assert.Throws<KeyNotFoundException>(() => bank.Get("lo"));
        Assert.Contains("'lo'", e.Message);
        Assert.Contains("low", e.Message);       // the message lists the real names
        Assert.False(bank.TryGet("nope", out _));
        Assert.False(bank.Contains("nope"));
        Assert.False(bank.Contains(null!));
        Assert.Throws<ArgumentNullException>(() => bank.Get(null!));
    }

    [Fact]
    public void Two_recipes_with_one_name_are_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundBank.Create([Recipes[0], Recipes[0] with { seed = 9 }]));
        Assert.Contains("'low'", e.Message);
    }

    /// <summary>Each recipe has its own seed: the same recipe with the same seed makes the same samples
    /// whatever else the bank holds and in whatever order the thread pool builds them; another seed
    /// makes another noise.</summary>
    [Fact]
    public void A_clip_depends_on_its_recipe_and_seed_alone()
    {
        var bank = SoundBank.Create(Recipes);
        var reversed = SoundBank.Create(Recipes.Reverse().ToArray());
        foreach (var clip in bank.All)
            Assert.True(clip.data.AsSpan().SequenceEqual(reversed.Get(clip.name).data), $"{clip.name} differs between builds");
        Assert.True(bank.Get("hiss").data.AsSpan().SequenceEqual(Recipes[1].Build().data));
        Assert.False(bank.Get("hiss").data.AsSpan().SequenceEqual(bank.Get("hiss again").data));
    }

    [Fact]
    public void The_bank_builds_at_another_sample_rate()
    {
        var low = SoundBank.Create(Recipes, 22050);
        Assert.All(low.All, c => Assert.Equal(22050, c.sampleRate));
        Assert.InRange(low.Get("low").length, 0.19f, 0.21f);
        Assert.InRange(low.Get("low").samples, 22050 / 5 - 2, 22050 / 5 + 2);
    }
}
