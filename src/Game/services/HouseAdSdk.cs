using System.Collections;

namespace GrimGuess.Game;

/// <summary>
/// The desktop's ad service: house ads shown as full-screen overlays. A rewarded ad counts down and pays
/// only when watched to the end (closing it early pays nothing); an interstitial can be closed after a
/// moment; the banner is a strip at the bottom. Loads take a short while and succeed with
/// <see cref="fillRate"/>, so the retry logic of the game sees failures too. Events come on the main
/// thread in later frames, as a mediation service delivers them.
/// </summary>
public class HouseAdSdk : Behaviour, IAdSdk
{
    /// <summary>Chance that a load succeeds.</summary>
    public float fillRate = 1f;
    /// <summary>Seconds a load takes (real time).</summary>
    public float loadSeconds = 0.8f;
    /// <summary>Seconds a rewarded ad runs before it pays.</summary>
    public float rewardSeconds = 5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialCloseAfter = 2f;

    public event Action? Initialized;
    public event Action? BannerLoaded;
    public event Action? InterstitialLoaded, InterstitialLoadFailed, InterstitialDisplayFailed, InterstitialClosed;
    public event Action? RewardedLoaded, RewardedLoadFailed, RewardedDisplayFailed, RewardedClosed, RewardedEarned;

    private bool initialized, interstitialReady, rewardedReady, showing;
    private string sdkKey = "";
    private Canvas? overlay;
    private GameObject? bannerStrip;
    private Text? headline, body, countdown;
    private Button? closeButton;
    private Action? onClose;
    private bool earned;

    public bool isShowing => showing;

    public void SetSdkKey(string key) => sdkKey = key;

    public void Init()
    {
        if (string.IsNullOrEmpty(sdkKey)) { Log.Warning("House ads: no SDK key; ads stay off."); return; }
        StartCoroutine(After(0.2f, () => { initialized = true; Initialized?.Invoke(); }));
    }

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        if (!initialized) return;
        BuildOverlay();
        StartCoroutine(After(loadSeconds, () => BannerLoaded?.Invoke()));
    }

    public void ShowBanner(string adUnit)
    {
        if (bannerStrip != null) bannerStrip.SetActive(true);
    }

    public void LoadInterstitial(string adUnit)
    {
        if (!initialized) return;
        StartCoroutine(After(loadSeconds, () =>
        {
            if (Fills()) { interstitialReady = true; InterstitialLoaded?.Invoke(); }
            else InterstitialLoadFailed?.Invoke();
        }));
    }

    public bool IsInterstitialReady(string adUnit) => initialized && interstitialReady && !showing;

    public void ShowInterstitial(string adUnit)
    {
        if (!IsInterstitialReady(adUnit)) { StartCoroutine(After(0f, () => InterstitialDisplayFailed?.Invoke())); return; }
        interstitialReady = false;
        Show("A WORD FROM US", "Dress Blue and Red in the shop:\nhats, skins and more!", interstitialCloseAfter, rewarded: false,
            () => InterstitialClosed?.Invoke());
    }

    public void LoadRewarded(string adUnit)
    {
        if (!initialized) return;
        StartCoroutine(After(loadSeconds, () =>
        {
            if (Fills()) { rewardedReady = true; RewardedLoaded?.Invoke(); }
            else RewardedLoadFailed?.Invoke();
        }));
    }

    /// <summary>One load's luck: a full rate always fills, an empty one never does.</summary>
    private bool Fills() => fillRate >= 1f || (fillRate > 0f && Rand.value < fillRate);

    public bool IsRewardedReady(string adUnit) => initialized && rewardedReady && !showing;

    public void ShowRewarded(string adUnit)
    {
        if (!IsRewardedReady(adUnit)) { StartCoroutine(After(0f, () => RewardedDisplayFailed?.Invoke())); return; }
        rewardedReady = false;
        Show("REWARD VIDEO", "Watch to the end to get your reward.", rewardSeconds, rewarded: true, () => RewardedClosed?.Invoke());
    }

    /// <summary>The player's close button: pays a rewarded ad only once its countdown is over.</summary>
    public void OnClickClose()
    {
        if (!showing || closeButton == null || !closeButton.interactable) return;
        showing = false;
        if (overlay != null) overlay.gameObject.SetActive(false);
        var close = onClose;
        onClose = null;
        // Delivered in a later frame, like a real service's callbacks.
        StartCoroutine(After(0f, () =>
        {
            if (earned) RewardedEarned?.Invoke();
            close?.Invoke();
        }));
    }

    private void Show(string title, string text, float seconds, bool rewarded, Action closed)
    {
        BuildOverlay();
        showing = true;
        earned = false;
        onClose = closed;
        headline!.text = title;
        body!.text = text;
        closeButton!.interactable = false;
        overlay!.gameObject.SetActive(true);
        StartCoroutine(Countdown(seconds, rewarded));
    }

    private IEnumerator Countdown(float seconds, bool rewarded)
    {
        float left = seconds;
        while (left > 0f && showing)
        {
            countdown!.text = Mathf.CeilToInt(left).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return null;
            left -= Time.unscaledDeltaTime;
        }
        if (!showing) yield break;
        if (rewarded) earned = true;
        countdown!.text = rewarded ? "REWARD EARNED!" : "";
        closeButton!.interactable = true;
    }

    private IEnumerator After(float realSeconds, Action a)
    {
        if (realSeconds > 0f) yield return new WaitForSecondsRealtime(realSeconds);
        else yield return null;
        a();
    }

    private void BuildOverlay()
    {
        if (overlay != null) return;
        overlay = UIKit.Canvas("HouseAd", 1000);
        overlay.transform.SetParent(transform, false);
        var root = overlay.transform;
        var dim = UIKit.Stretch(root, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.06f, 0.14f, 0.92f);   // takes every click below it
        dim.transform.SetAsFirstSibling();                 // under the card, out to the window's edges
        var card = UIKit.Box(UIKit.Safe(overlay), "Card", UIKit.Center, new Vector2(0, 60), new Vector2(900, 1100), UIKit.PanelLight, 60);
        headline = UIKit.Label(card.transform, "Headline", "", FontFace.Headline, 96, Palette.Gold, new Vector2(0, 400), new Vector2(840, 140), outline: 6);
        UIKit.Icon(card.transform, "Picture", GameSprites.BlueFace, UIKit.Center, new Vector2(-140, 120), 260);
        UIKit.Icon(card.transform, "Picture2", GameSprites.RedFace, UIKit.Center, new Vector2(140, 120), 260);
        body = UIKit.Label(card.transform, "Body", "", FontFace.Bold, 56, Color.white, new Vector2(0, -140), new Vector2(820, 220));
        countdown = UIKit.Label(card.transform, "Countdown", "", FontFace.Headline, 80, Color.white, new Vector2(0, -320), new Vector2(820, 120), outline: 5);
        closeButton = UIKit.Button(card.transform, "Close", "", new Vector2(380, 480), new Vector2(110, 110), Palette.TeamRed, UISprites.close, 10);
        closeButton.onClick.AddPersistent(this, nameof(OnClickClose));
        // The overlay holds the focus while it shows; Enter / A or Esc / B close it once it can be closed.
        var scope = overlay.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = closeButton;
        scope.cancelButton = closeButton;
        UIKit.Label(card.transform, "Tag", "AD", FontFace.Bold, 40, UIKit.Grey, new Vector2(-390, 490), new Vector2(100, 60));
        overlay.gameObject.SetActive(false);

        var bannerCanvas = UIKit.Canvas("HouseBanner", 900);
        bannerCanvas.transform.SetParent(transform, false);
        var strip = UIKit.Box(UIKit.Safe(bannerCanvas), "Banner", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1080, 120), UIKit.Ink.WithAlpha(0.9f), 0, shadow: false);
        strip.rectTransform.anchorMin = new Vector2(0f, 0f);   // across the whole window, whatever its shape
        strip.rectTransform.anchorMax = new Vector2(1f, 0f);
        strip.rectTransform.sizeDelta = new Vector2(0f, 120f);
        strip.raycastTarget = false;
        UIKit.Label(strip.transform, "Text", "GRIM GUESS  ·  new hats in the shop!", FontFace.Bold, 46, Color.white, Vector2.Zero, new Vector2(1000, 100));
        bannerStrip = bannerCanvas.gameObject;
        bannerStrip.SetActive(false);
    }
}
