using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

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
