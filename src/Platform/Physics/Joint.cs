using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace GrimGuess.Platform;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties that body to
/// <see cref="connectedBody"/> (or to the world when null). <see cref="anchor"/> is in this object's
/// local space, <see cref="connectedAnchor"/> in the connected body's (in world space without one);
/// with <see cref="autoConfigureConnectedAnchor"/> the connected anchor is taken as where the anchor is
/// when the joint is built. The two bodies stop colliding with each other unless
/// <see cref="enableCollision"/> is set. A joint is built when it is enabled (also when added at run
/// time) and rebuilt from the current pose when one of its bodies comes back after being inactive;
/// it goes away with its component or either body.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBodyField;
    private Vector3 anchorField;
    private Vector3 connectedAnchorField;
    private bool autoConfigureField = true;
    private Vector3 axisField = Vector3.UnitX;
    private bool enableCollisionField;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal bool dirty = true;
    [NonSerialized] internal int id;
    [NonSerialized] internal PhysicsBody? builtA, builtB;
    [NonSerialized] internal bool built;
    /// <summary>The bodies were made joint partners (no collision between them) when built.</summary>
    [NonSerialized] internal bool partnered;
    [NonSerialized] internal readonly List<Constraint> constraints = new(3);
    [NonSerialized] private bool warnedNoBody;

    /// <summary>The body at the other end; null ties this body to the world.</summary>
    public Rigidbody? connectedBody { get => connectedBodyField; set { connectedBodyField = value; Changed(); } }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 anchor { get => anchorField; set { anchorField = value; Changed(); } }

    /// <summary>The joint's point on the connected body, in its local space (world space without one).
    /// Auto-configured, it is worked out when the joint is built (reading it builds a pending joint).</summary>
    public Vector3 connectedAnchor
    {
        get { if (registered && dirty) system!.Flush(); return connectedAnchorField; }
        set { connectedAnchorField = value; Changed(); }
    }

    public bool autoConfigureConnectedAnchor { get => autoConfigureField; set { autoConfigureField = value; Changed(); } }

    /// <summary>The joint's main axis in this object's local space.</summary>
    public Vector3 axis { get => axisField; set { axisField = value; Changed(); } }

    /// <summary>Let the two bodies collide with each other.</summary>
    public bool enableCollision { get => enableCollisionField; set { enableCollisionField = value; Changed(); } }

    protected void Changed()
    {
        dirty = true;
        if (registered) system!.MarkStructureDirty();
    }

    protected override void OnEnable() => PhysicsSystem.ForCurrent().Register(this);
    protected override void OnDisable() => system?.Unregister(this);

    internal PhysicsBody? ThisBody() => owner?.GetComponent<Rigidbody>()?.body;
    internal PhysicsBody? ConnectedBody() => connectedBodyField is { } rb && rb != null ? rb.body : null;

    internal bool IsBuiltFor(PhysicsBody? a, PhysicsBody? b) => built && a == builtA && b == builtB;

    /// <summary>Works out the world anchors and axis and lets the joint kind make its constraints.
    /// Returns false when the bodies are not there (yet).</summary>
    internal bool Build(World world, List<Constraint> into)
    {
        var a = ThisBody();
        if (a == null)
        {
            if (!warnedNoBody) { warnedNoBody = true; Log.Warning($"{GetType().Name} on '{name}' needs a Rigidbody on its object."); }
            return false;
        }
        var rbB = connectedBodyField;
        PhysicsBody? b = null;
        if (rbB is not null)
        {
            if (rbB == null || rbB.body == null) return false;   // connected body inactive or gone
            b = rbB.body;
            if (b == a) return false;
        }
        var t = transform;
        var worldAnchor = t.TransformPoint(anchorField);
        if (autoConfigureField)
            connectedAnchorField = b != null ? b.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        var worldConnected = b != null ? b.transform.TransformPoint(connectedAnchorField) : connectedAnchorField;
        var worldAxis = VectorUtil.SafeNormalize(t.TransformDirection(axisField));
        if (worldAxis == Vector3.Zero) worldAxis = t.TransformDirection(Vector3.UnitX);
        var jbB = b?.jbody ?? world.NullBody;
        CreateConstraints(world, a.jbody, jbB, worldAnchor, worldConnected, worldAxis, into);
        builtA = a;
        builtB = b;
        return true;
    }

    internal abstract void CreateConstraints(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis, List<Constraint> into);

    /// <summary>Live settings that need no rebuild (limits, springs, motors).</summary>
    internal virtual void ApplySettings() { }

    /// <summary>A live setting changed: apply it and wake the bodies (a plank resting against its old
    /// limit must feel the new one).</summary>
    protected void SettingsChanged()
    {
        if (!built) return;
        ApplySettings();
        if (builtA is { } a && a.jbody.IsValid) a.jbody.SetActivationState(true);
        if (builtB is { } b && b.jbody.IsValid) b.jbody.SetActivationState(true);
    }

    /// <summary>A ball socket whose second anchor may sit apart from the first (the solver pulls them
    /// together when the connected anchor was given by hand).</summary>
    internal static BallSocket Socket(World world, RigidBody a, RigidBody b, Vector3 anchorA, Vector3 anchorB)
    {
        var s = world.CreateConstraint<BallSocket>(a, b);
        s.Initialize(anchorA.ToJ());
        if (Vector3.DistanceSquared(anchorA, anchorB) > 1e-12f) s.Anchor2 = anchorB.ToJ();
        return s;
    }

    /// <summary>A direction perpendicular to <paramref name="v"/>.</summary>
    internal static Vector3 Perpendicular(Vector3 v)
    {
        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}
