namespace GrimGuess.Game;

/// <summary>What the services are built with besides their back-ends.</summary>
public sealed class ServiceOptions
{
    /// <summary>The catalogue texts (the shipped ones unless a test brings its own).</summary>
    public string skins = Catalogue.Skins, hats = Catalogue.Hats, pets = Catalogue.Pets;
    /// <summary>The game runs its start sequence (catalogue and progress, ads, analytics, then
    /// <see cref="sceneAfterStart"/>); the level check and tests read what they need themselves.</summary>
    public bool startSequence;
    public string sceneAfterStart = Boot.MenuScene;
    /// <summary>When above 0, the level counter is set to this level once progress is read (a level
    /// opened directly, so that its verdict moves on from it).</summary>
    public int levelAfterStart;
    /// <summary>Build the shop screen on the services (the game's start sequence fills its pages; the
    /// level check needs none).</summary>
    public bool shop;
}

/// <summary>
/// The one place the game's persistent services are put together: progress, the item catalogue,
/// analytics, ads and the shop screen on one object that outlives scene loads. The game, the level check and the tests
/// all build them here and differ only in the back-ends and options they pass. An analytics back-end
/// that also does install attribution is told about every ad shown.
/// The settings store is the host's: it must be in use (<see cref="Prefs.Use"/>) before the services are
/// built, so that they can never fall back on the player's real settings.
/// </summary>
public sealed class GameServices
{
    public const string RootName = "Services";

    public readonly GameObject root;
    public readonly GameManager progress;
    public readonly ItemDataManager items;
    public readonly FireBaseManager analytics;
    public readonly AdManager ads;

    private GameServices(GameObject root, GameManager progress, ItemDataManager items, FireBaseManager analytics, AdManager ads)
    {
        this.root = root;
        this.progress = progress;
        this.items = items;
        this.analytics = analytics;
        this.ads = ads;
    }

    /// <param name="analytics">Where analytics events go.</param>
    /// <param name="ads">Makes the ad service on the services' object (house ads are a component of it);
    /// null runs without ads.</param>
    public static GameServices Build(IAnalyticsSdk analytics, Func<GameObject, IAdSdk>? ads, ServiceOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        if (!Prefs.HasStore)
            throw new InvalidOperationException("The game's services need a settings store in use (Prefs.Use) before they are built.");
        options ??= new ServiceOptions();

        var go = new GameObject(RootName);
        go.SetActive(false);   // wire everything before anything wakes
        go.AddComponent<ObjectDontDestroy>();
        var gm = go.AddComponent<GameManager>();
        gm.startSequenceOnStart = options.startSequence;
        gm.sceneAfterStart = options.sceneAfterStart;
        gm.levelAfterStart = options.levelAfterStart;
        var items = go.AddComponent<ItemDataManager>();
        items.skinData = options.skins;
        items.hatData = options.hats;
        items.petData = options.pets;
        var fb = go.AddComponent<FireBaseManager>();
        fb.sdk = analytics;
        var adManager = go.AddComponent<AdManager>();
        adManager.sdk = ads?.Invoke(go);
        adManager.attribution = analytics as IAttributionSdk;
        if (options.shop) gm.itemShopManager = ShopScreen.Build(go.transform);
        go.SetActive(true);
        return new GameServices(go, gm, items, fb, adManager);
    }

    /// <summary>The game's: analytics lines in the data folder, house ads (filling as many loads as
    /// <see cref="GameSettings.AdFillRate"/> says), and the start sequence that leads to
    /// <paramref name="sceneAfterStart"/> (a level scene also puts the level counter on it).</summary>
    public static GameServices ForGame(string sceneAfterStart) =>
        Build(new LocalAnalytics(DataFolder.FilePath(LocalAnalytics.FileName)), HouseAds,
            new ServiceOptions { startSequence = true, sceneAfterStart = sceneAfterStart, levelAfterStart = LevelScenes.NumberOf(sceneAfterStart), shop = true });

    private static IAdSdk HouseAds(GameObject go)
    {
        var ads = go.AddComponent<HouseAdSdk>();
        ads.fillRate = GameSettings.AdFillRate / 100f;
        if (ads.fillRate < 1f) Log.Info($"House ads fill {GameSettings.AdFillRate}% of their loads.");
        return ads;
    }

    /// <summary>The level check's: no analytics and no ads, the shipped catalogue and the progress read at
    /// once, and the level counter on the level played.</summary>
    public static GameServices ForLevelCheck(int level)
    {
        var s = Build(new SilentAnalytics(), ads: null);
        s.items.LoadData();
        s.progress.currentLevel = level;
        return s;
    }

    /// <summary>Analytics that go nowhere (the level check plays thousands of levels).</summary>
    private sealed class SilentAnalytics : IAnalyticsSdk
    {
        public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void LogEvent(string name, string parameterName, string parameterValue) { }
        public void SetUserProperty(string name, string value) { }
    }
}
