/*
 * Keeps one shared instance of each level definition in a single array, from which both the count
 * and the lookup by number are taken.
 */
namespace GrimGuess.Game;

/// <summary>Every level of the game, in order.</summary>
public static class Levels
{
    /// <summary>
    /// Filled once, at type initialisation, so callers share these instances.
    /// </summary>
    public static readonly LevelDefinition[] All =
    [
        new Level01(), new Level02(), new Level03(), new Level04(),
        new Level05(), new Level06(), new Level07(), new Level08(),
        new Level09(), new Level10(), new Level11(), new Level12(),
        new Level13(), new Level14(), new Level15(), new Level16(),
        new Level17(), new Level18(),
        new Level19(), new Level20(), new Level21(), new Level22(),
        new Level23(), new Level24(), new Level25(), new Level26(),
        new Level27(), new Level28(), new Level29(),
        new Level30(), new Level31(), new Level32(), new Level33(), new Level34(),
        new Level35(), new Level36(), new Level37(), new Level38(), new Level39(),
    ];

    /// <summary>How many levels are built so far (Scene1 … SceneN).</summary>
    public static int builtCount => All.Length;

    /// <summary>
    /// Compares each level's own number, not its array index: 37 finds Level37 at index 36. An
    /// unmatched number gives null.
    /// </summary>
    public static LevelDefinition? Find(int number)
    {
        // If two levels shared a number, the earlier entry would win.
        foreach (var l in All) if (l.number == number) return l;
        return null;
    }
}
