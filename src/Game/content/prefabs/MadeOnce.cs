namespace GrimGuess.Game;

/// <summary>
/// Values made once per key and shared, safe to ask for from any thread. Each key is made outside the
/// table's lock, so threads making different keys (the warm-ups building figures, the shop and the menu side
/// by side) do not wait for each other; a thread asking for a key that is being made waits for that one.
/// A make that throws leaves no entry behind: the next ask tries again.
/// </summary>
internal sealed class MadeOnce<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, Lazy<TValue>> values;
    private readonly object gate = new();

    public MadeOnce(IEqualityComparer<TKey>? comparer = null) { values = new(comparer); }

    public TValue Get(TKey key, Func<TKey, TValue> make)
    {
        Lazy<TValue>? lazy;
        lock (gate)
            if (!values.TryGetValue(key, out lazy))
                values[key] = lazy = new Lazy<TValue>(() => make(key), LazyThreadSafetyMode.ExecutionAndPublication);
        try { return lazy.Value; }
        catch
        {
            lock (gate)
                if (values.TryGetValue(key, out var now) && ReferenceEquals(now, lazy)) values.Remove(key);
            throw;
        }
    }
}
