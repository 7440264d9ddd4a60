using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Fakes;

/// <summary>Records every analytics call; the dependency check answers as told, on a worker thread.</summary>
public sealed class FakeAnalytics : IAnalyticsSdk, IAttributionSdk
{
    public DependencyStatus status = DependencyStatus.Available;
    public readonly List<(string name, string param, string value)> events = new();
    public readonly List<(string name, string value)> properties = new();
    public readonly List<string> attribution = new();
    public bool collecting;
    public int checkThreadId = -1;

    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone)
    {
        var t = new Thread(() => { checkThreadId = Environment.CurrentManagedThreadId; onDone(status); });
        t.Start();
        t.Join();
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;
    public void LogEvent(string name, string parameterName, string parameterValue) => events.Add((name, parameterName, parameterValue));
    public void SetUserProperty(string name, string value) => properties.Add((name, value));
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => attribution.Add(name + ":" + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value)));
}
