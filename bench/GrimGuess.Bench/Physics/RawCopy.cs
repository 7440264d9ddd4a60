using GrimGuess.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace GrimGuess.Bench.Physics;

/// <summary>
/// Copies what our components put into their Jitter2 world into a plain new world, the way a program
/// using Jitter2 directly would set it up: same bodies, shapes (triangle meshes shared), masses, friction,
/// damping, velocities, constraints and solver settings; which pairs may touch (joint neighbours, layers,
/// triggers, ignored pairs) decided once at the copy, each shape carrying the number of its collider and the
/// filter looking pairs up in a set; continuous detection on where ours has it on now.
/// </summary>
internal static class RawCopy
{
    public static World Of(PhysicsSystem system)
    {
        system.Flush();
        var src = system.World;
        var w = new World { SubstepCount = src.SubstepCount, SolverIterations = src.SolverIterations, Gravity = src.Gravity };
        var filter = new GroupFilter();
        w.BroadPhaseFilter = filter;
        var map = new Dictionary<RigidBody, RigidBody> { [src.NullBody] = w.NullBody };
        var groups = new Dictionary<Collider, int>();
        var colliders = new List<Collider>();
        int Group(RigidBodyShape s)
        {
            if (s is not IColliderShape cs) return -1;
            if (!groups.TryGetValue(cs.Collider, out int g)) { g = colliders.Count; groups[cs.Collider] = g; colliders.Add(cs.Collider); }
            return g;
        }
        foreach (var b in src.RigidBodies)
        {
            if (b == src.NullBody) continue;
            var c = w.CreateRigidBody();
            c.MotionType = b.MotionType;
            foreach (var s in b.Shapes) c.AddShape(Clone(s, Group(s)), MassInertiaUpdateMode.Preserve);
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
            c.EnableCcd = b.EnableCcd;
            if (!b.IsActive) c.SetActivationState(false);
            map[b] = c;
        }
        // Which collider pairs may touch, asked of our filter once (a plain program keeps such a table).
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var (a, b) = (colliders[i], colliders[j]);
                if (a.isTrigger || b.isTrigger || !system.filter.MayTouch(a, b)) filter.Ignore(i, j);
            }
        // Constraints: rebuilt from the joint components of the source scene onto the copied bodies.
        foreach (var joint in EngineObject.FindObjectsOfType<GrimGuess.Platform.Joint>())
        {
            var a = joint.GetComponent<Rigidbody>()?.body?.jbody;
            if (a == null || !map.ContainsKey(a)) continue;
            var bSrc = joint.connectedBody != null ? joint.connectedBody.body?.jbody ?? src.NullBody : src.NullBody;
            if (!map.ContainsKey(bSrc)) continue;
            var list = new List<Constraint>();
            var t = joint.transform;
            var anchor = t.TransformPoint(joint.anchor);
            var connected = joint.connectedBody != null ? joint.connectedBody.transform.TransformPoint(joint.connectedAnchor) : joint.connectedAnchor;
            var axis = System.Numerics.Vector3.Normalize(t.TransformDirection(joint.axis));
            // The joint keeps the constraints it makes in fields (to set limits and motors later): make the
            // copy's, give them the joint's settings, then hand the joint its own back.
            var kept = ConstraintFields(joint).Select(f => (f, f.GetValue(joint))).ToList();
            joint.CreateConstraints(w, map[a], map[bSrc], anchor, connected, axis, list);
            joint.ApplySettings();
            foreach (var (f, v) in kept) f.SetValue(joint, v);
        }
        return w;
    }

    private static IEnumerable<System.Reflection.FieldInfo> ConstraintFields(object o)
    {
        for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
                if (typeof(Constraint).IsAssignableFrom(f.FieldType)) yield return f;
    }

    private interface IGroup { int group { get; } }

    private sealed class RawBox(JVector size, int g) : BoxShape(size), IGroup { public int group => g; }
    private sealed class RawSphere(float r, int g) : SphereShape(r), IGroup { public int group => g; }
    private sealed class RawCapsule(float r, float l, int g) : CapsuleShape(r, l), IGroup { public int group => g; }
    private sealed class RawTransformed(RigidBodyShape s, JVector t, JMatrix m, int g) : TransformedShape(s, t, m), IGroup { public int group => g; }
    private sealed class RawTriangle(TriangleMesh mesh, int index, int g) : TriangleShape(mesh, index), IGroup { public int group => g; }

    private static RigidBodyShape Clone(RigidBodyShape s, int g) => s switch
    {
        TransformedShape t => new RawTransformed(Plain(t.OriginalShape), t.Translation, t.Transformation, g),
        BoxShape b => new RawBox(b.Size, g),
        SphereShape sp => new RawSphere(sp.Radius, g),
        CapsuleShape c => new RawCapsule(c.Radius, c.Length, g),
        TriangleShape tr => new RawTriangle(tr.Mesh, tr.Index, g),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    /// <summary>The shape inside a transformed one (not added to a body by itself).</summary>
    private static RigidBodyShape Plain(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    /// <summary>Pairs of shape groups that never touch, looked up by the ordered pair.</summary>
    private sealed class GroupFilter : IBroadPhaseFilter
    {
        private readonly HashSet<long> ignored = new();

        public void Ignore(int a, int b) => ignored.Add(a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IGroup a || proxyB is not IGroup b) return false;
            int x = a.group, y = b.group;
            if (x == y) return false;
            return !ignored.Contains(x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x);
        }
    }
}
