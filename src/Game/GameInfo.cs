namespace GrimGuess.Game; internal static class GameInfo { public const string Title = "Grim Guess"; }
