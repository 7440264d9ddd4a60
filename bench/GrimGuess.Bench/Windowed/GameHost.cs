using System.Collections;
using System.Diagnostics;
using GrimGuess.Desktop;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// Runs the real game in its own window loop (<see cref="DesktopApp"/>, the command line parsed as the
/// game's executable parses it) with a script that drives it from inside: <see cref="Script"/> runs one
/// step per frame, before the game steps, and may wait (<c>yield return null</c> = next frame), load
/// scenes, pick, or step the game ahead without drawing. <see cref="frameMs"/> is the whole frame as a
/// player sees it: window events, game step, scene and UI drawing and the swap.
/// </summary>
internal abstract class HostScript : IFrameProbe
{
    protected Runtime rt = null!;
    protected SceneRenderer renderer = null!;
    protected DesktopServices services = null!;
    private IEnumerator? script;
    private bool done;
    private long frameStart;
    private double cpuStart;
    /// <summary>Frames drawn so far.</summary>
    protected int frames;
    /// <summary>The last frame on screen, in milliseconds of wall time and of the process's CPU time.</summary>
    protected double frameMs, frameCpuMs;
    /// <summary>Seconds from the process's start to the end of the last frame.</summary>
    protected double sinceLaunch;
    /// <summary>Called after every frame is on screen (measurements, the bare loop's frame).</summary>
    protected Action? afterFrame;
    /// <summary>Set by the script when it fails; the run ends and the bench reports it.</summary>
    public string? failure { get; protected set; }

    protected abstract IEnumerator Script();

    public void Attach(Runtime runtime, SceneRenderer sceneRenderer, DesktopServices desktop)
    {
        rt = runtime;
        renderer = sceneRenderer;
        services = desktop;
        script = Script();
    }

    public void FrameStart(int frame)
    {
        frameStart = Stopwatch.GetTimestamp();
        cpuStart = CpuClock.Now();
    }

    public void BeforeStep(int frame)
    {
        if (done || script == null) return;
        try
        {
            if (!script.MoveNext()) done = true;
        }
        catch (Exception e)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            Console.Error.WriteLine(e);
            done = true;
        }
    }

    public bool FrameEnd(int frame)
    {
        long now = Stopwatch.GetTimestamp();
        frameMs = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
        frameCpuMs = CpuClock.Now() - cpuStart;
        sinceLaunch = Launch.SinceStart();
        frames++;
        afterFrame?.Invoke();
        return !done;
    }

    // ---- helpers for scripts -------------------------------------------------------------------------

    /// <summary>Waits until the condition holds, one frame at a time; fails after <paramref name="maxFrames"/>.</summary>
    protected IEnumerable WaitUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw new TimeoutException($"{what} did not happen in {maxFrames} frames");
            yield return null;
        }
    }

    /// <summary>Steps the game ahead without drawing until the condition holds (at the loop's frame step).</summary>
    protected void StepUntil(Func<bool> condition, string what, float dt = 1f / 60f, int maxSteps = 20000)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxSteps) throw new TimeoutException($"{what} did not happen in {maxSteps} steps");
            rt.Step(dt);
        }
    }

    protected static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Waits through the real start (loader, splash, start sequence) for the main menu; then gives
    /// the player money, items, worn items and pets (the busiest menu and shop) and opens the menu again
    /// with them on, letting it settle for <paramref name="settle"/> frames.</summary>
    protected IEnumerable ToDressedMenu(int settle = 60)
    {
        foreach (var x in WaitUntil(() => ActiveScene == GrimGuess.Game.Boot.MenuScene && GrimGuess.Game.GameManager.Instance != null, "the main menu", 6000)) yield return x;
        GrimGuess.Game.ShopLab.Dress(GrimGuess.Game.GameManager.Instance!);
        SceneManager.LoadScene(GrimGuess.Game.Boot.MenuScene);
        yield return null;
        for (int i = 0; i < settle; i++) yield return null;
    }

    /// <summary>Runs the game with this script in a window of <paramref name="size"/> (null: the game's own fit to
    /// the monitor) and a data folder of its own; the game steps 1/60 s per frame whatever the wall clock says
    /// unless <paramref name="wallClock"/>. Returns the exit code.</summary>
    public int Run(bool wallClock = false, string? scene = null, string? size = "1280x720", params string[] extra)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grimguess-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        try
        {
            var args = new List<string> { "--mute", "--keep-running-unfocused", "--data-dir", folder, "--seed", "1" };
            if (size != null) args.AddRange(["--size", size]);
            if (!wallClock) args.AddRange(["--fps", "60"]);
            if (scene != null) args.AddRange(["--scene", scene]);
            args.AddRange(extra);
            var options = GrimGuess.Desktop.CommandLine.Parse(args.ToArray(), Console.Out, Console.Error, out int code);
            if (options == null) return code;
            Log.toConsole = false;   // the game's log goes to its file; the console carries the bench's figures
            int exit = new DesktopApp(options, Console.Error, this).Run();
            if (failure != null) { Console.Error.WriteLine($"bench script failed: {failure}"); return 1; }
            return exit;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

internal static class Launch
{
    private static readonly DateTime started = Process.GetCurrentProcess().StartTime;

    /// <summary>Seconds since the operating system started this process.</summary>
    public static double SinceStart() => (DateTime.Now - started).TotalSeconds;
}
