using System.Collections;

namespace GrimGuess.Game;

/// <summary>
/// The shop screen, built once at start-up on the persistent services object and shown over the main
/// menu: the two preview characters, the Blue/Red choice, the skin, hat and pet pages, the money label
/// with its rewarded ad (+300 as six coins of 50) and the back button.
/// </summary>
public class ItemShopManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run has its own.</summary>
    [ThreadStatic] public static ItemShopManager? Instance;

    public GameObject? root;
    public ItemInShop? currentSkin;
    public ItemInShop? currentHat;
    public ListTypeItemInShop? listSkins;
    public ListTypeItemInShop? listHats;
    public PreviewModel? previewModel;
    public MoneyBar? moneyBar;
    public EffectDiamond? effectDiamond;
    public int currentIdPlayer = 1;
    public int countJumpMoney;
    public int countMoney;
    public int totaMoney;

    /// <summary>Pets are a working type: their page set and selected tile.</summary>
    public ListTypeItemInShop? listPets;
    public ItemInShop? currentPet;
    /// <summary>The tabs that show one page set at a time.</summary>
    public ShopTabs? tabs;
    /// <summary>A short line under the pages (why a press did nothing, what a tile needs).</summary>
    public Text? hint;
    public GameObject? hintBox;
    /// <summary>The Blue and Red buttons: the one being dressed stands out.</summary>
    public List<Button> charButtons = new();

    /// <summary>The tile tried on right now (an ad item, or the random unlock's prize), if any.</summary>
    [NonSerialized] public ItemInShop? tryingOn;
    [NonSerialized] private int hintSerial;

    public const int RewardMoney = 300, CoinsPerReward = 6;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static GameManager? Gm => GameManager.Instance;

    /// <summary>Opens the shop: refresh, the balance, the screen (which dresses the preview), the banner.</summary>
    public void Show()
    {
        SetState();
        if (Gm != null) moneyBar?.UpdateMoney(Gm.currentMoney);
        root?.SetActive(true);
        ShowChoice();
        AdManager.Instance?.ShowBanner();
    }

    /// <summary>Builds the pages, one type per frame (the start sequence calls it once).</summary>
    public void LoadItem() => StartCoroutine(InitItem());

    private IEnumerator InitItem()
    {
        yield return null;
        var gm = Gm;
        if (gm == null) yield break;
        Log.Info("Skins in the shop: " + gm.listSkin.data.Count);
        listSkins?.InitItem(gm.listSkin.data);
        yield return null;
        listHats?.InitItem(gm.listHat.data);
        yield return null;
        listPets?.InitItem(gm.listPet.data);
    }

    /// <summary>Refreshes the page sets and dresses the preview from the equipped slots.</summary>
    public void SetState()
    {
        listSkins?.listItem?.SetState();
        listHats?.listItem?.SetState();
        listPets?.listItem?.SetState();
        var gm = Gm;
        if (gm == null || previewModel == null) return;
        previewModel.LoadHat(gm.currentHat_1, gm.currentHat_2);
        previewModel.LoadSkin(gm.currentSkin_1, gm.currentSkin_2);
        previewModel.LoadPets(gm.currentPet_1, gm.currentPet_2);
    }

    public void ChangeSkin(ItemInShop? _skin)
    {
        if (_skin != null)
        {
            if (currentSkin != null && currentSkin.equipButton != null) currentSkin.equipButton.gameObject.SetActive(true);
            currentSkin = _skin;
        }
        var gm = Gm;
        if (gm == null || previewModel == null) return;
        var item = currentSkin?.item ?? (currentIdPlayer == 1 ? gm.currentSkin_1 : gm.currentSkin_2);
        if (currentIdPlayer == 1) previewModel.LoadSkin(item, gm.currentSkin_2);
        else previewModel.LoadSkin(gm.currentSkin_1, item);
    }

    public void ChangeHat(ItemInShop? _hat)
    {
        if (_hat != null)
        {
            if (currentHat != null && currentHat.equipButton != null) currentHat.equipButton.gameObject.SetActive(true);
            currentHat = _hat;
        }
        var gm = Gm;
        if (gm == null || previewModel == null) return;
        var item = currentHat?.item ?? (currentIdPlayer == 1 ? gm.currentHat_1 : gm.currentHat_2);
        if (currentIdPlayer == 1) previewModel.LoadHat(item, gm.currentHat_2);
        else previewModel.LoadHat(gm.currentHat_1, item);
    }

    public void PreviewSkin(ItemInShop _skin)
    {
        var gm = Gm;
        if (gm == null || previewModel == null) return;
        if (currentIdPlayer == 1) previewModel.LoadSkin(_skin.item, gm.currentSkin_2);
        else previewModel.LoadSkin(gm.currentSkin_1, _skin.item);
    }

    public void PreviewHats(ItemInShop _hat)
    {
        var gm = Gm;
        if (gm == null || previewModel == null) return;
        if (currentIdPlayer == 1) previewModel.LoadHat(_hat.item, gm.currentHat_2);
        else previewModel.LoadHat(gm.currentHat_1, _hat.item);
    }

    /// <summary>Tries a pet on the character being dressed.</summary>
    public void PreviewPet(ItemInShop _pet)
    {
        if (_pet.item != null) previewModel?.LoadPet(_pet.item.id);
    }

    /// <summary>Selects a pet tile (or, with none, goes back to the selected one) and shows it.</summary>
    public void ChangePet(ItemInShop? _pet)
    {
        if (_pet != null)
        {
            if (currentPet != null && currentPet.equipButton != null) currentPet.equipButton.gameObject.SetActive(true);
            currentPet = _pet;
        }
        var gm = Gm;
        if (gm == null || previewModel == null) return;
        var item = currentPet?.item ?? gm.Worn(TypeItem.Pet, currentIdPlayer);
        if (item != null) previewModel.LoadPet(item.id);
    }

    /// <summary>Chooses the character being dressed (1 Blue, 2 Red) and outlines it. The tiles follow at
    /// once: their equip toggles and selected tiles are the new character's, so that taking off a tried-on
    /// item puts back what this character wears.</summary>
    public void OnClickChar(int _val)
    {
        EndTryOn(except: null);
        currentIdPlayer = _val;
        previewModel?.SetOutLine(_val);
        SetState();
        ShowChoice();
    }

    private void ShowChoice()
    {
        for (int i = 0; i < charButtons.Count; i++)
        {
            var b = charButtons[i];
            if (b == null) continue;
            bool chosen = i + 1 == currentIdPlayer;
            b.transform.localScale = Vector3.One * (chosen ? 1.08f : 0.92f);
            if (b.targetGraphic is Image img) img.color = img.color.WithAlpha(chosen ? 1f : 0.55f);
        }
    }

    /// <summary>Closes the shop and dresses the menu's characters again; the banner stays.</summary>
    public void OnClickBack()
    {
        EndTryOn(except: null);
        root?.SetActive(false);
        var menus = FindObjectsOfType<PlayerMenu>();
        for (int i = 0; i < menus.Length && i < 2; i++) menus[i].LoadNewLayout();
    }

    /// <summary>The shop's rewarded ad paid: 300 at once (saved), counted up by six coins of 50.</summary>
    public void OnGetRewardMoney()
    {
        var gm = Gm;
        if (gm == null) return;
        totaMoney = gm.currentMoney;
        gm.currentMoney = Money.Add(gm.currentMoney, RewardMoney);
        gm.SaveInfo();
        countMoney = RewardMoney / CoinsPerReward;
        countJumpMoney = 0;
        if (effectDiamond == null)
        {
            moneyBar?.UpdateMoney(gm.currentMoney);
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
        if (countJumpMoney == CoinsPerReward && Gm != null) moneyBar?.UpdateMoney(Gm.currentMoney);
    }

    // ---- trying on ------------------------------------------------------------------------------------

    /// <summary>Puts a tile's item on the character being dressed for a look, until another press.</summary>
    public void TryOn(ItemInShop tile)
    {
        EndTryOn(except: tile);
        tryingOn = tile;
        tile.tryMark?.SetActive(true);
        tile.OnClickReview();
    }

    /// <summary>Takes the tried-on item off again (unless it is <paramref name="except"/>).</summary>
    public void EndTryOn(ItemInShop? except)
    {
        var t = tryingOn;
        if (t == null || ReferenceEquals(t, except)) return;
        tryingOn = null;
        t.tryMark?.SetActive(false);
        t.OnClickRemove();
    }

    /// <summary>Shows a short line under the pages for two seconds.</summary>
    public void Hint(string text)
    {
        if (hint == null) return;
        hint.text = text;
        (hintBox ?? hint.gameObject).SetActive(true);
        int serial = ++hintSerial;
        if (isActiveAndEnabled) StartCoroutine(HideHint(serial));
    }

    private IEnumerator HideHint(int serial)
    {
        yield return new WaitForSecondsRealtime(2f);
        if (serial == hintSerial) (hintBox ?? hint?.gameObject)?.SetActive(false);
    }
}
