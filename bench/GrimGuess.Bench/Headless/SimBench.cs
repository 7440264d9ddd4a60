using System.Diagnostics;
using GrimGuess.Bench.Physics;
using GrimGuess.Bench.Windowed;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Headless;

/// <summary>
/// The simulation headless: every level played out (the reference play, its answer picked) on all cores,
/// giving simulated seconds per wall second; at three moments of each play (0.3 s into the action, 0.3 s
/// and 1.5 s after the first death) our physics step (<see cref="PhysicsSystem"/>: transforms in and out,
/// contact tracking, the trigger pass; the game's own contact methods taken off) against raw Jitter2
/// stepping a copy of the same bodies (<see cref="RawCopy"/>), 30 steps each, the raw copy before and after
/// ours; then the whole level check (every level, both picks, all frame rates and nudges) on every core.
/// Goals: our step ≤ 1.2× raw; the level check under a minute. `sim [--steps N] [--no-check]`.
/// </summary>
internal static class SimBench
{
    public const double OverheadGoal = 1.2, CheckGoalSeconds = 60;

    private sealed class Sample
    {
        public double ours, raw, oursBytes, rawBytes;
        public int steps;
    }

    public static int Run(string[] args)
    {
        Log.toConsole = false;
        int steps = 30;
        int s = Array.IndexOf(args, "--steps");
        if (s >= 0 && s + 1 < args.Length) steps = int.Parse(args[s + 1]);
        var levels = Levels.All;
        int threads = Environment.ProcessorCount;

        // Play-out speed: game seconds simulated per second of one core.
        var wall = new double[levels.Length];
        var game = new double[levels.Length];
        LevelVerifier.Play(levels[0], LevelVerifier.Reference);   // JIT and shared caches once
        Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var sw = Stopwatch.StartNew();
            float end = 0f;
            LevelVerifier.Play(levels[i], LevelVerifier.Reference with { pick = levels[i].answer }, afterFrame: () => end = Time.time);
            wall[i] = sw.Elapsed.TotalSeconds;
            game[i] = end;
        });
        double simRate = game.Sum() / wall.Sum();
        Console.WriteLine($"play-out of {levels.Length} levels: {game.Sum():0} s of game in {wall.Sum():0.0} s of one core each ({simRate:0.0} simulated s per wall s per core; {threads} threads)");

        // Our step against raw Jitter2 on the same bodies, each timed on its thread's CPU clock (a step that
        // waited for a core is not charged for it), on a third of the cores (the rest keep the caches and
        // the memory bus from being the measure).
        var samples = new Sample[levels.Length];
        Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads / 3) }, i =>
        {
            var sample = new Sample();
            int taken = 0;
            LevelVerifier.Play(levels[i], LevelVerifier.Reference with { pick = levels[i].answer }, afterFrame: () =>
            {
                var lm = LevelManager.Instance;
                if (lm == null || lm.actionStartTime < 0f || taken >= 3) return;
                float since = lm.deaths.Count > 0 ? Time.time - lm.deaths[0].time : -1f;
                bool due = taken switch
                {
                    0 => Time.time >= lm.actionStartTime + 0.3f,
                    1 => since >= 0.3f,
                    _ => since >= 1.5f,
                };
                if (!due) return;
                taken++;
                Measure(sample, steps);
            });
            samples[i] = sample;
        });

        Console.WriteLine($"{"level",5} {"steps",6} {"ours µs",9} {"raw µs",9} {"ratio",6} {"ours B",8} {"raw B",8}");
        for (int i = 0; i < levels.Length; i++)
        {
            var x = samples[i];
            if (x.steps == 0) { Console.WriteLine($"{levels[i].number,5}  (no moment reached)"); continue; }
            Console.WriteLine($"{levels[i].number,5} {x.steps,6} {x.ours / x.steps,9:0.0} {x.raw / x.steps,9:0.0} {x.ours / x.raw,6:0.00} {x.oursBytes / x.steps,8:0} {x.rawBytes / x.steps,8:0}");
        }
        double ours = samples.Sum(x => x.ours), raw = samples.Sum(x => x.raw);
        int n = samples.Sum(x => x.steps);
        double ratio = ours / raw;
        Console.WriteLine($"all: {n} steps, ours {ours / n:0.0} µs, raw {raw / n:0.0} µs per step ({ratio:0.00}x); allocation {samples.Sum(x => x.oursBytes) / n:0} B against {samples.Sum(x => x.rawBytes) / n:0} B per step");
        bool ok = Goal.Report("physics step", $"{Stats.F(ratio)}x raw Jitter2 on the same bodies ({n} steps of {levels.Length} levels; {Stats.F(simRate, "0")} simulated s per wall s per core)",
            $"≤ {OverheadGoal}x", ratio <= OverheadGoal);

        if (!args.Contains("--no-check"))
        {
            var sw = Stopwatch.StartNew();
            var reports = LevelVerifier.VerifyAll(levels, threads);
            double took = sw.Elapsed.TotalSeconds;
            int runs = reports.Sum(r => r.runs.Count);
            int wrong = reports.Count(r => !r.right);
            Console.WriteLine($"level check: {levels.Length} levels, {runs} runs on {threads} threads in {took:0.0} s; {wrong} levels miss a goal");
            ok &= Goal.Report("level check", $"{Stats.F(took, "0.0")} s for {levels.Length} levels, {runs} runs on {threads} cores{(wrong > 0 ? $", {wrong} levels fail" : "")}",
                $"< {CheckGoalSeconds:0} s, every level passing", took < CheckGoalSeconds && wrong == 0);
        }
        return ok ? 0 : 1;
    }

    /// <summary>Raw copy A, our steps, raw copy B (both copies made before ours step), each timed.</summary>
    private static void Measure(Sample into, int steps)
    {
        var ps = Runtime.Current.GetSystem<PhysicsSystem>();
        var a = RawCopy.Of(ps);
        var b = RawCopy.Of(ps);
        float dt = Time.fixedDeltaTime;
        try
        {
            double rawA = TimeRaw(a, steps, dt, out long bytesA);
            long callbacks = ps.contacts.callbackTicks;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            double t0 = CpuClock.ThreadNow();
            for (int i = 0; i < steps; i++) ps.FixedStep();
            double us = (CpuClock.ThreadNow() - t0) * 1000.0 - (ps.contacts.callbackTicks - callbacks) * 1e6 / Stopwatch.Frequency;
            long oursBytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
            double rawB = TimeRaw(b, steps, dt, out long bytesB);
            into.ours += us;
            into.raw += (rawA + rawB) / 2;
            into.oursBytes += oursBytes;
            into.rawBytes += (bytesA + bytesB) / 2.0;
            into.steps += steps;
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    private static double TimeRaw(Jitter2.World w, int steps, float dt, out long bytes)
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        double t0 = CpuClock.ThreadNow();
        for (int i = 0; i < steps; i++) w.Step(dt, multiThread: false);
        double us = (CpuClock.ThreadNow() - t0) * 1000.0;
        bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
        return us;
    }
}
