using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GrimGuess.Platform;
using GrimGuess.Platform.Tests.PhysicsTests;
using Jitter2;

namespace GrimGuess.Bench.Physics;

/// <summary>
/// One physics step of a busy scene (two 11-bone ragdolls, 20 props, 10 projectiles), through our
/// components — <see cref="PhysicsSystem"/>.FixedStep with transform syncing, contact tracking and the
/// trigger pass — against raw Jitter2 stepping a copy of the same bodies and constraints. Each
/// invocation plays the first two seconds from a fresh scene (the fall, the hits, the settling).
/// </summary>
[MemoryDiagnoser]
[MinColumn, MaxColumn, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 15, iterationCount: 60, invocationCount: 1)]
public class PhysicsStepBenchmark
{
    private const int Steps = 100;
    private Runtime? runtime;
    private PhysicsSystem? system;
    private World? raw;

    [IterationSetup(Target = nameof(Components))]
    public void SetupComponents()
    {
        BuildScene(autoCcd: false);
        system!.Flush();
        Settle();
    }

    [IterationSetup(Target = nameof(ComponentsAutoCcd))]
    public void SetupComponentsAuto()
    {
        BuildScene(autoCcd: true);
        system!.Flush();
        Settle();
    }

    [IterationSetup(Target = nameof(RawJitter))]
    public void SetupRaw()
    {
        BuildScene(autoCcd: false);
        raw = RawCopy.Of(system!);
        Settle();
    }

    /// <summary>Like for like: continuous detection on for the projectiles only, on both sides (raw
    /// Jitter2 has no automatic switch). With <paramref name="autoCcd"/> the bodies keep the default
    /// automatic mode, which also sweeps falling bones and props while they are fast.</summary>
    private void BuildScene(bool autoCcd)
    {
        runtime = new Runtime(seed: 1);
        SampleScene scene = null!;
        runtime.Build(() => scene = SampleScene.Build());
        if (!autoCcd)
            foreach (var b in scene.AllBodies)
                b.collisionDetectionMode = scene.projectiles.Contains(b) ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        system = runtime.GetSystem<PhysicsSystem>();
    }

    /// <summary>Building a scene allocates; collect now so that no collection lands in the measurement.</summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        raw?.Dispose();
        raw = null;
        runtime?.Dispose();
        runtime = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void RawJitter()
    {
        var w = raw!;
        for (int i = 0; i < Steps; i++) w.Step(0.02f, multiThread: false);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Components()
    {
        var s = system!;
        for (int i = 0; i < Steps; i++) s.FixedStep();
    }

    /// <summary>The game's default: automatic continuous detection (extra Jitter2 work, not overhead).</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public void ComponentsAutoCcd()
    {
        var s = system!;
        for (int i = 0; i < Steps; i++) s.FixedStep();
    }
}
