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

    public static void Register()
    {
        SceneManager.Register(LoaderScene, BuildLoader);
        SceneManager.Register(SplashScene, BuildSplash);
        SceneManager.Register(MenuScene, BuildMenuStandIn);
    }

    private static Slider LoadingBar(string name, out Canvas canvas)
    {
        canvas = UIKit.Canvas(name, 0);
        var bg = UIKit.Stretch(canvas.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = Color.FromHex("#5CB0EE");
        UIKit.Label(canvas.transform, "Title", "GRIM GUESS", FontFace.Headline, 170, Color.white, new Vector2(0, 260), new Vector2(1000, 240), outline: 9);
        UIKit.Icon(canvas.transform, "Blue", GameSprites.BlueFace, UIKit.Center, new Vector2(-150, -20), 240);
        UIKit.Icon(canvas.transform, "Red", GameSprites.RedFace, UIKit.Center, new Vector2(150, -20), 240);
        var track = UIKit.Box(canvas.transform, "Bar", UIKit.Center, new Vector2(0, -360), new Vector2(700, 60), UIKit.Ink.WithAlpha(0.7f), 30, shadow: false);
        track.raycastTarget = false;
        var area = UIKit.Stretch(track.transform, "FillArea");
        area.offsetMin = new Vector2(8, 8);
        area.offsetMax = new Vector2(-8, -8);
        var fill = UIKit.Stretch(area, "Fill");
        var img = fill.gameObject.AddComponent<Image>();
        img.color = Palette.Gold;
        img.cornerRadius = 22;
        img.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        UIKit.Label(canvas.transform, "Hint", "LOADING", FontFace.Bold, 48, Color.white, new Vector2(0, -450), new Vector2(600, 80), outline: 4);
        UIKit.Label(canvas.transform, "Version", "v" + GameInfo.Version, FontFace.Body, 34, Color.white.WithAlpha(0.8f), new Vector2(0, -900), new Vector2(400, 60));
        return slider;
    }

    private static void BuildLoader()
    {
        var slider = LoadingBar("LoaderScreen", out var canvas);
        var loader = canvas.gameObject.AddComponent<Splash_1>();
        loader.slider = slider;
    }

    private static void BuildSplash() => BuildSplash(MenuScene);

    /// <summary>The "Splash" scene's content: its loading bar and the services, whose start sequence then
    /// opens <paramref name="sceneAfterStart"/> (dev scenes open their own).</summary>
    public static GameManager BuildSplash(string sceneAfterStart)
    {
        var slider = LoadingBar("SplashScreen", out var canvas);
        slider.value = 0.5f;
        canvas.gameObject.AddComponent<SplashScreen>().sliderLoading = slider;

        // One persistent root holds every service.
        var services = GameServices.ForGame(afterStart ?? sceneAfterStart);
        afterStart = null;
        return services.progress;
    }

    /// <summary>Until the main menu is built, the menu scene goes straight on to the level the saved
    /// counter names (kept within the levels that exist), as Play will.</summary>
    private static void BuildMenuStandIn()
    {
        new GameObject("MenuStandIn").AddComponent<PlayNextLevel>();
    }
}

/// <summary>Opens the level the level counter names, one frame after the menu scene loads.</summary>
public class PlayNextLevel : Behaviour
{
    protected override void Start()
    {
        int level = GameManager.Instance?.currentLevel ?? 1;
        SceneManager.LoadScene(LevelScenes.NameOf(LevelScenes.Playable(level)));
    }
}
