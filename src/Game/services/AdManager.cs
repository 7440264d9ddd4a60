using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The game's single entry to advertising: starts the ad service, keeps one banner, one interstitial and
/// one rewarded ad loaded (reloading after every use or failure, with growing pauses after failures),
/// shows them when asked, and hands a rewarded ad's reward back through the caller's callback. It decides
/// nothing about when ads appear: the callers do.
/// </summary>
public class AdManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static AdManager? Instance;

    public TypeReward typeReward;
    public int countLoadInter;
    public int countLoadReward;
    [NonSerialized] public Action? callBackReward;

    /// <summary>The ad service; the desktop shows house ads. Tests put a fake here.</summary>
    [NonSerialized] public IAdSdk? sdk;
    /// <summary>The install-attribution service told about every ad shown.</summary>
    [NonSerialized] public IAttributionSdk? attribution;

    private bool subscribed;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Unsubscribe();
    }

    /// <summary>An ad covers the screen (screens ignore their buttons meanwhile).</summary>
    public bool isShowingAd => sdk != null && sdk.isShowing;

    public void RequestAdsAtStartGame()
    {
        if (sdk == null) { Log.Warning("No ad service is set; ads are off for this run."); return; }
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(Constant.AD_SDK_KEY);
        sdk.Init();
    }

    private void OnSdkInitialized()
    {
        if (subscribed || sdk == null) return;
        subscribed = true;
        // Interstitial, then rewarded, then banner.
        sdk.InterstitialLoaded += InterstitialAdReadyEvent;
        sdk.InterstitialLoadFailed += InterstitialAd_OnAdFail;
        sdk.InterstitialDisplayFailed += InterstitialAd_OnAdFailDisplay;
        sdk.InterstitialClosed += InterstitialAd_OnAdClosed;
        RequestInterstitial();

        sdk.RewardedLoaded += RewardAd_OnAdLoaded;
        sdk.RewardedLoadFailed += RewardAd_OnAdLoadFailed;
        sdk.RewardedDisplayFailed += RewardedVideoAdShowFailedEvent;
        sdk.RewardedClosed += RewardAd_OnAdClosed;
        sdk.RewardedEarned += RewardedVideoAdRewardedEvent;
        RequestRewardVideo();

        sdk.BannerLoaded += Banner_OnAdLoaded;
        sdk.CreateBanner(Constant.AD_UNIT_BANNER, BannerPosition.BottomCenter);
    }

    private void Unsubscribe()
    {
        if (!subscribed || sdk == null) return;
        subscribed = false;
        sdk.Initialized -= OnSdkInitialized;
        sdk.InterstitialLoaded -= InterstitialAdReadyEvent;
        sdk.InterstitialLoadFailed -= InterstitialAd_OnAdFail;
        sdk.InterstitialDisplayFailed -= InterstitialAd_OnAdFailDisplay;
        sdk.InterstitialClosed -= InterstitialAd_OnAdClosed;
        sdk.RewardedLoaded -= RewardAd_OnAdLoaded;
        sdk.RewardedLoadFailed -= RewardAd_OnAdLoadFailed;
        sdk.RewardedDisplayFailed -= RewardedVideoAdShowFailedEvent;
        sdk.RewardedClosed -= RewardAd_OnAdClosed;
        sdk.RewardedEarned -= RewardedVideoAdRewardedEvent;
        sdk.BannerLoaded -= Banner_OnAdLoaded;
    }

    /// <summary>2, 4, 8, 16, 32, then 64 seconds for every further failure in a row.</summary>
    public static float RetryDelay(int failuresInARow) => MathF.Pow(2f, Math.Min(6, failuresInARow));

    // ---- interstitial ----------------------------------------------------------------------------------

    public void RequestInterstitial() => sdk?.LoadInterstitial(Constant.AD_UNIT_INTERSTITIAL);

    private void InterstitialAdReadyEvent()
    {
        Log.Info("Interstitial ad is ready");
        countLoadInter = 0;
    }

    private void InterstitialAd_OnAdFail()
    {
        countLoadInter++;
        Invoke(nameof(RequestInterstitial), RetryDelay(countLoadInter));
    }

    private void InterstitialAd_OnAdFailDisplay() => RequestInterstitial();
    private void InterstitialAd_OnAdClosed() => RequestInterstitial();

    /// <summary>Shows the interstitial if one is loaded; every call shows one when ready.</summary>
    public void ShowInterstitial()
    {
        if (sdk != null && sdk.IsInterstitialReady(Constant.AD_UNIT_INTERSTITIAL))
        {
            sdk.ShowInterstitial(Constant.AD_UNIT_INTERSTITIAL);
            attribution?.SendEvent("SHOW_IR_INTERSTITIAL_ADS", new Dictionary<string, string> { ["af_currency"] = "USD" });
            FireBaseManager.Instance?.TrackingAdsShow(TypeAds.Interstitial);
        }
        else FireBaseManager.Instance?.TrackingAdsNotShow(TypeAds.Interstitial);
    }

    // ---- rewarded ----------------------------------------------------------------------------------------

    public void RequestRewardVideo() => sdk?.LoadRewarded(Constant.AD_UNIT_REWARD);

    private void RewardAd_OnAdLoaded() => countLoadReward = 0;

    private void RewardAd_OnAdLoadFailed()
    {
        countLoadReward++;
        Invoke(nameof(RequestRewardVideo), RetryDelay(countLoadReward));
    }

    private void RewardedVideoAdShowFailedEvent() => RequestRewardVideo();

    private void RewardAd_OnAdClosed()
    {
        typeReward = TypeReward.None;
        RequestRewardVideo();
    }

    private void RewardedVideoAdRewardedEvent() => callBackReward?.Invoke();

    /// <summary>Shows a rewarded ad if one is loaded; <paramref name="_callback"/> runs when the reward is
    /// earned. With none ready the request is dropped (and logged as not shown).</summary>
    public void ShowRewardAd(TypeReward _typeReward, Action _callback)
    {
        if (sdk != null && sdk.IsRewardedReady(Constant.AD_UNIT_REWARD))
        {
            typeReward = _typeReward;
            sdk.ShowRewarded(Constant.AD_UNIT_REWARD);
            attribution?.SendEvent("SHOW_IR_REWARD_ADS", new Dictionary<string, string> { ["af_currency"] = "USD" });
            FireBaseManager.Instance?.TrackingAdsShow(TypeAds.Reward);
            callBackReward = _callback;
        }
        else FireBaseManager.Instance?.TrackingAdsNotShow(TypeAds.Reward);
    }

    // ---- banner ----------------------------------------------------------------------------------------

    private void Banner_OnAdLoaded() => ShowBanner();

    public void ShowBanner() => sdk?.ShowBanner(Constant.AD_UNIT_BANNER);
}
