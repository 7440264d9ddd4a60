namespace GrimGuess.Game;

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>
/// What the game needs of an ad mediation service: start with a key, a banner, and the interstitial
/// and rewarded formats with load, ready test, show and their events. Events arrive on the main
/// thread, in a later frame than the call that caused them.
/// </summary>
public interface IAdSdk
{
    event Action? Initialized;
    void SetSdkKey(string key);
    void Init();

    event Action? BannerLoaded;
    void CreateBanner(string adUnit, BannerPosition position);
    void ShowBanner(string adUnit);

    event Action? InterstitialLoaded;
    event Action? InterstitialLoadFailed;
    event Action? InterstitialDisplayFailed;
    event Action? InterstitialClosed;
    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit);

    event Action? RewardedLoaded;
    event Action? RewardedLoadFailed;
    event Action? RewardedDisplayFailed;
    event Action? RewardedClosed;
    event Action? RewardedEarned;
    void LoadRewarded(string adUnit);
    bool IsRewardedReady(string adUnit);
    void ShowRewarded(string adUnit);

    /// <summary>An ad covers the screen right now.</summary>
    bool isShowing { get; }
}
