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
            if (meshes.TryGetValue(key, out var e) && (e.firm ?? (e.weak.TryGetTarget(out var alive) ? alive : null)) is { } m)
            {
                e.firm = m;
                e.used = now;
                return m;
            }
            m = make();
            if (e != null) { e.weak.SetTarget(m); e.firm = m; e.used = now; }
            else meshes[key] = new Entry(m, now);
            return m;
        }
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
