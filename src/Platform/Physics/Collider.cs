using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GrimGuess.Platform;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// above it; with none, it is a static collider. The transform's scale is applied to the shape.
/// A trigger never pushes anything: it reports OnTriggerEnter / OnTriggerExit (to the components of its
/// own object and of its rigidbody's object) for every collider it starts or stops touching.
/// A disabled collider, or one on an inactive object, touches nothing and is not found by queries.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTriggerField;
    private PhysicsMaterial? materialField;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal bool registered;
    /// <summary>Registration serial number; pair keys and result orders use it.</summary>
    [NonSerialized] internal int id;
    /// <summary>The body its shapes sit on (a rigidbody's, or its own static one).</summary>
    [NonSerialized] internal PhysicsBody? body;
    /// <summary>Its own static body while it has no rigidbody above it.</summary>
    [NonSerialized] internal PhysicsBody? staticBody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>Geometry or owner may have changed: rebuilt at the next flush.</summary>
    [NonSerialized] internal bool dirty = true;
    /// <summary>Pose relative to the body and scale the shapes were built with.</summary>
    [NonSerialized] internal Vector3 builtPosition;
    [NonSerialized] internal Quaternion builtRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 builtScale = Vector3.One;
    [NonSerialized] internal uint syncedVersion;
    /// <summary>Number of IgnoreCollision entries that name this collider (skips the lookup when 0).</summary>
    [NonSerialized] internal int ignoreCount;
    /// <summary>Roots whose colliders this one ignores (Physics.IgnoreCollisionWithHierarchy).</summary>
    [NonSerialized] internal List<Transform>? ignoredRoots;
    /// <summary>Where its object stood at the end of the frame it was enabled in, while it has no body yet.</summary>
    [NonSerialized] internal EnterPose? enterPose;

    /// <summary>A trigger reports contacts and never pushes.</summary>
    public bool isTrigger
    {
        get => isTriggerField;
        set { if (isTriggerField == value) return; isTriggerField = value; MarkDirty(); }
    }

    /// <summary>Friction and bounciness of the body this collider belongs to (the first solid
    /// collider with a material decides); null = defaults.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => materialField;
        set { materialField = value; MarkDirty(); }
    }

    public PhysicsMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>The rigidbody this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (registered && dirty) system!.Flush();
            return body?.rigidbody;
        }
    }

    internal int gameObjectLayer => owner!.layer & 31;

    /// <summary>Marks the geometry for rebuilding (called by the setters of the shape parameters).</summary>
    protected void MarkDirty()
    {
        dirty = true;
        if (registered) system!.MarkStructureDirty();
    }

    protected sealed override void OnEnable() => PhysicsSystem.ForCurrent().Register(this);
    protected sealed override void OnDisable() => system?.Unregister(this);
    protected sealed override void OnTransformParentChanged() { if (registered) system!.OnHierarchyChanged(); }
    protected sealed override void OnDestroy() => system?.Forget(this);

    // ---- geometry (implemented by each collider kind) ------------------------------------------------

    /// <summary>Volume and centroid in the body's frame, for the centre of mass. Volume 0 = massless.</summary>
    internal abstract float Volume(in ShapeFrame frame, out Vector3 centroid);

    /// <summary>Makes the Jitter2 shapes in the body's frame, shifted by -<paramref name="com"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, Vector3 com, List<RigidBodyShape> into);

    /// <summary>Adds a primitive, wrapped in a transformed shape when it is not at the body origin.</summary>
    internal void AddPrimitive(RigidBodyShape plain, Func<RigidBodyShape> owned, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!turned && offset.LengthSquared() < 1e-12f) { into.Add(owned()); return; }
        into.Add(new ColliderTransformedShape(this, plain, offset.ToJ(), rotation.ToJMatrix()));
    }
}

/// <summary>Where a collider sits in its body's frame: body point = position + rotation · (scale ∘ p).</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly Vector3 scale;

    public ShapeFrame(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    public Vector3 Point(Vector3 local) => position + Vector3.Transform(local * scale, rotation);
    public Vector3 absScale => Vector3.Abs(scale);
}

/// <summary>Friction and bounciness of a surface.</summary>
[Serializable]
public sealed class PhysicsMaterial
{
    public string name = "Material";
    /// <summary>Friction coefficient while sliding (0 = ice).</summary>
    public float dynamicFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) { this.name = name; }
}
