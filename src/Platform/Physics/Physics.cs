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

    /// <summary>
    /// Runs the physics code once on the calling thread, in a runtime of its own thrown away after: a small
    /// world with each kind of collider, a trigger and a joint, stepped a few times. The first world of a
    /// process otherwise pays for loading and compiling the physics engine's code in the frame that builds
    /// it (tens of milliseconds); a host warms it up on a worker thread ahead of the first scene with bodies.
    /// It needs no runtime on the calling thread and leaves none.
    /// </summary>
    public static void WarmUp()
    {
        using var rt = new Runtime(seed: 0);
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(10f, 1f, 10f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Rigidbody Body(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            return go.AddComponent<Rigidbody>();
        }
        var box = Body("Box", new Vector3(0f, 1f, 0f));
        box.gameObject.AddComponent<BoxCollider>();
        var ball = Body("Ball", new Vector3(0.2f, 2.2f, 0f));
        ball.gameObject.AddComponent<SphereCollider>();
        var pill = Body("Pill", new Vector3(-0.2f, 3.4f, 0f));
        pill.gameObject.AddComponent<CapsuleCollider>();
        var hinge = pill.gameObject.AddComponent<HingeJoint>();
        hinge.connectedBody = ball;
        var zone = new GameObject("Zone").AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4f, 4f, 4f);
        for (int i = 0; i < 4; i++) rt.Step(1f / 50f);
        Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _);
    }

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
