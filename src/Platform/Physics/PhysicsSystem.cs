using System.Numerics;
using Jitter2;

namespace GrimGuess.Platform;

/// <summary>
/// The physics of one runtime: one Jitter2 world, made on first use, stepped single-threaded once per
/// fixed step with dt = <see cref="Time.fixedDeltaTime"/>, after the components' FixedUpdate.
///
/// Per step (<see cref="FixedStep"/>):
///   1. pending changes (components enabled or disabled, collider edits, joints) are applied;
///   2. transforms moved by code are read: kinematic bodies get the velocity that takes them there
///      during the step, dynamic ones are teleported, static colliders moved;
///   3. the world steps;
///   4. dynamic bodies write their pose to their transforms, parents before children;
///   5. the trigger pass finds trigger contacts (with sweeps for fast movers), each with the time in the
///      step its pair met at;
///   6. contact callbacks are delivered, earliest first.
/// A body made at a step or a query for something enabled frames before starts where its object stood at
/// the end of that frame, so the way it moved since is swept too (see <see cref="EnterPose"/>).
/// Everything runs in registration order (lists, no hash order), so the same scene stepped the same way
/// gives the same result.
/// </summary>
public sealed partial class PhysicsSystem : RuntimeSystem
{
    private World? world;
    internal readonly CollisionFilter filter = new();
    internal readonly ContactTracker contacts = new();

    private readonly List<Rigidbody> rigidbodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    /// <summary>Bodies of rigidbodies, sorted by hierarchy depth then id (writes go parents first).</summary>
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<Collider> triggers = new();
    /// <summary>Rigidbodies and colliders enabled in the current frame (their enter poses are taken at its end).</summary>
    private readonly List<Component> entering = new();
    /// <summary>Our shapes by Jitter2 shape id (contact notices name shapes by id).</summary>
    private readonly Dictionary<ulong, Jitter2.Collision.Shapes.RigidBodyShape> shapeById = new();

    private int nextColliderId = 1, nextBodyId = 1, nextJointId = 1;
    private bool structureDirty, rehomeAll, depthDirty;
    private bool flushing;
    private int stepIndex;

    /// <summary>Physics runs after other systems' fixed work.</summary>
    public override int Order => 100;

    /// <summary>Substeps per fixed step (Jitter2 advises steps of at most 1/60 s; 0.02 s in two halves).</summary>
    public int substepCount { get => World.SubstepCount; set => World.SubstepCount = Math.Max(1, value); }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int solver, int relaxation) solverIterations { get => World.SolverIterations; set => World.SolverIterations = value; }

    public Vector3 gravity { get => World.Gravity.ToNumerics(); set => World.Gravity = value.ToJ(); }

    /// <summary>Steps run so far.</summary>
    public int stepCount => stepIndex;

    /// <summary>The Jitter2 world (made on first use). For tools and benchmarks; game code uses components.</summary>
    internal World World => world ??= CreateWorld();

    /// <summary>The physics of the calling thread's runtime.</summary>
    internal static PhysicsSystem ForCurrent() => Runtime.Current.GetSystem<PhysicsSystem>();

    private World CreateWorld()
    {
        var w = new World
        {
            BroadPhaseFilter = filter,
            SubstepCount = 2,
            SolverIterations = (8, 4),
        };
        return w;
    }

    // ---- registration (from OnEnable / OnDisable) -----------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.system = this;
        rb.registered = true;
        rb.enterPose = null;
        entering.Add(rb);
        rigidbodies.Add(rb);
        rehomeAll = true;
        MarkStructureDirty();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        rigidbodies.Remove(rb);
        if (rb.body != null) RemoveMovingBody(rb.body);
        rb.body = null;
        rehomeAll = true;
        MarkStructureDirty();
    }

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.system = this;
        if (c.id == 0) c.id = nextColliderId++;
        c.registered = true;
        c.dirty = true;
        c.enterPose = null;
        entering.Add(c);
        colliders.Add(c);
        MarkStructureDirty();
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        DetachCollider(c);
        contacts.Forget(c);
        MarkStructureDirty();
    }

    /// <summary>A collider is destroyed: its ignore entries go too.</summary>
    internal void Forget(Collider c) => filter.Forget(c);

    internal void Register(Joint j)
    {
        if (j.registered) return;
        j.system = this;
        if (j.id == 0) j.id = nextJointId++;
        j.registered = true;
        j.dirty = true;
        joints.Add(j);
        MarkStructureDirty();
    }

    internal void Unregister(Joint j)
    {
        if (!j.registered) return;
        j.registered = false;
        joints.Remove(j);
        RemoveConstraints(j);
        MarkStructureDirty();
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void OnHierarchyChanged()
    {
        rehomeAll = true;
        depthDirty = true;
        MarkStructureDirty();
    }

    // ---- applying pending changes ---------------------------------------------------------------------

    /// <summary>Brings the Jitter2 world up to date with the components: bodies for new rigidbodies,
    /// colliders on the right bodies with current geometry, joints built. Runs before every step and
    /// every query, and when a rigidbody is used before its first step.</summary>
    internal void Flush()
    {
        if (!structureDirty || flushing) return;
        flushing = true;
        try
        {
            structureDirty = false;
            var w = World;
            for (int i = 0; i < rigidbodies.Count; i++)
                if (rigidbodies[i].body == null) CreateMovingBody(rigidbodies[i]);

            bool rehome = rehomeAll;
            rehomeAll = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.dirty && !rehome) continue;
                var owner = FindOwner(c);
                if (owner != c.body)
                {
                    DetachCollider(c);
                    AttachCollider(c, owner);
                }
                else if (c.dirty || FrameChanged(c, owner)) owner.shapesDirty = true;
                c.dirty = false;
            }

            for (int i = 0; i < movingBodies.Count; i++)
                if (movingBodies[i].shapesDirty) RebuildShapes(movingBodies[i]);
            for (int i = 0; i < staticBodies.Count; i++)
                if (staticBodies[i].shapesDirty) RebuildShapes(staticBodies[i]);

            if (depthDirty) SortByDepth();

            for (int i = 0; i < joints.Count; i++)
            {
                var j = joints[i];
                if (j.dirty || !j.IsBuiltFor(j.ThisBody(), j.ConnectedBody())) BuildJoint(j);
            }

            triggers.Clear();
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].isTrigger && colliders[i].shapes.Count > 0) triggers.Add(colliders[i]);
        }
        finally { flushing = false; }
    }

    /// <summary>The nearest rigidbody body on the collider's object or above it, else its own static body.</summary>
    private PhysicsBody FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb.body;
        }
        return c.staticBody ??= CreateStaticBody(c);
    }

    private void SortByDepth()
    {
        depthDirty = false;
        for (int i = 0; i < movingBodies.Count; i++) movingBodies[i].depth = PhysicsBody.ComputeDepth(movingBodies[i].transform);
        // Insertion sort: stable, allocation-free, and the list is nearly sorted already.
        for (int i = 1; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            int j = i - 1;
            while (j >= 0 && Before(b, movingBodies[j])) { movingBodies[j + 1] = movingBodies[j]; j--; }
            movingBodies[j + 1] = b;
        }
        static bool Before(PhysicsBody x, PhysicsBody y) => x.depth != y.depth ? x.depth < y.depth : x.id < y.id;
    }

    /// <summary>Takes the enter pose of what was enabled in this frame (or between frames) and has no body
    /// yet: moves made in later frames, before the body's first step, are then part of that step's sweep.
    /// What is built and placed within one frame (a scene, a copy put in place) is placed, not moved.</summary>
    protected internal override void EndFrame() => TakeEnterPoses();

    protected internal override void FrameStart() => TakeEnterPoses();

    private void TakeEnterPoses()
    {
        if (entering.Count == 0) return;
        for (int i = 0; i < entering.Count; i++)
        {
            switch (entering[i])
            {
                case Collider c when c.registered && c.body == null && c.enterPose == null:
                    c.enterPose = PoseOf(c.transform);
                    break;
                case Rigidbody rb when rb.registered && rb.body == null && rb.enterPose == null:
                    rb.enterPose = PoseOf(rb.transform);
                    break;
            }
        }
        entering.Clear();
    }

    private static EnterPose PoseOf(Transform t) => new(t.position, t.rotation, t.worldVersion);

    protected internal override void SceneUnloaded(Scene scene) { }

    public override void Dispose()
    {
        entering.Clear();
        contacts.Clear();
        world?.Dispose();
        world = null;
    }
}
