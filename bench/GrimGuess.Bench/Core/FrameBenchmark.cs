using System.Numerics;
using BenchmarkDotNet.Attributes;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Bench.Core;

/// <summary>
/// One frame of the component runtime in steady state: 1,000 components updating and 500 endless tweens
/// running. The memory diagnoser reports the bytes allocated per frame; update dispatch and running
/// tweens are meant to allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Runtime rt = null!;

    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += 30f * Time.deltaTime;
    }

    [Params(0, 500)]
    public int tweens;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        for (int i = 0; i < 1000; i++) new GameObject("C" + i).AddComponent<Spinner>();
        for (int i = 0; i < tweens; i++)
            new GameObject("T" + i).transform.TweenMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 120; i++) rt.Step(1 / 60f);   // past start-up and first pool growth
    }

    [Benchmark(Description = "one frame: 1000 updates (+ tweens)")]
    public void Frame() => rt.Step(1 / 60f);

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}
