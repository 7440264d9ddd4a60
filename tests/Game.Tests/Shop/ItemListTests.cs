/*
 * Loads the skin, hat and pet lists from catalogue text and seeded settings, then checks the
 * records, worn slots, stored text and sprites that come out. Tests that need saved state seed the
 * settings through the GameWorld constructor. Those with their own catalogue pass loadData: false,
 * set the catalogue text and only then call LoadData, because the merge happens in that call.
 * Results are read from the game manager in memory, or through Reopen and Restart when they must
 * have been stored. The sprite tests call ItemIcons.Build once the lists are loaded.
 */
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>The player's item lists against the catalogue: first run, merge, worn slots, lookups, icons.</summary>
public class ItemListTests
{
    /// <summary>
    /// Holes are written with double braces, so single braces stay literal JSON. The bool is
    /// spelled out because C# would print True, which is not JSON. The name goes in unescaped, so
    /// it must hold no quotes or backslashes.
    /// </summary>
    private static string Item(int id, string name, bool unlocked, int price, int numAds, int watched, int type, int rarity = 2)
        => $$"""{"id":{{id}},"name":"{{name}}","unlocked":{{(unlocked ? "true" : "false")}},"price":{{price}},"numAds":{{numAds}},"numAdsWatched":{{watched}},"typeItem":{{type}},"rarityItem":{{rarity}}}""";

    private static string List(params string[] items) => "{\"data\":[" + string.Join(",", items) + "]}";

    [Fact]
    public void First_run_takes_the_catalogues_in_order_writes_hats_skins_and_pets_and_wears_id_0()
    {
        using var w = new GameWorld();
        var gm = w.gm;
        Assert.Equal(new[] { "Classic", "Robot" }, gm.listSkin.data.Select(d => d.name));
        Assert.Equal(new[] { "NoHat", "Crown" }, gm.listHat.data.Select(d => d.name));
        Assert.Equal(new[] { "NoPet", "Ghost" }, gm.listPet.data.Select(d => d.name));
        // With no worn ids stored, all six slots fall back to id 0, two slots for each type.
        Assert.All(new[] { gm.currentSkin_1, gm.currentSkin_2, gm.currentHat_1, gm.currentHat_2, gm.currentPet_1, gm.currentPet_2 }, d => Assert.Equal(0, d!.id));
        // The slots are the very records of the lists.
        Assert.Same(gm.listSkin.data[0], gm.currentSkin_2);
        Assert.Same(gm.listPet.data[0], gm.currentPet_1);
        var s = w.Reopen();
        // The stored text is compared with a fresh serialization of the list in memory, so a list
        // that was loaded but not written, or written before its last change, fails here.
        Assert.Equal(JsonRecords.ToJson(gm.listHat), s.GetString("ListHats"));
        Assert.Equal(JsonRecords.ToJson(gm.listSkin), s.GetString("ListSkins"));
        Assert.Equal(JsonRecords.ToJson(gm.listPet), s.GetString("ListPets"));
    }

    [Fact]
    public void The_written_list_is_the_compact_form_with_keys_in_field_order()
    {
        using var w = new GameWorld();
        var text = w.Reopen().GetString("ListPets");
        Assert.StartsWith("""{"data":[{"id":0,"name":"NoPet","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":2,"rarityItem":2},""", text);
        // The names in this list have no spaces themselves, so a space could only come from
        // indented or padded JSON.
        Assert.DoesNotContain(" ", text);
    }

    /// <summary>
    /// In the first case A takes the new price 10 but stays owned, B is appended locked, and C is
    /// appended already owned because the catalogue entry itself says unlocked. In the last case
    /// "Was" takes price 99 from "Now" yet stays locked, although the catalogue entry is unlocked.
    /// </summary>
    public static TheoryData<string, string, string[], int[], bool[]> MergeCases => new()
    {
        // saved list, catalogue, names after, prices after, owned after
        {
            List(Item(0, "A", true, 0, 0, 0, 0)),
            List(Item(0, "A", true, 10, 0, 0, 0), Item(1, "B", false, 20, 3, 0, 0), Item(2, "C", true, 30, 0, 0, 0)),
            ["A", "B", "C"], [10, 20, 30], [true, false, true]
        },
        {
            // A saved list longer than the catalogue keeps its extra records as they were.
            List(Item(0, "A", true, 0, 0, 0, 0), Item(1, "B", true, 5, 0, 0, 0), Item(2, "Old", true, 7, 0, 0, 0)),
            List(Item(0, "A", true, 10, 0, 0, 0), Item(1, "B", false, 20, 3, 0, 0)),
            ["A", "B", "Old"], [10, 20, 7], [true, true, true]
        },
        {
            // Matched by position only: a catalogue whose second entry was renamed keeps the saved record's name.
            List(Item(0, "A", true, 0, 0, 0, 0), Item(5, "Was", false, 5, 2, 1, 0)),
            List(Item(0, "A", true, 0, 0, 0, 0), Item(9, "Now", true, 99, 4, 0, 0)),
            ["A", "Was"], [0, 99], [true, false]
        },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Merge_appends_new_entries_refreshes_prices_and_keeps_ownership(string saved, string catalogue, string[] names, int[] prices, bool[] owned)
    {
        // Loading is held back so that the test's catalogue is in place before the saved list is
        // merged with it.
        using var w = new GameWorld(s => s.SetString("ListSkins", saved), loadData: false);
        w.items.skinData = catalogue;
        w.items.LoadData();
        var skins = w.gm.listSkin.data;
        Assert.Equal(names, skins.Select(d => d.name));
        Assert.Equal(prices, skins.Select(d => d.price));
        Assert.Equal(owned, skins.Select(d => d.unlocked));
    }

    [Fact]
    public void Changed_ad_counts_are_taken_while_ads_watched_stay_even_above_the_new_count()
    {
        string saved = List(Item(0, "A", true, 0, 0, 0, 2), Item(1, "Bat", false, 50, 5, 4, 2));
        using var w = new GameWorld(s => s.SetString("ListPets", saved), loadData: false);
        w.items.petData = List(Item(0, "A", true, 0, 0, 0, 2), Item(1, "Bat", false, 80, 3, 0, 2));
        w.items.LoadData();
        var bat = w.gm.listPet.data[1];
        // Price and ad count come from the catalogue (50 to 80, 5 to 3), while the saved 4 watched
        // ads are neither clamped to 3 nor enough to unlock the item during loading.
        Assert.Equal((80, 3, 4, false), (bat.price, bat.numAds, bat.numAdsWatched, bat.unlocked));
    }

    [Theory]
    [InlineData("ListSkins")]
    [InlineData("ListHats")]
    [InlineData("ListPets")]
    public void A_stored_list_that_is_not_json_is_kept_aside_and_the_list_starts_from_the_catalogue(string key)
    {
        // The seeded text is JSON cut off in the middle of a record, so parsing fails and nothing
        // of it can be merged.
        using var w = new GameWorld(s => s.SetString(key, "{\"data\":[{\"id\":"));
        var list = key switch { "ListSkins" => w.gm.listSkin, "ListHats" => w.gm.listHat, _ => w.gm.listPet };
        Assert.Equal(2, list.data.Count);
        var s = w.Reopen();
        // The unreadable text moves unchanged to a second key, because the list's own key is
        // overwritten with the fresh catalogue list.
        Assert.Equal("{\"data\":[{\"id\":", s.GetString(key + ".unreadable"));
        Assert.Equal(JsonRecords.ToJson(list), s.GetString(key));
        Assert.True(w.log.Contains($"Saved item list '{key}' cannot be read"));
    }

    [Theory]
    [InlineData("Skin_2")]
    [InlineData("Hat_1")]
    [InlineData("Pet_2")]
    public void A_worn_id_no_record_carries_wears_id_0_and_the_next_save_works(string key)
    {
        using var w = new GameWorld(s => s.SetInt(key, 42));
        var worn = key switch { "Skin_2" => w.gm.currentSkin_2, "Hat_1" => w.gm.currentHat_1, _ => w.gm.currentPet_2 };
        Assert.Equal(0, worn!.id);
        w.gm.SaveInfo();
        // The default of -1 tells a stored 0 from a missing key, so this proves that SaveInfo
        // replaced the 42.
        Assert.Equal(0, w.Reopen().GetInt(key, -1));
    }

    [Fact]
    public void A_worn_pet_survives_a_restart_under_its_own_keys()
    {
        var w = new GameWorld();
        w.gm.listPet.data[1].unlocked = true;
        // Ownership is stored with the pet list and the worn ids by SaveInfo, so both saves are
        // needed for the restart to find the Ghost owned and worn.
        w.gm.SavePets();
        w.gm.currentPet_2 = w.gm.listPet.data[1];
        w.gm.SaveInfo();
        // Only the second slot was changed; the first keeps 0, which shows that the two slots do
        // not share a key.
        Assert.Equal((0, 1), (w.Reopen().GetInt("Pet_1", -1), w.Reopen().GetInt("Pet_2", -1)));
        using var next = w.Restart();
        Assert.Equal("Ghost", next.gm.currentPet_2!.name);
        Assert.True(next.gm.currentPet_2.unlocked);
        Assert.Equal("NoPet", next.gm.currentPet_1!.name);
        // After a restart the slot must again point at the list's own record, or a later change to
        // that record would not show in the slot.
        Assert.Same(next.gm.listPet.data[1], next.gm.currentPet_2);
    }

    [Theory]
    [InlineData(3, 1)]     // two records carry id 3: the earlier one
    [InlineData(7, -1)]    // none carries 7
    public void GetSkinData_takes_the_first_record_with_the_id(int id, int expectedIndex)
    {
        using var w = new GameWorld(loadData: false);
        // Ids 3 and 3 sit at indexes 1 and 2, so a search that took the last match would return
        // "Second" and fail the identity check.
        w.items.skinData = List(Item(0, "A", true, 0, 0, 0, 0), Item(3, "First", false, 0, 0, 0, 0), Item(3, "Second", false, 0, 0, 0, 0));
        w.items.LoadData();
        var found = w.gm.GetSkinData(id);
        if (expectedIndex < 0) Assert.Null(found);
        else Assert.Same(w.gm.listSkin.data[expectedIndex], found);
    }

    [Fact]
    public void GetSprite_finds_a_record_by_identity_in_each_list_and_not_an_equal_copy()
    {
        using var w = new GameWorld();
        ItemIcons.Build(w.gm);
        var gm = w.gm;
        Assert.Equal("Robot", gm.GetSprite(gm.listSkin.data[1])!.name);
        Assert.Same(gm.hatsSpriteAtlas!.GetSprite("Crown"), gm.GetSprite(gm.listHat.data[1]));
        Assert.Same(gm.petsSpriteAtlas!.GetSprite("Ghost"), gm.GetSprite(gm.listPet.data[1]));
        // The round trip through JSON gives a record with equal fields but another reference. A
        // lookup by id or name would still find a sprite for it, so the null below pins the match
        // by identity.
        var copy = JsonRecords.FromJson<ItemData>(JsonRecords.ToJson(gm.listSkin.data[1]));
        Assert.Null(gm.GetSprite(copy));
    }

    [Theory]
    [InlineData("Robot", TypeItem.Skin, true)]
    [InlineData("Crown", TypeItem.Hat, true)]
    [InlineData("Ghost", TypeItem.Pet, true)]
    [InlineData("Crown", TypeItem.Skin, false)]    // the wrong atlas
    [InlineData("Nobody", TypeItem.Hat, false)]
    [InlineData("Robot", (TypeItem)7, false)]
    public void GetSprite_by_name_looks_in_the_atlas_of_the_type(string name, TypeItem type, bool found)
    {
        using var w = new GameWorld();
        ItemIcons.Build(w.gm);
        var s = w.gm.GetSprite(name, type);
        // A name missing from the chosen atlas and a type outside the three known ones both give
        // null instead of throwing.
        Assert.Equal(found, s != null);
        if (found) Assert.Equal(name, s!.name);
    }

    [Fact]
    public void Headless_icons_are_placeholders_named_as_the_items_and_are_made_once()
    {
        using var w = new GameWorld();
        ItemIcons.Build(w.gm);
        var atlas = w.gm.SkinsSpriteAtlas!;
        Assert.Equal(w.gm.listSkin.data.Select(d => d.name), atlas.all.Select(s => s.name));
        Assert.All(atlas.all, s => Assert.NotNull(s.texture));
        ItemIcons.Build(w.gm);
        // A second Build must keep the existing atlas object, so sprites handed out earlier still
        // belong to the current atlas.
        Assert.Same(atlas, w.gm.SkinsSpriteAtlas);
    }
}
