using System.Globalization;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The main menu's Play button: the banner comes up with the menu; a press opens the level the
/// level counter names.</summary>
public class PlayButton : Behaviour
{
    /// <summary>Shown instead of a level when every level of this build has been played.</summary>
    public GameObject? endOfContent;
    private bool isClicked;

    protected override void Awake() => AdManager.Instance?.ShowBanner();

    /// <summary>Loads "Scene" + the level counter. A counter that names no built level (a damaged or edited
    /// save, or one past the levels built so far) opens the nearest level after it, or, once every level
    /// has been played, the end-of-content popup. The counter follows the level opened; nothing is saved.</summary>
    public void OnClick()
    {
        if (isClicked) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (LevelScenes.PlayTarget(gm.currentLevel) is not int level)
        {
            endOfContent?.SetActive(true);
            return;
        }
        isClicked = true;
        LevelScenes.Play(gm, level);
    }
}

/// <summary>The main menu's shop button: opens the shop, or, in a build without one, says it is coming.</summary>
public class SkinButton : Behaviour
{
    /// <summary>The "coming soon" note shown when there is no shop to open.</summary>
    public GameObject? comingSoon;
    /// <summary>How long the note stays, in seconds.</summary>
    public float noteSeconds = 2f;

    public void OnClick()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.itemShopManager == null)
        {
            if (comingSoon == null) return;
            CancelInvoke(nameof(HideNote));
            comingSoon.SetActive(true);
            comingSoon.transform.localScale = new System.Numerics.Vector3(0.8f);
            comingSoon.transform.TweenScale(1f, 0.15f).SetTarget(comingSoon.transform);
            Invoke(nameof(HideNote), noteSeconds);
            return;
        }
        gm.ShowSkinScene();
    }

    public void HideNote() => comingSoon?.SetActive(false);
}

/// <summary>The sound switch: a group of two toggles, sound on and sound off.</summary>
public class ToogleSound : Behaviour
{
    public Toggle? toggleOff;
    /// <summary>The sound-on toggle of the pair, so the pair can be shown again when the sound is switched
    /// elsewhere (the settings screen) while both are on screen.</summary>
    public Toggle? toggleOn;
    [NonSerialized] private bool showing;

    protected override void Start() => Show(GameSettings.Muted, notify: true);

    /// <summary>Bound to the sound-on toggle's change; <paramref name="_val"/> is true when sound is on.</summary>
    public void OnToogleChange(bool _val)
    {
        if (showing) return;   // the pair being set to the stored value: nothing to store
        GameSettings.SetMuted(!_val);
        foreach (var other in FindObjectsOfType<ToogleSound>())
            if (other != this) other.Show(!_val, notify: false);
    }

    /// <summary>Sets the pair to a sound state; the group turns the other toggle to the opposite.</summary>
    public void Show(bool muted, bool notify)
    {
        showing = true;
        try
        {
            if (toggleOff == null) return;
            var on = muted ? toggleOff : toggleOn;
            if (notify) { toggleOff.isOn = muted; if (!muted && toggleOn != null) toggleOn.isOn = true; }
            else on?.SetIsOnWithoutNotify(true);
        }
        finally { showing = false; }
    }
}

/// <summary>The menu's streak and high-score labels, filled when the menu opens.</summary>
public class LblHightScore : Behaviour
{
    public Text? lblWinstreak;
    public Text? lblHightScore;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (lblHightScore != null) lblHightScore.text = gm.hightScores.ToString(CultureInfo.InvariantCulture);
        if (lblWinstreak != null) lblWinstreak.text = gm.winStreak.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The level picker: "Level 1" … "Level 39". A level this build does not have yet is listed
/// with a padlock and cannot be chosen.</summary>
public class DropDownLevel : Behaviour
{
    public Dropdown? mDropdown;
    private bool isClicked;

    protected override void Awake()
    {
        if (mDropdown == null) return;
        var options = new List<Dropdown.OptionData>();
        for (int n = 1; n <= Constant.MAX_LEVEL; n++)
        {
            bool built = LevelScenes.IsBuilt(n);
            options.Add(new Dropdown.OptionData("Level " + n.ToString(CultureInfo.InvariantCulture), built ? null : UISprites.padlock) { interactable = built });
        }
        mDropdown.AddOptions(options);
        int shown = GameManager.Instance is { } gm ? LevelScenes.PlayTarget(gm.currentLevel) ?? gm.currentLevel : 1;
        mDropdown.SetValueWithoutNotify(Math.Clamp(shown, 1, Constant.MAX_LEVEL) - 1);
    }

    /// <summary>The chosen option (from 0): the level counter is set to that level (not saved) and its
    /// scene loads. A level that is not built is refused.</summary>
    public void OnClickOp(int _index)
    {
        int level = _index + 1;
        var gm = GameManager.Instance;
        if (isClicked || gm == null) return;
        if (!LevelScenes.IsBuilt(level))
        {
            Log.Warning($"Level {level.ToString(CultureInfo.InvariantCulture)} is not in this build; it cannot be chosen.");
            return;
        }
        isClicked = true;
        LevelScenes.Play(gm, level);
    }
}

/// <summary>A text that fades out and back in, for ever.</summary>
public class BlinkText : Behaviour
{
    public Text? mText;

    protected override void Start() => mText?.TweenFade(0f, 1f).SetLoops(-1, LoopType.Yoyo).SetTarget(mText);
}
