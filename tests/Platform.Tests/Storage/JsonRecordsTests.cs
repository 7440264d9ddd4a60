namespace GrimGuess.Platform.Tests.Storage;

public enum TypeItem { Skin, Hat }
public enum RarityItem { Common, Rare, Epic }

/// <summary>A shop record shaped like the game's: public fields, some with initialisers.</summary>
public class ItemData
{
    public int id;
    public string? name = "Default";
    public bool unlocked = true;
    public int price;
    public int numAds;
    public int numAdsWatched;
    public TypeItem typeItem;
    public RarityItem rarityItem;
}

public class ListItemData
{
    public List<ItemData> data = new();
}

public class JsonRecordsTests
{
    [Fact]
    public void ToJson_is_compact_with_fields_in_declaration_order()
    {
        var list = new ListItemData { data = { new ItemData() } };
        Assert.Equal(
            "{\"data\":[{\"id\":0,\"name\":\"Default\",\"unlocked\":true,\"price\":0,\"numAds\":0,\"numAdsWatched\":0,\"typeItem\":0,\"rarityItem\":0}]}",
            JsonRecords.ToJson(list));
    }

    [Fact]
    public void Records_round_trip_including_null_and_unusual_text()
    {
        var list = new ListItemData
        {
            data =
            {
                new ItemData { id = 3, name = null, unlocked = false, price = 250, numAds = 2, numAdsWatched = 1, typeItem = TypeItem.Hat, rarityItem = RarityItem.Epic },
                new ItemData { id = -1, name = "Zoë \"x\" <b>\n" },
            },
        };
        var json = JsonRecords.ToJson(list);
        Assert.Contains("\"name\":null", json);

        var back = JsonRecords.FromJson<ListItemData>(json);

        Assert.Equal(json, JsonRecords.ToJson(back));
        Assert.Null(back.data[0].name);
        Assert.Equal(RarityItem.Epic, back.data[0].rarityItem);
        Assert.Equal("Zoë \"x\" <b>\n", back.data[1].name);
    }

    public static TheoryData<string, string> Readable => new()
    {
        // JSON, the record it must read as (written back compactly)
        { "{\"unlocked\":false,\"id\":4}",           "{\"id\":4,\"name\":\"Default\",\"unlocked\":false,\"price\":0,\"numAds\":0,\"numAdsWatched\":0,\"typeItem\":0,\"rarityItem\":0}" },
        { "{}",                                       "{\"id\":0,\"name\":\"Default\",\"unlocked\":true,\"price\":0,\"numAds\":0,\"numAdsWatched\":0,\"typeItem\":0,\"rarityItem\":0}" },
        { "{\"id\":1,\"colour\":\"red\",\"extra\":{\"a\":[1,2]}}", "{\"id\":1,\"name\":\"Default\",\"unlocked\":true,\"price\":0,\"numAds\":0,\"numAdsWatched\":0,\"typeItem\":0,\"rarityItem\":0}" },
        { " {\n  \"price\" : 9 ,\n  \"typeItem\" : 1\n} ", "{\"id\":0,\"name\":\"Default\",\"unlocked\":true,\"price\":9,\"numAds\":0,\"numAdsWatched\":0,\"typeItem\":1,\"rarityItem\":0}" },
        // Names match exactly: "ID" is an unknown key, not id.
        { "{\"ID\":5}",                               "{\"id\":0,\"name\":\"Default\",\"unlocked\":true,\"price\":0,\"numAds\":0,\"numAdsWatched\":0,\"typeItem\":0,\"rarityItem\":0}" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Reading_takes_any_key_order_ignores_unknown_keys_and_keeps_defaults(string json, string expected)
    {
        Assert.Equal(expected, JsonRecords.ToJson(JsonRecords.FromJson<ItemData>(json)));
    }

    [Fact]
    public void A_missing_list_keeps_its_initialiser()
    {
        var list = JsonRecords.FromJson<ListItemData>("{\"other\":1}");
        Assert.NotNull(list.data);
        Assert.Empty(list.data);
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        // text, what the message must say
        { "",                              "not valid JSON" },
        { "not json",                      "not valid JSON" },
        { "{\"id\":1",                     "not valid JSON" },
        { "{\"id\":1} {\"id\":2}",         "not valid JSON" },
        { "null",                          "null" },
        { "[1,2]",                         "does not fit" },
        { "{\"id\":\"seven\"}",            "does not fit the record at $.id" },
        { "{\"id\":1.5}",                  "does not fit" },
        { "{\"id\":99999999999}",          "does not fit" },
        { "{\"unlocked\":\"yes\"}",        "does not fit the record at $.unlocked" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Bad_text_fails_clearly(string text, string says)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<ItemData>(text));
        Assert.Contains(says, e.Message);
        Assert.Contains(nameof(ItemData), e.Message);

        Assert.False(JsonRecords.TryFromJson<ItemData>(text, out var value, out var error));
        Assert.Null(value);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void A_list_of_the_wrong_shape_names_the_place()
    {
        Assert.False(JsonRecords.TryFromJson<ListItemData>("{\"data\":[{\"id\":1},{\"price\":[]}]}", out _, out var error));
        Assert.Contains("$.data[1].price", error);
    }

    [Fact]
    public void TryFromJson_never_throws_even_on_null_text()
    {
        Assert.False(JsonRecords.TryFromJson<ItemData>(null!, out var value, out var error));
        Assert.Null(value);
        Assert.Contains("null", error);

        Assert.True(JsonRecords.TryFromJson<ItemData>("{\"id\":2}", out value, out error));
        Assert.Equal(2, value!.id);
        Assert.Null(error);
    }
}
