using System.Numerics;
using BenchmarkDotNet.Attributes;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.Tests.PhysicsTests;
using GrimGuess.Platform.UI;

namespace GrimGuess.Bench.Scaling;

// How the engine's cost grows with the work: each benchmark has one parameter n, and ScalingBench fits
// cost ≈ c·nᵏ over its rows. Frames are steady frames of a scene of n things (what grows is the work,
// not the scene's age); builds and loads are measured from scratch each time.

/// <summary>1 to 16 ragdolls side by side falling onto a floor (each on its own patch, so that the physical
/// work grows with their number and nothing else does): the whole frame (FixedUpdate, physics with its
/// contacts, transforms) and the physics step alone, over the first second of the fall.</summary>
[MemoryDiagnoser]
public class RagdollScaling
{
    private const int Frames = 30;
    [Params(1, 2, 4, 8, 16)] public int n;
    private Runtime? rt;

    [IterationSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        rt.Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            for (int i = 0; i < n; i++)
                RagdollRig.Build("R" + i, new Vector3(i * 2.5f - 20f, 0.6f, 0f));
        });
        rt.Step(0f);
        GC.Collect();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) rt!.Step(1f / 30f);   // two physics steps a frame
    }

    [Benchmark(OperationsPerInvoke = Frames * 2)]
    public void PhysicsStep()
    {
        var physics = rt!.GetSystem<PhysicsSystem>();
        for (int i = 0; i < Frames * 2; i++) physics.FixedStep();
    }

    [IterationCleanup]
    public void Cleanup() { rt?.Dispose(); rt = null; }
}

/// <summary>A steady frame with n live particles (one system emitting as fast as its particles die).</summary>
[MemoryDiagnoser]
public class ParticleScaling
{
    [Params(10, 30, 100, 300, 1000)] public int n;
    private Runtime rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1f, -8f);
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.burstCount = 0;
        ps.startLifetime = 2f;
        ps.rateOverTime = n / 2f;
        ps.maxParticles = n;
        ps.gravityModifier = 0.2f;
        ps.Play();
        for (int i = 0; i < 240; i++) rt.Step(1f / 60f);   // full: as many born as die
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}

/// <summary>A frame of a canvas of n buttons with labels in a grid, one of them moving every frame (its
/// layout, the draw list and the hit test redone).</summary>
[MemoryDiagnoser]
public class UIScaling
{
    [Params(100, 250, 500, 1000, 2000)] public int n;
    private Runtime rt = null!;
    private RectTransform moving = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        Screen.SetSize(1080, 1920);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        int cols = 20;
        for (int i = 0; i < n / 2; i++)
        {
            var r = (RectTransform)GameObject.CreateUI("B" + i, canvas.transform).transform;
            r.anchorMin = r.anchorMax = new Vector2(0f, 1f);
            r.sizeDelta = new Vector2(50, 30);
            r.anchoredPosition = new Vector2(30 + i % cols * 52, -20 - i / cols * 32);
            r.gameObject.AddComponent<Image>().cornerRadius = 8;
            r.gameObject.AddComponent<Button>();
            var label = (RectTransform)GameObject.CreateUI("Label", r).transform;
            label.anchorMin = Vector2.Zero;
            label.anchorMax = Vector2.One;
            label.gameObject.AddComponent<Text>().text = "B" + i;
            if (i == 0) moving = r;
        }
        for (int i = 0; i < 60; i++) Step();
    }

    private void Step()
    {
        Input.state.BeginFrame();
        moving.anchoredPosition = new Vector2(30 + (frame++ & 15), -20);
        rt.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => Step();

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}

/// <summary>Loading a scene of n objects (a root with n children, each with a renderer and a behaviour
/// that starts a delayed call and a tween), the frame that builds it and the next.</summary>
[MemoryDiagnoser]
public class SceneLoadScaling
{
    [Params(100, 300, 1000, 3000)] public int n;
    private Runtime? rt;
    private static readonly Mesh cube = MeshFactory.Box(Vector3.One);
    private static readonly Material material = new("Bench");

    public sealed class Blinker : Behaviour
    {
        protected override void Start() => Invoke(nameof(Blink), 0.5f);
        public void Blink() => transform.localScale = Vector3.One * 1.1f;
    }

    [IterationSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        int count = n;
        SceneManager.Register("Bench", () =>
        {
            var root = new GameObject("Root").transform;
            for (int i = 0; i < count; i++)
            {
                var r = MeshRenderer.Create("Item" + i, cube, material, root, new Vector3(i % 30, 0f, i / 30));
                r.gameObject.AddComponent<Blinker>();
            }
        });
        rt.Step(0f);
    }

    [Benchmark]
    public void Load()
    {
        SceneManager.LoadScene("Bench");
        rt!.Step(1f / 60f);
        rt.Step(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup() { rt?.Dispose(); rt = null; }
}

/// <summary>A frame with n delayed calls pending, a tenth of them coming due and scheduled again each frame
/// (ten delays: the calls of a frame share their due times, as calls made together with one delay do).</summary>
[MemoryDiagnoser]
public class InvokeScaling
{
    [Params(100, 300, 1000, 3000, 10000)] public int n;
    private Runtime rt = null!;
    /// <summary>The delay of the i-th caller.</summary>
    protected virtual float Every(int i) => 1f / 6f * (1f + (i % 10) * 0.1f);

    public sealed class Ticker : Behaviour
    {
        public float every;
        protected override void Start() => Invoke(nameof(Tick), every);
        public void Tick() => Invoke(nameof(Tick), every);
    }

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        var holder = new GameObject("Tickers");
        for (int i = 0; i < n; i++) holder.AddComponent<Ticker>().every = Every(i);
        for (int i = 0; i < 60; i++) rt.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}

/// <summary>The same with every caller's delay its own: no two calls pending share a due time.</summary>
public class DistinctInvokeScaling : InvokeScaling
{
    protected override float Every(int i) => 1f / 6f * (1f + (i % 10) * 0.1f) + i * 1e-6f;
}

/// <summary>A frame in which the root of n transforms (a hierarchy four deep) turns and every leaf is read
/// back in world space.</summary>
[MemoryDiagnoser]
public class TransformScaling
{
    [Params(100, 300, 1000, 3000, 10000)] public int n;
    private Runtime rt = null!;
    private Transform root = null!;
    private readonly List<Transform> leaves = new();
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(seed: 1);
        root = new GameObject("Root").transform;
        for (int i = 0; i < n / 4; i++)
        {
            var a = new GameObject("A").transform; a.SetParent(root, false); a.localPosition = new Vector3(i, 0, 0);
            var b = new GameObject("B").transform; b.SetParent(a, false); b.localPosition = Vector3.UnitY;
            var c = new GameObject("C").transform; c.SetParent(b, false); c.localPosition = Vector3.UnitY;
            var d = new GameObject("D").transform; d.SetParent(c, false); d.localPosition = Vector3.UnitY;
            leaves.Add(d);
        }
        for (int i = 0; i < 60; i++) Frame();
    }

    [Benchmark]
    public float Frame()
    {
        root.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle += 0.01f);
        rt.Step(1f / 60f);
        float sum = 0f;
        foreach (var t in leaves) sum += t.position.X;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}
