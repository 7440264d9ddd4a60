namespace GrimGuess.Desktop.UI;

/// <summary>
/// Pictures painted once per key on a worker thread and kept on the GPU while they are drawn. A key is
/// painted once it is asked for in a second frame, or at once when the caller says what it comes from has
/// settled, so a label whose text changes every frame (a counter running up) never starts one while one
/// that only fades paints each step as it comes; until its picture is in, the caller draws the slow way. The GPU
/// copy of a key not drawn for a while, or drawn in neither the current scene nor the one before, is freed
/// (and painted again if it comes back). Call it on the GL thread; <paramref name="paint"/> runs on the
/// thread pool and must only read what <typeparamref name="TJob"/> hands it.
/// </summary>
internal sealed class BakeCache<TKey, TJob, TPixels, TBake> : IDisposable
    where TKey : notnull, IEquatable<TKey>
    where TPixels : class
    where TBake : class
{
    private sealed class Entry
    {
        public int firstFrame, lastFrame, lastScene;
        public Task<TPixels?>? task;
        public TBake? bake;
        public bool failed;
    }

    private readonly Dictionary<TKey, Entry> entries = new();
    /// <summary>Keys to drop, sized up front: growing it as the first scene's keys go would allocate in a steady frame.</summary>
    private readonly List<TKey> scratch = new(256);
    private readonly Func<TKey, TJob, TPixels?> paint;
    private readonly Func<TPixels, TBake?> upload;
    private readonly Action<TBake> free;
    private int scene;

    public BakeCache(Func<TKey, TJob, TPixels?> paint, Func<TPixels, TBake?> upload, Action<TBake> free)
    {
        this.paint = paint;
        this.upload = upload;
        this.free = free;
    }

    /// <summary>Pictures painted so far (each key once, again only after it was freed).</summary>
    public int painted { get; private set; }
    /// <summary>Keys known (drawn lately, whether painted or not).</summary>
    public int count => entries.Count;
    /// <summary>Keys whose picture is on the GPU.</summary>
    public int resident { get; private set; }

    /// <summary>The picture for <paramref name="key"/> if it is on the GPU (uploading a finished painting
    /// now); otherwise starts painting it if this is not the first frame it is asked for, or if
    /// <paramref name="settled"/>, and returns false.</summary>
    public bool TryGet(in TKey key, in TJob job, int frame, out TBake bake, bool settled = false)
    {
        if (!entries.TryGetValue(key, out var e))
        {
            entries[key] = e = new Entry { firstFrame = frame };
        }
        e.lastFrame = frame;
        e.lastScene = scene;
        if (e.bake != null) { bake = e.bake; return true; }
        bake = null!;
        if (e.failed) return false;
        if (e.task == null)
        {
            if (frame == e.firstFrame && !settled) return false;
            e.task = Start(key, job);
            painted++;
            return false;
        }
        if (!e.task.IsCompleted) return false;
        var pixels = e.task.Status == TaskStatus.RanToCompletion ? e.task.Result : null;
        e.task = null;
        e.bake = pixels == null ? null : upload(pixels);
        if (e.bake == null) { e.failed = true; return false; }
        resident++;
        bake = e.bake;
        return true;
    }

    // A lambda's captures are allocated where their scope starts: kept out of TryGet, which runs every frame.
    private Task<TPixels?> Start(TKey key, TJob job) => Task.Run(() => paint(key, job));

    /// <summary>Forgets keys not asked for in the last <paramref name="idleFrames"/> frames (freeing their pictures).</summary>
    public void Evict(int frame, int idleFrames)
    {
        scratch.Clear();
        foreach (var (key, e) in entries)
            if (frame - e.lastFrame > idleFrames && (e.task == null || e.task.IsCompleted)) scratch.Add(key);
        foreach (var key in scratch) Drop(key);
    }

    /// <summary>A new scene is in: pictures drawn in neither it nor the one before are freed now.</summary>
    public void SceneChanged()
    {
        scene++;
        scratch.Clear();
        foreach (var (key, e) in entries)
            if (e.lastScene < scene - 1 && (e.task == null || e.task.IsCompleted)) scratch.Add(key);
        foreach (var key in scratch) Drop(key);
    }

    private void Drop(TKey key)
    {
        var e = entries[key];
        entries.Remove(key);
        if (e.bake != null) { free(e.bake); resident--; }
    }

    /// <summary>Waits for the paintings under way (the worker reads what the caller is about to free) and frees every picture.</summary>
    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.task != null) { try { e.task.Wait(); } catch (AggregateException) { } }
            if (e.bake != null) free(e.bake);
        }
        entries.Clear();
        resident = 0;
    }
}
