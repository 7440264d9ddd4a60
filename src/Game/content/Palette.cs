namespace GrimGuess.Game;

/// <summary>
/// The colours the game shares between its screens, its models and its effects, one name each: the two
/// teams, the gold of the economy, the stars, and what flashes, fire, smoke and confetti are made of.
/// A colour only one kit uses stays with it (the props' materials in <see cref="ContentKit"/>, the
/// screens' panels in <see cref="UIKit"/>).
/// </summary>
public static class Palette
{
    public static readonly Color TeamBlue = Color.FromBytes(0, 215, 255);
    public static readonly Color TeamRed = Color.FromBytes(244, 86, 79);

    /// <summary>Player 1 is Blue, any other number Red.</summary>
    public static Color Team(int player) => player == 1 ? TeamBlue : TeamRed;

    public static readonly Color Gold = Color.FromHex("#FFD23F");
    /// <summary>The stars of the screens (the streak, the rating).</summary>
    public static readonly Color Star = Color.FromHex("#FFC83D");

    // ---- effects
    public static readonly Color FlashCore = Color.FromHex("#FFF6D6");
    public static readonly Color FlashYellow = Color.FromHex("#FFD452");
    public static readonly Color Fire = Color.FromHex("#FF8A2B");
    public static readonly Color FireDeep = Color.FromHex("#E8452C");
    public static readonly Color Smoke = Color.FromHex("#8C8794");

    /// <summary>The paper of the confetti.</summary>
    public static readonly Color[] Confetti =
    [
        TeamBlue, TeamRed, Gold, Color.FromHex("#7BD87B"),
        Color.FromHex("#B48CFF"), Color.FromHex("#FF8FC8"), Color.white,
    ];
}
