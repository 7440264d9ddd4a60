using System.Collections;
using System.Diagnostics;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.UI;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// Frame time in real scenes at 1280 × 720: the busiest moment of the five heaviest levels (from slow motion
/// or the first death on: ragdolls, particles, the camera gliding), the main menu and the shop on its busiest
/// page, each frame of the game followed by the same frame drawn by a bare Raylib-cs loop (<see cref="BareLoop"/>:
/// the same meshes, shader, textures and shadow pass) in the same window. Goal: the game's median at most 1.2×
/// and its 99th percentile at most 1.6× the bare loop's median. `frames [--levels 3,7,12] [--passes N]
/// [--frames N] [--shots DIR]`; without --levels the five heaviest are found by a headless play of every level.
/// </summary>
internal static class FrameBench
{
    public const double MedianGoal = 1.2, P99Goal = 1.6;

    public static int Run(string[] args)
    {
        int passes = 2, frames = 150;
        int[]? levels = null;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) levels = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            else if (args[i] == "--passes" && i + 1 < args.Length) passes = int.Parse(args[++i]);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
        }
        levels ??= HeaviestLevels(5);
        var script = new Driver(levels, passes, frames, shots);
        int code = script.Run();
        bool all = true;
        Console.WriteLine($"{"scene",-22} {"frames",6} {"game med",9} {"game p99",9} {"bare med",9} {"bare p99",9} {"med ×",6} {"p99 ×",6}");
        foreach (var r in script.results)
        {
            double bm = Stats.Median(r.bare);
            double gm = Stats.Median(r.game), g99 = Stats.Percentile(r.game, 0.99);
            Console.WriteLine($"{r.name,-22} {r.game.Count,6} {gm,9:0.00} {g99,9:0.00} {bm,9:0.00} {Stats.Percentile(r.bare, 0.99),9:0.00} {gm / bm,6:0.00} {g99 / bm,6:0.00}   {r.detail}");
            double wm = Stats.Median(r.bareWall);
            Console.WriteLine($"{"  wall",-22} {"",6} {Stats.Median(r.gameWall),9:0.00} {Stats.Percentile(r.gameWall, 0.99),9:0.00} {wm,9:0.00} {Stats.Percentile(r.bareWall, 0.99),9:0.00} {Stats.Median(r.gameWall) / wm,6:0.00} {Stats.Percentile(r.gameWall, 0.99) / wm,6:0.00}");
        }
        foreach (var r in script.results)
        {
            double bm = Stats.Median(r.bare);
            double med = Stats.Median(r.game) / bm, p99 = Stats.Percentile(r.game, 0.99) / bm;
            all &= Goal.Report($"frame {r.name}", $"median {Stats.F(med)}x, p99 {Stats.F(p99)}x of the bare loop's median",
                $"≤ {MedianGoal}x, ≤ {P99Goal}x", med <= MedianGoal && p99 <= P99Goal);
        }
        if (script.failure != null) all &= Goal.Failed("frame", script.failure, $"≤ {MedianGoal}x, ≤ {P99Goal}x");
        return code != 0 ? code : all ? 0 : 1;
    }

    /// <summary>The levels with the most to draw at their busiest moment, by a headless play of each (all cores):
    /// triangles in view and in the shadow pass, two per particle quad, and 300 per draw call.</summary>
    public static int[] HeaviestLevels(int count)
    {
        var cost = new double[Levels.All.Length];
        Parallel.For(0, Levels.All.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var def = Levels.All[i];
            double sum = 0;
            int n = 0;
            LevelVerifier.Play(def, LevelVerifier.Reference with { pick = def.answer }, built: _ => Screen.SetSize(1280, 720), afterFrame: () =>
            {
                var lm = LevelManager.Instance;
                if (lm == null || n >= 180 || (lm.slowMotionTime < 0f && lm.deaths.Count == 0)) return;
                sum += Load(RenderSystem.Current.list);
                n++;
            });
            cost[i] = n > 0 ? sum / n : 0;
        });
        var order = Enumerable.Range(0, cost.Length).OrderByDescending(i => cost[i]).ToArray();
        Console.WriteLine("busiest moment, headless (triangles + 2 per particle quad + 300 per draw):");
        Console.WriteLine("  " + string.Join(", ", order.Select(i => $"{Levels.All[i].number}: {cost[i] / 1000:0}k")));
        return order.Take(count).Select(i => Levels.All[i].number).ToArray();
    }

    private static double Load(RenderList list)
    {
        double t = 0;
        for (int c = 0; c < list.cameraCount; c++)
        {
            ref readonly var cam = ref list.cameras[c];
            foreach (int i in list.Opaque(cam)) t += 300 + list.items[i].mesh.triangles.Length / 3;
            foreach (int i in list.Transparent(cam)) t += 300 + list.items[i].mesh.triangles.Length / 3;
        }
        foreach (int i in list.Casters()) t += 300 + list.items[i].mesh.triangles.Length / 3;
        return t + list.particleVertexCount / 2;
    }

    internal sealed record Result(string name, List<double> game, List<double> bare, string detail)
    {
        public readonly List<double> gameWall = new(), bareWall = new();
    }

    private sealed class Driver : HostScript
    {
        private readonly int[] levels;
        private readonly int passes, framesPerPass;
        private readonly string? shots;
        public readonly List<Result> results = new();
        private BareLoop? bare;

        public Driver(int[] levels, int passes, int frames, string? shots)
        {
            this.levels = levels;
            this.passes = passes;
            framesPerPass = frames;
            this.shots = shots;
        }

        /// <summary>Measures the next <paramref name="count"/> frames, each followed by the bare loop's copy of it.</summary>
        private IEnumerable Measure(Result into, int count)
        {
            var list = rt.GetSystem<RenderSystem>().list;
            int left = count;
            afterFrame = () =>
            {
                if (left <= 0) return;
                into.game.Add(frameCpuMs);
                into.gameWall.Add(frameMs);
                bare!.Take(list);
                long t0 = Stopwatch.GetTimestamp();
                double c0 = CpuClock.Now();
                bare.Draw();
                into.bare.Add(CpuClock.Now() - c0);
                into.bareWall.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                left--;
            };
            while (left > 0) yield return null;
            afterFrame = null;
            if (shots == null) yield break;
            // After a swap the screen holds the frame just drawn: the bare loop's now, the game's after the next.
            Shot(into.name + "-bare");
            afterFrame = () => { Shot(into.name + "-game"); afterFrame = null; };
            yield return null;
        }

        private void Shot(string name)
        {
            Directory.CreateDirectory(shots!);
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.ExportImage(img, Path.Combine(shots!, name.Replace(' ', '-') + ".png"));
            Raylib_cs.Raylib.UnloadImage(img);
        }

        protected override IEnumerator Script()
        {
            bare = new BareLoop();
            try
            {
                foreach (var x in ToDressedMenu(60)) yield return x;

                var menu = new Result("menu", new(), new(), "");
                for (int p = 0; p < passes; p++) foreach (var x in Measure(menu, framesPerPass)) yield return x;
                results.Add(menu);

                // The shop over the menu: every tab, the busiest counts.
                GameManager.Instance!.ShowSkinScene();
                for (int i = 0; i < 60; i++) yield return null;
                var tabs = ItemShopManager.Instance!.tabs!;
                Result? busiest = null;
                for (int t = 0; t < tabs.pages.Count; t++)
                {
                    tabs.Select(t);
                    for (int i = 0; i < 30; i++) yield return null;
                    var r = new Result("shop", new(), new(), $"tab {t + 1} of {tabs.pages.Count}");
                    for (int p = 0; p < passes; p++) foreach (var x in Measure(r, framesPerPass)) yield return x;
                    if (busiest == null || Stats.Median(r.game) > Stats.Median(busiest.game)) busiest = r;
                }
                results.Add(busiest!);
                ItemShopManager.Instance!.OnClickBack();
                for (int i = 0; i < 10; i++) yield return null;

                foreach (int n in levels)
                {
                    var def = Levels.Find(n)!;
                    var r = new Result($"level {n}", new(), new(), "");
                    for (int p = 0; p < passes; p++)
                    {
                        SceneManager.LoadScene(def.sceneName);
                        yield return null;
                        foreach (var x in WaitUntil(() => ActiveScene == def.sceneName && UIManager.Instance != null, def.sceneName)) yield return x;
                        var ui = UIManager.Instance!;
                        StepUntil(() => ui.CanPick, "the pick bar");
                        ui.OnPickDieFirst(def.answer);
                        var lm = LevelManager.Instance!;
                        StepUntil(() => lm.slowMotionTime >= 0f || lm.deaths.Count > 0, "the busiest moment");
                        foreach (var x in Measure(r, framesPerPass)) yield return x;
                    }
                    results.Add(r);
                }
            }
            finally
            {
                bare.Dispose();
                bare = null;
            }
        }
    }
}
