using System.Globalization;

namespace GrimGuess.Game;

/// <summary>Level scenes are named "Scene" followed by the level number (Scene1 … Scene39).</summary>
public static class LevelScenes
{
    public static string NameOf(int level) => "Scene" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level a Play press opens for a counter: a counter past the last level (or a damaged
    /// one) names no scene, so it opens the nearest level that is built.</summary>
    public static int Playable(int counter)
    {
        int last = Math.Min(Constant.MAX_LEVEL, Math.Max(1, Levels.builtCount));
        return Math.Clamp(counter, 1, last);
    }
}
