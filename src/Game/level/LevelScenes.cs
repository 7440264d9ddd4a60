using System.Globalization;

namespace GrimGuess.Game;

/// <summary>Level scenes are named "Scene" followed by the level number (Scene1 … Scene39).</summary>
public static class LevelScenes
{
    public static string NameOf(int level) => "Scene" + level.ToString(CultureInfo.InvariantCulture);
}
