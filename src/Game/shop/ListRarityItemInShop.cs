using System.Collections;

namespace GrimGuess.Game;

/// <summary>
/// A type's pages in the shop: tiles eight to a page in a horizontally snapping view, every equip toggle
/// in one group; the random unlock of a not-owned item of the page in view for a fixed price, after a
/// run of seven highlights 0.2 s apart; and a rewarded ad that pays money.
/// </summary>
public class ListRarityItemInShop : Behaviour
{
    public GameObject? contentScroll;
    public GameObject? PageContent;
    public GameObject? itemPrefabs;
    public int numItemInited;
    public int maxPerPage = 8;
    public List<GameObject> listPages = new();
    public List<ItemInShop> listItems = new();
    public ScrollSnap? scroll;
    public ToggleGroup? toggleGroup;
    public int priceRandom;

    /// <summary>A highlight run is under way: another press waits for it (and is not charged).</summary>
    [NonSerialized] private bool running;
    [NonSerialized] private List<ItemInShop>? runCandidates;
    [NonSerialized] private ItemInShop? runLit;

    public bool isRunning => running;

    /// <summary>Creates the tile of one record, and a new page when the last one is full.</summary>
    public void InitItem(ItemData _item)
    {
        if (PageContent == null || itemPrefabs == null || contentScroll == null) return;
        if (listPages.Count == 0 || numItemInited % maxPerPage == 0)
        {
            var page = Instantiate(PageContent, contentScroll.transform);
            page.name = "Page" + (listPages.Count + 1);
            page.transform.localScale = Vector3.One;
            page.SetActive(true);
            listPages.Add(page);
        }
        var tileGo = Instantiate(itemPrefabs, listPages[^1].transform);
        tileGo.name = _item.name;
        tileGo.transform.localScale = Vector3.One;
        tileGo.SetActive(true);
        var tile = tileGo.GetComponent<ItemInShop>()!;
        tile.SetState(_item);
        if (tile.equipButton != null) tile.equipButton.group = toggleGroup;
        listItems.Add(tile);
        numItemInited++;
    }

    public void SetState()
    {
        foreach (var t in listItems)
        {
            if (t.item == null) continue;
            Log.Info((t.item.unlocked ? "True" : "False") + ":" + t.item.name);
            t.SetState(t.item);
        }
    }

    /// <summary>The tiles on the page in view whose item is not owned, in child order.</summary>
    public List<ItemInShop> Candidates()
    {
        var list = new List<ItemInShop>();
        if (listPages.Count == 0) return list;
        int index = Math.Clamp(scroll?.currentPage ?? 0, 0, listPages.Count - 1);
        var page = listPages[index].transform;
        for (int i = 0; i < page.childCount; i++)
            if (page.GetChild(i).GetComponent<ItemInShop>() is { item: { unlocked: false } } t) list.Add(t);
        return list;
    }

    /// <summary>The random-unlock button.</summary>
    public void RandomUnlock()
    {
        var gm = GameManager.Instance;
        // Only the pages in view sell (a hidden page set could not run the highlights it charges for).
        if (gm == null || running || !isActiveAndEnabled) return;
        if (gm.currentMoney < priceRandom)
        {
            ItemShopManager.Instance?.Hint("Not enough coins");
            return;
        }
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            ItemShopManager.Instance?.Hint("Everything on this page is yours");
            return;
        }
        gm.currentMoney -= priceRandom;
        ItemShopManager.Instance?.moneyBar?.UpdateMoney(gm.currentMoney);
        // Saved at once: a crash during the run must not leave the item paid for but the coins kept.
        gm.SaveInfo();
        ItemShopManager.Instance?.EndTryOn(except: null);
        running = true;
        runCandidates = candidates;
        runLit = null;
        StartCoroutine(CoRandomItem(candidates));
    }

    private IEnumerator CoRandomItem(List<ItemInShop> listNotUnlock)
    {
        for (int i = 1; i < 8; i++)
        {
            runLit = listNotUnlock[Rand.Range(0, listNotUnlock.Count)];
            if (runLit.equipButton != null) runLit.equipButton.isOn = true;
            yield return new WaitForSeconds(0.2f);
        }
        var prize = FinishRun();
        // The prize goes on the character being dressed for a look; pressing its tile wears it.
        if (prize != null) ItemShopManager.Instance?.TryOn(prize);
    }

    private ItemInShop? FinishRun()
    {
        var prize = runLit;
        if (prize == null && runCandidates is { Count: > 0 } c) prize = c[Rand.Range(0, c.Count)];
        running = false;
        runCandidates = null;
        runLit = null;
        prize?.Unlock();
        return prize;
    }

    // A run cut short (the shop closed under it) was paid for: its prize comes all the same.
    protected override void OnDisable()
    {
        if (running) FinishRun();
    }

    /// <summary>The page set's ad button: a rewarded ad that pays the shop's money reward.</summary>
    public void OnClickReward() => AdManager.Instance?.ShowRewardAd(TypeReward.Money, OnGetRewardMoney);

    private void OnGetRewardMoney() => ItemShopManager.Instance?.OnGetRewardMoney();
}
