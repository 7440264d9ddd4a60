using System.Diagnostics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Meshes shared by key. A mesh is held firmly for <c>keepFirm</c> after each time it is asked for (so that
/// what a warm-up built is still there when the scene is built for real), then only weakly: it stays shared
/// while some scene uses it, and a level's own shapes go with the level (made again, the same, if it comes
/// back) instead of piling up over a tour of every level. Safe to call from any thread.
/// </summary>
internal sealed class MeshCache
{
    private sealed class Entry
    {
        public readonly WeakReference<Mesh> weak;
        public Mesh? firm;
        public long used;
        public Entry(Mesh m, long now) { weak = new WeakReference<Mesh>(m); firm = m; used = now; }
    }

    private readonly Dictionary<string, Entry> meshes = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly long keepFirm, trimEvery;
    private readonly Func<long> clock;
    private long lastTrim;

    /// <param name="clock">Stopwatch ticks (tests bring their own).</param>
    public MeshCache(TimeSpan keepFirm, Func<long>? clock = null)
    {
        this.keepFirm = (long)(keepFirm.TotalSeconds * Stopwatch.Frequency);
        trimEvery = Stopwatch.Frequency;
        this.clock = clock ?? Stopwatch.GetTimestamp;
        lastTrim = this.clock();
    }

    /// <summary>Keys with an entry (their mesh held or not yet collected).</summary>
    public int count { get { lock (gate) return meshes.Count; } }

    public Mesh Get(string key, Func<Mesh> make)
    {
        lock (gate)
        {
            long now = clock();
            if (now - lastTrim >= trimEvery) Trim(now);
            if (Alive(key) is { } m) return m;
        }
        // Made outside the lock, so that threads making other meshes meanwhile do not wait for this one. Two
        // threads making the same key at once both make it; the first one in is the one shared.
        var made = make();
        lock (gate)
        {
            if (Alive(key) is { } m) return m;
            if (meshes.TryGetValue(key, out var e)) { e.weak.SetTarget(made); e.firm = made; e.used = clock(); }
            else meshes[key] = new Entry(made, clock());
            return made;
        }
    }

    /// <summary>The key's mesh if it is still there, held firmly again and marked used (under the lock).</summary>
    private Mesh? Alive(string key)
    {
        if (!meshes.TryGetValue(key, out var e) || (e.firm ?? (e.weak.TryGetTarget(out var alive) ? alive : null)) is not { } m) return null;
        e.firm = m;
        e.used = clock();
        return m;
    }

    /// <summary>Lets go of meshes not asked for lately, and forgets the keys of those already collected.</summary>
    private void Trim(long now)
    {
        lastTrim = now;
        List<string>? gone = null;
        foreach (var (k, e) in meshes)
        {
            if (e.firm != null && now - e.used > keepFirm) e.firm = null;
            if (e.firm == null && !e.weak.TryGetTarget(out _)) (gone ??= new()).Add(k);
        }
        if (gone != null) foreach (var k in gone) meshes.Remove(k);
    }
}
