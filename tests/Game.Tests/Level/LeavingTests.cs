using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

public class LeavingTests
{
    /// <summary>What the counter shows after each landed coin.</summary>
    private static List<int> CountUp(LevelFixture f, Action press)
    {
        var shown = new List<int>();
        var label = f.ui.moneyBar!.currentMoney!;
        press();
        f.Run(0.05f);   // the burst has started (rewarded payouts arrive a frame later)
        foreach (var coin in f.ui.effectDiamond!.arrayDiamond)
        {
            var fly = coin.GetComponent<DiamondFly>()!;
            var landed = fly.OnCompleteJump!;
            fly.OnCompleteJump = v => { landed(v); shown.Add(int.Parse(label.text)); };
        }
        f.RunUntil(() => f.ui.countJumpMoney >= 6, limit: 5);
        return shown;
    }

    [Fact]
    public void Continue_counts_200_up_in_six_coins_and_ends_on_the_exact_balance()
    {
        using var f = new LevelFixture(1, 1, s => { s.SetInt("Money", 1000); s.SetString("Rated", "Rated"); });
        f.PickAndWaitForVerdict(1);
        Assert.Equal(1200, f.gm.currentMoney);
        var steps = CountUp(f, f.ui.OnClickContinue);
        Assert.Equal(new[] { 1033, 1066, 1099, 1132, 1165, 1200 }, steps);
        Assert.Equal(1198, f.ui.totaMoney);   // six equal shares; the last landing shows the exact balance
        f.Run(0.55f);
        Assert.Equal("Scene2", f.scene);
        Assert.DoesNotContain("ShowInterstitial", f.w.adSdk.calls);   // none after the first level
    }

    [Fact]
    public void The_money_video_adds_800_counts_up_in_steps_of_133_and_skips_the_interstitial()
    {
        using var f = new LevelFixture(4, 1, s => { s.SetInt("Money", 0); s.SetString("Rated", "Rated"); });
        f.ads.RequestAdsAtStartGame(); f.w.adSdk.RaiseInitialized(); f.w.adSdk.RaiseRewardedLoaded(); f.w.adSdk.RaiseInterstitialLoaded();
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickVideoReward();
        Assert.True(f.w.ads.isShowingAd);
        f.ui.OnClickContinue();                       // does nothing while the ad covers the screen
        Assert.Equal(0, f.ui.countJumpMoney);
        var steps = CountUp(f, f.w.adSdk.WatchToTheEnd);
        Assert.Equal(1000, f.gm.currentMoney);
        Assert.Equal(new[] { 333, 466, 599, 732, 865, 1000 }, steps);
        Assert.Equal(998, f.ui.totaMoney);
        f.Run(0.55f);
        Assert.Equal("Scene5", f.scene);
        Assert.DoesNotContain("ShowInterstitial", f.w.adSdk.calls);
    }

    [Fact]
    public void The_money_video_with_no_ad_ready_does_nothing_and_continue_still_works()
    {
        using var f = new LevelFixture(3, 1, s => s.SetString("Rated", "Rated"));
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickVideoReward();
        Assert.Contains(("Not_Show_Ads", "Ads_Type", "Reward"), f.w.analyticsSdk.events);
        f.ui.OnClickContinue();
        f.RunUntil(() => f.scene == "Scene4", limit: 4);
        Assert.Equal("Scene4", f.scene);
        Assert.Contains(("Not_Show_Ads", "Ads_Type", "Interstitial"), f.w.analyticsSdk.events);   // asked for: the counter is 4 > 2
    }

    [Theory]
    [InlineData(1, false)]   // counter 2 after the verdict
    [InlineData(2, true)]    // counter 3
    [InlineData(20, true)]
    public void The_interstitial_is_asked_for_from_the_third_level_on(int level, bool asked)
    {
        using var f = new LevelFixture(level, 1, s => s.SetString("Rated", "Rated"));
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickContinue();
        f.RunUntil(() => f.scene != LevelScenes.NameOf(level), limit: 4);
        bool requested = f.w.analyticsSdk.events.Any(e => e.param == "Ads_Type" && e.value == "Interstitial");
        Assert.Equal(asked, requested);
    }

    [Fact]
    public void A_double_continue_loads_one_scene()
    {
        using var f = new LevelFixture(6, 1, s => s.SetString("Rated", "Rated"));
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickContinue();
        f.ui.OnClickContinue();
        f.Run(0.3f);
        f.ui.OnClickContinue();
        f.RunUntil(() => f.scene == "Scene7", limit: 4);
        f.Run(1f);
        Assert.Equal("Scene7", f.scene);
        Assert.Equal(7, f.gm.currentLevel);
    }

    [Fact]
    public void Continue_after_the_last_level_clamps_the_counter_and_shows_the_end_of_content_popup()
    {
        using var f = new LevelFixture(39, 1, s => s.SetString("Rated", "Rated"));
        f.PickAndWaitForVerdict(1);
        int money = f.gm.currentMoney;
        f.ui.OnClickContinue();
        Assert.Equal(0, f.ui.countJumpMoney);
        f.Run(0.6f);
        Assert.Equal(39, f.gm.currentLevel);
        Assert.Equal(39, f.w.Reopen().GetInt("Level", -1));
        Assert.True(f.ui.thankPopup!.activeSelf);
        Assert.False(f.ui.endObject!.activeSelf);
        Assert.Equal("Scene39", f.scene);
        Assert.Equal(money, f.gm.currentMoney);   // no coins at the end of content
    }

    [Fact]
    public void Retry_after_a_rewarded_ad_restores_streak_level_and_target_and_replays_the_level()
    {
        using var f = new LevelFixture(12, 2, s => { s.SetInt("WinStreak", 7); s.SetInt("Bonus", 9); });
        f.ads.RequestAdsAtStartGame(); f.w.adSdk.RaiseInitialized(); f.w.adSdk.RaiseRewardedLoaded(); f.w.adSdk.RaiseInterstitialLoaded();
        f.PickAndWaitForVerdict(1);
        Assert.Equal((0, 13, 3), (f.gm.winStreak, f.gm.currentLevel, f.gm.currentBonus));
        f.ui.OnClickRetry();
        f.w.adSdk.WatchToTheEnd();
        f.Run(0.05f);
        Assert.Equal((7, 12, 9), (f.gm.winStreak, f.gm.currentLevel, f.gm.currentBonus));
        var s2 = f.w.Reopen();
        Assert.Equal((7, 12, 9), (s2.GetInt("WinStreak", -1), s2.GetInt("Level", -1), s2.GetInt("Bonus", -1)));
        f.RunUntil(() => f.scene == "Scene12" && UIManager.Instance != null && UIManager.Instance.numDieFirst == 0 && f.w.rt.activeSceneName == "Scene12", limit: 3);
        Assert.Equal("Scene12", f.scene);
        Assert.DoesNotContain("ShowInterstitial", f.w.adSdk.calls);
    }

    [Fact]
    public void Retry_closed_early_pays_nothing_and_the_panel_still_works()
    {
        using var f = new LevelFixture(12, 2, s => s.SetInt("WinStreak", 7));
        f.ads.RequestAdsAtStartGame(); f.w.adSdk.RaiseInitialized(); f.w.adSdk.RaiseRewardedLoaded();
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickRetry();
        f.w.adSdk.CloseEarly();
        f.Run(1.2f);
        Assert.Equal(0, f.gm.winStreak);
        Assert.Equal("Scene12", f.scene);
        f.ui.OnClickRestart();
        f.RunUntil(() => f.scene == "Scene13", limit: 3);
        Assert.Equal("Scene13", f.scene);
    }

    [Fact]
    public void Restart_after_a_wrong_pick_saves_the_loss_and_goes_on_after_the_fade()
    {
        using var f = new LevelFixture(12, 2, s => s.SetInt("WinStreak", 4));
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickRestart();
        var s = f.w.Reopen();
        Assert.Equal((0, 3), (s.GetInt("WinStreak", -1), s.GetInt("Bonus", -1)));
        f.Run(0.9f);
        Assert.Equal("Scene12", f.scene);           // still fading
        f.RunUntil(() => f.scene == "Scene13", limit: 1);
        Assert.Equal("Scene13", f.scene);
        Assert.Contains(("Not_Show_Ads", "Ads_Type", "Interstitial"), f.w.analyticsSdk.events);
    }

    [Fact]
    public void Restart_after_a_wrong_pick_on_the_last_level_shows_the_end_of_content_popup_at_once()
    {
        using var f = new LevelFixture(39, 2);
        f.PickAndWaitForVerdict(1);
        f.ui.OnClickRestart();
        Assert.Equal(39, f.gm.currentLevel);
        Assert.True(f.ui.thankPopup!.activeSelf);
        f.Run(2f);
        Assert.Equal("Scene39", f.scene);
    }
    /// <summary>Continue or the money video pressed while the verdict is still being read, before the bonus
    /// bar has filled: the bar fills at once and its result is saved. A chest it earns opens and stays (the
    /// level used to leave 0.2 s after it popped up, the chest lost); with none the press goes on as usual.</summary>
    [Theory]
    [InlineData(2, "Continue", true)]
    [InlineData(2, "video", true)]
    [InlineData(0, "Continue", false)]
    public void A_press_before_the_bonus_bar_fills_fills_it_at_once_and_its_chest_comes_first(int streak, string press, bool chest)
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", streak); s.SetInt("Bonus", 3); s.SetString("Rated", "Rated"); });
        f.ads.RequestAdsAtStartGame(); f.w.adSdk.RaiseInitialized(); f.w.adSdk.RaiseRewardedLoaded();
        f.PickAndWaitForVerdict(1);
        f.Run(0.2f);
        Assert.False(f.ui.claimGacha!.activeSelf);
        if (press == "Continue") f.ui.OnClickContinue(); else f.ui.OnClickVideoReward();

        Assert.Equal((streak + 1f) / 3f, f.ui.processBonus!.value, 4);
        Assert.Equal(chest ? 6 : 3, f.gm.currentBonus);
        Assert.Equal(chest ? 6 : 3, f.w.Reopen().GetInt("Bonus", -1));
        Assert.Equal(chest, f.ui.claimGacha.activeSelf);
        Assert.Equal(!chest && press == "video", f.w.ads.isShowingAd);
        f.Run(3f);
        if (chest)
        {
            Assert.Equal("Scene5", f.scene);
            Assert.True(f.ui.claimGacha.activeSelf, "the chest waits for the player");
            f.ui.HideGacha();
            f.ui.OnClickContinue();
            f.RunUntil(() => f.scene == "Scene6", limit: 5);
        }
        Assert.Equal("Scene6", f.scene);
    }
}
