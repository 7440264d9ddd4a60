using System.Collections;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// Allocation and memory of the running game at 1280 × 720: bytes allocated per frame in steady state (the
/// menu, the shop, a level waiting for the pick; every thread counted), generation-2 collections while each
/// level plays (from its load to its verdict), resident memory at its peak against a bare Raylib-cs window
/// of the same size, after the first level, after a tour of every level, the shop and the menu, and after 300
/// more scene loads. Goals: ≤ 64 B per frame; no generation-2 collection in a level's play; peak ≤ 2× the
/// bare window; the tour ≤ 64 MiB above the first level; the 300 loads ≤ 3 % more.
/// `memory [--loads N] [--frames N] [--trace-alloc]` (the steady frames counted, 180 by default; what allocates in them);
/// `memory-game` is the child that runs the game.
/// </summary>
internal static class MemoryBench
{
    public const double BytesGoal = 64, PeakGoal = 2.0, TourGoalMiB = 64, LoadsGoal = 0.03;

    public static int Run(string[] args)
    {
        var b = Child.Run(["startup-bare", "--size", "1280x720"], timeoutSeconds: 120);
        double? bare = Child.Value(b.stdout, "BARE", "rss");
        var g = Child.Run(["memory-game", .. args], timeoutSeconds: 3600, echo: true);
        if (bare == null) return Goal.Failed("memory", "the bare window did not report (no display?)", $"peak ≤ {PeakGoal}x") ? 0 : 1;
        double? peak = Child.Value(g.stdout, "MEMORY", "peak");
        if (peak == null || g.exitCode != 0)
        {
            Console.Error.WriteLine(g.stderr);
            return Goal.Failed("memory", "the game did not report", $"peak ≤ {PeakGoal}x") ? 0 : 1;
        }
        double V(string k) => Child.Value(g.stdout, "MEMORY", k) ?? double.NaN;
        Console.WriteLine($"bare Raylib-cs window at 1280x720: {bare:0} MiB resident");
        bool ok = true;
        foreach (var (what, key) in new[] { ("menu", "menuB"), ("shop", "shopB"), ("level", "levelB") })
            ok &= Goal.Report($"allocation {what}", $"{Stats.F(V(key), "0")} B per frame", $"≤ {BytesGoal} B", V(key) <= BytesGoal);
        ok &= Goal.Report("gen2 in play", $"{V("gen2"):0} collections in {V("plays"):0} level plays", "none", V("gen2") == 0);
        ok &= Goal.Report("peak memory", $"{Stats.F(peak.Value, "0")} MiB, {Stats.F(peak.Value / bare.Value)}x the bare window's {Stats.F(bare.Value, "0")} MiB",
            $"≤ {PeakGoal}x", peak.Value <= PeakGoal * bare.Value);
        double first = V("first"), tour = V("tour"), loads = V("loads");
        ok &= Goal.Report("memory after tour", $"{Stats.F(tour - first, "0")} MiB above the first level's {Stats.F(first, "0")} MiB",
            $"≤ {TourGoalMiB} MiB", tour - first <= TourGoalMiB);
        ok &= Goal.Report("memory after loads", $"{Stats.F((loads / tour - 1) * 100, "0.0")} % after {V("loadCount"):0} more scene loads ({Stats.F(loads, "0")} MiB)",
            $"≤ {LoadsGoal * 100:0} %", loads <= tour * (1 + LoadsGoal));
        return ok ? 0 : 1;
    }

    public static int Game(string[] args)
    {
        int loads = 300;
        int l = Array.IndexOf(args, "--loads");
        if (l >= 0 && l + 1 < args.Length) loads = int.Parse(args[l + 1]);
        int window = 180;
        int f = Array.IndexOf(args, "--frames");
        if (f >= 0 && f + 1 < args.Length) window = int.Parse(args[f + 1]);
        var s = new Tour(loads, window) { tracker = args.Contains("--trace-alloc") ? new AllocationTracker() : null };
        int code = s.Run();
        Console.WriteLine(FormattableString.Invariant(
            $"MEMORY menuB={s.menuBytes:0.0} shopB={s.shopBytes:0.0} levelB={s.levelBytes:0.0} gen2={s.gen2InPlay} plays={s.plays} peak={s.peak:0.0} first={s.first:0.0} tour={s.tour:0.0} loads={s.afterLoads:0.0} loadCount={loads}"));
        return code;
    }

    private static FileStream? statm;
    private static readonly byte[] statmBuffer = new byte[256];

    /// <summary>Resident memory of this process in MiB (from /proc, read without allocating, so that it can
    /// be sampled every frame while the frame's allocation is measured; the working set elsewhere).</summary>
    public static double ResidentMiB()
    {
        try
        {
            statm ??= new FileStream("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            statm.Position = 0;
            int n = statm.Read(statmBuffer, 0, statmBuffer.Length);
            // "size resident shared ...": the second number, in pages.
            int i = 0;
            while (i < n && statmBuffer[i] != ' ') i++;
            long pages = 0;
            for (i++; i < n && statmBuffer[i] >= '0' && statmBuffer[i] <= '9'; i++) pages = pages * 10 + (statmBuffer[i] - '0');
            return pages * (double)Environment.SystemPageSize / 1048576.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            using var p = System.Diagnostics.Process.GetCurrentProcess();
            return p.WorkingSet64 / 1048576.0;
        }
    }

    private sealed class Tour : HostScript
    {
        private readonly int loads, window;
        public double menuBytes, shopBytes, levelBytes, peak, first, tour, afterLoads;
        public int gen2InPlay, plays;
        public AllocationTracker? tracker;

        public Tour(int loads, int window) { this.loads = loads; this.window = window; }

        /// <summary>Bytes allocated per frame (every thread) over the next frames.</summary>
        private IEnumerable Allocation(int count, Action<double> result)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            if (tracker != null) { tracker.Clear(); tracker.recording = true; }
            for (int i = 0; i < count; i++) yield return null;
            result((GC.GetTotalAllocatedBytes(precise: true) - before) / (double)count);
            if (tracker != null) { tracker.recording = false; tracker.Print(Console.Out); }
        }

        /// <summary>Where the memory is: the managed heap, what the collector holds committed, and the rest.</summary>
        private string Heap()
        {
            var (m, t, r) = renderer.gpu.bytes;
            var info = GC.GetGCMemoryInfo();
            double heap = info.HeapSizeBytes / 1048576.0, committed = info.TotalCommittedBytes / 1048576.0;
            return $"resident {ResidentMiB():0} MiB: managed heap {heap:0} MiB ({committed:0} MiB committed; large objects {info.GenerationInfo[3].SizeAfterBytes / 1048576.0:0} MiB), the rest native; "
                + $"on the GPU {renderer.gpu.meshCount} meshes {m / 1048576.0:0} MiB, textures {t / 1048576.0:0} MiB, targets {r / 1048576.0:0} MiB";
        }

        private IEnumerable Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
        }

        /// <summary>Loads a level and plays it to the verdict (picking its answer), counting generation-2
        /// collections from its first frame on (the collection the game asks for as the last scene is left
        /// belongs to the load); the frames are drawn from the load to the pick and after the verdict.</summary>
        private IEnumerable Play(LevelDefinition def)
        {
            SceneManager.LoadScene(def.sceneName);
            yield return null;   // the load commits at the end of this frame's step
            foreach (var x in WaitUntil(() => ActiveScene == def.sceneName && UIManager.Instance != null, def.sceneName)) yield return x;
            yield return null;   // the level's first frame is on screen
            int gen2 = GC.CollectionCount(2);
            var ui = UIManager.Instance!;
            StepUntil(() => ui.CanPick, "the pick bar");
            ui.OnPickDieFirst(def.answer);
            StepUntil(() => ui.topMenu != null && !ui.topMenu.activeSelf, "the verdict");
            yield return null;
            gen2InPlay += GC.CollectionCount(2) - gen2;
            plays++;
            foreach (var x in Frames(20)) yield return x;
        }

        protected override IEnumerator Script()
        {
            afterFrame = () => peak = Math.Max(peak, ResidentMiB());
            foreach (var x in ToDressedMenu(120)) yield return x;
            foreach (var x in Allocation(window, b => menuBytes = b)) yield return x;

            var gm = GameManager.Instance!;
            gm.ShowSkinScene();
            foreach (var x in Frames(120)) yield return x;
            foreach (var x in Allocation(window, b => shopBytes = b)) yield return x;
            ItemShopManager.Instance!.OnClickBack();
            foreach (var x in Frames(10)) yield return x;

            // A level waiting for the pick: the characters idle, the bar in place.
            var one = Levels.All[0];
            SceneManager.LoadScene(one.sceneName);
            yield return null;
            foreach (var x in WaitUntil(() => UIManager.Instance is { CanPick: true }, "the pick bar of level 1")) yield return x;
            foreach (var x in Frames(60)) yield return x;
            foreach (var x in Allocation(window, b => levelBytes = b)) yield return x;

            foreach (var x in Play(one)) yield return x;
            first = ResidentMiB();
            Console.WriteLine($"after level 1: {Heap()}");
            foreach (var def in Levels.All.Skip(1)) foreach (var x in Play(def)) yield return x;
            gm.ShowSkinScene();
            foreach (var x in Frames(60)) yield return x;
            ItemShopManager.Instance!.OnClickBack();
            SceneManager.LoadScene(Boot.MenuScene);
            foreach (var x in Frames(60)) yield return x;
            tour = ResidentMiB();
            Console.WriteLine($"after the tour: {Heap()}");
            if (Environment.GetEnvironmentVariable("GG_BENCH_COLLECT") == "1")
            {
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                foreach (var x in Frames(700)) yield return x;
                Console.WriteLine($"after a full collection and 700 frames: {Heap()}");
            }
            Console.WriteLine($"resident: after level 1 {first:0} MiB, after the tour {tour:0} MiB, peak so far {peak:0} MiB");

            for (int i = 0; i < loads; i++)
            {
                var name = i % 10 == 9 ? Boot.MenuScene : Levels.All[i % Levels.All.Length].sceneName;
                SceneManager.LoadScene(name);
                foreach (var x in Frames(2)) yield return x;
                if (i % 50 == 49) Console.WriteLine($"  {i + 1} loads: {ResidentMiB():0} MiB");
            }
            SceneManager.LoadScene(Boot.MenuScene);
            foreach (var x in Frames(60)) yield return x;
            afterLoads = ResidentMiB();
        }
    }
}
