using System.Collections;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The loader scene's bar: it creeps to 0.3 while "Splash" loads in the background.</summary>
public class Splash_1 : Behaviour
{
    public Slider? slider;

    protected override void Awake()
    {
        var bar = slider;
        Tweens.To(() => 0f, v => { if (bar != null) bar.value = v; }, 0.3f, 2f).SetTarget(this);
        StartCoroutine(LoadSplash());
    }

    private static IEnumerator LoadSplash()
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync("Splash");
        while (!op.isDone) yield return null;
    }
}

/// <summary>The "Splash" scene's loading bar, advanced by the start sequence.</summary>
public class SplashScreen : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static SplashScreen? Instance;
    public Slider? sliderLoading;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        // Forced, in the background: a blocking full collection here would hold the frame that builds the menu.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }
}

/// <summary>Keeps the object it sits on alive across scene loads; a second one destroys itself.</summary>
public class ObjectDontDestroy : Behaviour
{
    protected override void Awake()
    {
        if (FindObjectsOfType<ObjectDontDestroy>(includeInactive: true).Length < 2) DontDestroyOnLoad(gameObject);
        else Destroy(gameObject);
    }
}
