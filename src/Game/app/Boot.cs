namespace GrimGuess.Game;

/// <summary>
/// The scenes a run starts with: "Loader" (a bar while "Splash" loads in the background), "Splash" (the
/// game-wide services, made persistent, and the start sequence), and the menu.
/// </summary>
public static class Boot
{
    public const string LoaderScene = "Loader";
    public const string SplashScene = "Splash";
    public const string MenuScene = "MainMenu";

    /// <summary>Per thread, like the runtime: the scene the start sequence opens (the menu unless a host asked for another).</summary>
    [ThreadStatic] private static string? afterStart;

    /// <summary>The scene a host loads to open <paramref name="scene"/>: the game's own scenes (the menu and
    /// the levels) need the game's services, so they are reached through the loader and "Splash", whose
    /// start sequence builds them and then opens <paramref name="scene"/>; any other scene (the labs, the
    /// loader itself) is loaded as it is.</summary>
    public static string Route(string scene)
    {
        if (scene != MenuScene && LevelScenes.NumberOf(scene) == 0) return scene;
        afterStart = scene;
        return LoaderScene;
    }

    public static void Register() => Register(GameServices.ForGame);

    /// <param name="services">Builds the game-wide services in "Splash", given the scene the start sequence
    /// opens (the game's own back-ends unless a test brings fakes).</param>
    public static void Register(Func<string, GameServices> services)
    {
        SceneManager.Register(LoaderScene, BuildLoader);
        SceneManager.Register(SplashScene, () => BuildSplash(MenuScene, services));
        SceneManager.RegisterWarmUp(SplashScene, WarmUpSplash);
        SceneManager.Register(MenuScene, MenuScreen.Build);
        SceneManager.RegisterWarmUp(MenuScene, WarmUpMenu);
    }

    /// <summary>
    /// Called by a host as it starts, before its window is open, with the scene it is about to load: when
    /// that is the loader, the warm-ups of "Splash" and then of the menu run on worker threads, so that
    /// they run while the window opens and the loader's bar moves, and the start sequence's pauses hide
    /// what is left of them instead of adding to it.
    /// </summary>
    public static void WarmUpAhead(string firstScene)
    {
        if (firstScene != LoaderScene) return;
        // The pictures of every screen, the loader's own among them: its first frame needs them.
        Task.Run(GameSprites.WarmUp);
        // The catalogue's texts, and their reader (also the saved lists'): its first use builds the record
        // types' metadata.
        Task.Run(() =>
        {
            Catalogue.ReadAhead();
            JsonRecords.TryFromJson<ListItemData>(JsonRecords.ToJson(new ListItemData { data = [new ItemData()] }), out _, out _);
        });
        // The menu's after "Splash"'s: "Splash" comes first and waits for its own, and the menu is needed
        // only after the start sequence's pauses.
        SceneManager.WarmUp(SplashScene);
        SceneManager.WarmUpAfter(MenuScene, SplashScene);
    }

    /// <summary>
    /// What "Splash" builds, built once on a worker thread in a runtime of its own thrown away after: the
    /// shop screen (the services hold it), with its preview figures. Its meshes stay in the shared caches and
    /// its code has run once, so the frame that builds "Splash" for real is short and the bar never stalls.
    /// </summary>
    internal static void WarmUpSplash()
    {
        using var rt = new Runtime(seed: 0);
        ShopScreen.Build(null);
    }

    /// <summary>
    /// What the menu and the start sequence build, each part on a worker of its own, each in a runtime of
    /// its own: Blue and Red as they are dressed, stepped a few frames, the menu, every item's model for the
    /// icon bake, and the physics engine's code.
    /// </summary>
    internal static void WarmUpMenu()
    {
        Parallel.Invoke(
            () => WarmUpFigure(1),
            () => WarmUpFigure(2),
            () => { using var rt = new Runtime(seed: 0); MenuScreen.Build(); },
            ItemIcons.WarmUpModels,
            Physics.WarmUp);
    }

    /// <summary>A figure built and stepped a few frames: its animation runs once too.</summary>
    private static void WarmUpFigure(int player)
    {
        using var rt = new Runtime(seed: 0);
        CharacterFactory.CreateModel(player);
        for (int i = 0; i < 3; i++) rt.Step(1f / 60f);
    }

    private static Slider LoadingBar(string name, out Canvas canvas)
    {
        canvas = UIKit.Canvas(name, 0);
        var bg = UIKit.Stretch(canvas.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = Color.FromHex("#5CB0EE");
        bg.transform.SetSiblingIndex(0);   // under the safe-area panel, out to the window's edges
        var safe = UIKit.Safe(canvas);
        UIKit.Label(safe, "Title", "GRIM GUESS", FontFace.Headline, 170, Color.white, new Vector2(0, 260), new Vector2(1000, 240), outline: 9);
        UIKit.Icon(safe, "Blue", GameSprites.BlueFace, UIKit.Center, new Vector2(-150, -20), 240);
        UIKit.Icon(safe, "Red", GameSprites.RedFace, UIKit.Center, new Vector2(150, -20), 240);
        var (track, fill) = UIKit.Bar(safe, "Bar", new Vector2(0, -360), new Vector2(700, 60), UIKit.Ink.WithAlpha(0.7f), Palette.Gold, 8);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        UIKit.Label(safe, "Hint", "LOADING", FontFace.Bold, 48, Color.white, new Vector2(0, -450), new Vector2(600, 80), outline: 4);
        UIKit.Label(safe, "Version", "v" + GameInfo.Version, FontFace.Body, 34, Color.white.WithAlpha(0.8f), new Vector2(0, -900), new Vector2(400, 60));
        return slider;
    }

    private static void BuildLoader()
    {
        var slider = LoadingBar("LoaderScreen", out var canvas);
        var loader = canvas.gameObject.AddComponent<Splash_1>();
        loader.slider = slider;
    }

    /// <summary>The "Splash" scene's content: its loading bar and the services, whose start sequence then
    /// opens <paramref name="sceneAfterStart"/> (dev scenes open their own).</summary>
    public static GameManager BuildSplash(string sceneAfterStart, Func<string, GameServices>? services = null)
    {
        var slider = LoadingBar("SplashScreen", out var canvas);
        slider.value = 0.5f;
        canvas.gameObject.AddComponent<SplashScreen>().sliderLoading = slider;

        // One persistent root holds every service.
        var build = services ?? GameServices.ForGame;
        string next = afterStart ?? sceneAfterStart;
        afterStart = null;
        return build(next).progress;
    }
}
