using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>A game with its shop built as the start sequence builds it (pages made, one type per frame).</summary>
public sealed class ShopFixture : IDisposable
{
    public readonly GameWorld w;
    public readonly ItemShopManager shop;

    public static string Item(int id, string name, bool unlocked, int numAds, int type, int watched = 0)
        => $$"""{"id":{{id}},"name":"{{name}}","unlocked":{{(unlocked ? "true" : "false")}},"price":100,"numAds":{{numAds}},"numAdsWatched":{{watched}},"typeItem":{{type}},"rarityItem":1}""";

    public static string List(params string[] items) => "{\"data\":[" + string.Join(",", items) + "]}";

    /// <summary>A catalogue of the first <paramref name="n"/> items of a type that the models carry: id i is
    /// the i-th look; id 0 owned, the others locked, every third an ad item needing three ads.</summary>
    public static string Catalogue(int n, int type)
        => List(Enumerable.Range(0, n).Select(i => Item(i, Name(type, i), i == 0, i > 0 && i % 3 == 0 ? 3 : 0, type)).ToArray());

    /// <summary>The name of look <paramref name="i"/> of a type, as the models carry it.</summary>
    public static string Name(int type, int i) => type switch
    {
        0 => SkinBook.All[i].name,
        1 => HatBook.All[i].name,
        _ => PetBook.All[i].name,
    };

    public static string Skin(int i) => Name(0, i);
    public static string Hat(int i) => Name(1, i);
    public static string Pet(int i) => Name(2, i);

    public ShopFixture(Action<SettingsStore>? seed = null, string? skins = null, string? hats = null, string? pets = null)
    {
        w = new GameWorld(seed, loadData: false);
        w.items.skinData = skins ?? Catalogue(10, 0);
        w.items.hatData = hats ?? Catalogue(10, 1);
        w.items.petData = pets ?? Catalogue(4, 2);
        w.items.LoadData();
        ItemIcons.Build(w.gm);
        ItemShopManager built = null!;
        w.rt.Build(() => built = ShopScreen.Build(w.gm.transform));
        shop = built;
        w.gm.itemShopManager = shop;
        shop.LoadItem();
        w.Run(0.1f);
        w.ads.RequestAdsAtStartGame();
        w.adSdk.RaiseInitialized();
        w.adSdk.RaiseRewardedLoaded();
    }

    public GameManager gm => w.gm;
    public ListRarityItemInShop Pages(TypeItem type) => (type switch { TypeItem.Skin => shop.listSkins, TypeItem.Hat => shop.listHats, _ => shop.listPets })!.listItem!;
    public ItemInShop Tile(TypeItem type, string name) => Pages(type).listItems.Single(t => t.item!.name == name);

    /// <summary>Opens the shop and lets the preview settle (its outline comes half a second later).</summary>
    public void Open()
    {
        gm.ShowSkinScene();
        w.Run(0.6f);
    }

    public void Dispose() => w.Dispose();
}
