using System.Collections;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// Stutters a player sees, in the game's own window on the wall clock: the longest frame of a verdict (the
/// saves, the result panel, the bonus bar filling and the prize chest opening), of leaving a level (Continue,
/// the coins flying, the next level's load and its first second) and of the shop's random unlock run, each
/// against the median frame around it. Each event is played <c>--runs</c> times (3 by default) and the median
/// ratio counts, so that a frame another process on the machine stole is not taken for the game's.
/// Goal: no frame over 2× the median. `stutter [--runs N] [--level N] [--jit]`. The game runs from this bench
/// compiled ahead of time (<see cref="AheadOfTime"/>), as the release builds ship it: each of these events
/// comes for the first time in the run, and in a plain build its frames also compile the code it runs for
/// the first time (a new level's builders, the chest), which no player's build does. `--jit` measures the
/// plain build.
/// </summary>
internal static class StutterBench
{
    public const double Goal = 2.0;
    /// <summary>Marks the run inside the build compiled ahead of time.</summary>
    private const string Inside = "--ahead-of-time-child";

    public static int Run(string[] args)
    {
        if (!args.Contains("--jit") && !args.Contains(Inside))
        {
            if (AheadOfTime.Publish(Console.Out) is { } build)
                return Child.Run(["stutter", Inside, .. args], timeoutSeconds: 1800, echo: true, assembly: build).exitCode;
            Console.WriteLine("stutter: measuring the plain build instead (its code compiled just in time)");
        }
        string compiled = args.Contains(Inside) ? "compiled ahead of time" : "compiled just in time";
        int runs = 3, level = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
            else if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i]);
        }
        var s = new Driver(runs, level);
        int code = s.Run(wallClock: true, size: null);
        bool ok = true;
        foreach (var (name, windows) in s.events)
        {
            if (windows.Count == 0) { ok &= Bench.Goal.Failed($"stutter {name}", s.failure ?? "no run", $"≤ {Goal}x the median frame"); continue; }
            var ratios = windows.Select(w => w.Max() / Stats.Median(w)).ToList();
            foreach (var (w, i) in windows.Select((w, i) => (w, i)))
                Console.WriteLine($"{name} run {i + 1}: {w.Count} frames, median {Stats.Median(w):0.0} ms, longest {w.Max():0.0} ms ({w.Max() / Stats.Median(w):0.00}x) at frame {w.IndexOf(w.Max()) + 1}; the five longest at {string.Join(", ", w.Select((f, k) => (f, k)).OrderByDescending(p => p.f).Take(5).Select(p => $"{p.k + 1}: {p.f:0}"))}");
            double r = Stats.Median(ratios);
            ok &= Bench.Goal.Report($"stutter {name}", $"longest frame {Stats.F(r)}x the median (median of {windows.Count} runs; worst {Stats.F(ratios.Max())}x; {compiled})",
                $"≤ {Goal}x", r <= Goal);
        }
        return code != 0 ? code : ok ? 0 : 1;
    }

    private sealed class Driver : HostScript
    {
        private readonly int runs, level;
        public readonly List<(string name, List<List<double>> windows)> events =
            [("verdict", new()), ("leaving a level", new()), ("shop random unlock", new())];

        public Driver(int runs, int level) { this.runs = runs; this.level = level; }

        private List<double>? recording;

        private IEnumerable Record(List<double> into, Func<bool> until, int minFrames, int maxFrames = 2000)
        {
            // The frame in which this script stepped the game ahead (or pressed something) holds the
            // script's own work: recording starts with the next one.
            yield return null;
            recording = into;
            afterFrame = () => recording?.Add(frameMs);
            for (int i = 0; i < maxFrames && (i < minFrames || !until()); i++) yield return null;
            recording = null;
            afterFrame = null;
        }

        protected override IEnumerator Script()
        {
            foreach (var x in ToDressedMenu(60)) yield return x;
            var gm = GameManager.Instance!;
            var def = Levels.Find(level)!;
            for (int run = 0; run < runs; run++)
            {
                // A right pick that fills the bonus bar: the chest opens after the verdict.
                gm.currentLevel = def.number;
                SceneManager.LoadScene(def.sceneName);
                yield return null;   // the load commits at the end of this frame's step
                foreach (var x in WaitUntil(() => ActiveScene == def.sceneName && UIManager.Instance != null, def.sceneName)) yield return x;
                var ui = UIManager.Instance!;
                StepUntil(() => ui.CanPick, "the pick bar");
                gm.winStreak = Constant.BONUS_TARGET - 1;
                gm.currentBonus = Constant.BONUS_TARGET;
                ui.OnPickDieFirst(def.answer);
                var lm = LevelManager.Instance!;
                float verdictAt = 0f;
                StepUntil(() =>
                {
                    if (lm.actionStartTime < 0f) return false;
                    verdictAt = lm.actionStartTime + (lm.timeAction > 0f ? lm.timeAction + 3f : 5f);
                    return Time.time >= verdictAt - 0.5f;
                }, "half a second before the verdict");
                var verdict = new List<double>();
                float until = verdictAt + 3f;
                foreach (var x in Record(verdict, () => Time.time >= until, 30)) yield return x;
                events[0].windows.Add(verdict);

                // Leaving: the chest closed as its "no thanks" does, then Continue.
                ui.HideGacha();
                for (int i = 0; i < 20; i++) yield return null;
                var leave = new List<double>();
                string next = LevelScenes.NameOf(gm.currentLevel);
                float loadedAt = float.MaxValue;
                ui.OnClickContinue();
                foreach (var x in Record(leave, () =>
                {
                    if (ActiveScene == next && loadedAt == float.MaxValue) { loadedAt = Time.unscaledTime; Console.WriteLine($"leaving a level run {run + 1}: the next level's first frame is frame {leave.Count}"); }
                    return Time.unscaledTime >= loadedAt + 1f;
                }, 20)) yield return x;
                events[1].windows.Add(leave);

                // The shop's random unlock, on the skins page, with the money for it.
                SceneManager.LoadScene(Boot.MenuScene);
                for (int i = 0; i < 30; i++) yield return null;
                gm.currentMoney = Math.Max(gm.currentMoney, 5000);
                gm.ShowSkinScene();
                for (int i = 0; i < 60; i++) yield return null;
                var shop = ItemShopManager.Instance!;
                var pages = shop.listSkins!.listItem!;
                var unlock = new List<double>();
                float done = float.MaxValue;
                pages.RandomUnlock();
                foreach (var x in Record(unlock, () =>
                {
                    if (!pages.isRunning && done == float.MaxValue) done = Time.unscaledTime;
                    return Time.unscaledTime >= done + 1f;
                }, 30)) yield return x;
                events[2].windows.Add(unlock);
                shop.OnClickBack();
                for (int i = 0; i < 10; i++) yield return null;
            }
        }
    }
}
