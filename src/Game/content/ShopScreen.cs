using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// Builds the shop on the 1080×1920 design canvas, under the persistent services object: the preview of
/// both characters (a studio far below the scenes, drawn into a picture on the screen), the Blue/Red
/// choice, the tabs (skins, hats, pets) over three page sets of eight tiles in snapping views with page
/// dots, the random unlock with its price, the +300 rewarded money with its six coins, the money label
/// and the back button. Hidden until the menu's shop button opens it.
/// </summary>
public static class ShopScreen
{
    public const int SortingOrder = 40;
    /// <summary>Price of one random unlock.</summary>
    public const int PriceRandom = 500;
    public static readonly Vector2 TileSize = new(226f, 252f);

    private static readonly Color Background = Color.FromHex("#262B57");
    private static readonly Color[] RarityColors = [Color.FromHex("#FFB23F"), Color.FromHex("#9B6BFF"), Color.FromHex("#35C6C9")];
    private static readonly string[] RarityNames = ["LEGENDARY", "UNIQUE", "FUNNY"];

    public static ItemShopManager Build(Transform? services)
    {
        var shopGo = new GameObject("Shop");
        if (services != null) shopGo.transform.SetParent(services, false);
        shopGo.SetActive(false);
        var shop = shopGo.AddComponent<ItemShopManager>();

        var canvas = UIKit.Canvas("ShopScreen", SortingOrder);
        canvas.transform.SetParent(shopGo.transform, false);
        var root = UIKit.Safe(canvas);
        shop.root = canvas.gameObject;

        var bg = UIKit.Stretch(canvas.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = Background;
        bg.transform.SetAsFirstSibling();   // under the safe-area panel, out to the window's edges
        // Soft rings behind everything: a little depth without a picture.
        UIKit.Box(root, "Glow1", UIKit.Center, new Vector2(-380, 700), new Vector2(700, 700), Color.FromHex("#31377A").WithAlpha(0.7f), 350, shadow: false).raycastTarget = false;
        UIKit.Box(root, "Glow2", UIKit.Center, new Vector2(420, -250), new Vector2(820, 820), Color.FromHex("#2D3270").WithAlpha(0.8f), 410, shadow: false).raycastTarget = false;

        var preview = PreviewStudio(shopGo.transform, out var previewTexture);
        shop.previewModel = preview;
        canvas.gameObject.AddComponent<ActiveWith>().objects.Add(preview.gameObject);

        BuildTopBar(root, shop);
        BuildPreview(root, shop, previewTexture);
        var templates = UIKit.Rect(root, "Templates", UIKit.Center, Vector2.Zero, Vector2.One * 10);
        var tile = TileTemplate(templates);
        var page = PageTemplate(templates);
        templates.gameObject.SetActive(false);

        var pageSets = new List<GameObject>();
        shop.listSkins = PageSet(root, "SkinPages", tile, page, random: true, out var skins);
        shop.listHats = PageSet(root, "HatPages", tile, page, random: true, out var hats);
        shop.listPets = PageSet(root, "PetPages", tile, page, random: false, out var pets);
        pageSets.Add(skins); pageSets.Add(hats); pageSets.Add(pets);
        BuildTabs(root, shop, pageSets);
        BuildCoins(root, shop);

        var hintBox = UIKit.Box(root, "Hint", UIKit.Center, new Vector2(0, 250), new Vector2(760, 86), UIKit.Ink.WithAlpha(0.85f), 43, shadow: false);
        hintBox.raycastTarget = false;
        shop.hint = UIKit.Label(hintBox.transform, "Text", "", FontFace.Bold, 44, Color.white, new Vector2(0, 2), new Vector2(720, 76));
        shop.hintBox = hintBox.gameObject;
        hintBox.gameObject.SetActive(false);

        canvas.gameObject.SetActive(false);
        shopGo.SetActive(true);
        return shop;
    }

    // ---- the preview ------------------------------------------------------------------------------------

    public static readonly Vector3 StudioAt = new(0f, -2000f, 0f);

    /// <summary>The two characters side by side on a little round stage, facing the camera, drawn by a
    /// camera of their own into a picture; one outline each.</summary>
    private static PreviewModel PreviewStudio(Transform parent, out RenderTexture texture)
    {
        var studio = new GameObject("Preview Studio");
        studio.transform.SetParent(parent, false);
        studio.transform.position = StudioAt;
        studio.SetActive(false);
        var model = studio.AddComponent<PreviewModel>();

        texture = new RenderTexture(1000, 620, "Shop Preview");
        var camGo = ContentKit.Node(studio.transform, "Preview Camera", new Vector3(0f, 1.22f, -5.2f), new Vector3(5f, 0f, 0f));
        var cam = camGo.gameObject.AddComponent<Camera>();
        cam.targetTexture = texture;
        cam.fieldOfView = 30f;
        cam.clearFlags = CameraClearFlags.Sky;
        cam.skyTopColor = Color.FromHex("#5F6BD8");
        cam.skyBottomColor = Color.FromHex("#B8C4FF");
        cam.cullingMask = 1 << Layers.Preview;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 30f;

        var stage = ContentKit.Part(studio.transform, "Stage", Shapes.Cylinder(2.3f, 0.2f, 48), ContentKit.Mat(Color.FromHex("#7C86E8"), 0.3f), new Vector3(0f, -0.1f, 0.2f));
        stage.transform.localScale = new Vector3(1f, 1f, 0.55f);
        ContentKit.Part(studio.transform, "Rim", Shapes.Ring(2.3f, 0.05f, 48), ContentKit.Mat(Color.FromHex("#FFFFFF"), 0.5f), new Vector3(0f, 0.0f, 0.2f)).transform.localScale = new Vector3(1f, 1f, 0.55f);

        var blue = Figure(studio.transform, 1, new Vector3(-0.82f, 0f, 0f), model.listSkins_1, model.listHats_1, model.listWeapon_1, model.listPets_1, out model.outLine_1);
        var red = Figure(studio.transform, 2, new Vector3(0.82f, 0f, 0f), model.listSkins_2, model.listHats_2, model.listWeapon_2, model.listPets_2, out model.outLine_2);
        model.currentSkin_1 = model.currentHat_1 = model.currentPet_1 = null;
        // The figures show their defaults until the shop dresses them: the dressing hides what they show.
        model.currentSkin_1 = Wardrobe.Shown(blue.skins);
        model.currentHat_1 = Wardrobe.Shown(blue.hats);
        model.currentPet_1 = Wardrobe.Shown(blue.pets);
        model.currentSkin_2 = Wardrobe.Shown(red.skins);
        model.currentHat_2 = Wardrobe.Shown(red.hats);
        model.currentPet_2 = Wardrobe.Shown(red.pets);

        Layers.Put(studio, Layers.Preview);
        return model;
    }

    private static CharacterFactory.Model Figure(Transform studio, int player, Vector3 at, List<GameObject> skins, List<GameObject> hats,
        List<GameObject> weapons, List<GameObject> pets, out Outline outline)
    {
        var m = CharacterFactory.CreateModel(player, studio);
        m.root.transform.localPosition = at;
        m.root.transform.localRotation = Rotation.Euler(0f, 180f + (player == 1 ? 14f : -14f), 0f);
        skins.AddRange(Wardrobe.Children(m.skins));
        hats.AddRange(Wardrobe.Children(m.hats));
        pets.AddRange(Wardrobe.Children(m.pets));
        // The shop shows them holding their first weapon: the pistol, at ease.
        weapons.AddRange(m.weapons);
        m.Hold(TypeWeapon.Pistol);
        weapons[0].SetActive(false);
        outline = m.root.AddComponent<Outline>();
        outline.color = Color.FromHex("#FFE066");
        outline.width = 7f;
        outline.isOn = false;
        // A soft shadow under the feet (the studio has no shadow map of its own).
        var blob = ContentKit.Part(m.root.transform, "Shadow", Shapes.Cylinder(0.42f, 0.01f, 32), ContentKit.Mat(Color.FromHex("#4C55B8"), 0f), new Vector3(0f, 0.005f, 0f));
        blob.castShadows = false;
        m.root.SetActive(true);
        return m;
    }

    private static void BuildPreview(Transform root, ItemShopManager shop, RenderTexture texture)
    {
        var frame = UIKit.Box(root, "PreviewFrame", UIKit.Center, new Vector2(0, 470), new Vector2(1020, 640), Color.FromHex("#FFFFFF").WithAlpha(0.14f), 46);
        frame.raycastTarget = false;
        var picture = UIKit.Rect(frame.transform, "Preview", UIKit.Center, Vector2.Zero, new Vector2(1000, 620)).gameObject.AddComponent<Image>();
        picture.sprite = new Sprite(texture, "Shop Preview");
        picture.cornerRadius = 38;
        picture.raycastTarget = false;

        var blue = UIKit.Button(root, "BlueButton", "BLUE", new Vector2(-250, 106), new Vector2(330, 104), Palette.TeamBlue, null, 58);
        blue.onClick.AddPersistent(shop, nameof(ItemShopManager.OnClickChar), 1);
        var red = UIKit.Button(root, "RedButton", "RED", new Vector2(250, 106), new Vector2(330, 104), Palette.TeamRed, null, 58);
        red.onClick.AddPersistent(shop, nameof(ItemShopManager.OnClickChar), 2);
        foreach (var b in new[] { blue, red })
        {
            var img = (Image)b.targetGraphic!;
            img.outlineWidth = 6;
            img.outlineColor = new Color(1, 1, 1, 0.9f);
            b.transform.Find("Label")!.GetComponent<Text>()!.outlineWidth = 5;
            b.transform.Find("Label")!.GetComponent<Text>()!.outlineColor = UIKit.Ink;
        }
        shop.charButtons.Add(blue);
        shop.charButtons.Add(red);
    }

    private static void BuildTopBar(Transform root, ItemShopManager shop)
    {
        var back = UIKit.Button(root, "Back", "", new Vector2(-440, 872), new Vector2(130, 130), UIKit.Violet, null, 10);
        back.onClick.AddPersistent(shop, nameof(ItemShopManager.OnClickBack));
        // The shop holds the keyboard and gamepad focus while it is open; Esc / B goes back.
        var scope = root.gameObject.AddComponent<FocusScope>();
        scope.cancelButton = back;
        UIKit.Icon(back.transform, "Arrow", UISprites.arrowLeft, UIKit.Center, new Vector2(-2, 0), 72);
        UIKit.Label(root, "Title", "SHOP", FontFace.Headline, 120, Palette.Gold, new Vector2(-70, 872), new Vector2(420, 150), outline: 7);

        var money = UIKit.Box(root, "Money", UIKit.Center, new Vector2(340, 872), new Vector2(330, 116), UIKit.Pill, 58, shadow: false);
        UIKit.Icon(money.transform, "Coin", GameSprites.Coin, new Vector2(0, 0.5f), new Vector2(60, 0), 88);
        var amount = UIKit.Label(money.transform, "Amount", "0", FontFace.Headline, 66, Palette.Gold, new Vector2(40, 2), new Vector2(220, 100));
        var bar = money.gameObject.AddComponent<MoneyBar>();
        bar.currentMoney = amount;
        bar.isAutoUpdate = false;
        shop.moneyBar = bar;
    }

    private static void BuildTabs(Transform root, ItemShopManager shop, List<GameObject> pageSets)
    {
        var tabsGo = UIKit.Rect(root, "Tabs", UIKit.Center, new Vector2(0, -10), new Vector2(1000, 110)).gameObject;
        var tabs = tabsGo.AddComponent<ShopTabs>();
        string[] names = ["SKINS", "HATS", "PETS"];
        Color[] colours = [UIKit.Orange, UIKit.Green, UIKit.Violet];
        for (int i = 0; i < 3; i++)
        {
            var b = UIKit.Button(tabsGo.transform, names[i] + "Tab", names[i], new Vector2(-335 + i * 335, 0), new Vector2(310, 104), colours[i], null, 56);
            b.onClick.AddPersistent(tabs, nameof(ShopTabs.Select), i);
            tabs.tabs.Add(b);
            tabs.colors.Add(colours[i]);
        }
        tabs.pages.AddRange(pageSets);
        shop.tabs = tabs;
    }

    private static void BuildCoins(Transform root, ItemShopManager shop)
    {
        // Six coins burst from the rewarded-money button into the money label's coin.
        var from = new Vector2(262, -770);
        var to = new Vector2(340 - 165 + 60, 872);
        shop.effectDiamond = UIKit.CoinBurst(root, from, to, ItemShopManager.CoinsPerReward);
    }

    // ---- pages and tiles -----------------------------------------------------------------------------

    private static ListTypeItemInShop PageSet(Transform root, string name, GameObject tile, GameObject page, bool random, out GameObject setRoot)
    {
        var set = UIKit.Stretch(root, name);
        setRoot = set.gameObject;
        var type = set.gameObject.AddComponent<ListTypeItemInShop>();
        var pages = set.gameObject.AddComponent<ListRarityItemInShop>();
        type.listItem = pages;
        pages.PageContent = page;
        pages.itemPrefabs = tile;
        pages.maxPerPage = 8;
        pages.priceRandom = PriceRandom;
        pages.toggleGroup = set.gameObject.AddComponent<ToggleGroup>();
        pages.toggleGroup.allowSwitchOff = true;

        var viewport = UIKit.Rect(set, "Viewport", UIKit.Center, new Vector2(0, -355), new Vector2(1040, 560));
        var hit = viewport.gameObject.AddComponent<Image>();
        hit.color = Color.clear;   // takes the drags between the tiles
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIKit.Rect(viewport, "Content", UIKit.Center, Vector2.Zero, new Vector2(1040, 560));
        var snap = viewport.gameObject.AddComponent<ScrollSnap>();
        snap.viewport = viewport;
        snap.content = content;
        snap.spacing = 0f;
        pages.contentScroll = content.gameObject;
        pages.scroll = snap;

        var dotsRow = UIKit.Rect(set, "Dots", UIKit.Center, new Vector2(0, -665), new Vector2(400, 40));
        var dots = dotsRow.gameObject.AddComponent<PageDots>();
        dots.scroll = snap;
        dots.row = dotsRow;
        var prev = UIKit.Button(set, "PreviousPage", "", new Vector2(-300, -665), new Vector2(90, 70), UIKit.PanelLight, null, 10);
        UIKit.Icon(prev.transform, "Arrow", UISprites.arrowLeft, UIKit.Center, Vector2.Zero, 44);
        prev.onClick.AddPersistent(snap, nameof(ScrollSnap.PreviousPage));
        var next = UIKit.Button(set, "NextPage", "", new Vector2(300, -665), new Vector2(90, 70), UIKit.PanelLight, null, 10);
        UIKit.Icon(next.transform, "Arrow", UISprites.arrowRight, UIKit.Center, Vector2.Zero, 44);
        next.onClick.AddPersistent(snap, nameof(ScrollSnap.NextPage));

        if (random)
        {
            var b = UIKit.Button(set, "RandomUnlock", "RANDOM", new Vector2(-230, -770), new Vector2(470, 124), UIKit.Orange, null, 54);
            var label = b.transform.Find("Label")!;
            ((RectTransform)label).anchoredPosition = new Vector2(-70, 4);
            ((RectTransform)label).sizeDelta = new Vector2(260, 90);
            var price = UIKit.Box(b.transform, "Price", UIKit.Center, new Vector2(120, 0), new Vector2(190, 84), UIKit.Ink.WithAlpha(0.35f), 42, shadow: false);
            price.raycastTarget = false;
            UIKit.Icon(price.transform, "Coin", GameSprites.Coin, new Vector2(0, 0.5f), new Vector2(40, 0), 56);
            UIKit.Label(price.transform, "Amount", PriceRandom.ToString(System.Globalization.CultureInfo.InvariantCulture), FontFace.Headline, 50, Palette.Gold, new Vector2(26, 2), new Vector2(120, 76));
            b.onClick.AddPersistent(pages, nameof(ListRarityItemInShop.RandomUnlock));
        }
        else
        {
            UIKit.Label(set, "AdoptHint", "Pets come to you\nfor watched ads", FontFace.Bold, 42, Color.white.WithAlpha(0.8f), new Vector2(-230, -770), new Vector2(470, 124));
        }
        var video = UIKit.Button(set, "RewardMoney", "+300", new Vector2(262, -770), new Vector2(380, 124), UIKit.Green, UISprites.video, 62);
        video.onClick.AddPersistent(pages, nameof(ListRarityItemInShop.OnClickReward));
        return type;
    }

    private static GameObject PageTemplate(Transform templates)
    {
        var page = UIKit.Rect(templates, "Page", UIKit.Center, Vector2.Zero, new Vector2(1040, 560));
        var grid = page.gameObject.AddComponent<GridLayout>();
        grid.cellSize = TileSize;
        grid.spacing = new Vector2(20, 24);
        grid.columns = 4;
        grid.rows = 2;
        return page.gameObject;
    }

    /// <summary>One tile: the frame (tinted on an equip press), the panel in the rarity's colour, the
    /// icon, the worn mark (the equip toggle's graphic), the lock, the ad strip with its counter and the
    /// try-on mark.</summary>
    private static GameObject TileTemplate(Transform templates)
    {
        var tile = UIKit.Rect(templates, "Tile", UIKit.Center, Vector2.Zero, TileSize);
        var item = tile.gameObject.AddComponent<ItemInShop>();
        var border = UIKit.Stretch(tile, "Border").gameObject.AddComponent<Image>();
        border.rectTransform.offsetMin = new Vector2(-7, -7);
        border.rectTransform.offsetMax = new Vector2(7, 7);
        border.color = new Color(1f, 1f, 1f, 0.22f);
        border.cornerRadius = 38;
        item.border = border.gameObject;
        var panel = UIKit.Stretch(tile, "Panel").gameObject.AddComponent<Image>();
        panel.color = RarityColors[2];
        panel.cornerRadius = 32;
        panel.shadowColor = UIKit.Shadow;
        panel.shadowOffset = new Vector2(0, -8);
        panel.shadowBlur = 14;
        var shine = UIKit.Box(panel.transform, "Shine", new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(200, 80), Color.white.WithAlpha(0.16f), 40, shadow: false);
        shine.raycastTarget = false;
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = panel;
        button.onClick.AddPersistent(item, nameof(ItemInShop.OnClickTile));
        var look = tile.gameObject.AddComponent<RarityLook>();
        look.panel = panel;
        look.colors = RarityColors;
        look.names = RarityNames;

        item.icon = UIKit.Icon(tile, "Icon", GameSprites.Gem, UIKit.Center, new Vector2(0, 10), 206);
        var rarity = UIKit.Label(tile, "Rarity", "FUNNY", FontFace.Bold, 22, Color.white.WithAlpha(0.85f), new Vector2(0, -104), new Vector2(200, 30), outline: 2);
        look.label = rarity;

        // Worn: a bright frame and a check badge (the equip toggle's graphic).
        var toggleRt = UIKit.Stretch(tile, "Equip");
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        var worn = UIKit.Stretch(toggleRt, "Worn").gameObject.AddComponent<Image>();
        worn.color = Color.clear;
        worn.outlineWidth = 8;
        worn.outlineColor = Color.FromHex("#FFE066");
        worn.cornerRadius = 32;
        worn.raycastTarget = false;
        var badge = UIKit.Box(toggleRt, "Badge", new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(62, 62), UIKit.Green, 31, shadow: false);
        badge.raycastTarget = false;
        badge.outlineWidth = 4;
        badge.outlineColor = Color.white;
        UIKit.Icon(badge.transform, "Check", UISprites.check, UIKit.Center, Vector2.Zero, 40);
        toggle.graphic = worn;
        toggle.targetGraphic = null;
        toggle.navigable = false;   // the tile itself takes the focus and the presses
        var mark = toggleRt.gameObject.AddComponent<ToggleMark>();
        mark.toggle = toggle;
        mark.mark = badge.gameObject;
        toggle.scaleFeedback = false;
        toggle.onValueChanged.AddPersistentDynamic(item, nameof(ItemInShop.OnClickEquip));
        item.equipButton = toggle;

        var lockGroup = UIKit.Stretch(tile, "Lock").gameObject.AddComponent<Image>();
        lockGroup.color = UIKit.Ink.WithAlpha(0.5f);
        lockGroup.cornerRadius = 32;
        lockGroup.raycastTarget = false;
        UIKit.Icon(lockGroup.transform, "Padlock", UISprites.padlock, UIKit.Center, new Vector2(0, 18), 110);
        UIKit.Label(lockGroup.transform, "Question", "?", FontFace.Headline, 54, Color.white.WithAlpha(0.9f), new Vector2(0, -62), new Vector2(80, 70), outline: 4);
        item.lockGroup = lockGroup.gameObject;

        var ads = UIKit.Box(tile, "Ads", new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(196, 62), UIKit.Orange, 31);
        ads.outlineWidth = 4;
        ads.outlineColor = Color.white;
        var adsButton = ads.gameObject.AddComponent<Button>();
        adsButton.targetGraphic = ads;
        adsButton.onClick.AddPersistent(item, nameof(ItemInShop.OnClickWatchAds));
        UIKit.Icon(ads.transform, "Video", UISprites.video, new Vector2(0, 0.5f), new Vector2(40, 0), 44);
        item.txtNumAd = UIKit.Label(ads.transform, "Count", "0/3", FontFace.Headline, 40, Color.white, new Vector2(24, 2), new Vector2(120, 56), outline: 3);
        item.adsGroup = ads.gameObject;
        item.adsButton = adsButton;

        var tryMark = UIKit.Box(tile, "TryOn", new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(150, 48), UIKit.Violet, 24, shadow: false);
        tryMark.raycastTarget = false;
        UIKit.Label(tryMark.transform, "Text", "TRYING", FontFace.Bold, 30, Color.white, new Vector2(0, 1), new Vector2(140, 44));
        tryMark.gameObject.SetActive(false);
        item.tryMark = tryMark.gameObject;
        tile.gameObject.SetActive(false);
        return tile.gameObject;
    }
}
