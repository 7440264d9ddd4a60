using System.Numerics;

namespace GrimGuess.Platform;

/// <summary>
/// Physics settings and queries of the current runtime. Queries see the world as it is now (pending
/// component changes are applied first); colliders that are disabled or on inactive objects are not
/// found. Results come nearest first (rays) or in collider creation order (overlaps).
/// </summary>
public static class Physics
{
    private static PhysicsSystem S => PhysicsSystem.ForCurrent();

    public const int DefaultRaycastLayers = ~0;
    public const int AllLayers = ~0;

    /// <summary>World gravity (default (0, -9.81, 0)).</summary>
    public static Vector3 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>Whether queries report triggers when asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    // ---- rays ----------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        S.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>Allocation-free form of <see cref="RaycastAll"/>: fills <paramref name="results"/>.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        S.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, results);
        return results.Count;
    }

    // ---- overlaps ------------------------------------------------------------------------------------

    /// <summary>Every collider that touches the sphere (exact shape tests, not bounding boxes).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        S.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>Allocation-free form of <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        S.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, results);
        return results.Count;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => S.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    // ---- filtering -----------------------------------------------------------------------------------

    /// <summary>Keeps two colliders from touching (no push, no contact callbacks). Touching pairs let go.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
        => S.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => S.filter.IsIgnored(collider1, collider2);

    /// <summary>Keeps a collider from touching any collider on <paramref name="root"/> or below it, now
    /// or added later (a projectile and the weapon that fired it).</summary>
    public static void IgnoreCollisionWithHierarchy(Collider collider, Transform root, bool ignore = true)
        => S.IgnoreHierarchy(collider, root, ignore);

    /// <summary>Keeps colliders on two layers (0–31) from touching.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => S.filter.SetLayerIgnored(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.filter.IsLayerIgnored(layer1, layer2);
}
