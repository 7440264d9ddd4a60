namespace GrimGuess.Game;

/// <summary>
/// A dev road to the shop until the main menu opens it: "ShopLab" starts the services like the game does
/// (loading bar, catalogue, icons, shop) and opens a stand-in menu with the two menu characters and SHOP
/// and PLAY buttons. "ShopLab:Shop" opens the shop at once, "ShopLab:Chest" the prize chest window,
/// "ShopLab:Level" level 1, "ShopLab:Icons" the three icon atlases; with ":Dressed" (for example "ShopLab:Shop:Dressed") the player first gets
/// money, a few items, worn items and pets. The lab writes the progress it makes: run it with --data-dir.
/// </summary>
public static class ShopLab
{
    public const string Name = "ShopLab";
    public const string MenuScene = "ShopLab.Menu";

    private static readonly string[] Targets = ["Menu", "Shop", "Chest", "Level", "Icons"];

    public static void Register()
    {
        foreach (var target in Targets)
            foreach (var dressed in new[] { false, true })
            {
                string name = target == "Menu" ? Name : Name + ":" + target;
                if (dressed) name += ":Dressed";
                var (t, d) = (target, dressed);
                SceneManager.Register(name, () => BuildBoot(t, d));
            }
        SceneManager.Register(MenuScene, BuildMenu);
        SceneManager.Register(MenuScene + ".Chest", BuildChest);
        SceneManager.Register(MenuScene + ".Icons", BuildIcons);
    }

    [ThreadStatic] private static string? target;
    [ThreadStatic] private static bool dressed;

    private static void BuildBoot(string what, bool dress)
    {
        target = what;
        dressed = dress;
        Boot.BuildSplash(what is "Chest" or "Icons" ? MenuScene + "." + what : MenuScene);
    }

    /// <summary>Money, items, worn items and pets for the pictures (saved like any progress).</summary>
    public static void Dress(GameManager gm)
    {
        gm.currentMoney = Math.Max(gm.currentMoney, 2600);
        foreach (var (list, names) in new[]
        {
            (gm.listSkin, new[] { "Robot", "Pirate", "Ninja", "Vampire", "Skeleton", "Golden", "Panda" }),
            (gm.listHat, new[] { "Crown", "PirateHat", "TopHat", "VikingHelmet", "WizardHat", "PartyHat" }),
            (gm.listPet, new[] { "Drone", "Bat", "Ghost" }),
        })
            foreach (var d in list.data) if (Array.IndexOf(names, d.name) >= 0) d.unlocked = true;
        foreach (var d in gm.listSkin.data) if (d.name == "Zombie") d.numAdsWatched = Math.Max(d.numAdsWatched, 1);
        ItemData? Find(ListItemData l, string n) => l.data.Find(d => d.name == n);
        gm.currentSkin_1 = Find(gm.listSkin, "Robot") ?? gm.currentSkin_1;
        gm.currentHat_1 = Find(gm.listHat, "Crown") ?? gm.currentHat_1;
        gm.currentPet_1 = Find(gm.listPet, "Drone") ?? gm.currentPet_1;
        gm.currentSkin_2 = Find(gm.listSkin, "Pirate") ?? gm.currentSkin_2;
        gm.currentHat_2 = Find(gm.listHat, "PirateHat") ?? gm.currentHat_2;
        gm.currentPet_2 = Find(gm.listPet, "Bat") ?? gm.currentPet_2;
        gm.SaveSkins();
        gm.SaveHats();
        gm.SavePets();
        gm.SaveInfo();
    }

    /// <summary>A stand-in main menu: the two menu characters on a little stage and the buttons.</summary>
    private static void BuildMenu()
    {
        var gm = GameManager.Instance;
        if (gm != null && dressed) Dress(gm);
        CharacterLabScene.Stage(new Vector3(0f, 2.0f, -11f), new Vector3(0f, 1.15f, 0f), 32f);
        MenuFigure(1, new Vector3(-0.8f, 0f, 0f));
        MenuFigure(2, new Vector3(0.8f, 0f, 0f));

        var canvas = UIKit.Canvas("LabMenu", 5);
        UIKit.Label(canvas.transform, "Title", "GRIM GUESS", FontFace.Headline, 150, Color.white, new Vector2(0, 760), new Vector2(1000, 200), outline: 9);
        var shop = UIKit.Button(canvas.transform, "SkinButton", "SHOP", new Vector2(-250, -720), new Vector2(420, 150), UIKit.Orange, null, 72);
        var play = UIKit.Button(canvas.transform, "PlayButton", "PLAY", new Vector2(250, -720), new Vector2(420, 150), UIKit.Green, UISprites.play, 72);
        var lab = canvas.gameObject.AddComponent<LabMenu>();
        shop.onClick.AddPersistent(lab, nameof(LabMenu.OnClickShop));
        play.onClick.AddPersistent(lab, nameof(LabMenu.OnClickPlay));
        lab.openShop = target == "Shop";
        lab.playLevel = target == "Level";
    }

    /// <summary>A menu character: the figure for show with <see cref="PlayerMenu"/> wired to it.</summary>
    public static PlayerMenu MenuFigure(int player, Vector3 at)
    {
        var m = CharacterFactory.CreateModel(player);
        m.root.transform.position = at;
        m.root.transform.rotation = Rotation.Euler(0f, 180f + (player == 1 ? 18f : -18f), 0f);
        var menu = m.root.AddComponent<PlayerMenu>();
        menu.id = player;
        menu.mAnimator = m.animator;
        menu.listWeapon.AddRange(m.weapons);
        menu.listFace.AddRange(Wardrobe.Children(m.skins));
        menu.listHat.AddRange(Wardrobe.Children(m.hats));
        menu.listPet.AddRange(Wardrobe.Children(m.pets));
        menu.currentFace = Wardrobe.Shown(m.skins);
        menu.currentHat = Wardrobe.Shown(m.hats);
        menu.currentPet = Wardrobe.Shown(m.pets);
        m.root.SetActive(true);
        return menu;
    }

    /// <summary>The three icon atlases as drawn at start-up, one above the other.</summary>
    private static void BuildIcons()
    {
        var gm = GameManager.Instance;
        var canvas = UIKit.Canvas("Icons", 0);
        var bg = UIKit.Stretch(canvas.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = Color.FromHex("#3A4080");
        float y = 700f;
        foreach (var atlas in new[] { gm?.SkinsSpriteAtlas, gm?.hatsSpriteAtlas, gm?.petsSpriteAtlas })
        {
            var tex = atlas?.all.Count > 0 ? atlas.all[0].renderTexture : null;
            if (tex == null) continue;
            float h = 1040f * tex.height / tex.width;
            var img = UIKit.Rect(canvas.transform, atlas!.name, UIKit.Center, new Vector2(0, y - h / 2), new Vector2(1040, h)).gameObject.AddComponent<Image>();
            img.sprite = new Sprite(tex, atlas.name);
            y -= h + 30f;
        }
    }

    /// <summary>The prize chest window of the level screen on its own, open, over a lab backdrop.</summary>
    private static void BuildChest()
    {
        var gm = GameManager.Instance;
        if (gm != null && dressed) Dress(gm);
        CharacterLabScene.Stage(new Vector3(0f, 1.6f, -6.4f), new Vector3(0f, 1.05f, 0f), 38f);
        var ui = LevelScreen.Build();
        ui.gameObject.AddComponent<LabChest>().ui = ui;
    }
}

/// <summary>The lab menu's buttons.</summary>
public class LabMenu : Behaviour
{
    public bool openShop, playLevel;

    protected override void Start()
    {
        if (openShop) OnClickShop();
        if (playLevel) OnClickPlay();
    }

    public void OnClickShop() => GameManager.Instance?.ShowSkinScene();

    public void OnClickPlay()
    {
        int level = GameManager.Instance?.currentLevel ?? 1;
        LevelScenes.TryLoad(LevelScenes.PlayTarget(level) ?? 1);
    }
}

/// <summary>Opens the chest window as a full bonus bar would.</summary>
public class LabChest : Behaviour
{
    public UIManager? ui;

    protected override void Start() => ui?.OnFullBonus();
}
