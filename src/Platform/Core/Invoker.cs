using System.Runtime.InteropServices;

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
        public Behaviour? target;   // null once cancelled while its pass runs
        public Action call;
        public string name;
        public double due;
        public float repeat;
        public long seq;
    }

    /// <summary>Orders entries by due time, then by the order they were made.</summary>
    private sealed class DueOrder : IComparer<Entry>
    {
        public static readonly DueOrder Instance = new();
        public int Compare(Entry a, Entry b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq);
    }

    private static bool Before(in Entry a, in Entry b) => a.due < b.due || (a.due == b.due && a.seq < b.seq);

    // A timing wheel: the calls due in the next WheelSlots / SlotsPerSecond seconds sit unsorted in slots of
    // 1/128 s, so making a call and finding a frame's due calls cost the same whatever is pending. A frame
    // sorts only the calls it runs (bucketed by due time, so close to linear). Calls due beyond the wheel
    // wait in a heap and move onto it as it turns.
    private const double SlotsPerSecond = 128;
    private const int WheelSlots = 1024;          // 8 s
    private const int SlotMask = WheelSlots - 1;

    private sealed class Slot
    {
        public readonly List<Entry> calls = new();
        public double earliest = double.PositiveInfinity;
    }

    private readonly Runtime rt;
    private readonly Slot?[] wheel = new Slot?[WheelSlots];
    /// <summary>Emptied slots, kept for the next slot to fill (a slot that held many calls keeps its room
    /// for whichever slot needs it next, instead of every slot of the wheel growing its own).</summary>
    private readonly Stack<Slot> spareSlots = new();
    /// <summary>The wheel's first slot (absolute): every call on the wheel is due in [firstSlot, firstSlot + WheelSlots).</summary>
    private long firstSlot;
    private int onWheel;
    /// <summary>Calls due beyond the wheel, in due order.</summary>
    private readonly PriorityQueue<Entry, (double due, long seq)> far = new();
    private readonly List<(Entry, (double, long))> farKept = new();
    /// <summary>The calls of the running pass, in due order; those from batchNext on have not run yet.</summary>
    private Entry[] batch = new Entry[64];
    private int batchCount, batchNext;
    private Entry[] sortScratch = new Entry[64];
    private int[] bucketStart = new int[65];
    private long nextSeq;

    public InvokeScheduler(Runtime rt) { this.rt = rt; }

    public int pendingCount => onWheel + far.Count + (batchCount - batchNext);

    private static long SlotOf(double due) => (long)Math.Floor(due * SlotsPerSecond);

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
        target.pendingInvokes++;
    }

    private void Push(in Entry e)
    {
        long slot = SlotOf(e.due);
        if (slot >= firstSlot + WheelSlots) { far.Enqueue(e, (e.due, e.seq)); return; }
        // Due already (made inside a pass): it waits in the wheel's first slot for the next frame.
        AddToWheel(e, Math.Max(slot, firstSlot));
    }

    private void AddToWheel(in Entry e, long slot)
    {
        var s = wheel[slot & SlotMask] ??= spareSlots.Count > 0 ? spareSlots.Pop() : new Slot();
        s.calls.Add(e);
        if (e.due < s.earliest) s.earliest = e.due;
        onWheel++;
    }

    private static bool Matches(in Entry e, Behaviour target, string? name)
        => ReferenceEquals(e.target, target) && (name == null || e.name == name);

    public void Cancel(Behaviour target, string? name)
    {
        if (target.pendingInvokes == 0) return;
        // Rare (only behaviours with calls pending get here), so a full sweep: the wheel, the later calls
        // (queued again without them) and what the running pass has not reached yet (marked, so it skips them).
        for (int w = 0; w < WheelSlots; w++)
        {
            var s = wheel[w];
            if (s == null) continue;
            var span = CollectionsMarshal.AsSpan(s.calls);
            int kept = 0;
            for (int i = 0; i < span.Length; i++)
            {
                if (Matches(span[i], target, name)) { target.pendingInvokes--; continue; }
                span[kept++] = span[i];
            }
            if (kept == span.Length) continue;
            onWheel -= span.Length - kept;
            if (kept == 0) { Release(w); continue; }
            s.calls.RemoveRange(kept, span.Length - kept);
            s.earliest = double.PositiveInfinity;
            foreach (var e in CollectionsMarshal.AsSpan(s.calls)) if (e.due < s.earliest) s.earliest = e.due;
        }
        if (far.Count > 0)
        {
            farKept.Clear();
            foreach (var item in far.UnorderedItems)
            {
                if (Matches(item.Element, target, name)) target.pendingInvokes--;
                else farKept.Add(item);
            }
            if (farKept.Count != far.Count)
            {
                far.Clear();
                far.EnqueueRange(farKept);
            }
            farKept.Clear();
        }
        for (int i = batchNext; i < batchCount; i++)
        {
            if (!Matches(batch[i], target, name)) continue;
            batch[i].target = null;
            target.pendingInvokes--;
        }
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        if (target.pendingInvokes == 0) return false;
        if (name == null) return true;
        foreach (var s in wheel)
            if (s != null)
                foreach (var e in CollectionsMarshal.AsSpan(s.calls))
                    if (Matches(e, target, name)) return true;
        foreach (var (e, _) in far.UnorderedItems) if (Matches(e, target, name)) return true;
        for (int i = batchNext; i < batchCount; i++) if (Matches(batch[i], target, name)) return true;
        return false;
    }

    public void Tick()
    {
        if (batchNext < batchCount) return;   // a pass is running (a step from inside a call): it goes on
        double now = rt.time.time + 1e-9;
        long nowSlot = SlotOf(now);
        batchCount = batchNext = 0;
        if (onWheel > 0)
        {
            // Slots wholly in the past give all their calls; the slot of now gives those due by now.
            long last = Math.Min(nowSlot, firstSlot + WheelSlots - 1);
            for (long a = firstSlot; a <= last && onWheel > 0; a++)
            {
                var s = wheel[a & SlotMask];
                if (s == null || s.earliest > now) continue;
                var span = CollectionsMarshal.AsSpan(s.calls);
                if (a < nowSlot)
                {
                    foreach (var e in span) AddToBatch(e);
                    onWheel -= span.Length;
                    Release(a);
                    continue;
                }
                int kept = 0;
                double earliest = double.PositiveInfinity;
                for (int i = 0; i < span.Length; i++)
                {
                    if (span[i].due <= now) { AddToBatch(span[i]); continue; }
                    if (span[i].due < earliest) earliest = span[i].due;
                    span[kept++] = span[i];
                }
                onWheel -= span.Length - kept;
                s.calls.RemoveRange(kept, span.Length - kept);
                s.earliest = earliest;
                if (kept == 0) Release(a);
            }
        }
        // A jump past the wheel's end leaves its slots empty: it starts again at now.
        firstSlot = Math.Max(firstSlot, nowSlot);
        while (far.TryPeek(out var next, out _) && next.due <= now) AddToBatch(far.Dequeue());
        while (far.TryPeek(out var later, out _) && SlotOf(later.due) < firstSlot + WheelSlots) AddToWheel(far.Dequeue(), SlotOf(later.due));
        if (batchCount == 0) return;

        SortBatch();
        // Calls made from here on land on the wheel (or the heap) and wait for the next frame.
        while (batchNext < batchCount)
        {
            var e = batch[batchNext];
            batch[batchNext++] = default;
            var target = e.target;
            if (target == null) continue;   // cancelled by an earlier call of this pass
            target.pendingInvokes--;
            if (target.destroyed || target.owner == null || !target.owner.activeInHierarchy) continue;
            if (e.repeat > 0f)
            {
                Push(new Entry { target = target, call = e.call, name = e.name, due = e.due + e.repeat, repeat = e.repeat, seq = nextSeq++ });
                target.pendingInvokes++;
            }
            try { e.call(); }
            catch (Exception ex) { FrameFaults.Report(ex, $"Delayed call {target.GetType().Name}.{e.name} on '{target.owner?.name}'"); }
        }
        batchCount = batchNext = 0;
    }

    private void Release(long slot)
    {
        var s = wheel[slot & SlotMask]!;
        wheel[slot & SlotMask] = null;
        s.calls.Clear();
        s.earliest = double.PositiveInfinity;
        spareSlots.Push(s);
    }

    private void AddToBatch(in Entry e)
    {
        if (batchCount == batch.Length) Array.Resize(ref batch, batchCount * 2);
        batch[batchCount++] = e;
    }

    /// <summary>Puts the pass's calls in due order. Calls made together share a due time and arrive in order,
    /// so the common case is already sorted; otherwise they are spread over buckets by due time (as many as
    /// calls, so a bucket holds about one) and each bucket is sorted on its own.</summary>
    private void SortBatch()
    {
        int n = batchCount;
        var a = batch;
        bool sorted = true;
        double lo = a[0].due, hi = a[0].due;
        for (int i = 1; i < n; i++)
        {
            if (Before(a[i], a[i - 1])) sorted = false;
            if (a[i].due < lo) lo = a[i].due;
            if (a[i].due > hi) hi = a[i].due;
        }
        if (sorted) return;
        if (n <= 16 || hi == lo) { InsertionOrSort(a, 0, n); return; }

        if (sortScratch.Length < n) sortScratch = new Entry[a.Length];
        if (bucketStart.Length < n + 1) bucketStart = new int[a.Length + 1];
        var starts = bucketStart;
        Array.Clear(starts, 0, n + 1);
        double scale = (n - 1) / (hi - lo);
        for (int i = 0; i < n; i++) starts[Bucket(a[i].due, lo, scale, n) + 1]++;
        for (int b = 1; b <= n; b++) starts[b] += starts[b - 1];
        // Stable scatter: a bucket keeps the calls' order, so equal due times stay in the order made.
        var s = sortScratch;
        for (int i = 0; i < n; i++) s[starts[Bucket(a[i].due, lo, scale, n)]++] = a[i];
        // starts[b] is now the end of bucket b.
        int begin = 0;
        for (int b = 0; b < n; b++)
        {
            int end = starts[b];
            if (end - begin > 1) InsertionOrSort(s, begin, end - begin);
            begin = end;
        }
        sortScratch = a;
        batch = s;
        Array.Clear(sortScratch, 0, n);
    }

    private static int Bucket(double due, double lo, double scale, int n)
        => Math.Min(n - 1, (int)((due - lo) * scale));

    private static void InsertionOrSort(Entry[] a, int start, int length)
    {
        if (length > 24) { Array.Sort(a, start, length, DueOrder.Instance); return; }
        for (int i = start + 1; i < start + length; i++)
        {
            var e = a[i];
            int j = i - 1;
            while (j >= start && Before(e, a[j])) { a[j + 1] = a[j]; j--; }
            a[j + 1] = e;
        }
    }
}
