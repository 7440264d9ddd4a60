using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

public class ShopTests
{
    private static string S(int i) => ShopFixture.Skin(i);
    private static string H(int i) => ShopFixture.Hat(i);
    private static string P(int i) => ShopFixture.Pet(i);

    [Fact]
    public void Seventeen_items_make_three_pages_of_8_8_and_1_tiles_in_item_order()
    {
        using var f = new ShopFixture(skins: ShopFixture.Catalogue(17, 0));
        var pages = f.Pages(TypeItem.Skin);
        Assert.Equal(new[] { 8, 8, 1 }, pages.listPages.Select(p => p.transform.childCount));
        Assert.Equal(17, pages.numItemInited);
        Assert.Equal(f.gm.listSkin.data.Select(d => d.name), pages.listItems.Select(t => t.item!.name));
        Assert.Equal(S(16), pages.listPages[2].transform.GetChild(0).GetComponent<ItemInShop>()!.item!.name);
        // The tiles show the player's own records, not copies.
        Assert.Same(f.gm.listSkin.data[5], pages.listItems[5].item);
    }

    [Fact]
    public void Every_type_gets_its_pages_and_one_toggle_group_per_type()
    {
        using var f = new ShopFixture();
        foreach (var type in new[] { TypeItem.Skin, TypeItem.Hat, TypeItem.Pet })
        {
            var pages = f.Pages(type);
            Assert.Equal(type == TypeItem.Pet ? 4 : 10, pages.listItems.Count);
            Assert.All(pages.listItems, t => Assert.Same(pages.toggleGroup, t.equipButton!.group));
        }
    }

    [Theory]
    [InlineData(0, true, false, false, "0/0")]   // owned
    [InlineData(3, false, true, true, "0/3")]    // an ad item: its counter and its icon
    [InlineData(1, false, false, false, "0/0")]  // locked: the lock, and no icon
    public void A_tile_shows_its_state(int index, bool owned, bool ads, bool iconShownWhenLocked, string counter)
    {
        using var f = new ShopFixture();
        string name = S(index);
        var t = f.Tile(TypeItem.Skin, name);
        Assert.Equal(owned, t.item!.unlocked);
        Assert.Equal(ads, t.adsGroup!.activeSelf);
        Assert.Equal(!owned && !ads, t.lockGroup!.activeSelf);
        Assert.Equal(owned || iconShownWhenLocked, t.icon!.gameObject.activeSelf);
        Assert.Equal(counter, t.txtNumAd!.text);
        Assert.Equal(name, t.icon.sprite!.name);
    }

    [Fact]
    public void Three_watched_ads_count_0_3_to_3_3_saving_after_each_and_unlock_on_the_third()
    {
        using var f = new ShopFixture();
        f.Open();
        var t = f.Tile(TypeItem.Skin, S(3));
        for (int i = 1; i <= 3; i++)
        {
            t.OnClickWatchAds();
            f.w.adSdk.WatchToTheEnd();
            f.w.Run(0.05f);
            f.w.adSdk.RaiseRewardedLoaded();
            Assert.Equal($"{i}/3", t.txtNumAd!.text);
            var saved = JsonRecords.FromJson<ListItemData>(f.w.Reopen().GetString("ListSkins")).data[3];
            Assert.Equal((i, i == 3), (saved.numAdsWatched, saved.unlocked));
            Assert.Equal(i == 3, t.item!.unlocked);
        }
        Assert.False(t.adsGroup!.activeSelf);
        Assert.False(t.lockGroup!.activeSelf);
        Assert.True(t.icon!.gameObject.activeSelf);
    }

    [Fact]
    public void An_ad_count_already_past_the_needed_ads_keeps_counting_without_unlocking()
    {
        using var f = new ShopFixture(skins: ShopFixture.List(ShopFixture.Item(0, "Classic", true, 0, 0), ShopFixture.Item(1, "Zombie", false, 2, 0, watched: 4)));
        var t = f.Tile(TypeItem.Skin, "Zombie");
        t.OnWatchAdsDone();
        Assert.Equal(("5/2", false), (t.txtNumAd!.text, t.item!.unlocked));
        Assert.Equal(5, JsonRecords.FromJson<ListItemData>(f.w.Reopen().GetString("ListSkins")).data[1].numAdsWatched);
    }

    [Fact]
    public void A_closed_ad_counts_nothing()
    {
        using var f = new ShopFixture();
        var t = f.Tile(TypeItem.Hat, H(3));
        t.OnClickWatchAds();
        f.w.adSdk.CloseEarly();
        f.w.Run(0.1f);
        Assert.Equal("0/3", t.txtNumAd!.text);
    }

    [Fact]
    public void Refreshing_while_dressing_Red_lights_only_Reds_worn_items()
    {
        using var f = new ShopFixture();
        f.gm.listHat.data[2].unlocked = f.gm.listHat.data[4].unlocked = true;
        f.gm.currentHat_1 = f.gm.listHat.data[2];
        f.gm.currentHat_2 = f.gm.listHat.data[4];
        f.shop.currentIdPlayer = 2;
        f.shop.SetState();
        var lit = f.Pages(TypeItem.Hat).listItems.Where(t => t.equipButton!.isOn).Select(t => t.item!.name);
        Assert.Equal(new[] { H(4) }, lit);
        Assert.Equal(H(4), f.shop.currentHat!.item!.name);
    }

    [Fact]
    public void Equipping_a_hat_for_Red_changes_Reds_slot_only_and_saves_it()
    {
        using var f = new ShopFixture();
        f.Open();
        f.gm.listHat.data[2].unlocked = true;
        f.shop.OnClickChar(2);
        var blue = f.gm.currentHat_1;
        var t = f.Tile(TypeItem.Hat, H(2));
        t.OnClickTile();
        Assert.Same(t.item, f.gm.currentHat_2);
        Assert.Same(blue, f.gm.currentHat_1);
        Assert.Equal((2, 0), (f.w.Reopen().GetInt("Hat_2", -1), f.w.Reopen().GetInt("Hat_1", -1)));
        Assert.True(t.equipButton!.isOn);
        Assert.Equal(H(2), f.shop.previewModel!.currentHat_2!.name);
        Assert.Equal("NoHat", f.shop.previewModel.currentHat_1!.name);
        Assert.Equal(ItemInShop.RedTint, t.border!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Equipping_a_locked_item_only_tints_its_frame()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", 70));
        f.Open();
        var t = f.Tile(TypeItem.Skin, S(1));
        f.gm.currentMoney = 90;                 // changed but not saved
        t.OnClickEquip(true);
        Assert.Equal(ItemInShop.BlueTint, t.border!.GetComponent<Image>()!.color);
        Assert.Equal(0, f.gm.currentSkin_1!.id);
        Assert.Equal(70, f.w.Reopen().GetInt("Money", -1));   // the toggle's form saves nothing
        t.OnClickEquip();
        Assert.Equal(0, f.gm.currentSkin_1.id);
        Assert.Equal(90, f.w.Reopen().GetInt("Money", -1));   // the plain form saves unchanged slots
    }

    [Fact]
    public void Trying_a_hat_on_Red_and_taking_it_off_shows_Reds_hat_again_and_changes_no_slot()
    {
        using var f = new ShopFixture();
        f.Open();
        f.gm.listHat.data[1].unlocked = true;
        f.gm.currentHat_2 = f.gm.listHat.data[1];
        f.shop.OnClickChar(2);
        var slots = (f.gm.currentSkin_1, f.gm.currentSkin_2, f.gm.currentHat_1, f.gm.currentHat_2);
        var ad = f.Tile(TypeItem.Hat, H(3));
        ad.OnClickTile();                                      // an ad item: tried on
        Assert.Equal(H(3), f.shop.previewModel!.currentHat_2!.name);
        Assert.True(ad.tryMark!.activeSelf);
        f.Tile(TypeItem.Hat, H(1)).OnClickTile();            // another press takes it off first
        Assert.Equal(H(1), f.shop.previewModel.currentHat_2!.name);
        Assert.Equal("NoHat", f.shop.previewModel.currentHat_1!.name);
        Assert.False(ad.tryMark.activeSelf);
        Assert.Equal(slots, (f.gm.currentSkin_1, f.gm.currentSkin_2, f.gm.currentHat_1, f.gm.currentHat_2));
    }

    [Fact]
    public void Switching_to_Red_refreshes_the_tiles_so_taking_off_puts_Reds_own_item_back()
    {
        using var f = new ShopFixture();
        f.Open();
        foreach (var d in f.gm.listSkin.data) d.unlocked = d.numAds <= 0;
        f.gm.currentSkin_1 = f.gm.listSkin.data[1];
        f.gm.currentSkin_2 = f.gm.listSkin.data[2];
        f.shop.SetState();
        f.shop.OnClickChar(2);
        Assert.Equal(S(2), f.shop.currentSkin!.item!.name);
        f.Tile(TypeItem.Skin, S(3)).OnClickTile();          // tried on Red
        f.shop.EndTryOn(except: null);
        Assert.Equal(S(2), f.shop.previewModel!.currentSkin_2!.name);
        Assert.Equal(S(1), f.shop.previewModel.currentSkin_1!.name);
    }

    [Fact]
    public void Opening_the_shop_dresses_both_previews_and_lights_the_dressed_characters_items()
    {
        using var f = new ShopFixture();
        f.gm.listSkin.data[2].unlocked = f.gm.listPet.data[1].unlocked = true;
        f.gm.currentSkin_1 = f.gm.listSkin.data[2];
        f.gm.currentPet_2 = f.gm.listPet.data[1];
        f.Open();
        var p = f.shop.previewModel!;
        Assert.Equal((S(2), "Classic", P(1), "NoPet"), (p.currentSkin_1!.name, p.currentSkin_2!.name, p.currentPet_2!.name, p.currentPet_1!.name));
        Assert.True(f.Tile(TypeItem.Skin, S(2)).equipButton!.isOn);
        Assert.True(f.shop.root!.activeSelf);
        Assert.Contains("ShowBanner", f.w.adSdk.calls);
        Assert.Equal(f.gm.currentMoney.ToString(), f.shop.moneyBar!.currentMoney!.text);
    }

    [Fact]
    public void A_pet_is_equipped_like_the_other_types_and_shown_beside_its_character()
    {
        using var f = new ShopFixture();
        f.Open();
        f.gm.listPet.data[2].unlocked = true;
        f.shop.OnClickChar(2);
        var t = f.Tile(TypeItem.Pet, P(2));
        t.OnClickTile();
        Assert.Same(t.item, f.gm.currentPet_2);
        Assert.Equal(0, f.gm.currentPet_1!.id);
        Assert.Equal(2, f.w.Reopen().GetInt("Pet_2", -1));
        Assert.Equal(P(2), f.shop.previewModel!.currentPet_2!.name);
        Assert.True(f.shop.previewModel.currentPet_2.activeSelf);
    }

    // ---- the random unlock -------------------------------------------------------------------------

    [Fact]
    public void With_exactly_the_price_the_random_unlock_leaves_0_saved_at_once_and_unlocks_after_seven_highlights()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", ShopScreen.PriceRandom));
        f.Open();
        var pages = f.Pages(TypeItem.Skin);
        var lit = new List<string>();
        foreach (var t in pages.listItems) { var tile = t; t.equipButton!.onValueChanged.AddListener(on => { if (on) lit.Add(tile.item!.name); }); }
        pages.RandomUnlock();
        Assert.Equal(0, f.gm.currentMoney);
        Assert.Equal(0, f.w.Reopen().GetInt("Money", -1));      // saved before the run: a crash cannot leave the coins
        Assert.Equal("0", f.shop.moneyBar!.currentMoney!.text);
        f.w.Run(1.35f);
        Assert.DoesNotContain(pages.listItems, t => t.item!.unlocked && t.item.id != 0);
        f.w.Run(0.1f);
        var won = pages.listItems.Single(t => t.item!.unlocked && t.item.id != 0);
        Assert.Equal(7, lit.Count);
        Assert.Equal(lit[^1], won.item!.name);
        Assert.True(won.equipButton!.isOn);
        Assert.Equal(0, f.gm.currentSkin_1!.id);                 // the run wears nothing
        Assert.True(JsonRecords.FromJson<ListItemData>(f.w.Reopen().GetString("ListSkins")).data[won.item.id].unlocked);
        Assert.Equal(won.item.name, f.shop.previewModel!.currentSkin_1!.name);   // shown on the preview for a look
        won.OnClickTile();                                       // and a press wears it
        Assert.Same(won.item, f.gm.currentSkin_1);
    }

    [Fact]
    public void A_page_in_view_with_nothing_locked_costs_nothing_even_when_another_page_has_locked_items()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", 5000), skins: ShopFixture.Catalogue(17, 0));
        f.Open();
        var pages = f.Pages(TypeItem.Skin);
        foreach (var t in pages.listItems.Skip(8).Take(8)) t.item!.unlocked = true;
        pages.scroll!.GoToPage(1, animate: false);
        pages.RandomUnlock();
        f.w.Run(1.6f);
        Assert.Equal(5000, f.gm.currentMoney);
        Assert.Contains(pages.listItems.Take(8), t => !t.item!.unlocked);
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Not_enough_money_does_nothing(int money, bool runs)
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", money));
        f.Open();
        f.shop.tabs!.Select(1);
        f.Pages(TypeItem.Hat).RandomUnlock();
        f.w.Run(1.6f);
        Assert.Equal(runs ? money - 500 : money, f.gm.currentMoney);
        Assert.Equal(runs ? 2 : 1, f.gm.listHat.data.Count(d => d.unlocked));
    }

    [Fact]
    public void A_random_unlock_can_take_an_ad_item_before_its_ads_and_hides_its_counter()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", 500));
        f.Open();
        var pages = f.Pages(TypeItem.Skin);
        foreach (var t in pages.listItems) if (t.item!.numAds <= 0) t.item.unlocked = true;   // only ad items are left
        pages.RandomUnlock();
        f.w.Run(1.6f);
        var won = pages.listItems.Single(t => t.item!.numAds > 0 && t.item.unlocked);
        Assert.False(won.adsGroup!.activeSelf);
        Assert.Equal(0, won.item!.numAdsWatched);
    }

    [Fact]
    public void A_second_press_during_a_run_is_not_charged()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", 2000));
        f.Open();
        var pages = f.Pages(TypeItem.Skin);
        pages.RandomUnlock();
        f.w.Run(0.5f);
        pages.RandomUnlock();
        f.w.Run(1.2f);
        Assert.Equal(1500, f.gm.currentMoney);
        Assert.Equal(2, f.gm.listSkin.data.Count(d => d.unlocked));
    }

    [Fact]
    public void Closing_the_shop_during_a_run_still_hands_out_the_paid_prize()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", 500));
        f.Open();
        f.Pages(TypeItem.Skin).RandomUnlock();
        f.w.Run(0.3f);
        f.shop.OnClickBack();
        Assert.Equal(2, f.gm.listSkin.data.Count(d => d.unlocked));
        Assert.Equal(2, JsonRecords.FromJson<ListItemData>(f.w.Reopen().GetString("ListSkins")).data.Count(d => d.unlocked));
    }

    // ---- the shop's rewarded money --------------------------------------------------------------------

    /// <summary>The label after each coin of one payout lands.</summary>
    private static List<int> Payout(ShopFixture f)
    {
        var shown = new List<int>();
        var label = f.shop.moneyBar!.currentMoney!;
        f.Pages(TypeItem.Skin).OnClickReward();
        f.w.adSdk.WatchToTheEnd();
        f.w.Run(0.05f);
        f.w.adSdk.RaiseRewardedLoaded();
        foreach (var coin in f.shop.effectDiamond!.arrayDiamond)
        {
            var fly = coin.GetComponent<DiamondFly>()!;
            var landed = fly.OnCompleteJump!;
            fly.OnCompleteJump = v => { landed(v); shown.Add(int.Parse(label.text)); };
        }
        f.w.RunUntil(() => f.shop.countJumpMoney >= 6, limit: 5);
        return shown;
    }

    [Fact]
    public void Two_payouts_in_a_row_each_count_six_coins_of_50_up_from_the_balance_before_it()
    {
        using var f = new ShopFixture(seed: s => s.SetInt("Money", 120));
        f.Open();
        Assert.Equal(new[] { 170, 220, 270, 320, 370, 420 }, Payout(f));
        Assert.Equal(420, f.w.Reopen().GetInt("Money", -1));
        Assert.Equal(new[] { 470, 520, 570, 620, 670, 720 }, Payout(f));
        Assert.Equal(720, f.gm.currentMoney);
        Assert.Equal("720", f.shop.moneyBar!.currentMoney!.text);
    }
}
