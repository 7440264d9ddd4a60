using System.Collections;
using System.Diagnostics;
using GrimGuess.Desktop;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using Raylib_cs;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// Start-up as a player waits for it, in fresh processes taken in turns: a bare Raylib-cs program's first
/// frame in a window like the game's, and the game's way from process start to its first interactive
/// main-menu frame (loading screens, sound synthesis, catalogue, icon bake, shop and menu included), then
/// from Play to the level's first frame with the longest frame on the way. Wall time: this is waiting.
/// Goal: menu ≤ 1.5 × bare + 0.4 s (the start sequence's four 0.1 s pauses); Play to level ≤ 0.3 s with no
/// frame over 100 ms; Play is pressed after the player has looked at the menu for a second (--think S).
/// Both children run from the bench compiled ahead of time, as the release builds ship the game
/// (<see cref="AheadOfTime"/>); `--jit` runs them from this plain build instead, every method of the game
/// compiled on its first call.
/// `startup [--runs N] [--think S] [--jit]`; `startup-bare` and `startup-game` are the children.
/// </summary>
internal static class StartupBench
{
    public const double Factor = 1.5, Pauses = 0.4, PlayGoal = 0.3, FrameGoalMs = 100;

    public static int Run(string[] args)
    {
        int runs = 5;
        int r = Array.IndexOf(args, "--runs");
        if (r >= 0 && r + 1 < args.Length) runs = int.Parse(args[r + 1]);
        int th = Array.IndexOf(args, "--think");
        string[] think = th >= 0 && th + 1 < args.Length ? ["--think", args[th + 1]] : [];
        string? build = args.Contains("--jit") ? null : AheadOfTime.Publish(Console.Out);
        string compiled = build != null ? "compiled ahead of time" : "compiled just in time";
        if (build == null && !args.Contains("--jit")) Console.WriteLine("start-up: measuring the plain build instead (its code compiled just in time)");
        var bare = new List<double>();
        var menu = new List<double>();
        var first = new List<double>();
        var play = new List<double>();
        var longest = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var b = Child.Run(["startup-bare"], timeoutSeconds: 120, assembly: build);
            var g = Child.Run(["startup-game", .. think], timeoutSeconds: 300, assembly: build);
            double? bf = Child.Value(b.stdout, "BARE", "first");
            double? gm = Child.Value(g.stdout, "GAME", "menu");
            if (bf == null || gm == null)
            {
                Console.Error.WriteLine(b.stderr + g.stderr);
                return Goal.Failed("startup", "a start did not report (no display?)", $"≤ {Factor}x bare + {Pauses} s") ? 0 : 1;
            }
            bare.Add(bf.Value);
            menu.Add(gm.Value);
            first.Add(Child.Value(g.stdout, "GAME", "first") ?? double.NaN);
            play.Add(Child.Value(g.stdout, "GAME", "play") ?? double.NaN);
            longest.Add(Child.Value(g.stdout, "GAME", "longest") ?? double.NaN);
            Console.WriteLine($"start {i + 1}: bare first frame {bf:0.000} s; game first frame {first[^1]:0.000} s, menu {gm:0.000} s, Play to level {play[^1]:0.000} s (longest frame {longest[^1]:0} ms)");
            var scenes = g.stdout.Split('\n').FirstOrDefault(l => l.StartsWith("SCENES ", StringComparison.Ordinal));
            if (scenes != null) Console.WriteLine("  " + scenes[7..].TrimEnd());
        }
        double bm = Stats.Median(bare), mm = Stats.Median(menu), pm = Stats.Median(play), lm = Stats.Median(longest);
        double allowed = Factor * bm + Pauses;
        Console.WriteLine($"medians of {runs} ({compiled}): bare {bm:0.000} s, game's first frame {Stats.Median(first):0.000} s, menu {mm:0.000} s ({mm / bm:0.00}x; {(mm - Pauses) / bm:0.00}x without the pauses), Play to level {pm:0.000} s, longest frame {lm:0} ms");
        bool ok = Goal.Report("startup", $"menu {Stats.F(mm)} s, bare window {Stats.F(bm)} s: {Stats.F((mm - Pauses) / bm)}x + {Pauses} s ({compiled})",
            $"≤ {Factor}x + {Pauses} s = {Stats.F(allowed)} s", mm <= allowed);
        ok &= Goal.Report("play to level", $"{Stats.F(pm)} s, longest frame {Stats.F(lm, "0")} ms", $"≤ {PlayGoal} s, no frame over {FrameGoalMs} ms",
            pm <= PlayGoal && lm <= FrameGoalMs);
        return ok ? 0 : 1;
    }

    /// <summary>The bare program: a window as the game opens it (same flags, same portrait fit, or --size WxH),
    /// its first frame, then its resident memory after 120 more.</summary>
    public static int Bare(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        int sz = Array.IndexOf(args, "--size");
        var given = sz >= 0 && sz + 1 < args.Length ? args[sz + 1].Split('x').Select(int.Parse).ToArray() : null;
        Raylib.InitWindow(given?[0] ?? 540, given?[1] ?? 960, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        if (given == null)
        {
            int m = Raylib.GetCurrentMonitor();
            var (w, h) = WindowFit.Portrait(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.SetWindowSize(w, h);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(92, 176, 238, 255));
        Raylib.EndDrawing();
        double first = Launch.SinceStart();
        for (int i = 0; i < 120; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(92, 176, 238, 255));
            Raylib.EndDrawing();
        }
        Console.WriteLine(FormattableString.Invariant($"BARE first={first:0.0000} rss={MemoryBench.ResidentMiB():0.0}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's start, watched from inside its own loop, on the wall clock, at its own window size.</summary>
    public static int Game(string[] args)
    {
        var s = new Starter();
        int t = Array.IndexOf(args, "--think");
        if (t >= 0 && t + 1 < args.Length) s.think = double.Parse(args[t + 1], System.Globalization.CultureInfo.InvariantCulture);
        int code = s.Run(wallClock: true, size: null);
        Console.WriteLine(FormattableString.Invariant($"GAME first={s.first:0.0000} menu={s.menu:0.0000} play={s.play:0.0000} longest={s.longest:0.0}"));
        Console.WriteLine("SCENES " + string.Join(", ", s.scenes.Select(x => FormattableString.Invariant($"{x.scene} from {x.at:0.000} s (longest frame {x.longest:0} ms)"))));
        return code;
    }

    private sealed class Starter : HostScript
    {
        public double think = 1.0;
        public double first = double.NaN, menu = double.NaN, play = double.NaN, longest;
        public readonly List<(string scene, double at, double longest)> scenes = new();
        private double playStart = -1;

        protected override IEnumerator Script()
        {
            string shown = "";
            afterFrame = () =>
            {
                if (frames == 1) first = sinceLaunch;
                // The first frame of each scene of the start, and the longest frame of each.
                var now = ActiveScene;
                if (now != shown) { shown = now; scenes.Add((now, sinceLaunch, frameMs)); }
                else if (scenes.Count > 0 && frameMs > scenes[^1].longest) scenes[^1] = (now, scenes[^1].at, frameMs);
            };
            // The first frame of the menu on screen, once its Play button takes a press.
            foreach (var x in WaitUntil(() => ActiveScene == Boot.MenuScene, "the main menu", 6000)) yield return x;
            var playButton = GameObject.Find("PlayButton")?.GetComponent<Button>();
            if (playButton != null)
                foreach (var x in WaitUntil(() => playButton.IsInteractable(), "Play to take a press")) yield return x;
            menu = sinceLaunch;
            // A player's look at the menu before the press (--think seconds, 1 by default).
            double until = sinceLaunch + think;
            while (Launch.SinceStart() < until) yield return null;

            // Play: the menu opens the level the counter names.
            playStart = Launch.SinceStart();
            playButton?.onClick.Invoke();
            afterFrame = () =>
            {
                if (playStart < 0) return;
                longest = Math.Max(longest, frameMs);
                if (LevelManager.Instance != null && UIManager.Instance != null) { play = sinceLaunch - playStart; playStart = -1; }
            };
            foreach (var x in WaitUntil(() => playStart < 0, "the level's first frame")) yield return x;
            for (int i = 0; i < 5; i++) yield return null;
        }
    }
}
