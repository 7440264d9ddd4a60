using GrimGuess.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace GrimGuess.Bench.Physics;

/// <summary>
/// Copies what our components put into their Jitter2 world into a plain new world, the way a program
/// using Jitter2 directly would set it up: same bodies, shapes, masses, friction, damping, constraints
/// and solver settings; joint neighbours kept apart by a shape-pair filter; continuous detection on
/// for the fast projectiles.
/// </summary>
internal static class RawCopy
{
    public static World Of(PhysicsSystem system)
    {
        system.Flush();
        var src = system.World;
        var w = new World { SubstepCount = src.SubstepCount, SolverIterations = src.SolverIterations, Gravity = src.Gravity };
        var filter = new NeighbourFilter();
        w.BroadPhaseFilter = filter;
        var map = new Dictionary<RigidBody, RigidBody>();
        map[src.NullBody] = w.NullBody;
        foreach (var b in src.RigidBodies)
        {
            if (b == src.NullBody) continue;
            var c = w.CreateRigidBody();
            c.MotionType = b.MotionType;
            foreach (var s in b.Shapes) c.AddShape(Clone(s), MassInertiaUpdateMode.Preserve);
            if (b.MotionType == MotionType.Dynamic)
                c.SetMassInertia(b.InverseInertia, 1f / b.Mass, setAsInverse: true);
            c.Position = b.Position;
            c.Orientation = b.Orientation;
            if (b.MotionType != MotionType.Static) { c.Velocity = b.Velocity; c.AngularVelocity = b.AngularVelocity; }
            c.Friction = b.Friction;
            c.Restitution = b.Restitution;
            c.Damping = b.Damping;
            c.AffectedByGravity = b.AffectedByGravity;
            c.AllowedMotion = b.AllowedMotion;
            c.EnableCcd = b.MotionType == MotionType.Dynamic && b.Velocity.Length() > 5f;   // the projectiles
            map[b] = c;
        }
        // Constraints: rebuilt from the joint components of the source scene onto the copied bodies.
        foreach (var joint in EngineObject.FindObjectsOfType<GrimGuess.Platform.Joint>())
        {
            var a = joint.GetComponent<Rigidbody>()!.body!.jbody;
            var bSrc = joint.connectedBody != null ? joint.connectedBody.body!.jbody : src.NullBody;
            var list = new List<Constraint>();
            var t = joint.transform;
            var anchor = t.TransformPoint(joint.anchor);
            var connected = joint.connectedBody != null ? joint.connectedBody.transform.TransformPoint(joint.connectedAnchor) : joint.connectedAnchor;
            var axis = System.Numerics.Vector3.Normalize(t.TransformDirection(joint.axis));
            joint.CreateConstraints(w, map[a], map[bSrc], anchor, connected, axis, list);
            joint.ApplySettings();
            foreach (var sa in map[a].Shapes)
                foreach (var sb in map[bSrc].Shapes)
                    filter.Ignore(sa, sb);
        }
        return w;
    }

    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    /// <summary>Keeps the shapes of joined bodies apart (the filter the Jitter2 ragdoll demo uses).</summary>
    private sealed class NeighbourFilter : IBroadPhaseFilter
    {
        private readonly HashSet<(ulong, ulong)> ignored = new();

        public void Ignore(RigidBodyShape a, RigidBodyShape b)
            => ignored.Add(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            return !ignored.Contains(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));
        }
    }
}
