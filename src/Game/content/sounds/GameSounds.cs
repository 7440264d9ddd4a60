using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// The game's sound effects: one bank made from <see cref="SoundRecipes"/>, synthesized on first use
/// (about a tenth of a second) and shared by every prefab of the run. Clips are plain sample data, so one
/// bank serves any number of runtimes.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<SoundBank> bank = new(() => Create(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundBank Bank => bank.Value;

    /// <summary>A bank of the game's sounds of its own (tools and tests; the game shares <see cref="Bank"/>).</summary>
    public static SoundBank Create(int sampleRate = AudioClip.DefaultSampleRate) => SoundBank.Create(SoundRecipes.All, sampleRate);

    public static AudioClip Get(string name) => Bank.Get(name);

    /// <summary>A source on <paramref name="go"/> that waits to be played (2D, not on activation).</summary>
    public static AudioSource Source(GameObject go, string? clip, float volume = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip != null ? Get(clip) : null;
        s.volume = volume;
        return s;
    }

    /// <summary>A source with one of the bank's clips; it waits to be played unless
    /// <paramref name="playOnAwake"/> (then it plays each time its object becomes active).</summary>
    public static AudioSource Source(GameObject go, string sound, bool playOnAwake, float volume = 1f)
    {
        var s = Source(go, sound, volume);
        s.playOnAwake = playOnAwake;
        return s;
    }
}
