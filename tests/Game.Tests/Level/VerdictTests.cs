using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

public class VerdictTests
{
    public sealed record Case(string what, int answer, int pick, int streak, int best, int target, int level,
        bool rated, bool marker, int money,
        int streakAfter, int bestAfter, int targetAfter, int levelAfter, int moneyAfter, bool popup, bool panel, string? analytics);

    public static TheoryData<Case> Cases => new()
    {
        new("right pick raises streak and best, pays 200", 2, 2, 1, 1, 3, 5, false, false, 100, 2, 2, 3, 6, 300, false, true, "Level_Win"),
        new("right pick below the best keeps the best", 2, 2, 1, 9, 3, 5, false, false, 0, 2, 9, 3, 6, 200, false, true, "Level_Win"),
        new("wrong pick with streak 7 and target 9", 2, 1, 7, 9, 9, 12, false, false, 50, 0, 9, 3, 13, 50, false, true, "Level_Lose"),
        new("fifth win in a row, not rated: rating popup first", 1, 1, 4, 4, 6, 5, false, false, 0, 5, 5, 6, 6, 200, true, false, "Level_Win"),
        new("fifth win in a row, rated: the panel", 1, 1, 4, 4, 6, 5, true, false, 0, 5, 5, 6, 6, 200, false, true, "Level_Win"),
        new("tenth win in a row, not rated: popup again", 1, 1, 9, 9, 12, 5, false, false, 0, 10, 10, 12, 6, 200, true, false, "Level_Win"),
        new("end-of-levels marker stored: a right pick changes nothing", 1, 1, 4, 8, 6, 39, false, true, 70, 4, 8, 6, 39, 70, false, true, null),
        new("marker stored: a wrong pick still loses", 1, 2, 4, 8, 6, 39, false, true, 70, 0, 8, 3, 40, 70, false, true, "Level_Lose"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_verdict_updates_progress_saves_and_shows_the_panel_or_the_rating_popup(Case c)
    {
        using var f = new LevelFixture(c.level, c.answer, s =>
        {
            s.SetInt("Level", c.level); s.SetInt("WinStreak", c.streak); s.SetInt("HightScore", c.best); s.SetInt("Bonus", c.target); s.SetInt("Money", c.money);
            if (c.rated) s.SetString("Rated", "Rated");
            if (c.marker) s.SetInt("MaxLevel", 39);
        });
        f.PickAndWaitForVerdict(c.pick);
        var gm = f.gm;
        Assert.Equal((c.streakAfter, c.bestAfter, c.targetAfter, c.levelAfter, c.moneyAfter), (gm.winStreak, gm.hightScores, gm.currentBonus, gm.currentLevel, gm.currentMoney));
        var saved = f.w.Reopen();
        Assert.Equal(c.levelAfter, saved.GetInt("Level", -1));
        Assert.Equal(c.moneyAfter, saved.GetInt("Money", -1));
        Assert.Equal(c.popup, GameObject.Find("Rate")!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(c.panel, f.ui.endObject!.activeSelf);
        Assert.Equal(c.pick == c.answer ? "YOU RIGHT" : "YOU WRONG", f.ui.title!.text);
        Assert.Equal(c.answer == 1 ? "Blue Dies First" : "Red Dies First", f.ui.dieFirst!.text);
        Assert.Equal(c.answer == 1 ? Color.FromBytes(0, 215, 255) : Color.FromBytes(244, 86, 79), f.ui.dieFirst.color);
        Assert.Equal(c.target.ToString(), f.ui.numToBonus!.text);   // the target before any change
        Assert.Equal(c.pick == c.answer, f.ui.winObject!.activeSelf);
        Assert.Equal(c.pick != c.answer, f.ui.loseObject!.activeSelf);
        Assert.Equal(c.pick == c.answer, f.ui.rightButtons!.activeSelf);
        Assert.Equal(c.pick != c.answer, f.ui.wrongButtons!.activeSelf);
        if (c.marker && c.pick == c.answer) Assert.True(gm.isMaxLevel);
        var levelEvents = f.w.analyticsSdk.events.Where(e => e.name is "Level_Win" or "Level_Lose").Select(e => e.name).ToList();
        Assert.Equal(c.analytics == null ? Array.Empty<string>() : new[] { c.analytics }, levelEvents);
        Assert.False(f.ui.topMenu!.activeSelf);
    }

    [Fact]
    public void A_wrong_pick_keeps_the_buy_back_copies_and_shows_the_lost_streak_on_a_blinking_red_bar()
    {
        using var f = new LevelFixture(12, 2, s => { s.SetInt("WinStreak", 7); s.SetInt("Bonus", 9); });
        f.PickAndWaitForVerdict(1);
        Assert.Equal((7, 12, 9), (f.gm.winStreakTmp, f.gm.currentLevelTmp, f.gm.currentBonusTmp));
        Assert.Equal("7", f.ui.numStreak!.text);
        Assert.Equal(7f / 9f, f.ui.processBonus!.value, 4);
        Assert.Equal("78%", f.ui.percentText!.text);
        Assert.Equal(1f, f.ui.imageProcess!.color.r);
        float a0 = f.ui.imageProcess.color.a;
        f.Run(0.25f);
        Assert.True(f.ui.imageProcess.color.a < a0 - 0.2f, "the bar blinks");
    }

    [Theory]
    [InlineData(0f, "00%")]
    [InlineData(0.05f, "05%")]
    [InlineData(7f / 9f, "78%")]
    [InlineData(1f, "100%")]
    public void Percentages_have_at_least_two_digits(float fraction, string shown) => Assert.Equal(shown, UIManager.Percent(fraction));

    /// <summary>The verdict reads alone for 1.5 s at least; then the bar fills and the chest comes.</summary>
    [Fact]
    public void A_right_pick_reaching_the_target_fills_the_bar_raises_it_and_opens_the_chest_once_the_verdict_has_been_read()
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", 2); s.SetInt("Bonus", 3); s.SetString("Rated", "Rated"); });
        f.PickAndWaitForVerdict(1);
        f.Run(1.5f);
        Assert.True(f.ui.endObject!.activeSelf);
        Assert.False(f.ui.claimGacha!.activeSelf);
        Assert.Equal("YOU RIGHT", f.ui.title!.text);
        f.Run(0.4f);
        Assert.Equal(1f, f.ui.processBonus!.value, 4);
        Assert.Equal("100%", f.ui.percentText!.text);
        Assert.Equal("3", f.ui.numStreak!.text);
        Assert.Equal(6, f.gm.currentBonus);
        Assert.True(f.ui.claimGacha!.activeSelf);
        Assert.False(f.ui.endObject!.activeSelf);
        f.ui.HideGacha();
        Assert.True(f.ui.endObject.activeSelf);
        Assert.Equal((f.gm.currentMoney - 200).ToString(), f.ui.moneyBar!.currentMoney!.text);
    }

    [Fact]
    public void A_right_pick_on_the_last_level_stores_the_marker_and_saves_level_40()
    {
        using var f = new LevelFixture(39, 1);
        f.PickAndWaitForVerdict(1);
        Assert.Equal(40, f.gm.currentLevel);
        var s = f.w.Reopen();
        Assert.Equal(39, s.GetInt("MaxLevel", -1));
        Assert.Equal(40, s.GetInt("Level", -1));
    }

    /// <summary>Later taps neither change the pick nor start a second action: one verdict comes, the
    /// level moves on by one, the buy-back copies hold what the lost streak was, one loss is logged.</summary>
    [Fact]
    public void Only_the_first_pick_of_a_level_counts()
    {
        using var f = new LevelFixture(5, 2, s => s.SetInt("WinStreak", 2));
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        f.ui.OnPickDieFirst(1);
        f.ui.OnPickDieFirst(2);     // a second tap, e.g. on the other button while it slides away
        f.ui.OnPickDieFirst(2);
        Assert.Equal(1, f.ui.numDieFirst);
        f.RunUntil(() => !f.ui.topMenu!.activeSelf, limit: 30);
        f.Run(4f);                  // well past where the verdict of a second action would come
        Assert.Equal("YOU WRONG", f.ui.title!.text);
        Assert.Equal((6, 0), (f.gm.currentLevel, f.gm.winStreak));
        Assert.Equal((2, 5), (f.gm.winStreakTmp, f.gm.currentLevelTmp));
        Assert.Single(f.w.analyticsSdk.events, e => e.name is "Level_Win" or "Level_Lose");
    }
}
