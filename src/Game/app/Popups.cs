using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game;

/// <summary>The rating popup shown on every fifth win in a row until the player has rated the game.</summary>
public class RatingPopup : Behaviour
{
    public GameObject[] stars = [];
    public GameObject? root;
    public GameObject? imageRateMe;
    public GameObject? imageThank;
    [NonSerialized] private bool chosen;

    public void OnClickStar(int _id)
    {
        if (chosen) return;   // one choice per showing; the popup closes by itself
        chosen = true;
        for (int i = 0; i < _id && i < stars.Length; i++) stars[i].SetActive(true);
        Prefs.SetString("Rated", "Rated");
        Prefs.Save();
        imageRateMe?.SetActive(false);
        imageThank?.SetActive(true);
        if (_id >= 4) StoreLink.Open();
        Invoke(nameof(HidePopup), 0.5f);
    }

    /// <summary>Closes the popup (after a star, or on Esc / B without a rating) and shows the result panel.</summary>
    public void HidePopup()
    {
        var popup = root ?? gameObject;
        if (!popup.activeSelf) return;   // closed already: the panel is up, its count-up must not run twice
        popup.SetActive(false);
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.endObject?.SetActive(true);
        ui.ShowCountStreaks();
        ui.FillProcess();
        if (GameManager.Instance != null) ui.moneyBar?.UpdateMoney(GameManager.Instance.currentMoney - Constant.LEVEL_BONUS_MONEY);
    }
}

/// <summary>The rate button: opens the store page and remembers that the player rated.</summary>
public class RateButton : Behaviour
{
    public void OnClick()
    {
        StoreLink.Open();
        Prefs.SetString("Rated", "Rated");
        Prefs.Save();
    }
}

/// <summary>The end-of-content popup's button: back to the main menu, once.</summary>
public class ThankPopup : Behaviour
{
    private bool isClicked;

    public void OnClick()
    {
        if (isClicked) return;
        isClicked = true;
        SceneManager.LoadScene("MainMenu");
    }
}

/// <summary>A back-to-menu button, once. A level left in slow motion leaves it behind: the menu runs at normal time.</summary>
public class BackMenuButton : Behaviour
{
    private bool isClicked;

    public void OnClick()
    {
        if (isClicked) return;
        isClicked = true;
        Time.timeScale = 1f;
        SceneManager.LoadScene("MainMenu");
    }
}

/// <summary>Replays the running level: stops every tween, restores normal time, maybe an interstitial.</summary>
public class RetryButton : Behaviour
{
    private bool isClicked;

    public void OnClick()
    {
        if (isClicked) return;
        Tweens.KillAll(complete: false);
        Time.timeScale = 1f;
        isClicked = true;
        AdManager.Instance?.ShowInterstitial();
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
