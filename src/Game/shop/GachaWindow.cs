using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The prize chest: one rewarded ad opens it and unlocks a random item the player lacks; its
/// icon pops up out of the chest 0.8 s after the lid starts to open.</summary>
public class GachaWindow : Behaviour
{
    public Animator? treasureAnimator;
    public Image? icon;
    public ItemData? currentItem;
    public GameObject? groupButton;
    /// <summary>The won item's name under its icon; and the line shown when there was nothing left to win.</summary>
    public Text? itemName;
    public GameObject? emptyText;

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
        if (currentItem == null)
        {
            emptyText?.SetActive(true);
            return;
        }
        if (icon == null) return;
        icon.sprite = GameManager.Instance?.GetSprite(currentItem);
        icon.gameObject.SetActive(true);
        icon.transform.localScale = Vector3.Zero;
        icon.transform.TweenScale(Vector3.One, 0.2f);
        if (itemName != null)
        {
            itemName.text = DisplayName(currentItem.name);
            itemName.gameObject.SetActive(true);
        }
    }

    /// <summary>An item's name as the player reads it: "PropellerCap" shows as "PROPELLER CAP".</summary>
    public static string DisplayName(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(name[i]));
        }
        return sb.ToString();
    }

    /// <summary>Closes the window and brings the level's result panel back.</summary>
    public void OnClickClose()
    {
        UIManager.Instance?.HideGacha();
        gameObject.SetActive(false);
    }
}
