namespace GrimGuess.Game;

/// <summary>One cosmetic item. Written to and read from JSON by field name, in this order.</summary>
[Serializable]
public class ItemData
{
    public int id;
    public string name = "";
    public bool unlocked;
    public int price;
    public int numAds;
    public int numAdsWatched;
    public int typeItem;
    public int rarityItem;
}

/// <summary>The JSON root of the catalogue texts and of the saved item lists.</summary>
[Serializable]
public class ListItemData
{
    public List<ItemData> data = new();
}
