using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The prize chest: one rewarded ad opens it and unlocks a random item the player lacks.</summary>
public class GachaWindow : Behaviour
{
    public Animator? treasureAnimator;
    public Image? icon;
    public ItemData? currentItem;
    public GameObject? groupButton;

    public void OnClickReward()
    {
        if (groupButton != null) groupButton.SetActive(false);
        AdManager.Instance?.ShowRewardAd(TypeReward.Money, OnGetRewardMoney);
    }

    public void OnGetRewardMoney()
    {
        treasureAnimator?.SetTrigger("Open");
        currentItem = GameManager.Instance?.GetRandomBonusReward();
        Invoke(nameof(ShowItem), 0.8f);
    }

    public void ShowItem()
    {
        if (currentItem == null || icon == null) return;
        icon.sprite = GameManager.Instance?.GetSprite(currentItem);
        icon.gameObject.SetActive(true);
        icon.transform.localScale = Vector3.Zero;
        icon.transform.TweenScale(Vector3.One, 0.2f);
    }

    public void OnClickClose() => UIManager.Instance?.HideGacha();
}
