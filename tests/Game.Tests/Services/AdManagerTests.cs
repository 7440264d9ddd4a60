using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Services;

public class AdManagerTests
{
    private static GameWorld Started()
    {
        var w = new GameWorld();
        w.ads.RequestAdsAtStartGame();
        w.adSdk.RaiseInitialized();
        return w;
    }

    [Fact]
    public void Start_up_sets_the_key_then_sets_up_interstitial_rewarded_and_banner_in_that_order()
    {
        using var w = Started();
        Assert.Equal(Constant.AD_SDK_KEY, w.adSdk.sdkKey);
        Assert.Equal(new[] { "SetSdkKey", "Init", "LoadInterstitial", "LoadRewarded", "CreateBanner:BottomCenter" }, w.adSdk.calls);
        w.adSdk.RaiseBannerLoaded();
        Assert.Equal("ShowBanner", w.adSdk.calls[^1]);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void Failed_loads_wait_longer_each_time_up_to_64_seconds(int failures, float delay)
        => Assert.Equal(delay, AdManager.RetryDelay(failures));

    [Fact]
    public void Three_interstitial_failures_retry_after_2_4_and_8_seconds_and_a_success_resets()
    {
        using var w = Started();
        int Loads() => w.adSdk.calls.Count(c => c == "LoadInterstitial");
        var loadTimes = new List<float>();
        float t = 0;
        w.adSdk.RaiseInterstitialLoadFailed();
        while (loadTimes.Count < 3 && t < 30)
        {
            int before = Loads();
            w.Run(0.05f, 60);
            t += 0.05f;
            if (Loads() > before) { loadTimes.Add(t); w.adSdk.RaiseInterstitialLoadFailed(); }
        }
        Assert.Equal(3, loadTimes.Count);
        Assert.InRange(loadTimes[0], 1.95f, 2.1f);
        Assert.InRange(loadTimes[1] - loadTimes[0], 3.95f, 4.1f);
        Assert.InRange(loadTimes[2] - loadTimes[1], 7.95f, 8.1f);
        Assert.Equal(0, w.ads.countLoadReward);   // counted apart from rewarded failures
        w.adSdk.RaiseInterstitialLoaded();
        Assert.Equal(0, w.ads.countLoadInter);
        Assert.True(w.log.Contains("Interstitial ad is ready"));
    }

    [Fact]
    public void A_rewarded_ad_with_none_ready_is_logged_as_not_shown_and_never_calls_back()
    {
        using var w = Started();
        bool paid = false;
        Action earlier = () => { };
        w.ads.callBackReward = earlier;
        w.ads.ShowRewardAd(TypeReward.Money, () => paid = true);
        Assert.Contains(("Not_Show_Ads", "Ads_Type", "Reward"), w.analyticsSdk.events);
        Assert.Empty(w.analyticsSdk.attribution);
        Assert.Same(earlier, w.ads.callBackReward);
        w.adSdk.WatchToTheEnd();
        Assert.False(paid);
    }

    [Fact]
    public void Two_rewarded_ads_in_a_row_pay_only_their_own_callback_and_an_early_close_pays_nothing()
    {
        using var w = Started();
        var paid = new List<string>();
        w.adSdk.RaiseRewardedLoaded();
        w.ads.ShowRewardAd(TypeReward.Money, () => paid.Add("first"));
        Assert.Equal(TypeReward.Money, w.ads.typeReward);
        Assert.True(w.ads.isShowingAd);
        Assert.Contains("SHOW_IR_REWARD_ADS:af_currency=USD", w.analyticsSdk.attribution);
        w.adSdk.WatchToTheEnd();
        Assert.Equal(TypeReward.None, w.ads.typeReward);

        w.adSdk.RaiseRewardedLoaded();
        w.ads.ShowRewardAd(TypeReward.Money, () => paid.Add("second"));
        w.adSdk.CloseEarly();
        Assert.Equal(new[] { "first" }, paid);
        Assert.Equal(3, w.adSdk.calls.Count(c => c == "LoadRewarded"));   // start, and after each close
    }

    [Fact]
    public void Interstitial_shows_when_ready_and_a_second_call_finds_none()
    {
        using var w = Started();
        w.adSdk.RaiseInterstitialLoaded();
        w.ads.ShowInterstitial();
        w.ads.ShowInterstitial();
        Assert.Equal(1, w.adSdk.calls.Count(c => c == "ShowInterstitial"));
        Assert.Contains(("Show_Ads", "Ads_Type", "Interstitial"), w.analyticsSdk.events);
        Assert.Contains(("Not_Show_Ads", "Ads_Type", "Interstitial"), w.analyticsSdk.events);
        Assert.Contains("SHOW_IR_INTERSTITIAL_ADS:af_currency=USD", w.analyticsSdk.attribution);
    }
}
