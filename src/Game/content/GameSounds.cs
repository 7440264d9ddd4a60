using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>The game's sounds, synthesized once per run (about a tenth of a second) and shared.</summary>
public static class GameSounds
{
    private static readonly Lazy<SoundBank> bank = new(() => SoundBank.Create());
    public static SoundBank Bank => bank.Value;
}
