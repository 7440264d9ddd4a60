using System.Globalization;

namespace GrimGuess.Game;

/// <summary>
/// One item in the shop: its icon and its state — owned, unlocked by ads (with the ads watched so far,
/// "1/3"), or locked (a lock, and no icon: what a locked tile holds stays a surprise). Pressing the tile
/// puts an owned item on the character being dressed, tries an ad item on, and shows a locked one as
/// locked; its ad strip plays a rewarded ad that counts towards the item.
/// </summary>
public class ItemInShop : Behaviour
{
    public GameObject? adsGroup;
    public GameObject? lockGroup;
    public GameObject? border;
    public Text? txtNumAd;
    public Image? icon;
    public Button? adsButton;
    public Toggle? equipButton;
    public ItemData? item;
    public TypeItem type;
    /// <summary>Shown while the item is tried on.</summary>
    public GameObject? tryMark;

    public static readonly Color BlueTint = Color.FromBytes(0, 0, 255, 255);
    public static readonly Color RedTint = Color.FromBytes(255, 0, 0, 255);

    private static ItemShopManager? Shop => ItemShopManager.Instance;
    private static GameManager? Gm => GameManager.Instance;
    private int Player => Shop?.currentIdPlayer ?? 1;

    public bool isOwned => item is { unlocked: true };
    public bool isAdItem => item is { unlocked: false, numAds: >= 1 };

    /// <summary>Binds the tile to a record (the very record of the player's list) and refreshes it.</summary>
    public void SetState(ItemData _item)
    {
        Log.Info((_item.unlocked ? "True" : "False") + ":" + _item.name);
        item = _item;
        type = (TypeItem)_item.typeItem;
        WriteCounter();
        bool owned = _item.unlocked, ads = !owned && _item.numAds >= 1;
        lockGroup?.SetActive(!owned && !ads);
        adsGroup?.SetActive(ads);
        if (icon != null)
        {
            icon.gameObject.SetActive(owned || ads);
            icon.sprite = Gm?.GetSprite(_item.name, type);
        }
        GetComponent<RarityLook>()?.Show(_item.rarityItem);
        var gm = Gm;
        if (gm == null) return;
        var worn = gm.Worn(type, Player);
        bool wearing = worn != null && worn.id == _item.id;
        // Quietly: a refresh is not a press.
        equipButton?.SetIsOnWithoutNotify(wearing);
        if (!wearing || Shop == null) return;
        switch (type)
        {
            case TypeItem.Skin: Shop.currentSkin = this; break;
            case TypeItem.Hat: Shop.currentHat = this; break;
            case TypeItem.Pet: Shop.currentPet = this; break;
        }
    }

    private void WriteCounter()
    {
        if (txtNumAd != null && item != null)
            txtNumAd.text = item.numAdsWatched.ToString(CultureInfo.InvariantCulture) + "/" + item.numAds.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateUI()
    {
        WriteCounter();
        if (item == null) return;
        if (item.unlocked)
        {
            lockGroup?.SetActive(false);
            adsGroup?.SetActive(false);
            icon?.gameObject.SetActive(true);
        }
        else
        {
            adsGroup?.SetActive(item.numAds >= 1);
            lockGroup?.SetActive(item.numAds <= 0);
        }
    }

    private void GetItem()
    {
        if (item == null) return;
        item.unlocked = true;
        SaveList();
    }

    private void SaveList()
    {
        switch (type)
        {
            case TypeItem.Skin: Gm?.SaveSkins(); break;
            case TypeItem.Hat: Gm?.SaveHats(); break;
            case TypeItem.Pet: Gm?.SavePets(); break;
        }
    }

    /// <summary>Unlocks the item (the shop's random unlock), saves its list and shows it owned.</summary>
    public void Unlock()
    {
        GetItem();
        UpdateUI();
    }

    /// <summary>One rewarded ad watched for the item: counted and saved; the last one needed unlocks it.</summary>
    public void OnWatchAdsDone()
    {
        if (item == null) return;
        item.numAdsWatched++;
        if (item.numAds == item.numAdsWatched)
        {
            adsGroup?.SetActive(false);
            GetItem();
        }
        else SaveList();
        UpdateUI();
    }

    /// <summary>Kept for the controls that name it; the ad strip plays its ad through <see cref="OnClickWatchAds"/>.</summary>
    public void OnClickAds() { }

    /// <summary>The ad strip: a rewarded ad, counted when it pays.</summary>
    public void OnClickWatchAds()
    {
        if (item == null || item.unlocked) return;
        AdManager.Instance?.ShowRewardAd(TypeReward.Money, OnWatchAdsDone);
    }

    private void Tint()
    {
        if (border != null && border.GetComponent<Image>() is { } img) img.color = Player == 1 ? BlueTint : RedTint;
    }

    /// <summary>Equips the item on the character being dressed (if it is owned) and saves the progress.</summary>
    public void OnClickEquip()
    {
        Tint();
        if (isOwned) Wear();
        Gm?.SaveInfo();
    }

    /// <summary>The equip toggle changed: equips when it went on and the item is owned.</summary>
    public void OnClickEquip(bool val)
    {
        Tint();
        if (!val || !isOwned) return;
        Wear();
        Gm?.SaveInfo();
    }

    private void Wear()
    {
        var gm = Gm; var shop = Shop;
        if (gm == null || item == null) return;
        bool blue = Player == 1;
        switch (type)
        {
            case TypeItem.Skin:
                shop?.ChangeSkin(this);
                if (blue) gm.currentSkin_1 = item; else gm.currentSkin_2 = item;
                break;
            case TypeItem.Hat:
                shop?.ChangeHat(this);
                if (blue) gm.currentHat_1 = item; else gm.currentHat_2 = item;
                break;
            case TypeItem.Pet:
                shop?.ChangePet(this);
                if (blue) gm.currentPet_1 = item; else gm.currentPet_2 = item;
                break;
        }
    }

    /// <summary>Tries the item on the character being dressed; no slot changes, nothing is saved.</summary>
    public void OnClickReview()
    {
        var shop = Shop;
        if (shop == null) return;
        switch (type)
        {
            case TypeItem.Skin: shop.PreviewSkin(this); break;
            case TypeItem.Hat: shop.PreviewHats(this); break;
            case TypeItem.Pet: shop.PreviewPet(this); break;
        }
    }

    /// <summary>Takes a tried-on item off again: the worn one goes back on.</summary>
    public void OnClickRemove()
    {
        var shop = Shop;
        if (shop != null)
        {
            switch (type)
            {
                case TypeItem.Skin: shop.ChangeSkin(null); break;
                case TypeItem.Hat: shop.ChangeHat(null); break;
                case TypeItem.Pet: shop.ChangePet(null); break;
            }
        }
        Gm?.SaveInfo();
    }

    /// <summary>The tile itself was pressed (mouse, keyboard or gamepad).</summary>
    public void OnClickTile()
    {
        var shop = Shop;
        shop?.EndTryOn(except: this);
        if (isOwned)
        {
            // A tile already lit (the random unlock leaves its prize lit) equips on a press as well.
            if (equipButton == null || equipButton.isOn) OnClickEquip();
            else equipButton.isOn = true;
            return;
        }
        Tint();
        if (isAdItem)
        {
            shop?.TryOn(this);
            shop?.Hint($"{item!.numAds - item.numAdsWatched} more ads unlock it");
        }
        else shop?.Hint("Locked: try RANDOM UNLOCK");
    }
}
