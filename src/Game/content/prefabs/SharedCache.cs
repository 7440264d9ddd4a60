using System.Diagnostics;
using System.Runtime.CompilerServices;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>Scene loads counted for the shared caches (the window's game counts them; headless runs and the
/// level tools do not, and their caches go by time alone).</summary>
public static class SharedCaches
{
    private static int loads;
    public static int sceneLoads => Volatile.Read(ref loads);

    /// <summary>A scene has been loaded: what was asked for only before the scene before it is held weakly now.</summary>
    public static void SceneLoaded() => Interlocked.Increment(ref loads);
}

/// <summary>
/// Values shared by key. A value is held firmly for <c>keepFirm</c> after each time it is asked for (so that
/// what a warm-up built is still there when the scene is built for real), but not past the second scene
/// load after that, then only weakly: it stays shared while something uses it, and what only one level
/// used goes with the level (made again, the same, if it comes back) instead of piling up over a tour of
/// every level, or over scenes loaded in quick succession. Safe to call from any thread.
/// </summary>
internal class SharedCache<TKey, T> where TKey : notnull where T : class
{
    private sealed class Entry
    {
        public readonly WeakReference<T> weak;
        public T? firm;
        public long used;
        public int usedScene;
        public Entry(T v, long now, int scene) { weak = new WeakReference<T>(v); firm = v; used = now; usedScene = scene; }
    }

    /// <summary>Scene loads after the last ask past which a value is no longer held firmly.</summary>
    public const int FirmScenes = 2;

    private readonly Dictionary<TKey, Entry> values;
    private readonly Dictionary<TKey, Making> making;
    private readonly object gate = new();
    private readonly long keepFirm, trimEvery;
    private readonly Func<long> clock;
    private readonly Func<int> scenes;
    private long lastTrim;
    private int lastTrimScene;

    /// <param name="clock">Stopwatch ticks, and <paramref name="scenes"/> the scene loads so far (tests bring their own).</param>
    public SharedCache(TimeSpan keepFirm, IEqualityComparer<TKey>? comparer = null, Func<long>? clock = null, Func<int>? scenes = null)
    {
        values = new Dictionary<TKey, Entry>(comparer);
        making = new Dictionary<TKey, Making>(comparer);
        this.keepFirm = (long)(keepFirm.TotalSeconds * Stopwatch.Frequency);
        trimEvery = Stopwatch.Frequency;
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.scenes = scenes ?? (static () => SharedCaches.sceneLoads);
        lastTrim = this.clock();
        lastTrimScene = this.scenes();
    }

    /// <summary>Keys with an entry (their value held or not yet collected).</summary>
    public int count { get { lock (gate) return values.Count; } }

    /// <summary>The value of the key, made by <paramref name="make"/> when there is none or it has been collected.</summary>
    public T Get(TKey key, Func<T> make) => Get(key, make, static m => m());

    /// <summary>The value of the key, made by <paramref name="make"/> from <paramref name="arg"/> when there is
    /// none (a lambda that captures nothing, so that a hit allocates nothing). The value is made outside the
    /// cache's lock, so that threads making other keys meanwhile (the warm-ups building figures, the shop and
    /// the menu side by side) do not wait for it; a thread asking for a key being made waits for that make,
    /// and a make that throws leaves nothing behind (the next ask tries again).</summary>
    public T Get<TArg>(TKey key, TArg arg, Func<TArg, T> make)
    {
        Making? job;
        bool mine = false;
        lock (gate)
        {
            long now = clock();
            int scene = scenes();
            if (now - lastTrim >= trimEvery || scene != lastTrimScene) Trim(now, scene);
            if (values.TryGetValue(key, out var e) && (e.firm ?? (e.weak.TryGetTarget(out var alive) ? alive : null)) is { } v)
            {
                e.firm = v;
                e.used = now;
                e.usedScene = scene;
                return v;
            }
            if (!making.TryGetValue(key, out job)) { making[key] = job = new Making(); mine = true; }
        }
        if (!mine)
        {
            job.done.Wait();
            if (job.value is { } made) return made;
            return Get(key, arg, make);   // its make threw: this ask makes it
        }
        T result;
        try { result = make(arg); }
        catch
        {
            lock (gate) making.Remove(key);
            job.done.Set();
            throw;
        }
        lock (gate)
        {
            long now = clock();
            int scene = scenes();
            if (values.TryGetValue(key, out var e)) { e.weak.SetTarget(result); e.firm = result; e.used = now; e.usedScene = scene; }
            else values[key] = new Entry(result, now, scene);
            making.Remove(key);
        }
        job.value = result;
        job.done.Set();
        return result;
    }

    /// <summary>A value being made: others asking for its key wait for it.</summary>
    private sealed class Making
    {
        public readonly ManualResetEventSlim done = new(false);
        public volatile T? value;
    }

    /// <summary>Lets go of values not asked for lately, and forgets the keys of those already collected.</summary>
    private void Trim(long now, int scene)
    {
        lastTrim = now;
        lastTrimScene = scene;
        List<TKey>? gone = null;
        foreach (var (k, e) in values)
        {
            if (e.firm != null && (now - e.used > keepFirm || scene - e.usedScene >= FirmScenes)) e.firm = null;
            if (e.firm == null && !e.weak.TryGetTarget(out _)) (gone ??= new()).Add(k);
        }
        if (gone != null) foreach (var k in gone) values.Remove(k);
    }
}

/// <summary>
/// A model made of several meshes and shared by key (a skin, a hat, a pet in one colour): the
/// <see cref="SharedCache{TKey, T}"/> of the models, where a model also stays alive while any scene still
/// draws one of its meshes, since the scene holds the meshes and not the model. Once nothing draws them and
/// the firm time has passed, model and meshes go together.
/// </summary>
internal sealed class ModelCache<TKey, T> where TKey : notnull where T : class
{
    private readonly SharedCache<TKey, T> models;
    private readonly ConditionalWeakTable<Mesh, T> heldBy = new();
    private readonly Func<T, IEnumerable<Mesh?>> meshesOf;

    public ModelCache(TimeSpan keepFirm, Func<T, IEnumerable<Mesh?>> meshesOf, IEqualityComparer<TKey>? comparer = null, Func<long>? clock = null, Func<int>? scenes = null)
    {
        models = new SharedCache<TKey, T>(keepFirm, comparer, clock, scenes);
        this.meshesOf = meshesOf;
    }

    public int count => models.count;

    /// <summary>The model of the key, made by <paramref name="make"/> from the key when there is none (a
    /// lambda that captures nothing, so that a hit allocates nothing).</summary>
    public T Get(TKey key, Func<TKey, T> make) => models.Get(key, (this, key, make), static a =>
    {
        var m = a.make(a.key);
        foreach (var mesh in a.Item1.meshesOf(m))
            if (mesh != null) a.Item1.heldBy.AddOrUpdate(mesh, m);
        return m;
    });
}
