using System.Diagnostics.CodeAnalysis;

namespace GrimGuess.Platform.Audio;

/// <summary>
/// The game's sound effects, synthesized once at start-up and looked up by the names in
/// <see cref="SoundNames"/>. Building is deterministic: every run makes the same samples.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> byName;

    /// <summary>Every clip, in the order of <see cref="SoundNames.All"/>.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    private SoundBank(AudioClip[] clips)
    {
        All = clips;
        byName = new Dictionary<string, AudioClip>(clips.Length, StringComparer.Ordinal);
        foreach (var c in clips) byName.Add(c.name, c);
    }

    /// <summary>
    /// Synthesizes every sound. The recipes are independent of each other, so they are built on the
    /// thread pool; each has its own seed, so the result does not depend on scheduling.
    /// </summary>
    public static SoundBank Create(int sampleRate = AudioClip.DefaultSampleRate)
    {
        var recipes = SoundRecipes.All;
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = SoundRecipes.Build(recipes[i], sampleRate));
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
