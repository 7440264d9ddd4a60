using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests;

/// <summary>
/// A headless game for tests: its own runtime, its own settings store in a temp folder, and the
/// persistent services as the game's composition root builds them (<see cref="GameServices"/>), with the
/// test catalogue and scripted fakes for analytics and ads.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public readonly Runtime rt;
    public readonly string folder;
    public SettingsStore store;
    public GameManager gm = null!;
    public ItemDataManager items = null!;
    public FireBaseManager analytics = null!;
    public AdManager ads = null!;
    public readonly FakeAnalytics analyticsSdk = new();
    public readonly FakeAdSdk adSdk = new();
    public readonly Log.Capture log;

    public const string SkinCatalogue = """{"data":[{"id":0,"name":"Classic","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":0,"rarityItem":2},{"id":1,"name":"Robot","unlocked":false,"price":500,"numAds":3,"numAdsWatched":0,"typeItem":0,"rarityItem":0}]}""";
    public const string PetCatalogue = """{"data":[{"id":0,"name":"NoPet","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":2,"rarityItem":2},{"id":1,"name":"Ghost","unlocked":false,"price":900,"numAds":2,"numAdsWatched":0,"typeItem":2,"rarityItem":1}]}""";
    public const string HatCatalogue = """{"data":[{"id":0,"name":"NoHat","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":1,"rarityItem":2},{"id":1,"name":"Crown","unlocked":false,"price":300,"numAds":0,"numAdsWatched":0,"typeItem":1,"rarityItem":0}]}""";

    private bool ownsFolder = true, disposed;
    private readonly string skinCatalogue;

    /// <param name="catalogueSkins">The skin catalogue's text, when a test needs another than <see cref="SkinCatalogue"/>.</param>
    public GameWorld(Action<SettingsStore>? seed = null, bool loadData = true, string? catalogueSkins = null) : this(seed, loadData, null, catalogueSkins) { }

    private GameWorld(Action<SettingsStore>? seed, bool loadData, string? sameFolder, string? catalogueSkins = null)
    {
        skinCatalogue = catalogueSkins ?? SkinCatalogue;
        log = Log.StartCapture();
        Log.toConsole = false;
        rt = new Runtime(seed: 1234);
        folder = sameFolder ?? Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = new SettingsStore(Path.Combine(folder, "settings.json"));
        seed?.Invoke(store);
        store.Save();
        Prefs.Use(store);
        BuildServices();
        if (loadData) items.LoadData();
    }

    private void BuildServices()
    {
        rt.Build(() =>
        {
            var services = GameServices.Build(analyticsSdk, _ => adSdk, new ServiceOptions { skins = skinCatalogue, hats = HatCatalogue, pets = PetCatalogue });
            gm = services.progress;
            items = services.items;
            analytics = services.analytics;
            ads = services.ads;
        });
    }

    /// <summary>Ends this game and starts the next one on the same settings file (a restart of the game).</summary>
    public GameWorld Restart()
    {
        ownsFolder = false;
        Dispose();
        return new GameWorld(null, true, sameFolder: folder);
    }

    /// <summary>A fresh store instance reading the same file: what the next start of the game sees.</summary>
    public SettingsStore Reopen() => new(Path.Combine(folder, "settings.json"));

    public void Run(float seconds, float fps = 60f)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) rt.Step(1f / fps);
    }

    public float RunUntil(Func<bool> done, float fps = 60f, float limit = 60f)
    {
        float t = 0f;
        while (t < limit)
        {
            rt.Step(1f / fps);
            t += 1f / fps;
            if (done()) return t;
        }
        return -1f;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        rt.Dispose();
        log.Dispose();
        if (ownsFolder) try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
