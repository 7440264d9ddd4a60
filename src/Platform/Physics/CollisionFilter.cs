using Jitter2.Collision;

namespace GrimGuess.Platform;

/// <summary>
/// Decides which collider pairs may touch: Jitter2 asks it for every shape pair whose boxes overlap
/// (each step), and the trigger pass asks it too. Rejected: triggers (they never push; the trigger
/// pass handles them), bodies with detectCollisions off, bodies joined by a joint without
/// enableCollision, pairs and hierarchies passed to Physics.IgnoreCollision…, and layer pairs switched
/// off in the matrix. Pure and cheap: it runs on the stepping thread only (we step single-threaded).
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    /// <summary>Ignored collider pairs, keyed by the ordered pair of collider ids.</summary>
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>Bit b of entry a: layers a and b do not collide.</summary>
    private readonly uint[] layerIgnore = new uint[32];

    public static long PairKey(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Jitter2's broad phase: only solid pairs that may touch reach the solver.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        var a = sa.Collider;
        var b = sb.Collider;
        if (a.isTrigger || b.isTrigger) return false;
        return MayTouch(a, b);
    }

    /// <summary>Everything but the trigger rule (the trigger pass uses this).</summary>
    public bool MayTouch(Collider a, Collider b)
    {
        var ba = a.body;
        var bb = b.body;
        if (ba == null || bb == null || ba == bb) return false;
        if (ba.rigidbody is { detectCollisions: false } || bb.rigidbody is { detectCollisions: false }) return false;
        if (ba.jointPartners.Count > 0 && ba.IsJointPartner(bb)) return false;
        int la = a.gameObjectLayer, lb = b.gameObjectLayer;
        if ((layerIgnore[la] & (1u << lb)) != 0) return false;
        if (a.ignoreCount > 0 && b.ignoreCount > 0 && ignoredPairs.Contains(PairKey(a, b))) return false;
        if (a.ignoredRoots != null && UnderAny(b, a.ignoredRoots)) return false;
        if (b.ignoredRoots != null && UnderAny(a, b.ignoredRoots)) return false;
        return true;
    }

    private static bool UnderAny(Collider c, List<Transform> roots)
    {
        for (var t = c.transform; t != null; t = t.parent)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i] == t) return true;
        return false;
    }

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a, b);
        if (ignore)
        {
            if (ignoredPairs.Add(key)) { a.ignoreCount++; b.ignoreCount++; }
        }
        else if (ignoredPairs.Remove(key)) { a.ignoreCount--; b.ignoreCount--; }
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Drops every pair entry of a collider that goes away for good.</summary>
    public void Forget(Collider c)
    {
        if (c.ignoreCount == 0) return;
        ignoredPairs.RemoveWhere(k => (int)(k >> 32) == c.id || (int)k == c.id);
        c.ignoreCount = 0;
    }

    public void SetLayerIgnored(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31");
        if (ignore) { layerIgnore[a] |= 1u << b; layerIgnore[b] |= 1u << a; }
        else { layerIgnore[a] &= ~(1u << b); layerIgnore[b] &= ~(1u << a); }
    }

    public bool IsLayerIgnored(int a, int b) => (uint)a < 32 && (uint)b < 32 && (layerIgnore[a] & (1u << b)) != 0;
}
