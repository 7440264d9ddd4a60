using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// The synthesized sound bank that prop and trap prefabs take their clips from, made once per process on
/// first use (the recipes are deterministic, so every run and every test hears the same samples).
/// </summary>
public static class PropSounds
{
    private static readonly Lazy<SoundBank> bank = new(() => SoundBank.Create(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundBank Bank => bank.Value;

    public static AudioClip Clip(string name) => Bank.Get(name);

    /// <summary>An audio source with one of the bank's clips on <paramref name="go"/>; waits to be played
    /// unless <paramref name="playOnAwake"/> (then it plays each time its object becomes active).</summary>
    public static AudioSource Source(GameObject go, string sound, bool playOnAwake = false, float volume = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = Clip(sound);
        s.volume = volume;
        return s;
    }
}
