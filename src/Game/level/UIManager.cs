using System.Globalization;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// The level screen: the level name, the pick buttons, the verdict with its streak count-up and bonus
/// bar, and the way out of the level (money bonus with flying coins, rewarded retry, restart, next level
/// or the end-of-content popup).
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static UIManager? Instance;

    public GameObject? buttonBar;
    public GameObject? blueButton;
    public GameObject? redButton;
    public Image? fadeImage;
    public GameObject? endObject;
    public GameObject? winObject;
    public GameObject? loseObject;
    public GameObject? thankPopup;
    public Text? numStreak;
    public Text? title;
    public Text? dieFirst;
    public Text? level;
    public Text? percentText;
    public Text? numToBonus;
    public Image? imageProcess;
    /// <summary>The player's pick: 0 until picked, then 1 = Blue, 2 = Red.</summary>
    public int numDieFirst;
    public GameObject? claimGacha;
    public GameObject? topMenu;
    public int countJumpMoney;
    public int countMoney;
    public int totaMoney;
    public Slider? processBonus;
    public MoneyBar? moneyBar;
    public EffectDiamond? effectDiamond;
    public bool isWacthReward;

    /// <summary>The result panel's buttons for a right pick (Continue, money video) and a wrong one
    /// (Retry, Restart); the verdict shows one group.</summary>
    public GameObject? rightButtons;
    public GameObject? wrongButtons;
    /// <summary>The rating popup (the first child of "Rate"), for what needs to know whether it is open.</summary>
    public GameObject? ratingPopup;
    /// <summary>Shows the pick on the cards, in the corner during the action and beside the answer.</summary>
    public PickMemory? pickMemory;

    /// <summary>Set once the player is leaving the result panel (coins flying, fading out, next scene
    /// scheduled): further taps on its buttons do nothing, so a double tap can't load two scenes.</summary>
    private bool isLeaving;

    private bool GetGameManager(out GameManager gm)
    {
        gm = GameManager.Instance!;
        return gm != null;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (level != null && LevelManager.Instance != null) level.text = LevelManager.Instance.Level;
        fadeImage?.TweenFade(0f, 1f);
    }

    // ---- pick -----------------------------------------------------------------------------------------

    public void FadeInButton() => buttonBar?.transform.TweenLocalMoveY(Constant.PICK_BAR_SHOWN_Y, Constant.PICK_BAR_SLIDE_TIME);

    public void FadeOutButton()
    {
        buttonBar?.transform.TweenLocalMoveY(Constant.PICK_BAR_HIDDEN_Y, Constant.PICK_BAR_SLIDE_TIME);
        pickMemory?.ShowBadge();
    }

    /// <summary>The pick bar is on screen and no pick has been made yet.</summary>
    public bool CanPick => numDieFirst == 0 && buttonBar != null && buttonBar.transform.localPosition.Y > Constant.PICK_BAR_HIDDEN_Y + 1f;

    /// <summary>Records the pick (1 = Blue, 2 = Red) and starts the action 2 s after the button's punch.
    /// Only the first pick of a level counts: a second tap would schedule a second action.</summary>
    public void OnPickDieFirst(int _num)
    {
        if (numDieFirst != 0) return;
        numDieFirst = _num;
        pickMemory?.Picked(_num);
        var button = _num == 1 ? blueButton : redButton;
        if (button == null) { AfterPunch(); return; }
        button.transform.TweenPunchScale(new Vector3(0.5f), Constant.PICK_PUNCH_TIME, 10, 1f).OnComplete(AfterPunch);
    }

    private void AfterPunch()
    {
        pickMemory?.Settle();
        Invoke(nameof(FadeOutButton), Constant.PICK_BAR_OUT_AFTER);
        Invoke(nameof(Action), Constant.ACTION_AFTER_PICK);
    }

    public void Action() => LevelManager.Instance?.Action();

    // ---- verdict ----------------------------------------------------------------------------------------

    public void ShowResult()
    {
        if (!GetGameManager(out var gm) || LevelManager.Instance == null) return;
        int answer = LevelManager.Instance.numDieFirst;
        bool right = numDieFirst == answer;

        topMenu?.SetActive(false);
        if (numToBonus != null) numToBonus.text = gm.currentBonus.ToString(CultureInfo.InvariantCulture);
        if (dieFirst != null)
        {
            dieFirst.text = answer == 1 ? "Blue Dies First" : "Red Dies First";
            dieFirst.color = Palette.Team(answer);
        }
        rightButtons?.SetActive(right);
        wrongButtons?.SetActive(!right);
        pickMemory?.Verdict(answer);

        if (right)
        {
            if (title != null) title.text = "YOU RIGHT";
            winObject?.SetActive(true);
            if (Prefs.HasKey(Constant.KEY_SAVE_MAX_LEVEL))
            {
                endObject?.SetActive(true);
                ShowCountStreaks();
                FillProcess();
                gm.isMaxLevel = true;
                return;
            }
            gm.winStreak++;
            if (gm.hightScores < gm.winStreak) gm.hightScores = gm.winStreak;
            LevelAdvance(gm);
            FireBaseManager.Instance?.TrackingLevelWin(LevelManager.Instance.Level);
        }
        else
        {
            if (title != null) title.text = "YOU WRONG";
            loseObject?.SetActive(true);
            if (numStreak != null) numStreak.text = gm.winStreak.ToString(CultureInfo.InvariantCulture);
            float fill = BonusFraction(gm.winStreak, gm.currentBonus);
            if (processBonus != null) processBonus.value = fill;
            if (percentText != null) percentText.text = Percent(fill);
            if (imageProcess != null)
            {
                imageProcess.color = new Color(1f, 0f, 0f, 1f);
                imageProcess.TweenFade(0.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
            gm.winStreakTmp = gm.winStreak;
            gm.currentLevelTmp = gm.currentLevel;
            gm.currentBonusTmp = gm.currentBonus;
            gm.winStreak = 0;
            gm.currentBonus = Constant.BONUS_TARGET;
            LevelAdvance(gm);
            FireBaseManager.Instance?.TrackingLevelLose(LevelManager.Instance.Level);
        }

        if (!Prefs.HasKey("Rated") && gm.winStreak >= 1 && gm.winStreak % 5 == 0)
        {
            var rate = GameObject.Find("Rate");
            if (rate != null && rate.transform.childCount > 0) rate.transform.GetChild(0).gameObject.SetActive(true);
            else ShowPanel(right);   // no rating popup in this scene: don't strand the player
        }
        else ShowPanel(right);

        if (right) gm.GetMoney(Constant.LEVEL_BONUS_MONEY);
    }

    private void ShowPanel(bool right)
    {
        endObject?.SetActive(true);
        if (right)
        {
            ShowCountStreaks();
            FillProcess();
        }
    }

    /// <summary>The level counter moves on; passing the last level stores the end-of-levels marker.</summary>
    private static void LevelAdvance(GameManager gm)
    {
        gm.currentLevel++;
        if (gm.currentLevel > Constant.MAX_LEVEL)
        {
            Prefs.SetInt(Constant.KEY_SAVE_MAX_LEVEL, Constant.MAX_LEVEL);
            Prefs.Save();
        }
        gm.SaveInfo();
    }

    /// <summary>Streak over target; a target of zero or less (a damaged save) shows an empty bar.</summary>
    public static float BonusFraction(int streak, int target) => target > 0 ? (float)streak / target : 0f;

    /// <summary>"00" then "%": rounded to a whole number, at least two digits (0 → 00%, 5 → 05%, 100 → 100%).</summary>
    public static string Percent(float fraction) => (fraction * 100f).ToString("00", CultureInfo.InvariantCulture) + "%";

    public void ShowCountStreaks()
    {
        if (!GetGameManager(out var gm) || numStreak == null) return;
        var label = numStreak;
        Tweens.To(() => 0, v => label.text = v.ToString(CultureInfo.InvariantCulture), gm.winStreak, 0.3f)
            .SetTarget(label)
            .OnComplete(() => label.transform.TweenScale(label.transform.localScale * 1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>Fills the bar once the verdict has been read (<see cref="Constant.VERDICT_READ_TIME"/>), so
    /// that a full bar's chest never covers it before then.</summary>
    public void FillProcess()
    {
        if (!GetGameManager(out var gm)) return;
        var bar = processBonus;
        float start = bar != null ? bar.value : 0f;
        bonusFill = Tweens.To(() => start, v =>
            {
                if (bar != null) bar.value = v;
                if (percentText != null) percentText.text = Percent(v);
            }, BonusFraction(gm.winStreak, gm.currentBonus), 0.3f)
            .SetDelay(Constant.VERDICT_READ_TIME)
            .SetTarget(this)
            .OnComplete(() => GameManager.Instance?.GetProcessBonus());
    }

    private Tween bonusFill;

    /// <summary>A button pressed before the bonus bar has filled fills it at once, so its chest is never left
    /// behind; true when that opened the chest, which then comes first.</summary>
    private bool SettleBonusBar()
    {
        if (!bonusFill.isActive) return false;
        bonusFill.Kill(complete: true);
        return claimGacha != null && claimGacha.activeSelf;
    }

    public void OnFullBonus()
    {
        claimGacha?.SetActive(true);
        endObject?.SetActive(false);
        // The chest pops in rather than replacing the verdict in one frame.
        if (claimGacha != null)
        {
            claimGacha.transform.localScale = new Vector3(0.7f);
            claimGacha.transform.TweenScale(1f, 0.25f);
        }
    }

    /// <summary>The chest window closes and the result panel (Continue, "+800") is back.</summary>
    public void HideGacha()
    {
        claimGacha?.SetActive(false);
        endObject?.SetActive(true);
        if (GetGameManager(out var gm)) moneyBar?.UpdateMoney(gm.currentMoney - Constant.LEVEL_BONUS_MONEY);
    }

    // ---- leaving the level -------------------------------------------------------------------------------

    /// <summary>The result panel's buttons act only while nothing else is under way.</summary>
    private bool PanelBusy => isLeaving || (AdManager.Instance != null && AdManager.Instance.isShowingAd);

    public void OnClickContinue()
    {
        if (PanelBusy || SettleBonusBar()) return;
        isLeaving = true;
        if (Prefs.HasKey(Constant.KEY_SAVE_MAX_LEVEL))
        {
            Invoke(nameof(ChangeScene), Constant.LEAVE_DELAY);
            return;
        }
        ShowMoneyBonus(Constant.LEVEL_BONUS_MONEY);
    }

    public void OnClickVideoReward()
    {
        if (PanelBusy || SettleBonusBar()) return;
        AdManager.Instance?.ShowRewardAd(TypeReward.Money, OnGetRewardMoney);
    }

    public void OnGetRewardMoney()
    {
        if (isLeaving) return;
        isLeaving = true;
        isWacthReward = true;
        if (Prefs.HasKey(Constant.KEY_SAVE_MAX_LEVEL))
        {
            Invoke(nameof(ChangeScene), Constant.LEAVE_DELAY);
            return;
        }
        GameManager.Instance?.GetMoney(Constant.VIDEO_BONUS_MONEY);
        ShowMoneyBonus(Constant.VIDEO_BONUS_MONEY);
    }

    /// <summary>The bonus coins fly to the counter, which counts up from the balance before the bonus in
    /// equal steps, one a coin, and ends on the exact balance.</summary>
    public void ShowMoneyBonus(int _money)
    {
        if (!GetGameManager(out var gm)) return;
        totaMoney = gm.currentMoney - _money;
        countMoney = _money / Constant.BONUS_COINS;
        if (effectDiamond == null)
        {
            // Nothing to fly: show the balance and move on as the sixth coin would.
            moneyBar?.UpdateMoney(gm.currentMoney);
            Invoke(nameof(ChangeScene), Constant.LEAVE_DELAY);
            return;
        }
        effectDiamond.numPerDiamond = countMoney;
        effectDiamond.StartEffect();
        effectDiamond.SetOnCompleteJump(OnCountMoney);
    }

    public void OnCountMoney(int _val)
    {
        countJumpMoney++;
        totaMoney += countMoney;
        moneyBar?.UpdateMoney(totaMoney);
        if (countJumpMoney == Constant.BONUS_COINS)
        {
            if (GetGameManager(out var gm)) moneyBar?.UpdateMoney(gm.currentMoney);
            Invoke(nameof(ChangeScene), Constant.LEAVE_DELAY);
        }
    }

    private void InterstitialRule()
    {
        if (!isWacthReward && GameManager.Instance != null && GameManager.Instance.currentLevel > 2)
            AdManager.Instance?.ShowInterstitial();
    }

    /// <summary>Past the last level the end-of-content popup replaces the next level. True when it applied.</summary>
    private bool EndOfContentRule()
    {
        var gm = GameManager.Instance;
        if (gm == null) return false;
        if (gm.currentLevel > Constant.MAX_LEVEL)
        {
            gm.currentLevel = Constant.MAX_LEVEL;
            gm.SaveInfo();
            thankPopup?.SetActive(true);
            endObject?.SetActive(false);
            return true;
        }
        if (Prefs.HasKey(Constant.KEY_SAVE_MAX_LEVEL))
        {
            thankPopup?.SetActive(true);
            endObject?.SetActive(false);
            return true;
        }
        return false;
    }

    public void ChangeScene()
    {
        InterstitialRule();
        if (!EndOfContentRule() && GameManager.Instance != null) LoadLevel(GameManager.Instance.currentLevel);
    }

    /// <summary>The level's scene. A level this build does not have yet is passed over to the next one it
    /// has (the counter follows); with none left, the end-of-content popup comes instead: its button leads
    /// to the menu, so the player is never left on a screen that waits for a scene.</summary>
    private void LoadLevel(int level)
    {
        int? next = LevelScenes.PlayTarget(level);
        if (next is int n && n != level)
        {
            Log.Warning($"Level {level.ToString(CultureInfo.InvariantCulture)} is not in this build; going on to level {n.ToString(CultureInfo.InvariantCulture)}.");
            if (GameManager.Instance != null) GameManager.Instance.currentLevel = n;
        }
        if (LevelScenes.TryLoad(next ?? level)) return;
        if (fadeImage != null) fadeImage.color = fadeImage.color.WithAlpha(0f);
        thankPopup?.SetActive(true);
        endObject?.SetActive(false);
    }

    public void OnClickRetry()
    {
        if (PanelBusy) return;
        AdManager.Instance?.ShowRewardAd(TypeReward.Money, OnGetRewardRetry);
    }

    public void OnGetRewardRetry()
    {
        if (isLeaving || !GetGameManager(out var gm)) return;
        isLeaving = true;
        gm.winStreak = gm.winStreakTmp;
        gm.currentLevel = gm.currentLevelTmp;
        gm.currentBonus = gm.currentBonusTmp;
        gm.SaveInfo();
        FadeOutThen(() => LoadLevel(gm.currentLevel));
    }

    public void OnClickRestart()
    {
        if (PanelBusy || !GetGameManager(out var gm)) return;
        isLeaving = true;
        gm.winStreak = 0;
        gm.currentBonus = Constant.BONUS_TARGET;
        gm.SaveInfo();
        if (gm.currentLevel > Constant.MAX_LEVEL || Prefs.HasKey(Constant.KEY_SAVE_MAX_LEVEL))
        {
            InterstitialRule();
            EndOfContentRule();
            return;
        }
        FadeOutThen(() =>
        {
            InterstitialRule();
            LoadLevel(gm.currentLevel);
        });
    }

    private void FadeOutThen(Action then)
    {
        if (fadeImage == null) { then(); return; }
        fadeImage.TweenFade(1f, 1f).OnComplete(then);
    }
}
