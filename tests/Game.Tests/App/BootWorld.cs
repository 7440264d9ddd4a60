using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;
using GrimGuess.Game.Tests.Level;

namespace GrimGuess.Game.Tests.App;

/// <summary>
/// The game from its first scene: the real loader, "Splash" with its start sequence and the real main
/// menu, on a settings store of the test's own, with scripted ad and analytics back-ends (the services
/// are built by the composition root, with the shop) and short test levels for the level numbers given.
/// Input is only what the test presses.
/// </summary>
public sealed class BootWorld : IDisposable
{
    public readonly Runtime rt;
    public readonly string folder;
    public readonly SettingsStore store;
    public readonly FakeAnalytics analyticsSdk = new();
    public readonly FakeAdSdk adSdk = new();
    public readonly Log.Capture log;
    public readonly RecordingUrlOpener opened = new();
    public GameServices services = null!;
    public readonly List<string> loads = new();

    /// <param name="built">Level numbers that have a scene (the rest are not built yet).</param>
    /// <param name="withShop">Build the shop screen on the services, as the game does.</param>
    public BootWorld(Action<SettingsStore>? seed = null, IEnumerable<int>? built = null, bool withShop = true, string? folder = null)
    {
        log = Log.StartCapture();
        Log.toConsole = false;
        rt = new Runtime(seed: 7);
        this.folder = folder ?? Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.folder);
        store = new SettingsStore(Path.Combine(this.folder, "settings.json"));
        seed?.Invoke(store);
        store.Save();
        Prefs.Use(store);
        Application.urlOpener = opened;
        Screen.SetSize(1080, 1920);

        Boot.Register(scene => services = GameServices.Build(analyticsSdk, _ => adSdk, new ServiceOptions
        {
            skins = GameWorld.SkinCatalogue, hats = GameWorld.HatCatalogue, startSequence = true, sceneAfterStart = scene, shop = withShop,
        }));
        foreach (int n in built ?? Enumerable.Range(1, 8))
        {
            var def = new TestLevel(n, 1) { action = 1f, slow = 0.5f };
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
        }
        SceneManager.sceneLoaded += s => loads.Add(s.name);
    }

    public string scene => SceneManager.GetActiveScene().name;
    public GameManager gm => GameManager.Instance!;

    /// <summary>Starts the game at the loader and runs until the menu is up.</summary>
    public void BootToMenu()
    {
        SceneManager.LoadScene(Boot.LoaderScene);
        rt.Step(0f);
        // The loader waits for its warm-up on a worker thread: give it real time.
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        while (scene != Boot.MenuScene && DateTime.UtcNow < giveUp) { rt.Step(1 / 60f); if (scene == Boot.LoaderScene) Thread.Sleep(1); }
        Assert.Equal(Boot.MenuScene, scene);
    }

    public void Run(float seconds, float fps = 60f)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) rt.Step(1f / fps);
    }

    public float RunUntil(Func<bool> done, float limit = 30f) => rt.RunUntil(done, 60f, limit);

    /// <summary>A key by its name, or a gamepad button as "pad:NAME", for one frame.</summary>
    public void Tap(string input)
    {
        var s = Input.state;
        s.BeginFrame();
        if (input.StartsWith("pad:", StringComparison.Ordinal)) s.TapGamepadButton(Enum.Parse<GamepadButton>(input[4..]));
        else s.TapKey(Enum.Parse<KeyCode>(input));
        rt.Step(1 / 60f);
        s.BeginFrame();
    }

    public void Taps(string inputs)
    {
        foreach (var i in inputs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(i);
    }

    /// <summary>The control with the keyboard focus, by name.</summary>
    public static string? Focused => UISystem.current!.selected?.name;

    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    public static T Find<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    /// <summary>The one component of a kind in the loaded scenes, shown or not.</summary>
    public static T Get<T>() where T : class => EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Keep the folder at the end (the next start of the game reads it).</summary>
    public bool keepFolder;

    /// <summary>A fresh store instance reading the same file: what the next start of the game sees.</summary>
    public SettingsStore Reopen() => new(Path.Combine(folder, "settings.json"));

    public void Dispose()
    {
        rt.Dispose();
        log.Dispose();
        if (keepFolder) return;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
