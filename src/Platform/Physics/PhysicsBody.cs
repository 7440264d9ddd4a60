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
    /// <summary>Pose of the Jitter2 body at the end of the step (contact times are measured between the two).</summary>
    public Vector3 endPosition;
    public Quaternion endRotation = Quaternion.Identity;
    /// <summary>Where the body's object stood when it came into the world (see <see cref="EnterPose"/>); used
    /// until the body's first step.</summary>
    public EnterPose? enterPose;
    /// <summary>The Jitter2 body was put back along its path by a contact: read the transform at the next
    /// step even if it looks synced.</summary>
    public bool resync;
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

    /// <summary>Puts the Jitter2 body back to where it was at <paramref name="time"/> (0 to 1) of the last
    /// step, on the straight way from its start to its end pose; the next step reads its transform.</summary>
    public void PutBack(float time)
    {
        jbody.Position = Vector3.Lerp(startPosition, endPosition, time).ToJ();
        jbody.Orientation = Quaternion.Slerp(startRotation, endRotation, time).ToJ();
        resync = true;
    }

    /// <summary>Carries a trigger collider (its moves are swept for contacts).</summary>
    public bool hasTrigger
    {
        get
        {
            for (int i = 0; i < colliders.Count; i++) if (colliders[i].isTrigger) return true;
            return false;
        }
    }

    public override string ToString() => $"body#{id} '{transform.gameObject.name}'";
}

/// <summary>
/// Where a component's object stood at the end of the frame it was switched on in. A body made later (at
/// the next step or query) starts there instead of wherever its transform has got to by then, so the way
/// it went in the frames between is swept like any other move: a shot fired after the frame's physics
/// that flies on through frames with no step still meets what lies just past the muzzle.
/// </summary>
internal readonly record struct EnterPose(Vector3 position, Quaternion rotation, uint version);
