using System.Numerics;
using BenchmarkDotNet.Attributes;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Bench.UI;

/// <summary>
/// The UI with keyboard focus on a screen of N buttons in a grid (a shop page or two): a steady frame
/// with the focus ring drawn, and a frame with an arrow press (the neighbour search over every control).
/// The memory diagnoser reports the bytes per frame; both are meant to allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FocusBenchmark
{
    private Runtime rt = null!;
    private int frame;

    [Params(40, 400)]
    public int controls;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        var go = GameObject.CreateUI("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        int cols = 8;
        for (int i = 0; i < controls; i++)
        {
            var r = (RectTransform)GameObject.CreateUI("B" + i, go.transform).transform;
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            r.sizeDelta = new Vector2(110, 60);
            r.anchoredPosition = new Vector2((i % cols - cols / 2f) * 130, -40 - i / cols * 80);
            r.gameObject.AddComponent<Image>().cornerRadius = 20;
            r.gameObject.AddComponent<Button>();
        }
        Tap(KeyCode.Tab);
        for (int i = 0; i < 60; i++) Step();
    }

    private void Step()
    {
        Input.state.BeginFrame();
        rt.Step(1 / 60f);
    }

    private void Tap(KeyCode k)
    {
        Input.state.BeginFrame();
        Input.state.TapKey(k);
        rt.Step(1 / 60f);
    }

    [Benchmark(Description = "steady UI frame, focus ring shown")]
    public void SteadyFrame() => Step();

    [Benchmark(Description = "UI frame with an arrow press")]
    public void ArrowFrame() => Tap((frame++ & 1) == 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}
