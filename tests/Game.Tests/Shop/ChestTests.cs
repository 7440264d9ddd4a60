using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>The prize chest: the draw over the player's lists, and the window around it.</summary>
public class ChestTests
{
    private static string Item(int id, string name, bool unlocked, int numAds, int type)
        => $$"""{"id":{{id}},"name":"{{name}}","unlocked":{{(unlocked ? "true" : "false")}},"price":100,"numAds":{{numAds}},"numAdsWatched":0,"typeItem":{{type}},"rarityItem":0}""";

    private static string List(params string[] items) => "{\"data\":[" + string.Join(",", items) + "]}";

    /// <summary>Skins: Classic (owned), S1, S2 (locked), SAd (ad item); hats: NoHat (owned), H1 (locked), HAd (ad item);
    /// pets: NoPet and a locked pet that is not an ad item.</summary>
    private static GameWorld World()
    {
        var w = new GameWorld(loadData: false);
        w.items.skinData = List(Item(0, "Classic", true, 0, 0), Item(1, "S1", false, 0, 0), Item(2, "SAd", false, 3, 0), Item(3, "S2", false, -1, 0));
        w.items.hatData = List(Item(0, "NoHat", true, 0, 1), Item(1, "HAd", false, 2, 1), Item(2, "H1", false, 0, 1));
        w.items.petData = List(Item(0, "NoPet", true, 0, 2), Item(1, "P1", false, 0, 2));
        w.items.LoadData();
        return w;
    }

    [Fact]
    public void Each_locked_skin_or_hat_that_is_no_ad_item_is_drawn_a_third_of_the_time()
    {
        using var w = World();
        var gm = w.gm;
        var counts = new Dictionary<string, int>();
        const int draws = 900;
        for (int i = 0; i < draws; i++)
        {
            foreach (var d in gm.listSkin.data.Concat(gm.listHat.data)) d.unlocked = d.id == 0;
            var won = gm.GetRandomBonusReward()!;
            Assert.True(won.unlocked);
            counts[won.name] = counts.GetValueOrDefault(won.name) + 1;
        }
        Assert.Equal(new[] { "H1", "S1", "S2" }, counts.Keys.Order());   // never an ad item, an owned item or a pet
        // Expected 300 each; four standard deviations (about 14 each) either way.
        Assert.All(counts.Values, c => Assert.InRange(c, 240, 360));
        Assert.False(gm.listPet.data[1].unlocked);
    }

    [Fact]
    public void A_draw_saves_both_the_skin_and_the_hat_list()
    {
        using var w = World();
        foreach (var d in w.gm.listSkin.data) d.unlocked = true;   // only H1 is left
        var won = w.gm.GetRandomBonusReward();
        Assert.Equal("H1", won!.name);
        var s = w.Reopen();
        Assert.Contains("\"name\":\"H1\",\"unlocked\":true", s.GetString("ListHats"));
        Assert.Contains("\"name\":\"S1\",\"unlocked\":true", s.GetString("ListSkins"));
    }

    [Fact]
    public void With_nothing_left_to_draw_nothing_is_unlocked_or_saved()
    {
        using var w = World();
        foreach (var d in w.gm.listSkin.data.Concat(w.gm.listHat.data)) if (d.numAds <= 0) d.unlocked = true;
        var before = (w.Reopen().GetString("ListSkins"), w.Reopen().GetString("ListHats"));
        Assert.Null(w.gm.GetRandomBonusReward());
        Assert.False(w.gm.listSkin.data.Single(d => d.name == "SAd").unlocked);
        Assert.Equal(before, (w.Reopen().GetString("ListSkins"), w.Reopen().GetString("ListHats")));
    }

    /// <summary>The level screen's chest window, open, with a rewarded ad loaded.</summary>
    private static (GameWorld w, UIManager ui, GachaWindow chest) Window()
    {
        var w = new GameWorld();
        ItemIcons.Build(w.gm);
        UIManager ui = null!;
        w.rt.Build(() => ui = LevelScreen.Build());
        w.ads.RequestAdsAtStartGame();
        w.adSdk.RaiseInitialized();
        w.adSdk.RaiseRewardedLoaded();
        w.Run(0.05f);
        ui.OnFullBonus();
        return (w, ui, ui.claimGacha!.GetComponent<GachaWindow>()!);
    }

    [Fact]
    public void The_ad_opens_the_chest_and_the_prize_pops_up_0_8_s_after_Open()
    {
        var (w, ui, chest) = Window();
        using var _ = w;
        var animator = chest.treasureAnimator!;
        w.Run(0.2f);
        Assert.Equal(ChestFactory.ClosedState, animator.currentStateName);
        chest.OnClickReward();
        Assert.False(chest.groupButton!.activeSelf);
        w.adSdk.WatchToTheEnd();
        float opened = w.RunUntil(() => animator.currentStateName == ChestFactory.OpenState, limit: 1f);
        Assert.True(opened >= 0f, "the chest plays Open");
        var won = chest.currentItem!;
        Assert.Equal("Crown", won.name);           // the only locked skin or hat that is no ad item (Robot needs ads)
        Assert.True(won.unlocked);
        var icon = chest.icon!;
        w.Run(0.7f);
        Assert.False(icon.gameObject.activeSelf);
        w.Run(0.15f);
        Assert.True(icon.gameObject.activeSelf);
        Assert.Same(w.gm.GetSprite(won), icon.sprite);
        Assert.True(icon.transform.localScale.X < 1f);
        w.Run(0.25f);
        Assert.Equal(Vector3.One, icon.transform.localScale);
        Assert.Equal(won.name.ToUpperInvariant(), chest.itemName!.text);
    }

    [Theory]
    [InlineData("PropellerCap", "PROPELLER CAP")]
    [InlineData("Ufo", "UFO")]
    [InlineData("NoHat", "NO HAT")]
    public void The_prize_reads_as_words(string name, string shown) => Assert.Equal(shown, GachaWindow.DisplayName(name));

    [Fact]
    public void Closing_hides_the_window_and_brings_the_result_panel_back()
    {
        var (w, ui, chest) = Window();
        using var _ = w;
        Assert.False(ui.endObject!.activeSelf);
        chest.OnClickClose();
        Assert.False(ui.claimGacha!.activeSelf);
        Assert.True(ui.endObject.activeSelf);
    }

    [Fact]
    public void With_no_ad_ready_the_chest_stays_shut_and_the_window_can_still_be_closed()
    {
        var (w, ui, chest) = Window();
        using var _ = w;
        w.adSdk.rewardedReady = false;
        chest.OnClickReward();
        w.Run(1.5f);
        Assert.Null(chest.currentItem);
        Assert.Equal(ChestFactory.ClosedState, chest.treasureAnimator!.currentStateName);
        var close = ui.claimGacha!.transform.Find("Close")!.GetComponent<Button>()!;
        close.Press();
        Assert.True(ui.endObject!.activeSelf);
    }
}
