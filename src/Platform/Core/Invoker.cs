namespace GrimGuess.Platform;

/// <summary>
/// Delayed calls of a named method. Due times are in scaled game time, so slow motion stretches what
/// is pending. Calls falling due in the same frame run in due order, ties in the order they were made.
/// A call made from inside a delayed call never runs in the same pass, even with a delay of 0.
/// </summary>
internal sealed class InvokeScheduler
{
    private struct Entry
    {
        public Behaviour target;
        public Action call;
        public string name;
        public double due;
        public float repeat;
        public long seq;
    }

    private readonly Runtime rt;
    private readonly List<Entry> entries = new();
    private long nextSeq;

    public InvokeScheduler(Runtime rt) { this.rt = rt; }

    public int pendingCount => entries.Count;

    public void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var method = MethodCache.Parameterless(target.GetType(), name);
        if (method == null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no parameterless method named '{name}' (on object '{target.owner?.name}'); the call is ignored.");
            return;
        }
        var call = method.CreateDelegate<Action>(target);
        Insert(new Entry { target = target, call = call, name = name, due = rt.time.time + Math.Max(0f, delay), repeat = repeat, seq = nextSeq++ });
    }

    private void Insert(Entry e)
    {
        // Keep the list sorted by (due, seq): binary search for the first entry that comes after e.
        int lo = 0, hi = entries.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = entries[mid];
            if (m.due < e.due || (m.due == e.due && m.seq < e.seq)) lo = mid + 1; else hi = mid;
        }
        entries.Insert(lo, e);
    }

    public void Cancel(Behaviour target, string? name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (ReferenceEquals(e.target, target) && (name == null || e.name == name)) entries.RemoveAt(i);
        }
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.target, target) && (name == null || e.name == name)) return true;
        return false;
    }

    public void Tick()
    {
        double now = rt.time.time;
        long limit = nextSeq;
        int i = 0;
        while (i < entries.Count)
        {
            var e = entries[i];
            if (e.due > now + 1e-9) break;
            if (e.seq >= limit) { i++; continue; }   // made during this pass: next frame
            entries.RemoveAt(i);
            if (e.target.destroyed || e.target.owner == null || !e.target.owner.activeInHierarchy) continue;
            if (e.repeat > 0f) Insert(new Entry { target = e.target, call = e.call, name = e.name, due = e.due + e.repeat, repeat = e.repeat, seq = nextSeq++ });
            try { e.call(); }
            catch (Exception ex) { FrameFaults.Report(ex, $"Delayed call {e.target.GetType().Name}.{e.name} on '{e.target.owner?.name}'"); }
            i = 0;   // the list may have changed under us; start over (entries already run are gone)
        }
    }
}
