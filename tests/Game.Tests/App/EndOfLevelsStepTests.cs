using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>The start sequence's handling of an end-of-levels marker left by an earlier version.</summary>
public class EndOfLevelsStepTests
{
    /// <summary>No marker: nothing changes. A marker below the last level (an earlier version with fewer
    /// levels): it is deleted and flushed at once, and the counter names the first level added since —
    /// in memory only, the counter is saved with the next progress save. This version's marker (the last
    /// level, or more): it stays and the counter is left as loaded.</summary>
    [Theory]
    [InlineData(null, 12, 12, false)]
    [InlineData(30, 39, 31, true)]
    [InlineData(38, 39, 39, true)]
    [InlineData(0, 39, 1, true)]        // a damaged marker still leads to a level that exists
    [InlineData(-5, 7, 1, true)]
    [InlineData(39, 39, 39, false)]
    [InlineData(45, 39, 39, false)]
    public void An_earlier_versions_marker_goes_and_the_player_carries_on_at_the_first_new_level(int? marker, int counter, int expected, bool deleted)
    {
        using var w = new GameWorld(s =>
        {
            s.SetInt("Level", counter);
            if (marker is int m) s.SetInt("MaxLevel", m);
        });
        w.gm.EndOfLevelsStep();

        Assert.Equal(expected, w.gm.currentLevel);
        var disk = w.Reopen();
        Assert.Equal(marker != null && !deleted, disk.HasKey("MaxLevel"));
        Assert.Equal(counter, disk.GetInt("Level"));     // not saved by this step
        w.gm.SaveInfo();
        Assert.Equal(expected, w.Reopen().GetInt("Level"));
    }
}
