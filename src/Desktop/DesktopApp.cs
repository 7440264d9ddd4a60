using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using Raylib_cs;

namespace GrimGuess.Desktop;

/// <summary>
/// The desktop game: opens the window, builds the runtime, and runs the loop. One frame:
/// poll the window (size, focus, fullscreen shortcut) and input → input hooks → <see cref="Runtime.Step"/>
/// (not while paused) → draw the 3D scene for every camera (render-texture cameras first) → overlays (UI) →
/// screenshot if asked → audio pump → end drawing (swap, and raylib polls the next events).
/// </summary>
internal sealed class DesktopApp
{
    public const int ExitOk = 0, ExitFailure = 1;
    /// <summary>Longest real frame the game is stepped by; a longer stall (dragging the window) is dropped.</summary>
    public const float MaxFrameSeconds = 0.1f;
    public const string RunInBackgroundKey = "RunInBackground";

    private readonly LaunchOptions options;
    private readonly TextWriter error;
    private readonly IFrameProbe? probe;

    /// <summary><paramref name="probe"/> watches and drives the windowed loop (the benchmarks).</summary>
    public DesktopApp(LaunchOptions options, TextWriter error, IFrameProbe? probe = null)
    {
        this.options = options;
        this.error = error;
        this.probe = probe;
    }

    public int Run()
    {
        NativeHeap.Configure();
        if (options.writeIcons != null) return WriteIcons(options.writeIcons);
        try
        {
            // The level tools play in folders of their own and print tables on stdout: they never open the
            // player's data folder, and the log stays off the console.
            if (options.verifyLevels || options.levelsTable || options.contactSheet != null)
            {
                Log.toConsole = false;
                GameFiles.Apply();
                if (options.verifyLevels) return VerifyLevels();
                if (options.contactSheet != null) return ContactSheet.Run(options.contactSheet, Levels.All, error);
                Console.Write(LevelVerifier.SummaryTable(Levels.All));
                return ExitOk;
            }
            // Whether there is a display to open the window on, asked meanwhile.
            if (!options.headless && options.autoplay == null) displayCheck = DisplayProbe.Start();
            // The data folder must be settled before anything reads the settings store.
            if (options.dataDir != null) DataFolder.Override(options.dataDir);
            var logProblem = OpenLogFile(DataFolder.FilePath("grimguess.log"));
            Log.Info($"{GameSetup.Title} {GameInfo.Version} starting{(options.headless ? " headless" : "")}; data in {DataFolder.Path}");
            if (logProblem != null) Log.Warning(logProblem);
            GameFiles.Apply();
            using var rt = new Runtime(options.seed);
            using var quitOnSignal = QuitOnSignal.Install(rt);
            Prefs.Use(SettingsStore.OpenDefault());
            GameSettings.adFillRateOverride = options.adFillRate;
            SceneManager.sceneLoaded += s => CrashReport.scene = s.name;
            GameSetup.RegisterScenes(labs: options.scene != null);
            Diagnostics.TestCard.Register();
            Diagnostics.TextCard.Register();
            var scene = options.scene ?? GameSetup.FirstScene;
            if (!SceneManager.IsRegistered(scene))
            {
                error.WriteLine($"GrimGuess.Desktop: there is no scene '{scene}' (scenes: {string.Join(", ", SceneManager.registeredNames.OrderBy(n => n, StringComparer.Ordinal))}). See --help.");
                return CommandLine.ExitUsage;
            }
            // A soak presses "rate us" too: it opens no browser.
            Application.urlOpener = options.autoplay != null ? null : new SystemUrlOpener();
            if (options.autoplay is int levels) return RunAutoplay(rt, scene, levels);
            // A level or the menu asked for by name still comes through the start sequence, which builds
            // the services its verdict and buttons need.
            scene = Boot.Route(scene);
            LevelScenes.warmUpFromMenu = !options.headless;   // a player waits at the menu: warm the level up meanwhile
            if (options.headless) return RunHeadless(rt, scene);
            // While the window opens: the warm-ups, and what the first frame needs.
            Boot.WarmUpAhead(scene);
            var opening = options.size ?? OpeningSize();
            UI.FirstFrameAhead.Start(scene, opening.width, opening.height);
            return RunWindowed(rt, scene, opening);
        }
        catch (Exception e)
        {
            return Crashed(e, windowOpen: false);
        }
        finally
        {
            LetDisplayGo();
            Log.Info($"{GameSetup.Title} stopped");
            Log.CloseFile();
        }
    }

    /// <summary>Opens the log file; a data folder that cannot take it (missing, read-only, not a folder) leaves
    /// the log on the console, and the line returned says so.</summary>
    private static string? OpenLogFile(string path)
    {
        try
        {
            Log.OpenFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"Could not open the log file {path} ({e.Message}); the log goes to the console only.";
        }
    }

    // ---- crashes -----------------------------------------------------------------------------------------

    /// <summary>Frame on which --crash-test throws: late enough for the first scene to be up and drawn.</summary>
    public const int CrashTestFrame = 5;
    /// <summary>The C heap is trimmed again this many frames after a scene load, once the scene's first frames
    /// have had the driver compile what they draw.</summary>
    public const int TrimFramesAfterLoad = 10;

    /// <summary>Thrown by --crash-test.</summary>
    internal sealed class CrashTestException() : Exception("A crash on purpose (--crash-test), to check the crash report.");

    private void CrashTest(int frame)
    {
        if (options.crashTest && frame == CrashTestFrame) throw new CrashTestException();
    }

    /// <summary>An exception got out of the game: the crash report, a line on stderr, and the crash screen
    /// while the window is still open (or, on Windows without a window, a message box: there is no console).</summary>
    private int Crashed(Exception e, bool windowOpen)
    {
        var report = CrashReport.Write(e);
        var message = CrashReport.Message(e, report);
        try
        {
            Log.Exception(e, "Crash");
            if (report != null) Log.Error($"Crash report written to {report}");
            error.WriteLine($"GrimGuess.Desktop: {message}");
        }
        catch (Exception) { /* telling is best effort: the report is what matters */ }
        try
        {
            if (windowOpen)
                new CrashScreen(report, Log.FilePath, GameFiles.Fonts).Show(options.frames != null ? CrashScreen.ScriptedFrames : null,
                    options.screenshot != null ? () => SaveScreenshot(options.screenshot) : null);
            else if (OperatingSystem.IsWindows() && !options.headless && options.frames == null)
                WindowsConsole.MessageBox($"{GameSetup.Title} crashed", message);
        }
        catch (Exception inner) { Log.Exception(inner, "Crash screen"); }
        return ExitFailure;
    }

    private int WriteIcons(string folder)
    {
        try
        {
            foreach (var f in IconFiles.WriteAll(folder)) Console.WriteLine(f);
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"GrimGuess.Desktop: could not write the icons into {folder}: {e.Message}");
            return ExitFailure;
        }
    }

    // ---- level check -----------------------------------------------------------------------------------

    /// <summary>Plays every level in all its variations on all cores and prints one row per level.</summary>
    private int VerifyLevels()
    {
        var clock = Stopwatch.StartNew();
        object gate = new();
        int shown = -1;
        var reports = LevelVerifier.VerifyAll(Levels.All, progress: (done, all) =>
        {
            // Progress on stderr, the table on stdout.
            int percent = done * 10 / all * 10;
            lock (gate)
            {
                if (percent == shown) return;
                shown = percent;
                Console.Error.Write($"Playing {all} runs of {Levels.All.Length} levels... {percent}%\r");
            }
        });
        Console.Error.Write(new string(' ', 60) + "\r");
        Console.Write(LevelVerifier.Table(reports));
        int wrong = reports.Count(r => !r.right);
        int runs = reports.Sum(r => r.runs.Count);
        string took = clock.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine(wrong == 0
            ? $"All {reports.Count} levels meet every goal ({runs} runs in {took} s)."
            : $"{wrong} of {reports.Count} levels miss a goal ({runs} runs in {took} s).");
        return wrong == 0 ? ExitOk : ExitFailure;
    }

    // ---- headless --------------------------------------------------------------------------------------

    private int RunHeadless(Runtime rt, string scene)
    {
        var (w, h) = options.size ?? (1080, 1920);
        Screen.SetSize(w, h);
        float dt = 1f / (options.fps ?? 60);
        SceneManager.LoadScene(scene);
        rt.Step(0f);
        for (int frame = 0; options.frames is not { } n || frame < n; frame++)
        {
            if (rt.QuitRequested) break;
            CrashTest(frame + 1);
            if (!options.script.isEmpty)
            {
                Input.state.BeginFrame();
                options.script.Apply(frame + 1, Input.state, (w, h), (w, h));
            }
            rt.Step(dt);
        }
        return ExitOk;
    }

    // ---- autoplay --------------------------------------------------------------------------------------

    /// <summary>The soak: the autoplay plays <paramref name="levels"/> levels headless and checks every save.
    /// Stdout gets its lines ("autoplay: …") and one line per write of the settings file as it starts and once
    /// it is in place ("save N writing|done SHA-256"), so that a run killed at any moment can be checked
    /// against what had reached the disk. The log goes to its file only.</summary>
    private int RunAutoplay(Runtime rt, string scene, int levels)
    {
        var output = Console.Out;
        Log.toConsole = false;
        var store = Prefs.Current;
        store.writeStarting += w => output.WriteLine($"save {w.sequence.ToString(CultureInfo.InvariantCulture)} writing {Sha(w.bytes)}");
        store.writeDone += w => output.WriteLine($"save {w.sequence.ToString(CultureInfo.InvariantCulture)} done {Sha(w.bytes)}");
        var (w, h) = options.size ?? (1080, 1920);
        Screen.SetSize(w, h);
        float dt = 1f / (options.fps ?? 60);
        var answers = Levels.All.ToDictionary(l => l.number, l => l.answer);
        var clock = Stopwatch.StartNew();
        using var autoplay = new Autoplay(new AutoplayOptions
        {
            levels = levels,
            seed = options.seed ?? 0,
            answers = answers,
            report = line => output.WriteLine("autoplay: " + line),
        });
        output.WriteLine($"autoplay: {levels} levels, seed {options.seed ?? 0}, ads fill {GameSettings.AdFillRate}%, data in {DataFolder.Path}");
        try
        {
            autoplay.Play(scene, dt);
        }
        catch (Exception e) when (e is AutoplayFailure or FrameFaultException)
        {
            var reason = e is AutoplayFailure ? e.Message : $"the game gave up: {e.Message}";
            Log.Error($"Autoplay failed: {reason}");
            output.WriteLine($"autoplay: FAILED after {autoplay.figures.levelsPlayed} levels: {reason}");
            error.WriteLine($"GrimGuess.Desktop: autoplay failed: {reason}");
            return ExitFailure;
        }
        catch (Exception e)
        {
            // Out of the game itself: the one line here, then the crash report as for any crash.
            output.WriteLine($"autoplay: FAILED after {autoplay.figures.levelsPlayed} levels: {e.GetType().Name}: {e.Message}");
            throw;
        }
        string took = clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture);
        output.WriteLine($"autoplay: passed in {took} s: {autoplay.figures.Summary()}");
        Log.Info($"Autoplay passed: {autoplay.figures.Summary()}");
        return ExitOk;
    }

    private static string Sha(ReadOnlyMemory<byte> bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes.Span));

    // ---- windowed --------------------------------------------------------------------------------------

    /// <summary>The window's size before it is fitted to the monitor (without --size).</summary>
    private static readonly (int, int) StartSize = (540, 960);

    /// <summary>The size the window opens at without --size: fitted to the primary monitor when the display
    /// told its size (the fit after opening then has nothing to change), else the start size.</summary>
    private (int width, int height) OpeningSize()
    {
        DisplayProbe? display = null;
        try { display = displayCheck?.Result; }
        catch (AggregateException) { /* the question itself failed: the window library will say */ }
        return display?.monitor is { } m ? WindowFit.Portrait(m.width, m.height) : StartSize;
    }

    /// <summary>The display asked about as the start began (null where no window is opened).</summary>
    private Task<DisplayProbe>? displayCheck;

    private void LetDisplayGo()
    {
        try { displayCheck?.Result.Dispose(); }
        catch (AggregateException) { /* the question itself failed: nothing is held */ }
    }

    /// <param name="opening">The size the window opens at.</param>
    private int RunWindowed(Runtime rt, string scene, (int width, int height) opening)
    {
        bool runInBackground = options.keepRunningUnfocused || Prefs.GetInt(RunInBackgroundKey) == 1;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        // The player's frame-rate cap and fullscreen setting hold from the first frame; --no-vsync and
        // --fullscreen win over them.
        bool vsync = !options.noVsync && GameSettings.FrameRateCap == 0;
        QualitySettings.vSyncCount = vsync ? 1 : 0;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (runInBackground) flags |= ConfigFlags.AlwaysRunWindow;
        if (displayCheck?.Result.problem is { } noWindow)
        {
            error.WriteLine($"GrimGuess.Desktop: could not open a window: {noWindow}.");
            return ExitFailure;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);

        var (startW, startH) = opening;
        Raylib.InitWindow(startW, startH, GameSetup.Title);
        LetDisplayGo();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("GrimGuess.Desktop: could not open a window (is there a display?).");
            return ExitFailure;
        }
        SceneRenderer? renderer = null;
        DesktopServices? services = null;
        try
        {
            bool refitted = options.size == null && FitToMonitor();
            Log.Info($"Window opened at {startW}x{startH}{(refitted ? $", then fitted to its monitor at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" : "")}");
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetExitKey(KeyboardKey.Null);   // Esc belongs to the game
            WindowIcon.Apply();
            if (options.fullscreen || GameSettings.FullScreen) ToggleFullscreen();

            renderer = new SceneRenderer();
            // What the scene left behind is garbage once the next one is built: its GPU copies go at once, and
            // a background collection gives the rest back while the new scene starts, instead of a full one
            // coming later in the middle of a level; the C heap hands back the pages the GPU copies had.
            var gpu = renderer.gpu;
            string previous = "";
            SceneManager.sceneLoaded += s =>
            {
                gpu.SceneChanged();
                // The boot scenes do not count: what the warm-ups make while they show is for the menu, and
                // there is nothing to give back yet. Leaving "Splash" forces a collection of its own.
                bool boot = s.name == Boot.LoaderScene || s.name == Boot.SplashScene;
                if (!boot) SharedCaches.SceneLoaded();
                if (!boot && previous != Boot.SplashScene) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                previous = s.name;
                NativeHeap.TrimSoon();
                NativeHeap.TrimInFrames(TrimFramesAfterLoad);
            };
            services = new DesktopServices(rt, options.mute, renderer.gpu);
            DesktopHooks.Install(services);
            return Loop(rt, scene, renderer, services, runInBackground);
        }
        catch (Exception e)
        {
            return Crashed(e, windowOpen: true);
        }
        finally
        {
            if (services != null)
            {
                foreach (var o in services.overlays) (o as IDisposable)?.Dispose();
                services.audio.Dispose();
            }
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int Loop(Runtime rt, string scene, SceneRenderer renderer, DesktopServices services, bool runInBackground)
    {
        var renderSystem = rt.GetSystem<RenderSystem>();
        renderSystem.drawsFrames = true;   // pictures made by cameras (item icons) are really drawn
        var input = new InputBridge(new RaylibDeviceInput());
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        Screen.SetSize(renderW, renderH);
        SetMonitorSize(renderW);
        SceneManager.LoadScene(scene);
        rt.Step(0f);   // builds the scene so that the first drawn frame has it

        var startup = new StartupClock(scene);
        probe?.Attach(rt, renderer, services);
        bool paused = false, prepared = false;
        int targetFps = int.MinValue;
        int vsyncApplied = QualitySettings.vSyncCount;
        int frame = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !rt.QuitRequested)
        {
            probe?.FrameStart(frame);
            NativeHeap.NextFrame();
            // Frames that only wait for a scene's warm-up compile what 3D will need (else the first 3D frame does).
            if (!prepared && SceneManager.waitingForWarmUp) { renderer.Prepare(); prepared = true; }
            // Window: size, fullscreen, focus.
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            bool resized = rw != renderW || rh != renderH;
            if (resized && rw > 0 && rh > 0)
            {
                renderW = rw; renderH = rh;
                Screen.SetSize(renderW, renderH);
            }
            if (Screen.TakeFullScreenRequest() is bool wantFull && wantFull != IsFullscreen()) ToggleFullscreen();
            Screen.SetFullScreen(IsFullscreen());
            bool nowPaused = !runInBackground && !Raylib.IsWindowFocused();
            if (nowPaused != paused)
            {
                paused = nowPaused;
                services.audio.SetPaused(paused);
                Log.Info(paused ? "Window lost focus: paused" : "Window focused: running");
            }

            double now = clock.Elapsed.TotalSeconds;
            float wall = (float)(now - last);
            last = now;
            CrashTest(frame + 1);
            if (!paused)
            {
                if (input.Update(Input.state))
                {
                    ToggleFullscreen();
                    GameSettings.RememberFullScreen(IsFullscreen());
                }
                if (!options.script.isEmpty)
                    options.script.Apply(frame + 1, Input.state, (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), (renderW, renderH));
                probe?.BeforeStep(frame);
                foreach (var hook in services.inputHooks) hook.Update(Input.state);
                float dt = options.fps is { } fps ? 1f / fps : Math.Clamp(wall, 0f, MaxFrameSeconds);
                rt.Step(dt);
            }
            else if (resized) renderSystem.Gather();   // redraw the still frame at the new size

            // The frame-rate cap: vsync on or off as the game asks (never on with --no-vsync), and the
            // game's target frame rate either way (with vsync, the display's refresh is the lower bound).
            int wantVsync = options.noVsync ? 0 : QualitySettings.vSyncCount;
            if (wantVsync != vsyncApplied)
            {
                vsyncApplied = wantVsync;
                if (wantVsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Log.Info(wantVsync == 1 ? "Vsync on" : "Vsync off");
            }
            if (Application.targetFrameRate != targetFps)
            {
                targetFps = Application.targetFrameRate;
                Raylib.SetTargetFPS(targetFps > 0 ? targetFps : 0);
            }

            Raylib.BeginDrawing();
            renderer.Render(renderSystem.list, renderW, renderH);
            DrawOverlays(services, renderW, renderH);
            frame++;
            bool last_ = options.frames is { } n && frame >= n;
            int shot = ExitOk;
            if (last_ && options.screenshot != null) shot = SaveScreenshot(options.screenshot);
            services.audio.Update();
            Raylib.EndDrawing();
            startup.FrameDrawn(SceneManager.GetActiveScene().name);
            if (last_) return shot;
            if (probe != null && !probe.FrameEnd(frame - 1)) return ExitOk;
        }
        return ExitOk;
    }

    internal static void DrawOverlays(DesktopServices services, int renderW, int renderH)
    {
        if (services.overlays.Count == 0) return;
        // Overlays draw in framebuffer pixels (top-left origin), whatever the screen's DPI scale.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(PixelOrtho(renderW, renderH));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        foreach (var o in services.overlays)
        {
            try { o.Draw(); }
            catch (Exception e) { FrameFaults.Report(e, $"Overlay {o.GetType().Name}"); }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>rlgl's 2D projection for a target of w × h pixels, origin top left (as rlOrtho(0, w, h, 0, 0, 1)),
    /// in raylib's matrix layout.</summary>
    internal static Matrix4x4 PixelOrtho(int w, int h) => new(
        2f / w, 0f, 0f, -1f,
        0f, -2f / h, 0f, 1f,
        0f, 0f, -2f, -1f,
        0f, 0f, 0f, 1f);

    private int SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok)
        {
            error.WriteLine($"GrimGuess.Desktop: could not write the screenshot {full}.");
            return ExitFailure;
        }
        Log.Info($"Screenshot saved: {full}");
        return ExitOk;
    }

    /// <summary>Borderless fullscreen on the current monitor, or back to the window.</summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Tells the game the size of the window's monitor in render pixels (the window's screen
    /// coordinates times its pixel scale), the largest the window can get.</summary>
    private static void SetMonitorSize(int renderW)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m), sw = Raylib.GetScreenWidth();
        float pixels = sw > 0 && renderW > 0 ? renderW / (float)sw : 1f;
        Screen.SetMonitorSize((int)(mw * pixels), (int)(mh * pixels));
    }

    /// <summary>Sizes the window to the portrait fit of its monitor and centres it there; true when that
    /// changed its size.</summary>
    private static bool FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return false;
        var (w, h) = WindowFit.Portrait(mw, mh);
        var pos = Raylib.GetMonitorPosition(m);
        // Opened at that size already (see OpeningSize), the window is left as it is: a resize costs a frame.
        // Its framebuffer is what is compared: a desktop that scales windows made it larger than asked.
        bool resize = Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h;
        if (resize) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + (mh - h) / 2);
        return resize;
    }
}

/// <summary>
/// Watches the windowed loop from inside (the benchmarks): <see cref="Attach"/> once before the first frame,
/// then per frame <see cref="FrameStart"/> before anything of the frame, <see cref="BeforeStep"/> after the
/// device input is written and before the input hooks and the game step (a probe may add input or load
/// scenes there), and <see cref="FrameEnd"/> once the frame is on screen; false from it ends the loop.
/// </summary>
internal interface IFrameProbe
{
    void Attach(Runtime runtime, SceneRenderer renderer, DesktopServices services);
    void FrameStart(int frame);
    void BeforeStep(int frame);
    bool FrameEnd(int frame);
}

/// <summary>
/// How long a start takes, from the launch of the process: to the first frame on screen, and, on a normal start
/// through the loader, to the first frame of the game past the loading screens. Each is logged once.
/// </summary>
internal sealed class StartupClock
{
    private bool firstDone, gameDone;

    public StartupClock(string firstScene) { gameDone = firstScene != Boot.LoaderScene; }

    public void FrameDrawn(string scene)
    {
        if (firstDone && gameDone) return;
        if (!firstDone)
        {
            firstDone = true;
            Log.Info($"Start-up: first frame {SinceLaunch()} ms after launch");
        }
        if (!gameDone && scene != Boot.LoaderScene && scene != Boot.SplashScene)
        {
            gameDone = true;
            Log.Info($"Start-up: {scene} drawn {SinceLaunch()} ms after launch");
        }
    }

    private static long SinceLaunch()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception) { return -1; }
    }
}

/// <summary>Window sizes worked out from the monitor.</summary>
internal static class WindowFit
{
    /// <summary>A 9:16 window as tall as the monitor less margins for the title bar and task bar
    /// (about 12 %), narrowed to fit the monitor's width if need be; even sizes.</summary>
    public static (int width, int height) Portrait(int monitorWidth, int monitorHeight)
    {
        int h = (int)(monitorHeight * 0.88f);
        int w = (int)(h * 9f / 16f);
        int maxW = (int)(monitorWidth * 0.95f);
        if (w > maxW) { w = maxW; h = (int)(w * 16f / 9f); }
        return (Math.Max(2, w & ~1), Math.Max(2, h & ~1));
    }
}
