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

    /// <summary>The calls due at one time, in the order they were made (their seq grows).</summary>
    private sealed class Bucket
    {
        public double due;
        public readonly Queue<Entry> calls = new();
    }

    private readonly Runtime rt;
    // Calls are grouped by due time (calls made together with the same delay share one), and the groups
    // kept in a binary min-heap on their time: a call costs the log of the number of distinct times
    // pending, not of the calls, and the calls of a time come out in the order they were made.
    private Bucket[] heap = new Bucket[16];
    private int heapCount;
    private readonly Dictionary<double, Bucket> byDue = new();
    private readonly Stack<Bucket> spare = new();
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
        if (!byDue.TryGetValue(e.due, out var b))
        {
            b = spare.Count > 0 ? spare.Pop() : new Bucket();
            b.due = e.due;
            byDue[e.due] = b;
            if (heapCount == heap.Length) Array.Resize(ref heap, heapCount * 2);
            int i = heapCount++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (heap[parent].due <= b.due) break;
                heap[i] = heap[parent];
                i = parent;
            }
            heap[i] = b;
        }
        b.calls.Enqueue(e);
        count++;
        e.target.pendingInvokes++;
    }

    /// <summary>Takes the earliest group (empty by now) out of the heap.</summary>
    private void PopBucket()
    {
        var b = heap[0];
        byDue.Remove(b.due);
        spare.Push(b);
        var last = heap[--heapCount];
        heap[heapCount] = null!;
        if (heapCount == 0) return;
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int m = l + 1 < heapCount && heap[l + 1].due < heap[l].due ? l + 1 : l;
            if (heap[m].due >= last.due) break;
            heap[i] = heap[m];
            i = m;
        }
        heap[i] = last;
    }

    public void Cancel(Behaviour target, string? name)
    {
        if (target.pendingInvokes == 0) return;
        // Rare (only behaviours with calls pending get here): each group keeps the others, in order; a
        // group left empty stays until its time comes round.
        for (int h = 0; h < heapCount; h++)
        {
            var q = heap[h].calls;
            for (int n = q.Count; n > 0; n--)
            {
                var e = q.Dequeue();
                if (ReferenceEquals(e.target, target) && (name == null || e.name == name)) { count--; target.pendingInvokes--; }
                else q.Enqueue(e);
            }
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
        for (int h = 0; h < heapCount; h++)
            foreach (var e in heap[h].calls)
                if (ReferenceEquals(e.target, target) && e.name == name) return true;
        foreach (var e in deferred)
            if (ReferenceEquals(e.target, target) && e.name == name) return true;
        return false;
    }

    public void Tick()
    {
        double now = rt.time.time;
        long limit = nextSeq;
        while (heapCount > 0 && heap[0].due <= now + 1e-9)
        {
            // The earliest group is looked at afresh after each call: a call may add or cancel calls.
            var b = heap[0];
            if (b.calls.Count == 0) { PopBucket(); continue; }
            var e = b.calls.Dequeue();
            count--;
            if (e.seq >= limit)
            {
                // Made during this pass: it runs next frame (kept aside so that older calls behind it still run).
                deferred.Add(e);
                continue;
            }
            e.target.pendingInvokes--;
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
