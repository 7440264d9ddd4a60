using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace GrimGuess.Bench.Scaling;

/// <summary>
/// Runs the scaling benchmarks (BenchmarkDotNet, in this process, with its memory diagnoser) and fits each
/// series' growth: cost ≈ c·nᵏ, k by least squares on the logarithms of the medians. Goal: k ≤ 1.15 (no
/// faster than linear, with room for the machine's noise and for caches filling). `scaling [--quick] [--only WORD]`.
/// </summary>
internal static class ScalingBench
{
    public const double Limit = 1.15;

    /// <summary>Benchmark, method, what grows, and whether each measurement needs a scene built for it.</summary>
    private static readonly (Type type, string method, string label, bool fresh)[] Series =
    [
        (typeof(RagdollScaling), nameof(RagdollScaling.Frame), "ragdolls, frame", true),
        (typeof(RagdollScaling), nameof(RagdollScaling.PhysicsStep), "ragdolls, physics step", true),
        (typeof(ParticleScaling), nameof(ParticleScaling.Frame), "live particles, frame", false),
        (typeof(UIScaling), nameof(UIScaling.Frame), "UI elements, frame", false),
        (typeof(SceneLoadScaling), nameof(SceneLoadScaling.Load), "objects, scene load", true),
        (typeof(InvokeScaling), nameof(InvokeScaling.Frame), "delayed calls, frame", false),
        (typeof(DistinctInvokeScaling), nameof(InvokeScaling.Frame), "delayed calls at distinct times, frame", false),
        (typeof(TransformScaling), nameof(TransformScaling.Frame), "transforms, frame", false),
    ];

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int only = Array.IndexOf(args, "--only");
        string? filter = only >= 0 && only + 1 < args.Length ? args[only + 1] : null;
        bool ok = true;
        var lines = new List<string>();
        foreach (var group in Series.Where(s => filter == null || s.label.Contains(filter, StringComparison.OrdinalIgnoreCase)).GroupBy(s => (s.type, s.fresh)))
        {
            var (type, fresh) = group.Key;
            var job = (fresh
                    ? Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(3).WithIterationCount(quick ? 8 : 15)
                    : Job.Default.WithWarmupCount(3).WithIterationCount(quick ? 6 : 10)
                        .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(quick ? 100 : 500)))
                .WithLaunchCount(1).WithToolchain(InProcessEmitToolchain.Instance);
            var config = ManualConfig.CreateEmpty()
                .AddJob(job)
                .AddDiagnoser(MemoryDiagnoser.Default)
                .AddColumnProvider(DefaultColumnProviders.Instance)
                .AddLogger(ConsoleLogger.Default)
                .WithOptions(ConfigOptions.DisableLogFile);
            var summary = BenchmarkRunner.Run(type, config);
            foreach (var (_, method, label, _) in group)
            {
                var points = summary.Reports
                    .Where(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method && r.ResultStatistics != null)
                    .Select(r => (n: Convert.ToDouble(r.BenchmarkCase.Parameters["n"]), cost: r.ResultStatistics!.Median, bytes: r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? 0))
                    .OrderBy(p => p.n).ToList();
                if (points.Count < 2) { ok &= Bench.Goal.Failed($"scaling {label}", "too few rows", $"exponent ≤ {Limit}"); continue; }
                double k = Stats.Exponent(points.Select(p => (p.n, p.cost)).ToList());
                string rows = string.Join(", ", points.Select(p => $"{p.n:0}: {Us(p.cost)}"));
                lines.Add($"{label}: {rows}; allocated per op {string.Join("/", points.Select(p => p.bytes))} B");
                ok &= Bench.Goal.Report($"scaling {label}", $"exponent {Stats.F(k)} ({points[0].n:0}→{points[^1].n:0}: {Us(points[0].cost)} → {Us(points[^1].cost)})",
                    $"≤ {Limit}", k <= Limit);
            }
        }
        foreach (var l in lines) Console.WriteLine(l);
        return ok ? 0 : 1;
    }

    private static string Us(double ns) => ns >= 1e6 ? $"{ns / 1e6:0.00} ms" : $"{ns / 1e3:0.0} µs";
}
