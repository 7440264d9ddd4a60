namespace GrimGuess.Platform;

/// <summary>A list of components that may lose entries while it is walked (holes closed by <see cref="Compact"/>
/// afterwards) and gain entries (appended: they are walked from the next pass). Each component keeps its own
/// slot number, so adding and removing are O(1); allocation-free in steady state.</summary>
internal sealed class SlotList<T> where T : class
{
    public delegate ref int SlotOf(T item);
    private readonly SlotOf slot;
    public T?[] items = new T?[32];
    public int count;
    private int holes;

    public SlotList(SlotOf slot) { this.slot = slot; }

    public int liveCount => count - holes;

    public void Add(T x)
    {
        ref int s = ref slot(x);
        if (s >= 0 && s < count && ReferenceEquals(items[s], x)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = x;
        s = count++;
    }

    public void Remove(T x)
    {
        ref int s = ref slot(x);
        if (s < 0 || s >= count || !ReferenceEquals(items[s], x)) { s = -1; return; }
        items[s] = null;
        s = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var x = items[r];
            if (x is null) continue;
            items[w] = x;
            slot(x) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
