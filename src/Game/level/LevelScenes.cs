using System.Globalization;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>Level scenes are named "Scene" followed by the level number (Scene1 … Scene39). A level is
/// built when its scene is registered; the game is played before all 39 exist, so every load of a level
/// goes through here and never asks for a scene that is not there.</summary>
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

    /// <summary>The level's scene can be loaded.</summary>
    public static bool IsBuilt(int level) => level is >= 1 and <= Constant.MAX_LEVEL && SceneManager.IsRegistered(NameOf(level));

    /// <summary>The level Play opens for a level counter: the counter's own level when it is built, else the
    /// next built level after it (a counter below 1, from a damaged save, starts at the first); null when
    /// no built level is left at or after the counter — every level there is has been played, and the
    /// end-of-content popup is the way on.</summary>
    public static int? PlayTarget(int counter)
    {
        if (counter > Constant.MAX_LEVEL) return null;
        for (int n = Math.Max(1, counter); n <= Constant.MAX_LEVEL; n++)
            if (IsBuilt(n)) return n;
        return null;
    }

    /// <summary>Loads the level's scene; a level that is not built is logged and nothing is loaded, so
    /// that the caller can offer the way on instead (false).</summary>
    public static bool TryLoad(int level)
    {
        if (!IsBuilt(level))
        {
            Log.Error($"Level {level.ToString(CultureInfo.InvariantCulture)} has no scene in this build; the end-of-content popup is shown instead.");
            return false;
        }
        SceneManager.LoadScene(NameOf(level));
        return true;
    }

    /// <summary>Set by a host that shows the menu to a player (the desktop app): the menu then warms up the
    /// level Play would open. Off for tests and tools.</summary>
    public static bool warmUpFromMenu;
    private static readonly HashSet<int> warmed = new();

    /// <summary>
    /// Plays the level once on a worker thread, in a runtime of its own thrown away after (the level check's
    /// headless play, its lines kept out of the log), while the menu is up: the level's code has run once
    /// and its meshes are in the shared caches, so that Play opens it without a long first frame. Once per
    /// level per run; only when <see cref="warmUpFromMenu"/>.
    /// </summary>
    public static void WarmUp(int level)
    {
        if (!warmUpFromMenu || !IsBuilt(level) || Levels.Find(level) is not { } def) return;
        lock (warmed) if (!warmed.Add(level)) return;
        Task.Run(() =>
        {
            using var quiet = Log.Quiet();
            try { LevelVerifier.Play(def, LevelVerifier.Reference with { pick = def.answer }); }
            catch (Exception e) when (e is not OutOfMemoryException) { /* a warm-up that fails leaves the load as it was */ }
        });
    }

    /// <summary>Opens a level from the menu: the level counter names it (in memory; the next progress save
    /// stores it) and its scene loads.</summary>
    public static bool Play(GameManager gm, int level)
    {
        gm.currentLevel = level;
        return TryLoad(level);
    }
}
