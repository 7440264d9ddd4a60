using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace GrimGuess.Bench;

/// <summary>
/// What allocates: listens to the runtime's allocation ticks (one event per ~100 KB allocated, naming the
/// type of the object that crossed the mark) and counts them by type, so that a sampled picture of who
/// allocates in a frame loop can be printed. Start it, run the frames, then <see cref="Print"/>.
/// </summary>
internal sealed class AllocationTracker : EventListener
{
    private readonly ConcurrentDictionary<string, long> bytes = new();
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    public volatile bool recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long amount = 100_000;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (e.PayloadNames[i] == "AllocationAmount64" && e.Payload[i] is ulong a) amount = (long)a;
        }
        bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    public void Clear() => bytes.Clear();

    /// <summary>The runtime names compiler-made types (closures, iterators) without their declaring type:
    /// find which of the game's types declare one of that name.</summary>
    private static string Owners(string type)
    {
        if (!type.StartsWith('<')) return "";
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("GrimGuess", StringComparison.Ordinal) == true)
            .SelectMany(a => { try { return a.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); } })
            .Where(t => t.Name == type && t.DeclaringType != null)
            .Select(t => t.DeclaringType!.Name)
            .Distinct().ToList();
        return owners.Count > 0 ? $" (in {string.Join(" or ", owners.Take(6))}{(owners.Count > 6 ? " …" : "")})" : "";
    }

    public void Print(TextWriter to, int top = 15)
    {
        long all = bytes.Values.Sum();
        to.WriteLine($"allocation ticks by type (sampled, ~{all / 1024} KiB in all):");
        foreach (var (type, b) in bytes.OrderByDescending(kv => kv.Value).Take(top))
            to.WriteLine($"  {b * 100.0 / Math.Max(1, all),5:0.0} %  {type}{Owners(type)}");
    }
}
