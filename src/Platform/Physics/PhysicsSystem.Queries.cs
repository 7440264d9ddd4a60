using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GrimGuess.Platform;

// Ray and overlap queries against the dynamic tree, and the ignore settings.
public sealed partial class PhysicsSystem
{
    public bool queriesHitTriggers = true;

    // Query state read by the cached filter delegates (single-threaded, not re-entrant).
    private int queryMask;
    private bool queryTriggers;
    private List<RaycastHit>? rayHits;
    private Vector3 rayOrigin, rayDirection;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayCollect;
    private readonly List<Collider> overlapScratch = new();
    private static readonly HitOrder hitOrder = new();
    private static readonly ColliderOrder colliderOrder = new();

    private bool Accepts(IDynamicTreeProxy proxy, out Collider collider)
    {
        collider = null!;
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (!c.registered || c.body == null) return false;
        if (c.isTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << c.gameObjectLayer)) == 0) return false;
        collider = c;
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction qti)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        rayPre ??= p => Accepts(p, out _);
        rayCollect ??= CollectRayHit;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, qti);
        var dir = Vector3.Normalize(direction);
        if (!World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, null, out var proxy, out var normal, out float lambda)
            || proxy is not IColliderShape s)
            return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = normal.ToNumerics(),
            distance = lambda,
            collider = s.Collider,
        };
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction qti, List<RaycastHit> into)
    {
        if (direction.LengthSquared() < 1e-20f || !(maxDistance > 0f)) return;
        BeginQuery(layerMask, qti);
        rayOrigin = origin;
        rayDirection = Vector3.Normalize(direction);
        rayHits = into;
        int start = into.Count;
        // The post filter records each hit and rejects it, so the search goes on through the tree.
        World.DynamicTree.RayCast(origin.ToJ(), rayDirection.ToJ(), maxDistance, rayPre, rayCollect, out _, out _, out _);
        rayHits = null;
        into.Sort(start, into.Count - start, hitOrder);
        // One hit per collider (a mesh has many triangles): keep the nearest.
        int w = start;
        for (int r = start; r < into.Count; r++)
        {
            bool seen = false;
            for (int k = start; k < w; k++) if (into[k].collider == into[r].collider) { seen = true; break; }
            if (!seen) into[w++] = into[r];
        }
        into.RemoveRange(w, into.Count - w);
    }

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Entity is IColliderShape s)
            rayHits!.Add(new RaycastHit
            {
                point = rayOrigin + rayDirection * result.Lambda,
                normal = result.Normal.ToNumerics(),
                distance = result.Lambda,
                collider = s.Collider,
            });
        return false;
    }

    internal void OverlapSphere(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction qti, List<Collider> into)
    {
        if (!(radius >= 0f)) return;
        BeginQuery(layerMask, qti);
        var r = new JVector(radius);
        var c = centre.ToJ();
        Query(World.DynamicTree, new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        overlapScratch.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i], out var col) || candidates[i] is not RigidBodyShape shape) continue;
            if (overlapScratch.Contains(col)) continue;
            var jb = shape.RigidBody!;
            if (NarrowPhase.Overlap(sphere, shape, identity, jb.Orientation, c, jb.Position)) overlapScratch.Add(col);
        }
        candidates.Clear();
        overlapScratch.Sort(colliderOrder);
        into.AddRange(overlapScratch);
        overlapScratch.Clear();
    }

    private readonly List<Collider> checkScratch = new();

    internal bool CheckSphere(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction qti)
    {
        checkScratch.Clear();
        OverlapSphere(centre, radius, layerMask, qti, checkScratch);
        bool any = checkScratch.Count > 0;
        checkScratch.Clear();
        return any;
    }

    // ---- ignores ---------------------------------------------------------------------------------------

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null || a == b) return;
        if (a.id == 0) a.id = nextColliderId++;
        if (b.id == 0) b.id = nextColliderId++;
        filter.SetIgnored(a, b, ignore);
        if (ignore) RemoveContacts(a, b);
        else WakeBoth(a, b);
    }

    internal void IgnoreHierarchy(Collider c, Transform root, bool ignore)
    {
        if (c == null || root == null) return;
        if (ignore)
        {
            c.ignoredRoots ??= new List<Transform>(1);
            if (!c.ignoredRoots.Contains(root)) c.ignoredRoots.Add(root);
            var under = root.gameObject.GetComponentsInChildren<Collider>(includeInactive: true);
            foreach (var o in under) if (o.registered && c.registered) RemoveContacts(c, o);
        }
        else if (c.ignoredRoots != null)
        {
            c.ignoredRoots.Remove(root);
            if (c.ignoredRoots.Count == 0) c.ignoredRoots = null;
            if (c.body != null) c.body.jbody.SetActivationState(true);
        }
    }

    private static void WakeBoth(Collider a, Collider b)
    {
        if (a.body is { } ba && !ba.isStatic) ba.jbody.SetActivationState(true);
        if (b.body is { } bb && !bb.isStatic) bb.jbody.SetActivationState(true);
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            int c = x.distance.CompareTo(y.distance);
            return c != 0 ? c : x.collider.id.CompareTo(y.collider.id);
        }
    }

    private sealed class ColliderOrder : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.id.CompareTo(y!.id);
    }
}
