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
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 60, invocationCount: 1)]
public class PhysicsStepBenchmark
{
    private const int Steps = 100;
    private Runtime? runtime;
    private PhysicsSystem? system;
    private World? raw;

    [IterationSetup(Target = nameof(Components))]
    public void SetupComponents()
    {
        runtime = new Runtime(seed: 1);
        runtime.Build(() => SampleScene.Build());
        system = runtime.GetSystem<PhysicsSystem>();
        system.Flush();
    }

    [IterationSetup(Target = nameof(RawJitter))]
    public void SetupRaw()
    {
        runtime = new Runtime(seed: 1);
        runtime.Build(() => SampleScene.Build());
        system = runtime.GetSystem<PhysicsSystem>();
        raw = RawCopy.Of(system);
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
}
