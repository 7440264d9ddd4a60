namespace GrimGuess.Platform; internal static class PlatformInfo { public const string Name = "GrimGuess.Platform"; }
