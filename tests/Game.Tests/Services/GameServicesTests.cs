using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;

namespace GrimGuess.Game.Tests.Services;

/// <summary>The composition root: what it builds for the game, the level check and the tests, and that it
/// refuses to build without a settings store of the host's choosing.</summary>
public sealed class GameServicesTests : ScratchFolderTest
{
    private static IEnumerable<string> Shipped(string catalogue) => JsonRecords.FromJson<ListItemData>(catalogue)!.data.Select(d => d.name);

    private void UseStore() => Prefs.Use(new SettingsStore(Path.Combine(folder, "settings.json")));

    [Fact]
    public void Without_a_settings_store_in_use_nothing_is_built()
    {
        using var rt = new Runtime(seed: 1);
        var e = Assert.Throws<InvalidOperationException>(() => GameServices.Build(new FakeAnalytics(), null));
        Assert.Contains("Prefs.Use", e.Message);
        Assert.Null(GameObject.Find(GameServices.RootName));
        Assert.Null(GameManager.Instance);
    }

    /// <summary>Back-ends as given: the ad service made on the services' object, attribution by the
    /// analytics back-end only when it does that too; one object that outlives scene loads, and a
    /// second build gives way to the first.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_services_are_wired_to_the_given_back_ends_on_one_lasting_object(bool withAds, bool analyticsAttributes)
    {
        using var rt = new Runtime(seed: 1);
        UseStore();
        var fakeAds = new FakeAdSdk();
        IAnalyticsSdk analytics = analyticsAttributes ? new FakeAnalytics() : new AnalyticsOnly();
        GameObject? adsMadeOn = null;
        var s = GameServices.Build(analytics, withAds ? go => { adsMadeOn = go; return fakeAds; } : null);

        Assert.Same(s.root, s.progress.gameObject);
        Assert.All(new Component[] { s.items, s.analytics, s.ads }, c => Assert.Same(s.root, c.gameObject));
        Assert.Same(GameManager.Instance, s.progress);
        Assert.Same(analytics, s.analytics.sdk);
        Assert.Same(withAds ? fakeAds : null, s.ads.sdk);
        Assert.Same(withAds ? s.root : null, adsMadeOn);
        Assert.Same(analyticsAttributes ? analytics : null, s.ads.attribution);
        Assert.False(s.progress.startSequenceOnStart);

        SceneManager.Register("Next", () => new GameObject("Thing"));
        SceneManager.LoadScene("Next");
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.False(s.root.isDestroyed);
        Assert.Same(s.progress, GameManager.Instance);

        var again = GameServices.Build(new FakeAnalytics(), null);
        rt.Step(1 / 60f);
        Assert.True(again.root.isDestroyed);
        Assert.Same(s.progress, GameManager.Instance);
    }

    [Fact]
    public void The_level_check_gets_the_shipped_catalogue_its_level_and_no_back_ends_that_write()
    {
        using var rt = new Runtime(seed: 1);
        UseStore();
        var s = GameServices.ForLevelCheck(7);
        Assert.Equal(7, s.progress.currentLevel);
        Assert.Equal(Shipped(Catalogue.Skins), s.items.listSkin.data.Select(d => d.name));
        Assert.Equal(Shipped(Catalogue.Hats), s.items.listHat.data.Select(d => d.name));
        Assert.Same(s.progress.listSkin.data.Single(d => d.id == 0), s.progress.currentSkin_1);   // progress read: the default skin worn
        Assert.Null(s.ads.sdk);
        Assert.IsNotType<LocalAnalytics>(s.analytics.sdk);
        s.analytics.InitFireBase();
        s.analytics.TrackingLevelPlay("LEVEL 7");
        rt.Run(0.2f);
        Assert.DoesNotContain(log.Entries, e => e.level != LogLevel.Info);
        Assert.All(Directory.GetFiles(folder), f => Assert.StartsWith("settings.json", Path.GetFileName(f)));   // the store and its backup, nothing else
    }

    /// <summary>The game's services write their analytics beside the settings in the data folder, show
    /// house ads, and run the start sequence into the scene after start.</summary>
    [Fact]
    public void The_game_runs_its_start_sequence_with_house_ads_and_analytics_in_the_data_folder()
    {
        using var rt = new Runtime(seed: 1);
        DataFolder.Override(folder);
        UseStore();
        SceneManager.Register("Menu", () => new GameObject("Menu"));
        GameServices? s = null;
        rt.Build(() => s = GameServices.ForGame(sceneAfterStart: "Menu"));
        Assert.True(s!.progress.startSequenceOnStart);
        Assert.IsType<HouseAdSdk>(s.ads.sdk);
        Assert.Same(s.root, ((HouseAdSdk)s.ads.sdk!).gameObject);
        Assert.IsType<LocalAnalytics>(s.analytics.sdk);
        Assert.Same(s.analytics.sdk, s.ads.attribution);

        Assert.True(rt.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", limitSeconds: 3f) > 0f, "the start sequence reached the menu");
        // The analytics' dependency check answers on a worker thread: give it real time to come back.
        var file = Path.Combine(folder, LocalAnalytics.FileName);
        bool DayCounted() => File.Exists(file) && File.ReadAllText(file).Contains("\"userProperty\":\"DayPlay\"");
        for (var giveUp = DateTime.UtcNow.AddSeconds(20); !DayCounted() && DateTime.UtcNow < giveUp; Thread.Sleep(5)) rt.Step(1 / 60f);
        Assert.True(DayCounted(), "the day count reached the analytics file in the data folder");
        Assert.Equal(Shipped(Catalogue.Skins), s.items.listSkin.data.Select(d => d.name));   // the start sequence read the catalogue
    }

    [Fact]
    public void Without_an_analytics_back_end_events_are_dropped_and_the_start_says_so()
    {
        using var rt = new Runtime(seed: 1);
        var fb = new GameObject("Analytics").AddComponent<FireBaseManager>();
        fb.InitFireBase();
        fb.TrackingLevelPlay("LEVEL 1");
        fb.TrackingAdsShow(TypeAds.Reward);
        rt.Step(1 / 60f);
        Assert.Contains(log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("No analytics service"));
    }

    private sealed class AnalyticsOnly : IAnalyticsSdk
    {
        public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void LogEvent(string name, string parameterName, string parameterValue) { }
        public void SetUserProperty(string name, string value) { }
    }
}
