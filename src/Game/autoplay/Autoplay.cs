using System.Globalization;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>What an autoplay run is asked to do.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Levels to play to their verdict.</summary>
    public int levels = 10;
    /// <summary>Seeds the player's choices (the game's own luck has the runtime's seed).</summary>
    public int seed;
    /// <summary>The levels of this build and their answers (1 Blue, 2 Red).</summary>
    public IReadOnlyDictionary<int, int> answers = new Dictionary<int, int>();
    /// <summary>Game seconds without progress after which the run stops as stalled.</summary>
    public float stallSeconds = 60f;
    /// <summary>How often the player picks the right character (streaks, chests and the rating popup
    /// come only with runs of right picks).</summary>
    public double rightPicks = 0.7;
    /// <summary>A line for the host after every level played.</summary>
    public Action<string>? report;
}

/// <summary>What a run did and saw.</summary>
public sealed class AutoplayFigures
{
    public int levelsPlayed, right, wrong, steps, checks, writesCovered, sceneLoads;
    public int adsShown, adsRefused, interstitials, chests, randomUnlocks, shopVisits, settingsVisits, pressesUnderAds;
    public int adLoadFailures, adRecoveries;
    /// <summary>Managed heap after a full collection, early in the run and at its end (bytes).</summary>
    public long heapStart, heapEnd;
    /// <summary>Peak working set over the first and the last tenth of the levels, and over the whole run (bytes).</summary>
    public long peakStart, peakEnd, peak;

    public string Summary() => string.Join(", ",
        $"{levelsPlayed} levels ({right} right, {wrong} wrong)",
        $"{steps} steps",
        $"{checks} checks of the save file covering {writesCovered} writes",
        $"{sceneLoads} scene loads",
        $"ads: {adsShown} shown, {adsRefused} refused, {interstitials} interstitials, {adLoadFailures} failed loads, {adRecoveries} recoveries",
        $"{chests} chests, {randomUnlocks} random unlocks, {shopVisits} shop visits, {settingsVisits} settings visits, {pressesUnderAds} keys pressed under ads",
        $"memory: heap {Mb(heapStart)} → {Mb(heapEnd)} MB after a full collection, peak working set {Mb(peakStart)} MB (first tenth) → {Mb(peakEnd)} MB (last tenth), {Mb(peak)} MB in all");

    public static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>
/// Plays the real game as a player would, with the keyboard alone: the menu, Play and the level picker, a
/// pick, Continue or the money video, Retry or Restart, the rating popup, the chest, the shop (wearing,
/// trying on, ads for items, the random unlock, the money ad), the settings popup, "Quit?" — every choice
/// random, every press a key written into the input state the keyboard fills, every control reached by the
/// focus (Tab and Shift+Tab) and pressed by Enter, Space or Esc. Ads that come up are watched to the end and
/// closed; now and then keys are pressed while one covers the screen, and nothing under it may act.
///
/// After every step the save file is read back from the disk (once the writer has put everything on it)
/// and held against an <see cref="AutoplayModel"/> of what the player earned and spent; the first death of
/// every level played must be its answer; every frame fault and every error in the log ends the run, and so
/// does waiting <see cref="AutoplayOptions.stallSeconds"/> of game time for something that does not come
/// (the ad service's retries included). A failure is an <see cref="AutoplayFailure"/> with one line.
///
/// The host calls <see cref="BeforeFrame"/> before each frame until <see cref="finished"/>; the run ends on
/// the menu's "Quit?".
/// </summary>
public sealed class Autoplay : IDisposable
{
    private readonly AutoplayOptions options;
    private readonly Random rng;
    private readonly SettingsStore store;
    private readonly Runtime rt;
    private readonly Log.Capture log;
    private readonly IEnumerator<bool> script;
    private readonly Action<FrameFault> onFault;
    private readonly Action<SettingsStore.Write> onWrite;
    private readonly Action<Scene> onLoaded;
    private FrameFault? fault;
    private AutoplayModel model = null!;
    private int writesDone, writesAtCheck;
    private string? expectedScene;
    private string lastStep = "start-up";
    private bool releaseShift;
    private IAdSdk? watchedSdk;
    private readonly AdWatch rewarded = new("rewarded"), interstitial = new("interstitial");

    public readonly AutoplayFigures figures = new();
    public bool finished { get; private set; }
    /// <summary>The model, once the game has started (tests look at it).</summary>
    public AutoplayModel? state => model;

    public Autoplay(AutoplayOptions options)
    {
        this.options = options;
        if (options.levels < 1) throw new ArgumentOutOfRangeException(nameof(options), "an autoplay plays at least one level");
        rng = new Random(options.seed);
        rt = Runtime.Current;
        store = Prefs.Current;
        log = Log.StartCapture();
        onFault = f => fault ??= f;
        onWrite = _ => Interlocked.Increment(ref writesDone);
        onLoaded = s => { figures.sceneLoads++; loads++; };
        rt.faults.reported += onFault;
        store.writeDone += onWrite;
        SceneManager.sceneLoaded += onLoaded;
        script = Script().GetEnumerator();
    }

    public void Dispose()
    {
        rt.faults.reported -= onFault;
        store.writeDone -= onWrite;
        if (Runtime.CurrentOrNull == rt) SceneManager.sceneLoaded -= onLoaded;
        Unwatch();
        log.Dispose();
    }

    /// <summary>The whole run: loads <paramref name="firstScene"/> and steps the game by <paramref name="dt"/>
    /// until the run is over; <paramref name="eachFrame"/> (tests) comes after the frame's input is written.
    /// Throws <see cref="AutoplayFailure"/> on a fault, and lets a <see cref="FrameFaultException"/> out.</summary>
    public void Play(string firstScene, float dt, Action? eachFrame = null)
    {
        SceneManager.LoadScene(firstScene);
        rt.Step(0f);
        while (true)
        {
            BeforeFrame();
            if (finished) return;
            eachFrame?.Invoke();
            if (rt.QuitRequested)
                throw new AutoplayFailure($"the game quit after {figures.levelsPlayed} of {options.levels} levels, before the run was over");
            rt.Step(dt);
            // A load waiting for its warm-up on a worker thread waits only so long in game time: there the
            // game's clock goes no faster than the real one, as a player's does, or a fast loop on a busy
            // machine gives up on the warm-up before the worker is done. The loader's bar gets real time too.
            if (SceneManager.waitingForWarmUp) Thread.Sleep(Math.Max(1, (int)MathF.Ceiling(dt * 1000f)));
            else if (SceneManager.GetActiveScene().name == Boot.LoaderScene) Thread.Sleep(1);
        }
    }

    /// <summary>Writes this frame's input, after checking what the last frame did. Throws
    /// <see cref="AutoplayFailure"/> when the run finds a fault.</summary>
    public void BeforeFrame()
    {
        if (finished) return;
        var input = Input.state;
        input.BeginFrame();
        if (releaseShift) { input.SetKey(KeyCode.LeftShift, false); releaseShift = false; }
        Health();
        if (!script.MoveNext()) finished = true;
    }

    // ---- health: faults, errors, ads -------------------------------------------------------------------

    private void Health()
    {
        if (fault is { } f)
            throw new AutoplayFailure($"an error in a frame of scene '{f.scene}' ({f.where}: {f.exception.GetType().Name}: {f.exception.Message}) after {lastStep}");
        foreach (var (level, line) in log.Entries)
        {
            if (level != LogLevel.Error) continue;
            // A save that failed is logged by the writer as it happens, often before the next check reads the
            // file back: the run names the cause, not only the line it left.
            if (!store.Flush(SettingsStore.ShutdownWait))
                throw new AutoplayFailure($"after {lastStep} the saves did not reach the disk ({line})");
            throw new AutoplayFailure($"an error in the log after {lastStep}: {line}");
        }
        log.Clear();
        WatchAds();
    }

    /// <summary>One ad format's loads: after a failure the next try must come within its retry delay, after a
    /// show a new load must follow.</summary>
    private sealed class AdWatch(string name)
    {
        public readonly string name = name;
        public int failuresInARow;
        public double? due;
        public string waitingFor = "";
    }

    private void WatchAds()
    {
        var sdk = AdManager.Instance?.sdk;
        if (!ReferenceEquals(sdk, watchedSdk))
        {
            Unwatch();
            watchedSdk = sdk;
            if (sdk != null)
            {
                sdk.RewardedLoaded += RewardedLoaded;
                sdk.RewardedLoadFailed += RewardedFailed;
                sdk.RewardedClosed += RewardedClosed;
                sdk.InterstitialLoaded += InterstitialLoaded;
                sdk.InterstitialLoadFailed += InterstitialFailed;
                sdk.InterstitialClosed += InterstitialClosed;
            }
        }
        foreach (var w in new[] { rewarded, interstitial })
            if (w.due is double due && Time.time > due)
                throw new AutoplayFailure($"the {w.name} ad stopped loading: {w.waitingFor}, nothing came within {due - (w.due - RetrySlack):0} s");
    }

    private void Unwatch()
    {
        if (watchedSdk == null) return;
        watchedSdk.RewardedLoaded -= RewardedLoaded;
        watchedSdk.RewardedLoadFailed -= RewardedFailed;
        watchedSdk.RewardedClosed -= RewardedClosed;
        watchedSdk.InterstitialLoaded -= InterstitialLoaded;
        watchedSdk.InterstitialLoadFailed -= InterstitialFailed;
        watchedSdk.InterstitialClosed -= InterstitialClosed;
        watchedSdk = null;
    }

    /// <summary>Seconds of game time a load may take besides the retry's own delay.</summary>
    private const float RetrySlack = 10f;

    private void Loaded(AdWatch w)
    {
        if (w.failuresInARow > 0) figures.adRecoveries++;
        w.failuresInARow = 0;
        w.due = null;
    }

    private void Failed(AdWatch w)
    {
        figures.adLoadFailures++;
        w.failuresInARow++;
        w.waitingFor = $"after {w.failuresInARow} failed load{(w.failuresInARow == 1 ? "" : "s")} in a row";
        w.due = Time.time + AdManager.RetryDelay(w.failuresInARow) + RetrySlack;
    }

    private void Closed(AdWatch w)
    {
        w.waitingFor = "after an ad was shown";
        w.due = Time.time + RetrySlack;
    }

    private void RewardedLoaded() => Loaded(rewarded);
    private void RewardedFailed() => Failed(rewarded);
    private void RewardedClosed() => Closed(rewarded);
    private void InterstitialLoaded() => Loaded(interstitial);
    private void InterstitialFailed() => Failed(interstitial);
    private void InterstitialClosed() => Closed(interstitial);

    // ---- the save file --------------------------------------------------------------------------------

    /// <summary>Waits for the writer, reads the file back from the disk and holds it against the model.</summary>
    private void Check(string after)
    {
        lastStep = after;
        if (!store.Flush(SettingsStore.ShutdownWait))
            throw new AutoplayFailure($"after {after} the saves did not reach the disk");
        var file = ReadFile();
        figures.checks++;
        int writes = Volatile.Read(ref writesDone);
        figures.writesCovered += writes - writesAtCheck;
        writesAtCheck = writes;
        if (model.Compare(file) is string problem) throw new AutoplayFailure($"after {after}: {problem}");
    }

    private AutoplayModel.SavedFile ReadFile()
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(store.FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AutoplayFailure($"the save file could not be read back after {lastStep}: {e.Message}");
        }
        try { return AutoplayModel.SavedFile.Read(bytes); }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new AutoplayFailure($"the save file on disk is not whole after {lastStep}: {e.Message}");
        }
    }

    // ---- input ---------------------------------------------------------------------------------------

    private void Tap(KeyCode key) => Input.state.TapKey(key);

    private static readonly KeyCode[] SubmitKeys = [KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter];

    private static Selectable? Selected => UISystem.current?.selected;
    private static string FocusName => Selected?.name ?? "nothing";

    private double Now => Time.unscaledTime;

    private bool Chance(double p) => rng.NextDouble() < p;

    private T OneOf<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    private static bool AdShowing => AdManager.Instance is { isShowingAd: true };

    private AutoplayFailure Stall(string what) =>
        new($"stalled: {options.stallSeconds:0} s of game time waiting for {what} in scene '{SceneManager.GetActiveScene().name}' (focus on {FocusName}) after {lastStep}");

    private IEnumerable<bool> Wait(float seconds)
    {
        double end = Now + seconds;
        while (Now < end)
        {
            if (AdShowing) { foreach (var f in CloseAd()) yield return f; continue; }
            yield return true;
        }
    }

    /// <summary>Frames until <paramref name="done"/>; an ad that comes up meanwhile is watched and closed.</summary>
    private IEnumerable<bool> Until(Func<bool> done, string what)
    {
        double start = Now;
        while (!done())
        {
            if (Now - start > options.stallSeconds) throw Stall(what);
            if (AdShowing) { foreach (var f in CloseAd()) yield return f; continue; }
            yield return true;
        }
    }

    /// <summary>Reaches a control with Tab (now and then Shift+Tab) and presses it with Enter, Space or
    /// keypad Enter (or <paramref name="key"/>).</summary>
    private IEnumerable<bool> Press(Func<Selectable, bool> match, string what, KeyCode? key = null)
    {
        double start = Now;
        int tabs = 0;
        var visited = new List<string>();
        // One way round per press: forward with Tab, or (now and then) backward with Shift+Tab.
        bool backward = Chance(0.25);
        while (true)
        {
            if (AdShowing) { foreach (var f in CloseAd()) yield return f; continue; }
            var s = Selected;
            visited.Add(s?.name ?? "-");
            if (s != null && match(s) && s.IsInteractable() && s.isActiveAndEnabled)
            {
                lastStep = what;
                figures.steps++;
                Tap(key ?? OneOf(SubmitKeys));
                yield return true;
                yield break;
            }
            if (++tabs > 200 || Now - start > options.stallSeconds)
                throw new AutoplayFailure($"could not reach {what} with {(backward ? "Shift+Tab" : "Tab")} in scene '{SceneManager.GetActiveScene().name}' (focus on {FocusName}) after {lastStep}; it went to {string.Join(", ", visited.Distinct())}");
            if (backward) { Input.state.SetKey(KeyCode.LeftShift, true); releaseShift = true; }
            Tap(KeyCode.Tab);
            yield return true;
        }
    }

    private IEnumerable<bool> Press(string name, string? what = null) => Press(s => s.name == name, what ?? name);

    /// <summary>Moves the focus onto a control without pressing it (a slider, which then takes the arrows).</summary>
    private IEnumerable<bool> Reach(Func<Selectable, bool> match, string what)
    {
        double start = Now;
        int tabs = 0;
        while (Selected is not { } s || !match(s))
        {
            if (AdShowing) { foreach (var f in CloseAd()) yield return f; continue; }
            if (++tabs > 150 || Now - start > options.stallSeconds)
                throw new AutoplayFailure($"could not reach {what} with Tab in scene '{SceneManager.GetActiveScene().name}' (focus on {FocusName}) after {lastStep}");
            Tap(KeyCode.Tab);
            yield return true;
        }
        // One more frame: the control the focus landed on is known to the navigation before the next key.
        yield return true;
    }

    /// <summary>A key of the screen's own (Esc, a level's pick and replay keys).</summary>
    private IEnumerable<bool> Key(KeyCode key, string what)
    {
        if (AdShowing) foreach (var f in CloseAd()) yield return f;
        lastStep = what;
        figures.steps++;
        Tap(key);
        yield return true;
    }

    /// <summary>An ad covers the screen: watched until it can be closed, then closed; meanwhile, now and
    /// then, a key that would act on the screen under it, which must do nothing.</summary>
    private IEnumerable<bool> CloseAd()
    {
        var before = Under();
        bool mashed = false;
        if (!watchingRewarded) figures.interstitials++;
        while (AdShowing)
        {
            var scope = UISystem.current?.focusScope;
            var close = scope?.cancelButton;
            if (close != null && close.isActiveAndEnabled && close.IsInteractable())
            {
                Tap(Selected == close && Chance(0.5) ? OneOf(SubmitKeys) : KeyCode.Escape);
                figures.steps++;
            }
            else if (!mashed && Chance(0.02))
            {
                mashed = true;
                figures.pressesUnderAds++;
                Tap(OneOf(MashKeys));
            }
            yield return true;
        }
        // The reward (or the next load) comes a frame or two after the close.
        yield return true;
        yield return true;
        var after = Under();
        if (after != before) throw new AutoplayFailure($"a key pressed while an ad covered the screen acted under it ({before} → {after}) after {lastStep}");
    }

    private static readonly KeyCode[] MashKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.R, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Keypad1, KeyCode.Tab];

    /// <summary>What an ad must leave as it is: the scene, the loads, the level's pick.</summary>
    private string Under() => $"{SceneManager.GetActiveScene().name}#{loads} pick {UIManager.Instance?.numDieFirst ?? -1}";

    private int loads;
    private bool watchingRewarded;

    // ---- the screens ------------------------------------------------------------------------------------

    private static string SceneName => SceneManager.GetActiveScene().name;
    private static bool InMenu => SceneName == Boot.MenuScene;

    private static int? LevelShown => SceneName.StartsWith("Scene", StringComparison.Ordinal)
        && int.TryParse(SceneName.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static T? Find<T>() where T : class => EngineObject.FindObjectOfType<T>(includeInactive: true);

    private static ItemShopManager? Shop => GameManager.Instance?.itemShopManager;
    private static bool ShopOpen => Shop?.root is { activeInHierarchy: true };
    private static bool Open(GameObject? go) => go != null && go.activeInHierarchy;
    private static bool SettingsOpen => Open(Find<SettingsPopup>()?.root);
    private static bool QuitOpen => Open(Find<QuitPopup>()?.root);
    private static bool MenuEndOpen => InMenu && Open(Find<ThankPopup>()?.gameObject);
    private static bool MenuIdle => InMenu && !ShopOpen && !SettingsOpen && !QuitOpen && !MenuEndOpen && !AdShowing;

    private static bool RatingOpen => GameObject.Find("Rate") is { } r && r.transform.childCount > 0 && r.transform.GetChild(0).gameObject.activeSelf;

    // ---- the run ---------------------------------------------------------------------------------------

    private IEnumerable<bool> Script()
    {
        foreach (var f in Until(() => MenuIdle && GameManager.Instance != null && Selected != null, "the main menu after start-up")) yield return f;
        model = AutoplayModel.Start(options.answers, ReadFile(), GameManager.Instance!);
        Check("start-up");
        var m = model.mem;
        options.report?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"loaded: Level {m.level}, Money {m.money}, WinStreak {m.streak}, HightScore {m.high}, Bonus {m.bonus}, owned {Owned(m)}"));

        while (figures.levelsPlayed < options.levels)
        {
            if (LevelShown is int n) foreach (var f in LevelTurn(n)) yield return f;
            else if (InMenu) foreach (var f in MenuTurn()) yield return f;
            else foreach (var f in Until(() => InMenu || LevelShown != null, "the menu or a level")) yield return f;
        }

        // Back to the menu, and out through "Quit?".
        if (LevelShown != null)
        {
            foreach (var f in Until(() => UIManager.Instance != null, "the level screen")) yield return f;
            foreach (var f in Key(KeyCode.Escape, "Esc back to the menu")) yield return f;
            foreach (var f in Until(() => MenuIdle, "the menu after Esc")) yield return f;
            Check("Esc back to the menu");
        }
        foreach (var f in Until(() => MenuIdle && Selected != null, "the menu")) yield return f;
        foreach (var f in Key(KeyCode.Escape, "Esc on the menu")) yield return f;
        foreach (var f in Until(() => QuitOpen, "\"Quit?\"")) yield return f;
        Sample(force: true);
        foreach (var f in Press("Quit", "Quit")) yield return f;
        Check("Quit");
        finished = true;
    }

    private static int Owned(AutoplayModel.Progress p) => p.lists.Values.Sum(l => l.Count(i => i.unlocked));

    // ---- the menu -------------------------------------------------------------------------------------

    private IEnumerable<bool> MenuTurn()
    {
        foreach (var f in Until(() => MenuIdle && Selected != null, "the menu")) yield return f;
        if (Time.timeScale != 1f) throw new AutoplayFailure($"the menu runs at time scale {Time.timeScale} after {lastStep}");
        int roll = rng.Next(100);
        if (roll < 45) foreach (var f in Play()) yield return f;
        else if (roll < 60) foreach (var f in PickLevel()) yield return f;
        else if (roll < 80) foreach (var f in ShopVisit()) yield return f;
        else if (roll < 90) foreach (var f in SettingsVisit()) yield return f;
        else if (roll < 95) foreach (var f in Sound()) yield return f;
        else foreach (var f in QuitAndStay()) yield return f;
    }

    private IEnumerable<bool> Play()
    {
        var target = model.PlayTarget(model.mem.level);
        int loadsBefore = loads;
        foreach (var f in Press("PlayButton", "Play")) yield return f;
        if (target is not int level)
        {
            // Every level there is has been played: the menu says so, and its button closes it.
            foreach (var f in Until(() => MenuEndOpen, "the menu's end-of-content popup")) yield return f;
            foreach (var f in Chance(0.5) ? Press("Menu", "OK on the end-of-content popup") : Key(KeyCode.Escape, "Esc on the end-of-content popup")) yield return f;
            foreach (var f in Until(() => MenuIdle, "the menu")) yield return f;
            Check("the end-of-content popup");
            yield break;
        }
        model.Open(level);
        foreach (var f in ExpectLevel(level, "Play", loadsBefore)) yield return f;
    }

    private IEnumerable<bool> PickLevel()
    {
        foreach (var f in Press("LevelPicker", "the level picker")) yield return f;
        foreach (var f in Until(() => FocusName.StartsWith("Item ", StringComparison.Ordinal), "the level picker's list")) yield return f;
        if (Chance(0.1))
        {
            foreach (var f in Key(KeyCode.Escape, "Esc on the level picker")) yield return f;
            foreach (var f in Until(() => FocusName == "LevelPicker", "the closed level picker")) yield return f;
            yield break;
        }
        var built = model.answers.Keys.OrderBy(n => n).ToList();
        int level = OneOf(built);
        string item = $"Item {level - 1}: Level {level}";
        int loadsBefore = loads;
        foreach (var f in Press(item, $"level {level} in the picker")) yield return f;
        model.Open(level);
        foreach (var f in ExpectLevel(level, $"level {level} from the picker", loadsBefore)) yield return f;
    }

    /// <summary>Waits for the level's scene to load (a load after <paramref name="loadsBefore"/>: a level
    /// replayed has the same name).</summary>
    private IEnumerable<bool> ExpectLevel(int level, string after, int loadsBefore)
    {
        expectedScene = LevelScenes.NameOf(level);
        foreach (var f in Until(() => loads > loadsBefore && SceneName == expectedScene && UIManager.Instance != null, $"{expectedScene} after {after}")) yield return f;
        Check(after);
    }

    private IEnumerable<bool> Sound()
    {
        bool off = Chance(0.5);
        bool muted = model.mute is > 0;
        foreach (var f in Press(off ? "SoundOff" : "SoundOn", off ? "sound off" : "sound on")) yield return f;
        if (off != muted) model.SetMute(off);
        foreach (var f in Wait(0.05f)) yield return f;
        Check(off ? "sound off" : "sound on");
    }

    private IEnumerable<bool> QuitAndStay()
    {
        foreach (var f in Key(KeyCode.Escape, "Esc on the menu")) yield return f;
        foreach (var f in Until(() => QuitOpen, "\"Quit?\"")) yield return f;
        foreach (var f in Chance(0.5) ? Press("Stay", "Stay") : Key(KeyCode.Escape, "Esc on \"Quit?\"")) yield return f;
        foreach (var f in Until(() => !QuitOpen, "\"Quit?\" to close")) yield return f;
        if (rt.QuitRequested) throw new AutoplayFailure("\"Quit?\" quit the game on Stay");
    }

    // ---- settings -------------------------------------------------------------------------------------

    private IEnumerable<bool> SettingsVisit()
    {
        figures.settingsVisits++;
        foreach (var f in Press("Settings", "the settings")) yield return f;
        foreach (var f in Until(() => SettingsOpen, "the settings popup")) yield return f;
        int shownCap = model.frameRateCap is int c && GameSettings.FrameRateCaps.Contains(c) ? c : 0;
        bool fullscreen = Screen.fullScreen;
        for (int i = rng.Next(1, 6); i > 0; i--)
        {
            int roll = rng.Next(100);
            if (roll < 25)
            {
                bool off = Chance(0.5);
                bool muted = model.mute is > 0;
                foreach (var f in Press(off ? "SoundOff" : "SoundOn", off ? "settings: sound off" : "settings: sound on")) yield return f;
                if (off != muted) model.SetMute(off);
            }
            else if (roll < 50)
            {
                foreach (var f in Reach(s => s.name == "Volume", "settings: the volume")) yield return f;
                int dir = Chance(0.5) ? 1 : -1;
                for (int k = rng.Next(1, 4); k > 0; k--)
                {
                    foreach (var f in Key(dir > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow, "settings: a volume step")) yield return f;
                    model.StepVolume(dir);
                }
            }
            else if (roll < 75)
            {
                int cap = OneOf(GameSettings.FrameRateCaps);
                foreach (var f in Press("Cap" + GameSettings.CapName(cap), $"settings: frame rate {GameSettings.CapName(cap)}")) yield return f;
                model.SetFrameRateCap(cap, shownCap);
                shownCap = cap;
            }
            else if (roll < 85)
            {
                foreach (var f in Press("Fullscreen", "settings: fullscreen")) yield return f;
                fullscreen = !fullscreen;
                model.SetFullscreen(fullscreen);
            }
            else if (roll < 95)
            {
                bool shake = !GameSettings.ScreenShake;
                foreach (var f in Press("ScreenShake", "settings: screen shake")) yield return f;
                model.SetScreenShake(shake);
            }
            else
            {
                foreach (var f in Press("Rate", "settings: rate us")) yield return f;
                model.Rate();
            }
            foreach (var f in Wait(0.05f)) yield return f;
            Check(lastStep);
        }
        int close = rng.Next(3);
        foreach (var f in close == 0 ? Key(KeyCode.Escape, "Esc on the settings") : Press(close == 1 ? "Done" : "Close", "closing the settings")) yield return f;
        foreach (var f in Until(() => !SettingsOpen, "the settings to close")) yield return f;
        Check("closing the settings");
    }

    // ---- the shop ------------------------------------------------------------------------------------

    private static readonly string[] TabNames = ["SKINSTab", "HATSTab", "PETSTab"];
    private int shopTab;
    private bool leaveShop;
    private (string list, int index)? tried;

    private ListRarityItemInShop? Pages(int tab) => (tab switch { 0 => Shop?.listSkins, 1 => Shop?.listHats, _ => Shop?.listPets })?.listItem;

    private IEnumerable<bool> ShopVisit()
    {
        figures.shopVisits++;
        foreach (var f in Press("ShopButton", "the shop")) yield return f;
        foreach (var f in Until(() => ShopOpen, "the shop to open")) yield return f;
        Check("opening the shop");
        for (int i = rng.Next(2, 9); i > 0; i--)
        {
            string list = AutoplayModel.ListKeys[shopTab];
            var items = model.mem.lists[list];
            int roll = rng.Next(100);
            if (roll < 30)
            {
                int index = rng.Next(items.Count);
                var name = items[index].name;
                var pages = Pages(shopTab);
                foreach (var f in Press(s => s.name == name && pages != null && s.transform.IsChildOf(pages.transform), $"shop: the {name} tile")) yield return f;
                bool same = tried == (list, index);
                model.PressTile(list, index, same);
                if (!same) tried = null;
                if (!items[index].unlocked && items[index].numAds >= 1) tried = (list, index);
                foreach (var f in Wait(0.05f)) yield return f;
                Check(lastStep);
            }
            else if (roll < 42)
            {
                var adItems = Enumerable.Range(0, items.Count).Where(k => !items[k].unlocked && items[k].numAds >= 1).ToList();
                if (adItems.Count == 0) continue;
                int index = OneOf(adItems);
                var name = items[index].name;
                foreach (var f in RewardedAd(s => s.name == "Ads" && s.transform.parent?.name == name, $"shop: the ad for {name}",
                             () => model.ItemAdPaid(list, index))) yield return f;
                Check(lastStep);
            }
            else if (roll < 57 && shopTab < 2)
            {
                leaveShop = false;
                foreach (var f in RandomUnlock(list)) yield return f;
                if (leaveShop) break;
            }
            else if (roll < 65)
            {
                foreach (var f in RewardedAd(s => s.name == "RewardMoney" && s.isActiveAndEnabled, "shop: +300 for an ad", model.ShopAdPaid)) yield return f;
                foreach (var f in Wait(1.5f)) yield return f;   // the coins
                Check(lastStep);
            }
            else if (roll < 75)
            {
                int player = rng.Next(1, 3);
                foreach (var f in Press(player == 1 ? "BlueButton" : "RedButton", player == 1 ? "shop: Blue" : "shop: Red")) yield return f;
                model.ChooseCharacter(player);
                tried = null;
                Check(lastStep);
            }
            else if (roll < 88)
            {
                int tab = rng.Next(3);
                foreach (var f in Press(TabNames[tab], $"shop: tab {TabNames[tab]}")) yield return f;
                if (tab != shopTab) { model.LeavePageSet(); tried = null; }
                shopTab = tab;
                foreach (var f in Wait(0.05f)) yield return f;
                Check(lastStep);
            }
            else
            {
                bool next = Chance(0.6);
                var pages = Pages(shopTab);
                foreach (var f in Press(s => s.name == (next ? "NextPage" : "PreviousPage") && pages != null && s.transform.parent == pages.transform,
                             next ? "shop: next page" : "shop: previous page")) yield return f;
                foreach (var f in Wait(0.6f)) yield return f;
            }
        }
        foreach (var f in Chance(0.5) ? Key(KeyCode.Escape, "Esc out of the shop") : Press("Back", "Back out of the shop")) yield return f;
        model.LeavePageSet();
        tried = null;
        foreach (var f in Until(() => !ShopOpen, "the shop to close")) yield return f;
        Check("leaving the shop");
    }

    private IEnumerable<bool> RandomUnlock(string list)
    {
        var pages = Pages(shopTab)!;
        // The page in view as the press lands (the focus passing over the tiles on the way scrolls the view).
        int page = 0;
        foreach (var f in Press(s =>
                 {
                     page = pages.scroll?.currentPage ?? 0;
                     return s.name == "RandomUnlock" && s.transform.parent == pages.transform;
                 }, "shop: random unlock")) yield return f;
        bool started = model.RandomUnlock(list, page, pages.priceRandom, pages.maxPerPage);
        if (started)
        {
            figures.randomUnlocks++;
            tried = null;
        }
        foreach (var f in Wait(0.05f)) yield return f;
        Check(lastStep);
        if (!started) yield break;
        if (Chance(0.15))
        {
            // Away from the pages while the highlights run (another tab, or out of the shop): the prize is
            // delivered all the same, at once.
            leaveShop = Chance(0.5);
            if (leaveShop) yield break;
            int tab = 1 - shopTab;
            foreach (var f in Press(TabNames[tab], $"shop: tab {TabNames[tab]} during the highlights")) yield return f;
            model.LeavePageSet();
            shopTab = tab;
            foreach (var f in Wait(0.05f)) yield return f;
            Check(lastStep);
            yield break;
        }
        foreach (var f in Wait(1.7f)) yield return f;
        model.RandomUnlockDone(tryOn: true);
        Check("the random unlock's highlights");
        tried = prizeTile;
    }

    /// <summary>The random unlock's prize, once the file has shown it (it is then tried on).</summary>
    private (string list, int index)? prizeTile => model.lastPrize;

    // ---- ads ---------------------------------------------------------------------------------------

    /// <summary>Presses a control that asks for a rewarded ad. With one ready it must show (and is watched
    /// to the end, then <paramref name="paid"/> is the model's part); with none ready nothing happens.</summary>
    private IEnumerable<bool> RewardedAd(Func<Selectable, bool> match, string what, Action paid)
    {
        foreach (var f in Until(() => !AdShowing, "the ad on screen to go")) yield return f;
        bool ready = AdManager.Instance?.sdk?.IsRewardedReady(Constant.AD_UNIT_REWARD) == true;
        // Reaching the control can take a few frames, in which a load may finish: look again just before the press.
        foreach (var f in Press(s => { ready = AdManager.Instance?.sdk?.IsRewardedReady(Constant.AD_UNIT_REWARD) == true; return match(s); }, what)) yield return f;
        bool shown = AdShowing;
        if (shown != ready)
            throw new AutoplayFailure(ready ? $"{what}: a rewarded ad was ready but none showed" : $"{what}: an ad showed with none ready");
        if (!shown)
        {
            figures.adsRefused++;
            yield break;
        }
        figures.adsShown++;
        watchingRewarded = true;
        foreach (var f in CloseAd()) yield return f;
        watchingRewarded = false;
        paid();
    }

    // ---- a level ---------------------------------------------------------------------------------------

    private IEnumerable<bool> LevelTurn(int level)
    {
        if (expectedScene != null && SceneName != expectedScene)
            throw new AutoplayFailure($"{SceneName} is on screen, the model expected {expectedScene} after {lastStep}");
        if (!model.IsBuilt(level)) throw new AutoplayFailure($"{SceneName} is on screen, a level this build does not have");
        int loadsAtStart = loads;
        foreach (var f in Until(() => UIManager.Instance != null && LevelManager.Instance != null, "the level screen")) yield return f;
        var ui = UIManager.Instance!;
        var lm = LevelManager.Instance!;
        foreach (var f in Wait(0.1f)) yield return f;
        if (Time.timeScale != 1f) throw new AutoplayFailure($"{SceneName} starts at time scale {Time.timeScale} after {lastStep}");

        // Now and then the level is left before the pick: replayed with R, or left with Esc.
        int early = rng.Next(100);
        if (early < 6)
        {
            bool replay = early < 3;
            foreach (var f in Wait((float)(rng.NextDouble() * 6.0))) yield return f;
            if (loads != loadsAtStart || ui.numDieFirst != 0) yield break;
            foreach (var f in Key(replay ? KeyCode.R : KeyCode.Escape, replay ? $"R in {SceneName}" : $"Esc in {SceneName}")) yield return f;
            if (replay) foreach (var f in Until(() => loads > loadsAtStart && UIManager.Instance != null && UIManager.Instance != ui, $"{SceneName} to load again")) yield return f;
            else foreach (var f in Until(() => MenuIdle, "the menu after Esc")) yield return f;
            expectedScene = replay ? SceneName : null;
            Check(lastStep);
            yield break;
        }

        foreach (var f in Until(() => ui.CanPick, $"the pick bar of {SceneName}")) yield return f;
        int answer = model.answers[level];
        int pick = Chance(options.rightPicks) ? answer : 3 - answer;
        int how = rng.Next(4);
        if (how == 0) foreach (var f in Press(pick == 1 ? "BlueButton" : "RedButton", $"pick {pick} in {SceneName}")) yield return f;
        else
        {
            var key = (how, pick) switch
            {
                (1, 1) => KeyCode.Alpha1, (1, _) => KeyCode.Alpha2,
                (2, 1) => KeyCode.Keypad1, (2, _) => KeyCode.Keypad2,
                (_, 1) => KeyCode.LeftArrow, _ => KeyCode.RightArrow,
            };
            foreach (var f in Key(key, $"pick {pick} in {SceneName}")) yield return f;
        }
        if (ui.numDieFirst != pick) throw new AutoplayFailure($"the pick {pick} in {SceneName} did not register (the screen holds {ui.numDieFirst})");

        // Rarely the level is left while it plays out: nothing may change.
        if (Chance(0.02))
        {
            foreach (var f in Wait(2f + (float)rng.NextDouble() * 4f)) yield return f;
            if (ui.topMenu != null && ui.topMenu.activeSelf)
            {
                bool replay = Chance(0.5);
                foreach (var f in Key(replay ? KeyCode.R : KeyCode.Escape, replay ? $"R while {SceneName} plays" : $"Esc while {SceneName} plays")) yield return f;
                if (replay) foreach (var f in Until(() => loads > loadsAtStart && UIManager.Instance != null && UIManager.Instance != ui, $"{SceneName} to load again")) yield return f;
                else foreach (var f in Until(() => MenuIdle, "the menu after Esc")) yield return f;
                expectedScene = replay ? SceneName : null;
                Check(lastStep);
                yield break;
            }
        }

        foreach (var f in Until(() => ui.topMenu == null || !ui.topMenu.activeSelf, $"the verdict of {SceneName}")) yield return f;
        FirstDeath(level, lm);
        var (right, rating) = model.Verdict(level, pick);
        figures.levelsPlayed++;
        if (right) figures.right++; else figures.wrong++;
        var title = ui.title?.text;
        if (title != (right ? "YOU RIGHT" : "YOU WRONG"))
            throw new AutoplayFailure($"the verdict of {SceneName} says \"{title}\" for pick {pick}, answer {answer}");
        Check($"the verdict of {SceneName}");
        Sample(force: false);
        options.report?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"level {figures.levelsPlayed}/{options.levels}: {SceneName}, pick {pick}, {(right ? "right" : "wrong")}; Money {model.mem.money}, WinStreak {model.mem.streak}, Level {model.mem.level}, owned {Owned(model.mem)}"));

        if (right) foreach (var f in RightPanel(ui, rating)) yield return f;
        else foreach (var f in WrongPanel(ui)) yield return f;
    }

    private static int PlayerOf(CharacterControl c, LevelManager lm)
    {
        if (c.CompareTag("Blue") || lm.bluePlayer == c) return 1;
        if (c.CompareTag("Red") || lm.redPlayer == c) return 2;
        return 0;
    }

    private void FirstDeath(int level, LevelManager lm)
    {
        if (lm.deaths.Count == 0) throw new AutoplayFailure($"nobody died in {SceneName} before its verdict");
        int first = PlayerOf(lm.deaths[0].who, lm);
        int answer = model.answers[level];
        if (first != answer)
            throw new AutoplayFailure($"{(first == 1 ? "Blue" : first == 2 ? "Red" : "someone unknown")} died first in {SceneName}; its answer is {(answer == 1 ? "Blue" : "Red")}");
    }

    private IEnumerable<bool> RightPanel(UIManager ui, bool rating)
    {
        if (rating)
        {
            foreach (var f in Until(() => RatingOpen, "the rating popup")) yield return f;
            if (ui.endObject != null && ui.endObject.activeSelf) throw new AutoplayFailure("the result panel shows under the rating popup");
            foreach (var f in Wait(0.1f)) yield return f;
            if (Chance(0.15))
            {
                int stars = rng.Next(1, 6);
                foreach (var f in Press("Star" + stars, $"{stars} stars")) yield return f;
                model.Rate();
            }
            else foreach (var f in Key(KeyCode.Escape, "Esc on the rating popup")) yield return f;
            foreach (var f in Until(() => !RatingOpen, "the rating popup to close")) yield return f;
            Check(lastStep);
        }
        else if (RatingOpen) throw new AutoplayFailure($"the rating popup came after {lastStep}, the model did not expect it");
        foreach (var f in Until(() => ui.endObject != null && ui.endObject.activeSelf, "the result panel")) yield return f;
        // The verdict is read, then the bonus bar fills (0.3 s); a full bar opens the chest. Now and then the
        // player is in a hurry and presses Continue at once: the bar fills there and then, and a chest it
        // earns comes first.
        bool hurry = Chance(0.2);
        if (hurry)
        {
            foreach (var f in Wait(0.1f)) yield return f;
            foreach (var f in Press("Continue", "Continue before the bonus bar fills")) yield return f;
        }
        else foreach (var f in Wait(Constant.VERDICT_READ_TIME + 0.6f)) yield return f;
        int loadsAtBar = loads;
        bool chest = model.BonusBarFilled();
        if (hurry) foreach (var f in Wait(0.05f)) yield return f;
        bool chestShown = ui.claimGacha != null && ui.claimGacha.activeSelf;
        if (chest != chestShown)
            throw new AutoplayFailure(chest ? $"the bonus bar filled but the chest did not open after {lastStep}" : $"the chest opened after {lastStep}, the model did not expect it");
        Check("the bonus bar");
        if (hurry && !chest)
        {
            foreach (var f in MoveOn(ui, model.MoveOn, "the next level", loadsAtBar)) yield return f;
            yield break;
        }
        if (chest) foreach (var f in Chest(ui)) yield return f;

        while (true)
        {
            if (Chance(0.35))
            {
                bool paid = false;
                foreach (var f in RewardedAd(s => s.name == "MoneyVideo", "the money video", () => { model.VideoPaid(); paid = true; })) yield return f;
                if (!paid) continue;
                Check("the money video");
                break;
            }
            foreach (var f in Press("Continue")) yield return f;
            break;
        }
        foreach (var f in MoveOn(ui, model.MoveOn, "the next level")) yield return f;
    }

    private IEnumerable<bool> Chest(UIManager ui)
    {
        figures.chests++;
        foreach (var f in Wait(0.1f)) yield return f;
        if (Chance(0.75))
        {
            foreach (var f in RewardedAd(s => s.name == "Open", "OPEN on the chest", () => { model.ChestPaid(); })) yield return f;
            foreach (var f in Wait(1.2f)) yield return f;
            Check("the chest");
        }
        foreach (var f in Chance(0.5) ? Press("Close", "closing the chest") : Key(KeyCode.Escape, "Esc on the chest")) yield return f;
        foreach (var f in Until(() => ui.claimGacha == null || !ui.claimGacha.activeSelf, "the chest to close")) yield return f;
        foreach (var f in Until(() => ui.endObject != null && ui.endObject.activeSelf, "the result panel after the chest")) yield return f;
        Check("closing the chest");
    }

    private IEnumerable<bool> WrongPanel(UIManager ui)
    {
        if (RatingOpen) throw new AutoplayFailure("the rating popup came after a wrong pick");
        foreach (var f in Until(() => ui.endObject != null && ui.endObject.activeSelf, "the result panel")) yield return f;
        foreach (var f in Wait(0.2f)) yield return f;
        while (true)
        {
            if (Chance(0.4))
            {
                int? next = null;
                bool paid = false;
                int loadsBefore = loads;
                foreach (var f in RewardedAd(s => s.name == "Retry" && s.transform.IsChildOf(ui.endObject!.transform), "Retry", () => { next = model.RetryPaid(); paid = true; })) yield return f;
                if (!paid) continue;
                Check("the retry");
                foreach (var f in Arrive(ui, next, "the retry", loadsBefore)) yield return f;
                yield break;
            }
            foreach (var f in Press("Restart", "NEXT LEVEL")) yield return f;
            foreach (var f in MoveOn(ui, model.Restart, "NEXT LEVEL")) yield return f;
            yield break;
        }
    }

    /// <summary>The panel is being left: the model moves on when the game does (the next scene loads, or
    /// the end-of-content popup comes).</summary>
    private IEnumerable<bool> MoveOn(UIManager ui, Func<int?> move, string what, int? loadsSince = null)
    {
        int loadsBefore = loadsSince ?? loads;
        foreach (var f in Until(() => loads > loadsBefore || (ui.thankPopup != null && ui.thankPopup.activeSelf), $"{what} after the result panel")) yield return f;
        var next = move();
        foreach (var f in Arrive(ui, next, what, loadsBefore)) yield return f;
    }

    private IEnumerable<bool> Arrive(UIManager ui, int? next, string what, int loadsBefore)
    {
        if (next is int level)
        {
            foreach (var f in ExpectLevel(level, what, loadsBefore)) yield return f;
            yield break;
        }
        foreach (var f in Until(() => ui.thankPopup != null && ui.thankPopup.activeSelf, "the end-of-content popup")) yield return f;
        Check("the end-of-content popup");
        foreach (var f in Chance(0.5) ? Press("Menu", "MENU on the end-of-content popup") : Key(KeyCode.Escape, "Esc on the end-of-content popup")) yield return f;
        foreach (var f in Until(() => MenuIdle, "the menu")) yield return f;
        expectedScene = null;
        Check("back to the menu");
    }

    // ---- memory ----------------------------------------------------------------------------------------

    private void Sample(bool force)
    {
        int n = figures.levelsPlayed, tenth = Math.Max(1, options.levels / 10);
        long ws = Environment.WorkingSet;
        figures.peak = Math.Max(figures.peak, ws);
        if (n <= tenth) figures.peakStart = Math.Max(figures.peakStart, ws);
        if (n > options.levels - tenth || force) figures.peakEnd = Math.Max(figures.peakEnd, ws);
        if (n == tenth && !force) figures.heapStart = GC.GetTotalMemory(forceFullCollection: true);
        if (force) figures.heapEnd = GC.GetTotalMemory(forceFullCollection: true);
    }
}
