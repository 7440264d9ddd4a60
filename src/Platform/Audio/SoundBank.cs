using System.Diagnostics.CodeAnalysis;

namespace GrimGuess.Platform.Audio;

/// <summary>How one sound is made: its name, the seed of its synthesizer and the function that renders it.</summary>
public readonly record struct SoundRecipe(string name, uint seed, Func<SoundSynth, float[]> build)
{
    /// <summary>Renders the sound with a synthesizer of its own seed.</summary>
    public AudioClip Build(int sampleRate = AudioClip.DefaultSampleRate)
    {
        var synth = new SoundSynth(seed, sampleRate);
        return synth.Finish(name, build(synth));
    }
}

/// <summary>
/// A set of synthesized clips, made once from their recipes and looked up by name. Building is
/// deterministic: the same recipes make the same samples on every run.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> byName;

    /// <summary>Every clip, in the order of the recipes.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    private SoundBank(AudioClip[] clips)
    {
        All = clips;
        byName = new Dictionary<string, AudioClip>(clips.Length, StringComparer.Ordinal);
        foreach (var c in clips)
            if (!byName.TryAdd(c.name, c)) throw new ArgumentException($"Two sound recipes are named '{c.name}'.");
    }

    /// <summary>
    /// Synthesizes every recipe. Recipes are independent of each other, so they are built on the
    /// thread pool; each has its own seed, so the result does not depend on scheduling.
    /// </summary>
    public static SoundBank Create(IReadOnlyList<SoundRecipe> recipes, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        var clips = new AudioClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = recipes[i].Build(sampleRate));
        return new SoundBank(clips);
    }

    /// <summary>The clip with this name; an unknown name throws, listing the names there are.</summary>
    public AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var clip)) return clip;
        throw new KeyNotFoundException($"No sound named '{name}'. Known sounds: {string.Join(", ", byName.Keys)}");
    }

    public bool TryGet(string name, [MaybeNullWhen(false)] out AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        return byName.TryGetValue(name, out clip);
    }

    public bool Contains(string name) => name != null && byName.ContainsKey(name);
}
