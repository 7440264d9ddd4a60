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

        public readonly bool Before(in Entry o) => due < o.due || (due == o.due && seq < o.seq);
    }

    private readonly Runtime rt;
    // A binary min-heap on (due, seq): scheduling and running a call cost log n, whatever is pending.
    private Entry[] heap = new Entry[16];
    private int count;
    /// <summary>Calls due in this pass but made during it: they wait for the next frame.</summary>
    private readonly List<Entry> deferred = new();
    private long nextSeq;

    public InvokeScheduler(Runtime rt) { this.rt = rt; }

    public int pendingCount => count + deferred.Count;

    public void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        // A behaviour mostly schedules one method over and over: its last delegate is kept on it.
        Action call;
        if (target.lastInvokeName == name && target.lastInvokeCall != null) call = target.lastInvokeCall;
        else
        {
            var method = MethodCache.Parameterless(target.GetType(), name);
            if (method == null)
            {
                Log.Error($"Invoke: {target.GetType().Name} has no parameterless method named '{name}' (on object '{target.owner?.name}'); the call is ignored.");
                return;
            }
            call = method.CreateDelegate<Action>(target);
            target.lastInvokeName = name;
            target.lastInvokeCall = call;
        }
        Push(new Entry { target = target, call = call, name = name, due = rt.time.time + Math.Max(0f, delay), repeat = repeat, seq = nextSeq++ });
    }

    private void Push(in Entry e)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!e.Before(heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = e;
        e.target.pendingInvokes++;
    }

    /// <summary>Takes the earliest entry out of the heap.</summary>
    private Entry PopTop()
    {
        const int index = 0;
        var e = heap[index];
        e.target.pendingInvokes--;
        var last = heap[--count];
        heap[count] = default;
        if (index < count)
        {
            heap[index] = last;
            SiftDown(index);
        }
        return e;
    }

    private void SiftDown(int i)
    {
        var x = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int m = l + 1 < count && heap[l + 1].Before(heap[l]) ? l + 1 : l;
            if (!heap[m].Before(x)) break;
            heap[i] = heap[m];
            i = m;
        }
        heap[i] = x;
    }

    public void Cancel(Behaviour target, string? name)
    {
        if (target.pendingInvokes == 0) return;
        // Keep the others, then make a heap of them again (rare: only behaviours with calls pending get here).
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = heap[i];
            if (ReferenceEquals(e.target, target) && (name == null || e.name == name)) { target.pendingInvokes--; continue; }
            heap[kept++] = e;
        }
        if (kept != count)
        {
            Array.Clear(heap, kept, count - kept);
            count = kept;
            for (int i = count / 2 - 1; i >= 0; i--) SiftDown(i);
        }
        for (int i = deferred.Count - 1; i >= 0; i--)
        {
            var e = deferred[i];
            if (!ReferenceEquals(e.target, target) || (name != null && e.name != name)) continue;
            deferred.RemoveAt(i);
            target.pendingInvokes--;
        }
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        if (target.pendingInvokes == 0) return false;
        if (name == null) return true;
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(heap[i].target, target) && heap[i].name == name) return true;
        foreach (var e in deferred)
            if (ReferenceEquals(e.target, target) && e.name == name) return true;
        return false;
    }

    public void Tick()
    {
        double now = rt.time.time;
        long limit = nextSeq;
        while (count > 0 && heap[0].due <= now + 1e-9)
        {
            var e = PopTop();
            if (e.seq >= limit)
            {
                // Made during this pass: it runs next frame (kept aside so that older calls behind it still run).
                deferred.Add(e);
                e.target.pendingInvokes++;
                continue;
            }
            if (e.target.destroyed || e.target.owner == null || !e.target.owner.activeInHierarchy) continue;
            if (e.repeat > 0f) Push(new Entry { target = e.target, call = e.call, name = e.name, due = e.due + e.repeat, repeat = e.repeat, seq = nextSeq++ });
            try { e.call(); }
            catch (Exception ex) { FrameFaults.Report(ex, $"Delayed call {e.target.GetType().Name}.{e.name} on '{e.target.owner?.name}'"); }
        }
        for (int i = 0; i < deferred.Count; i++)
        {
            var e = deferred[i];
            e.target.pendingInvokes--;
            Push(e);
        }
        deferred.Clear();
    }
}
