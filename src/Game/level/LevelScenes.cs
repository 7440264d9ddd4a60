using System.Globalization;

namespace GrimGuess.Game;

/// <summary>Level scenes are named "Scene" followed by the level number (Scene1 … Scene39).</summary>
public static class LevelScenes
{
    public static string NameOf(int level) => "Scene" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level a scene name is of ("Scene12" → 12), or 0 for any other name.</summary>
    public static int NumberOf(string sceneName)
    {
        const string prefix = "Scene";
        if (sceneName == null || !sceneName.StartsWith(prefix, StringComparison.Ordinal)) return 0;
        var digits = sceneName.AsSpan(prefix.Length);
        if (digits.Length == 0 || digits[0] == '0') return 0;
        foreach (var c in digits) if (c is < '0' or > '9') return 0;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= Constant.MAX_LEVEL ? n : 0;
    }

    /// <summary>The level a Play press opens for a counter: a counter past the last level (or a damaged
    /// one) names no scene, so it opens the nearest level that is built.</summary>
    public static int Playable(int counter)
    {
        int last = Math.Min(Constant.MAX_LEVEL, Math.Max(1, Levels.builtCount));
        return Math.Clamp(counter, 1, last);
    }
}
