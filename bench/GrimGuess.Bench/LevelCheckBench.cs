using System.Diagnostics;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Bench;

/// <summary>
/// How long the level check takes: the whole check of every level on N worker threads (all cores, and 8 by
/// default as well), and what one run costs on one thread, per frame rate. `levels [--threads N,M,...]
/// [--repeat K]`: with --repeat the levels are checked K times over, to see a game of more levels than are built.
/// </summary>
public static class LevelCheckBench
{
    public static int Run(string[] args)
    {
        Log.toConsole = false;
        var threads = new List<int> { Environment.ProcessorCount, 8 };
        int t = Array.IndexOf(args, "--threads");
        if (t >= 0 && t + 1 < args.Length) threads = args[t + 1].Split(',').Select(int.Parse).ToList();

        int repeat = 1;
        int r = Array.IndexOf(args, "--repeat");
        if (r >= 0 && r + 1 < args.Length) repeat = Math.Max(1, int.Parse(args[r + 1]));
        var all = Enumerable.Repeat(Levels.All, repeat).SelectMany(x => x).ToList();

        // One run on this thread (a warm-up first: JIT, meshes and sounds are built once per process).
        var level = Levels.All[0];
        LevelVerifier.Play(level, LevelVerifier.Reference);
        foreach (var fps in LevelVerifier.FrameRates)
        {
            var v = LevelVerifier.Reference with { fps = fps, name = $"{fps} fps" };
            var sw = Stopwatch.StartNew();
            const int n = 3;
            for (int i = 0; i < n; i++) LevelVerifier.Play(level, v);
            Console.WriteLine($"level {level.number}, one run at {fps,3} fps: {sw.Elapsed.TotalMilliseconds / n,7:0} ms");
        }

        foreach (var n in threads.Distinct())
        {
            var sw = Stopwatch.StartNew();
            var reports = LevelVerifier.VerifyAll(all, n);
            double s = sw.Elapsed.TotalSeconds;
            int runs = reports.Sum(r => r.runs.Count);
            Console.WriteLine($"{all.Count} levels, {runs} runs on {n,2} threads: {s,6:0.0} s ({runs / s:0.0} runs/s, {s / all.Count:0.00} s per level)");
        }
        return 0;
    }
}
