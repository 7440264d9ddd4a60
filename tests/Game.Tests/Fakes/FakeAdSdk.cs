using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Fakes;

/// <summary>A scripted ad service: tests decide what is ready and fire its events.</summary>
public sealed class FakeAdSdk : IAdSdk
{
    public bool interstitialReady, rewardedReady, showing;
    public string? sdkKey;
    public bool initCalled;
    public readonly List<string> calls = new();

    public event Action? Initialized;
    public event Action? BannerLoaded;
    public event Action? InterstitialLoaded, InterstitialLoadFailed, InterstitialDisplayFailed, InterstitialClosed;
    public event Action? RewardedLoaded, RewardedLoadFailed, RewardedDisplayFailed, RewardedClosed, RewardedEarned;

    public bool isShowing => showing;

    public void SetSdkKey(string key) { sdkKey = key; calls.Add("SetSdkKey"); }
    public void Init() { initCalled = true; calls.Add("Init"); }
    public void CreateBanner(string adUnit, BannerPosition position) => calls.Add($"CreateBanner:{position}");
    public void ShowBanner(string adUnit) => calls.Add("ShowBanner");
    public void LoadInterstitial(string adUnit) => calls.Add("LoadInterstitial");
    public bool IsInterstitialReady(string adUnit) => interstitialReady;
    public void ShowInterstitial(string adUnit) { calls.Add("ShowInterstitial"); interstitialReady = false; showing = true; }
    public void LoadRewarded(string adUnit) => calls.Add("LoadRewarded");
    public bool IsRewardedReady(string adUnit) => rewardedReady;
    public void ShowRewarded(string adUnit) { calls.Add("ShowRewarded"); rewardedReady = false; showing = true; }

    public void RaiseInitialized() => Initialized?.Invoke();
    public void RaiseBannerLoaded() => BannerLoaded?.Invoke();
    public void RaiseInterstitialLoaded() { interstitialReady = true; InterstitialLoaded?.Invoke(); }
    public void RaiseInterstitialLoadFailed() => InterstitialLoadFailed?.Invoke();
    public void RaiseInterstitialDisplayFailed() { showing = false; InterstitialDisplayFailed?.Invoke(); }
    public void RaiseInterstitialClosed() { showing = false; InterstitialClosed?.Invoke(); }
    public void RaiseRewardedLoaded() { rewardedReady = true; RewardedLoaded?.Invoke(); }
    public void RaiseRewardedLoadFailed() => RewardedLoadFailed?.Invoke();
    public void RaiseRewardedDisplayFailed() { showing = false; RewardedDisplayFailed?.Invoke(); }
    /// <summary>The player watched to the end: the reward, then the close.</summary>
    public void WatchToTheEnd() { RewardedEarned?.Invoke(); showing = false; RewardedClosed?.Invoke(); }
    public void CloseEarly() { showing = false; RewardedClosed?.Invoke(); }
}
