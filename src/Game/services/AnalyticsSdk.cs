using System.Text.Json;
using GrimGuess.Platform;

namespace GrimGuess.Game;

public enum DependencyStatus { Available = 0, UnavailableDisabled = 1, UnavailableInvalid = 2, UnavailableMissing = 3, UnavailableUpdating = 4, UnavailableOther = 5 }

/// <summary>What the game needs of an analytics service.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks the service's dependencies; the report may arrive on a worker thread.</summary>
    void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name, string parameterName, string parameterValue);
    void SetUserProperty(string name, string value);
}

/// <summary>What the game needs of an install-attribution service.</summary>
public interface IAttributionSdk
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>
/// The desktop's analytics: one JSON line per event in the file it is given (the game's is
/// <see cref="FileName"/> in the data folder), written only while collection is enabled. The dependency
/// check answers on a worker thread, as the service on phones does.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk, IAttributionSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly object gate = new();
    private readonly string path;
    private bool collecting;

    public LocalAnalytics(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        path = filePath;
    }

    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone)
        => Task.Run(() => onDone(DependencyStatus.Available));

    public void SetAnalyticsCollectionEnabled(bool enabled) { lock (gate) collecting = enabled; }

    public void LogEvent(string name, string parameterName, string parameterValue)
        => Write(new Dictionary<string, string> { ["event"] = name, [parameterName] = parameterValue });

    public void SetUserProperty(string name, string value)
        => Write(new Dictionary<string, string> { ["userProperty"] = name, ["value"] = value });

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var d = new Dictionary<string, string> { ["attribution"] = name };
        foreach (var kv in values) d[kv.Key] = kv.Value;
        Write(d);
    }

    private bool failing;

    private void Write(Dictionary<string, string> fields)
    {
        lock (gate)
        {
            if (!collecting && !fields.ContainsKey("attribution")) return;
            fields["time"] = DateTime.UtcNow.ToString("o");
            try
            {
                File.AppendAllText(path, JsonSerializer.Serialize(fields) + "\n");
                if (failing) Log.Info($"Analytics lines reach '{path}' again.");
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per spell of failures: a data folder that cannot be written must not fill the log.
                if (!failing) Log.Warning($"Analytics line not written to '{path}': {e.Message} (the next failures are not logged until a line gets through)");
                failing = true;
            }
        }
    }
}
