using GrimGuess.Game;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game.Tests.Services;

/// <summary>The desktop's house ads on a screen with a button of its own, played by keys alone.</summary>
public class HouseAdTests
{
    private sealed class Harness : IDisposable
    {
        public readonly Runtime rt = new(seed: 7);
        public readonly HouseAdSdk sdk;
        public readonly Button behind;
        public readonly List<string> events = new();

        public Harness()
        {
            var screen = UIKit.Canvas("Screen", 10);
            behind = UIKit.Button(screen.transform, "Behind", "NEXT", new System.Numerics.Vector2(0, -300), new System.Numerics.Vector2(500, 150), UIKit.Green);
            behind.onClick.AddListener(() => events.Add("behind"));
            sdk = new GameObject("Ads").AddComponent<HouseAdSdk>();
            sdk.rewardSeconds = 1f;
            sdk.interstitialCloseAfter = 0.5f;
            sdk.RewardedEarned += () => events.Add("earned");
            sdk.RewardedClosed += () => events.Add("rewarded closed");
            sdk.InterstitialClosed += () => events.Add("interstitial closed");
            sdk.SetSdkKey("house");
            sdk.Init();
            Run(0.3f);
            sdk.LoadRewarded("r");
            sdk.LoadInterstitial("i");
            Run(1f);
            UISystem.current!.SetSelected(behind);
        }

        public void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            {
                Input.state.BeginFrame();
                rt.Step(1 / 60f);
            }
        }

        public void Tap(KeyCode k)
        {
            Input.state.BeginFrame();
            Input.state.TapKey(k);
            rt.Step(1 / 60f);
            Input.state.BeginFrame();
        }

        public string? focused => UISystem.current!.selected?.name;

        public void Dispose() => rt.Dispose();
    }

    [Fact]
    public void A_rewarded_ad_holds_the_focus_closes_by_enter_only_once_it_pays_and_gives_the_focus_back()
    {
        using var h = new Harness();
        Assert.True(h.sdk.IsRewardedReady("r"));
        h.sdk.ShowRewarded("r");
        h.Run(0.1f);
        Assert.Null(h.focused);                  // the close button is greyed: nothing to land on
        h.Tap(KeyCode.Return);
        h.Tap(KeyCode.Escape);
        h.Tap(KeyCode.Return);
        Assert.True(h.sdk.isShowing);
        Assert.Empty(h.events);                  // nor did the screen's button behind hear the keys

        h.Run(1f);
        Assert.Equal("Close", h.focused);        // the countdown is over: the focus goes to the close button
        h.Tap(KeyCode.Return);
        Assert.False(h.sdk.isShowing);
        h.Run(0.1f);
        Assert.Equal(new[] { "earned", "rewarded closed" }, h.events);
        Assert.Equal("Behind", h.focused);
    }

    [Fact]
    public void An_interstitial_closes_by_esc_once_it_can()
    {
        using var h = new Harness();
        h.sdk.ShowInterstitial("i");
        h.Run(0.1f);
        h.Tap(KeyCode.Escape);
        Assert.True(h.sdk.isShowing);
        h.Run(0.6f);
        h.Tap(KeyCode.Escape);
        h.Run(0.1f);
        Assert.False(h.sdk.isShowing);
        Assert.Equal(new[] { "interstitial closed" }, h.events);
        Assert.Equal("Behind", h.focused);
    }
    /// <summary>A load fills as often as the fill rate says: never at 0, always at 1, some of each between;
    /// every load ends one way or the other, so the game's retries always hear back.</summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 60, 140)]
    [InlineData(1f, 200, 200)]
    public void Loads_fill_at_the_fill_rate_and_every_load_is_answered(float fillRate, int minFilled, int maxFilled)
    {
        using var rt = new Runtime(seed: 3);
        var sdk = new GameObject("Ads").AddComponent<HouseAdSdk>();
        sdk.fillRate = fillRate;
        sdk.loadSeconds = 0.05f;
        int filled = 0, failed = 0;
        sdk.RewardedLoaded += () => filled++;
        sdk.RewardedLoadFailed += () => failed++;
        sdk.SetSdkKey("house");
        sdk.Init();
        for (int f = 0; f < 20; f++) rt.Step(1 / 60f);
        for (int i = 0; i < 200; i++)
        {
            sdk.LoadRewarded("r");
            for (int f = 0; f < 6; f++) rt.Step(1 / 60f);
        }
        Assert.Equal(200, filled + failed);
        Assert.InRange(filled, minFilled, maxFilled);
    }

    /// <summary>The fill rate comes from this run's override, else the setting; a stored value out of range
    /// (an edited file) reads as the default, full.</summary>
    [Theory]
    [InlineData(null, null, 100)]
    [InlineData(40, null, 40)]
    [InlineData(0, null, 0)]
    [InlineData(-5, null, 100)]
    [InlineData(101, null, 100)]
    [InlineData(40, 75, 75)]
    [InlineData(null, 0, 0)]
    public void The_fill_rate_is_the_runs_own_else_the_setting_else_full(int? stored, int? overrideRate, int expected)
    {
        using var w = new GameWorld(s => { if (stored is int v) s.SetInt(Constant.KEY_AD_FILL_RATE, v); });
        GameSettings.adFillRateOverride = overrideRate;
        try { Assert.Equal(expected, GameSettings.AdFillRate); }
        finally { GameSettings.adFillRateOverride = null; }
    }
}
