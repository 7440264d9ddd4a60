using GrimGuess.Game;
using GrimGuess.Game.Tests.App;

namespace GrimGuess.Game.Tests.Level;

/// <summary>No screen leaves the player without a way on: a next level this build does not have, and the
/// prize chest played all the way through.</summary>
public class DeadEndTests
{
    /// <summary>Levels 1 to 3 (and those given) only, the player on level 3.</summary>
    private static GameWorld LastBuiltLevel(int answer, out TestLevel level, Action<SettingsStore>? seed = null, params int[] more)
    {
        var w = new GameWorld(s => { s.SetString("Rated", "Rated"); seed?.Invoke(s); });
        foreach (int n in Enumerable.Range(1, 3).Concat(more))
        {
            var def = new TestLevel(n, n == 3 ? answer : 1) { action = 1f, slow = 0.5f };
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
        }
        level = new TestLevel(3, answer);
        SceneManager.Register("MainMenu", () => new GameObject("Menu"));
        w.gm.currentLevel = 3;
        SceneManager.LoadScene("Scene3");
        w.rt.Step(1 / 60f);
        return w;
    }

    /// <summary>After the last level built, Continue (and Next level after a wrong pick) would ask for a
    /// scene that is not there: the end-of-content popup comes instead, its button leads to the menu, and
    /// the screen is never left faded or waiting.</summary>
    [Theory]
    [InlineData(1, "Continue")]
    [InlineData(2, "Restart")]
    public void Past_the_last_level_built_the_end_of_content_popup_leads_to_the_menu(int pick, string button)
    {
        using var w = LastBuiltLevel(1, out _);
        var ui = UIManager.Instance!;
        w.RunUntil(() => ui.CanPick, limit: 20);
        ui.OnPickDieFirst(pick);
        Assert.True(w.RunUntil(() => ui.endObject!.activeSelf, limit: 30) > 0, "no verdict");
        Assert.Equal(4, w.gm.currentLevel);
        w.Run(0.1f);
        var panelButton = GameObject.Find(button)!.GetComponent<Button>()!;
        panelButton.Press();
        Assert.True(w.RunUntil(() => ui.thankPopup!.activeSelf, limit: 5) > 0, "the end-of-content popup");
        Assert.False(ui.endObject!.activeSelf);
        Assert.Equal(0f, ui.fadeImage!.color.a, 2);      // nothing covers it
        Assert.Equal("Scene3", SceneManager.GetActiveScene().name);
        Assert.Contains(w.log.Entries, e => e.level == LogLevel.Error && e.line.Contains("Level 4 has no scene in this build"));
        w.Run(0.1f);
        Assert.Equal("Menu", UISystem.current!.selected?.name);
        ui.thankPopup!.GetComponent<ThankPopup>()!.OnClick();
        w.Run(0.05f);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Equal(4, w.Reopen().GetInt("Level"));       // the next Play goes to the end-of-content popup too
    }

    /// <summary>Levels not built yet in the middle of the game are passed over: the next level there is
    /// follows, and the counter with it.</summary>
    [Theory]
    [InlineData(1, "Continue")]
    [InlineData(2, "Restart")]
    public void A_gap_in_the_levels_built_is_passed_over(int pick, string button)
    {
        using var w = LastBuiltLevel(1, out _, null, 7, 8);
        var ui = UIManager.Instance!;
        w.RunUntil(() => ui.CanPick, limit: 20);
        ui.OnPickDieFirst(pick);
        Assert.True(w.RunUntil(() => ui.endObject!.activeSelf, limit: 30) > 0, "no verdict");
        w.Run(0.1f);
        GameObject.Find(button)!.GetComponent<Button>()!.Press();
        Assert.True(w.RunUntil(() => SceneManager.GetActiveScene().name == "Scene7", limit: 5) > 0, $"still in {SceneManager.GetActiveScene().name}");
        Assert.Equal(7, w.gm.currentLevel);
        Assert.Contains(w.log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("Level 4 is not in this build; going on to level 7"));
    }

    /// <summary>The whole chest, as a new player meets it: the third right answer in a row fills the bar,
    /// the chest window takes over; OPEN plays the rewarded ad, the chest opens and shows the prize; Close
    /// gives the result panel back, uncovered and with the focus, and Continue goes on to the next level.</summary>
    [Theory]
    [InlineData("Return")]        // the keys alone
    [InlineData("pad:A")]         // the gamepad alone
    public void A_player_plays_past_the_prize_chest(string press)
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", 2); s.SetInt("Bonus", 3); s.SetString("Rated", "Rated"); });
        f.ads.RequestAdsAtStartGame(); f.w.adSdk.RaiseInitialized(); f.w.adSdk.RaiseRewardedLoaded();
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        Tap(f, press == "Return" ? "Alpha1" : "pad:LeftBumper");
        Assert.True(f.RunUntil(() => f.ui.claimGacha!.activeSelf, limit: 30) > 0, "no chest");
        Assert.Equal(6, f.gm.currentBonus);
        f.Run(0.1f);
        Assert.Equal("Open", BootWorld.Focused);

        Tap(f, press);                                   // OPEN: the rewarded ad
        Assert.Contains("ShowRewarded", f.w.adSdk.calls);
        f.w.adSdk.WatchToTheEnd();
        f.Run(1.2f);
        var gacha = f.ui.claimGacha!.GetComponent<GachaWindow>()!;
        Assert.NotNull(gacha.currentItem);
        Assert.True(gacha.currentItem!.unlocked);
        Assert.True(gacha.icon!.gameObject.activeSelf, "the prize is shown");
        Assert.Equal("Close", BootWorld.Focused);       // the only way on is in reach

        Tap(f, press);                                   // Close
        f.Run(0.1f);
        Assert.False(f.ui.claimGacha.activeSelf);
        Assert.True(f.ui.endObject!.activeSelf);
        Assert.Equal("Continue", BootWorld.Focused);
        Tap(f, press);
        Assert.True(f.RunUntil(() => f.scene == "Scene6", limit: 5) > 0, $"still in {f.scene}");
        Assert.Equal(3, f.gm.winStreak);
    }

    private static void Tap(LevelFixture f, string input)
    {
        var s = Input.state;
        s.BeginFrame();
        if (input.StartsWith("pad:", StringComparison.Ordinal)) s.TapGamepadButton(Enum.Parse<GamepadButton>(input[4..]));
        else s.TapKey(Enum.Parse<KeyCode>(input));
        f.w.rt.Step(1 / 60f);
        s.BeginFrame();
    }
}
