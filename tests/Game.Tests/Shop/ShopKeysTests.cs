using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>The shop played by keys alone (the gamepad sends the same steps).</summary>
public class ShopKeysTests
{
    private static void Tap(ShopFixture f, KeyCode k)
    {
        Input.state.BeginFrame();
        Input.state.TapKey(k);
        f.w.rt.Step(1 / 60f);
        Input.state.BeginFrame();
        f.w.rt.Step(1 / 60f);
    }

    private static Selectable? Focused => UISystem.current!.selected;

    private static ShopFixture Open()
    {
        var f = new ShopFixture(skins: ShopFixture.Catalogue(17, 0));
        Screen.SetSize(1080, 1920);
        f.Open();
        return f;
    }

    [Fact]
    public void The_shop_holds_the_focus_and_Esc_goes_back()
    {
        using var f = Open();
        Tap(f, KeyCode.Tab);
        Assert.NotNull(Focused);
        Assert.True(Focused!.transform.IsChildOf(f.shop.root!.transform));
        Tap(f, KeyCode.Escape);
        Assert.False(f.shop.root.activeSelf);
    }

    [Fact]
    public void Every_control_of_the_shop_can_be_reached_with_Tab_and_the_equip_toggles_are_not_stops()
    {
        using var f = Open();
        var reached = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            Tap(f, KeyCode.Tab);
            if (Focused is { } s) reached.Add(s.name);
        }
        foreach (var name in new[] { "Back", "BlueButton", "RedButton", "SKINSTab", "HATSTab", "PETSTab", "PreviousPage", "NextPage", "RandomUnlock", "RewardMoney" })
            Assert.Contains(name, reached);
        Assert.Contains(ShopFixture.Skin(0), reached);          // a tile
        Assert.Contains("Ads", reached);                         // an ad strip on a tile
        Assert.DoesNotContain("Equip", reached);
    }

    [Fact]
    public void Enter_on_an_owned_tile_wears_it_and_arrows_past_the_page_edge_turn_the_page()
    {
        using var f = Open();
        f.gm.listSkin.data[1].unlocked = true;
        var tile = f.Tile(TypeItem.Skin, ShopFixture.Skin(1));
        UISystem.current!.SetSelected(tile.GetComponent<Button>());
        Tap(f, KeyCode.Return);
        Assert.Same(tile.item, f.gm.currentSkin_1);
        // From the last column of the first page, right goes on to the next page's first tile.
        var last = f.Tile(TypeItem.Skin, ShopFixture.Skin(3));
        UISystem.current.SetSelected(last.GetComponent<Button>());
        Tap(f, KeyCode.RightArrow);
        f.w.Run(0.6f);
        var pages = f.Pages(TypeItem.Skin);
        Assert.Equal(1, pages.scroll!.currentPage);
        Assert.True(Focused!.transform.IsChildOf(pages.listPages[1].transform));
    }
}
