using System.Numerics;
using Jitter2.Dynamics;

namespace GrimGuess.Platform;

/// <summary>
/// One Jitter2 body and what our side knows about it: the transform it mirrors, the colliders whose
/// shapes it carries and the offset of its centre of mass. A <see cref="Rigidbody"/> owns one (dynamic
/// or kinematic); a collider with no rigidbody above it gets a static one of its own.
/// The Jitter2 body's position is the centre of mass: transform.position + rotation · <see cref="com"/>.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>Creation order; ties in the depth sort and every other ordering use it.</summary>
    public readonly int id;
    public readonly Rigidbody? rigidbody;
    /// <summary>For a static body: the one collider it was made for.</summary>
    public readonly Collider? staticOwner;
    public readonly Transform transform;
    public RigidBody jbody = null!;

    /// <summary>Colliders whose shapes sit on this body, in registration order.</summary>
    public readonly List<Collider> colliders = new(2);
    /// <summary>Centre of mass in the body's frame (the transform's position and rotation, unscaled).</summary>
    public Vector3 com;
    /// <summary>Smallest size of the solid shapes; decides when continuous detection is needed.</summary>
    public float minExtent = 0.1f;
    public bool shapesDirty = true;
    /// <summary>Shapes were (re)built since the last trigger pass: pairs must be tested even if nothing moved.</summary>
    public bool fresh = true;

    /// <summary>transform.worldVersion when the body and the transform last agreed.</summary>
    public uint syncedVersion;
    /// <summary>Hierarchy depth of the transform (parents are written before children).</summary>
    public int depth;

    /// <summary>Pose of the Jitter2 body at the start of the step, before moves by code were applied
    /// (trigger sweeps start there).</summary>
    public Vector3 startPosition;
    public Quaternion startRotation = Quaternion.Identity;
    /// <summary>The pose changed during the current step (or the body was just made).</summary>
    public bool moved = true;
    /// <summary>A kinematic body was given a velocity to follow its transform this step.</summary>
    public bool kinematicMoving;
    /// <summary>Pending kinematic target from MovePosition / MoveRotation.</summary>
    public Vector3? movePosition;
    public Quaternion? moveRotation;

    /// <summary>Bodies joined to this one by a joint that keeps them from colliding.</summary>
    public readonly List<PhysicsBody> jointPartners = new(0);
    /// <summary>Joints that use this body (either end), in creation order.</summary>
    public readonly List<Joint> joints = new(0);

    public PhysicsBody(int id, Rigidbody? rigidbody, Collider? staticOwner, Transform transform)
    {
        this.id = id;
        this.rigidbody = rigidbody;
        this.staticOwner = staticOwner;
        this.transform = transform;
    }

    public bool isStatic => rigidbody is null;
    public bool isDynamic => rigidbody is { isKinematic: false };

    /// <summary>Where the Jitter2 body should be for a given transform pose.</summary>
    public Vector3 BodyPositionFor(Vector3 transformPosition, Quaternion rotation)
        => com == Vector3.Zero ? transformPosition : transformPosition + Vector3.Transform(com, rotation);

    /// <summary>The transform position that matches the Jitter2 body's pose.</summary>
    public Vector3 TransformPosition(Vector3 bodyPosition, Quaternion rotation)
        => com == Vector3.Zero ? bodyPosition : bodyPosition - Vector3.Transform(com, rotation);

    public Vector3 position => jbody.Position.ToNumerics();
    public Quaternion rotation => jbody.Orientation.ToNumerics();

    public bool IsJointPartner(PhysicsBody other)
    {
        var list = jointPartners;
        for (int i = 0; i < list.Count; i++) if (list[i] == other) return true;
        return false;
    }

    public static int ComputeDepth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    public override string ToString() => $"body#{id} '{transform.gameObject.name}'";
}
