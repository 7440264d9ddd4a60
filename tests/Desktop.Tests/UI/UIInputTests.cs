/*
 * Checks the table pairing raylib keys with the game's key codes: it must be complete and one to
 * one, and four known pairs guard against swapped entries.
 */
using GrimGuess.Desktop.UI;
using GrimGuess.Platform;

namespace GrimGuess.Desktop.Tests.UI;

public class UIInputTests
{
    [Fact]
    public void Every_platform_key_is_read_from_exactly_one_raylib_key()
    {
        var table = UIInput.BuildKeyTable();
        var codes = table.Select(t => t.code).ToList();
        var expected = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k != KeyCode.Count);
        // Sorted lists are compared, not sets, so a code listed twice fails just as a missing one
        // does.
        Assert.Equal(expected.OrderBy(k => k), codes.OrderBy(k => k));
        Assert.Equal(table.Length, table.Select(t => t.key).Distinct().Count());
        Assert.Contains(table, t => t.code == KeyCode.Return && t.key == Raylib_cs.KeyboardKey.Enter);
        Assert.Contains(table, t => t.code == KeyCode.Alpha7 && t.key == Raylib_cs.KeyboardKey.Seven);
        Assert.Contains(table, t => t.code == KeyCode.F12 && t.key == Raylib_cs.KeyboardKey.F12);
        Assert.Contains(table, t => t.code == KeyCode.Z && t.key == Raylib_cs.KeyboardKey.Z);
    }
}
