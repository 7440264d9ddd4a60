using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

/// <summary>Steps a runtime by a fixed frame rate for a span of real time.</summary>
internal static class TestKit
{
    public static void Run(this Runtime rt, float seconds, float fps = 60f)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) rt.Step(1f / fps);
    }

    /// <summary>Steps until the condition holds; returns the real seconds it took (or -1).</summary>
    public static float RunUntil(this Runtime rt, Func<bool> done, float fps = 60f, float limit = 60f)
    {
        float t = 0f;
        while (t < limit)
        {
            rt.Step(1f / fps);
            t += 1f / fps;
            if (done()) return t;
        }
        return -1f;
    }
}

/// <summary>Writes every lifecycle call of its object to a shared log.</summary>
public class Probe : Behaviour
{
    public List<string>? log;
    public bool logUpdates;
    private string N => gameObject.name;
    protected override void Awake() => log?.Add($"{N}:Awake");
    protected override void OnEnable() => log?.Add($"{N}:OnEnable");
    protected override void Start() => log?.Add($"{N}:Start");
    protected override void Update() { if (logUpdates) log?.Add($"{N}:Update"); }
    protected override void OnDisable() => log?.Add($"{N}:OnDisable");
    protected override void OnDestroy() => log?.Add($"{N}:OnDestroy");
}
