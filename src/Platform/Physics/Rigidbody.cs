using System.Numerics;
using Jitter2.Dynamics;

namespace GrimGuess.Platform;

/// <summary>
/// Puts an object under physics. The colliders on the object and on its children (up to the next
/// rigidbody down the hierarchy) form one compound body. Units: metres, kilograms, seconds;
/// <see cref="angularVelocity"/> is in radians per second about world axes.
/// A dynamic body moves the transform after every physics step; a kinematic body follows its transform
/// (moved by code, a parent or a tween) and pushes dynamic bodies with the velocity of that move.
/// While the object is inactive the body is out of the world; it comes back at the transform's pose
/// with zero velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massField = 1f;
    private float dragField;
    private float angularDragField = 0.05f;
    private bool useGravityField = true;
    private bool isKinematicField;
    private bool detectCollisionsField = true;
    private RigidbodyConstraints constraintsField;
    private CollisionDetectionMode collisionModeField = CollisionDetectionMode.Auto;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal bool registered;
    /// <summary>Velocities set before the body exists (while building a scene); used when it is made.</summary>
    [NonSerialized] internal Vector3? pendingVelocity, pendingAngularVelocity;
    /// <summary>Where its object stood at the end of the frame it was enabled in, while it has no body yet.</summary>
    [NonSerialized] internal EnterPose? enterPose;

    // ---- settings ----------------------------------------------------------------------------------

    /// <summary>Mass in kilograms (the inertia follows the shapes of the colliders).</summary>
    public float mass
    {
        get => massField;
        set
        {
            massField = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            if (body != null) system!.ApplyMass(body);
        }
    }

    /// <summary>Linear drag: velocity is multiplied by 1 / (1 + drag · Δt) each step.</summary>
    public float drag { get => dragField; set { dragField = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Angular drag, same rule as <see cref="drag"/>.</summary>
    public float angularDrag { get => angularDragField; set { angularDragField = MathF.Max(0f, value); ApplyDamping(); } }

    public bool useGravity
    {
        get => useGravityField;
        set { useGravityField = value; if (body != null) body.jbody.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces. Switching either way keeps
    /// the pose and sets the velocity to zero.</summary>
    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            if (body != null) system!.ApplyMotionType(body);
        }
    }

    /// <summary>Off: the body's colliders touch nothing (they still answer queries).</summary>
    public bool detectCollisions { get => detectCollisionsField; set => detectCollisionsField = value; }

    /// <summary>Frozen world axes (mapped onto Jitter2's allowed motion, which the solver enforces).</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set { constraintsField = value; if (body != null) body.jbody.AllowedMotion = ToMotionAxes(value); }
    }

    public CollisionDetectionMode collisionDetectionMode { get => collisionModeField; set => collisionModeField = value; }

    // ---- state ---------------------------------------------------------------------------------------

    /// <summary>Linear velocity in world units per second. Setting it on a kinematic body does nothing
    /// (its transform drives it); set before the body is enabled, it is the starting velocity.</summary>
    public Vector3 velocity
    {
        get => Body(out var b) ? b.jbody.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (isKinematicField) return;
            if (Body(out var b)) b.jbody.Velocity = value.ToJ();
            else pendingVelocity = value;
        }
    }

    /// <summary>Same as <see cref="velocity"/>.</summary>
    public Vector3 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body(out var b) ? b.jbody.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            if (isKinematicField) return;
            if (Body(out var b)) b.jbody.AngularVelocity = value.ToJ();
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's pose in transform terms (the transform's origin). Setting it teleports.</summary>
    public Vector3 position
    {
        get => Body(out var b) ? b.TransformPosition(b.position, b.rotation) : transform.position;
        set { transform.position = value; system?.SyncFromTransform(body); }
    }

    public Quaternion rotation
    {
        get => Body(out var b) ? b.rotation : transform.rotation;
        set { transform.rotation = value; system?.SyncFromTransform(body); }
    }

    /// <summary>Centre of mass in the body's local frame (position and rotation, no scale).</summary>
    public Vector3 centerOfMass => Body(out var b) ? b.com : Vector3.Zero;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => Body(out var b) ? b.position : transform.position;

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (!Body(out var b)) return Vector3.Zero;
        return b.jbody.Velocity.ToNumerics() + Vector3.Cross(b.jbody.AngularVelocity.ToNumerics(), worldPoint - b.position);
    }

    public bool IsSleeping() => !Body(out var b) || !b.jbody.IsActive;
    public void WakeUp() { if (Body(out var b)) b.jbody.SetActivationState(true); }
    public void Sleep() { if (Body(out var b)) b.jbody.SetActivationState(false); }

    // ---- forces --------------------------------------------------------------------------------------

    /// <summary>Pushes the body through its centre of mass. Force and Acceleration act over one physics
    /// step (<see cref="Time.fixedDeltaTime"/>); Impulse and VelocityChange act at once. Kinematic
    /// bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Body(out var b) || isKinematicField || !JitterMath.IsFinite(force)) return;
        var j = ToImpulse(force, mode).ToJ();
        b.jbody.ApplyImpulse(j);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Pushes the body at a world point (adds the matching turn).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Body(out var b) || isKinematicField || !JitterMath.IsFinite(force)) return;
        var j = ToImpulse(force, mode).ToJ();
        var p = worldPoint.ToJ();
        b.jbody.ApplyImpulse(j, p);
    }

    /// <summary>Turns the body: a torque (Force), an angular acceleration (Acceleration), an angular
    /// impulse (Impulse) or an angular velocity change (VelocityChange), about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Body(out var b) || isKinematicField || !JitterMath.IsFinite(torque)) return;
        float dt = Time.fixedDeltaTime;
        var jb = b.jbody;
        Vector3 dw;
        switch (mode)
        {
            case ForceMode.Acceleration: dw = torque * dt; break;
            case ForceMode.VelocityChange: dw = torque; break;
            default:
                var angular = mode == ForceMode.Force ? torque * dt : torque;
                var inv = jb.Data.InverseInertiaWorld;
                var jw = Jitter2.LinearMath.JVector.Transform(angular.ToJ(), inv);
                dw = jw.ToNumerics();
                break;
        }
        jb.AngularVelocity = (jb.AngularVelocity.ToNumerics() + dw).ToJ();
        jb.SetActivationState(true);
    }

    /// <summary>
    /// The push of a blast at <paramref name="explosionPosition"/>. The body's centre of mass at distance
    /// d gets <c>explosionForce · (1 − d / explosionRadius)</c> (nothing at or beyond the radius; a radius
    /// of 0 or less means full force at any distance), directed from the blast centre moved down by
    /// <paramref name="upwardsModifier"/> towards the centre of mass — so a positive modifier lifts
    /// bodies beside the blast. The result is applied as <see cref="AddForce(Vector3, ForceMode)"/> with
    /// <paramref name="mode"/>.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!Body(out var b) || isKinematicField) return;
        var c = b.position;
        float d = Vector3.Distance(c, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (d >= explosionRadius) return;
            scale = 1f - d / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = c - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Body(out var b)) { transform.position = position; return; }
        if (isKinematicField) b.movePosition = position;
        else this.position = position;
    }

    /// <summary>Kinematic: turns there during the next step. Dynamic: teleports.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Body(out var b)) { transform.rotation = rotation; return; }
        if (isKinematicField) b.moveRotation = Quaternion.Normalize(rotation);
        else this.rotation = rotation;
    }

    // ---- lifecycle -----------------------------------------------------------------------------------

    protected override void OnEnable() => PhysicsSystem.ForCurrent().Register(this);
    protected override void OnDisable() => system?.Unregister(this);
    protected override void OnTransformParentChanged() => system?.OnHierarchyChanged();

    // ---- helpers -------------------------------------------------------------------------------------

    /// <summary>The live body, made now if the component was just enabled.</summary>
    private bool Body(out PhysicsBody b)
    {
        if (body == null && registered) system!.Flush();
        b = body!;
        return b != null;
    }

    private Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * Time.fixedDeltaTime,
        ForceMode.Acceleration => v * (Time.fixedDeltaTime * massField),
        ForceMode.VelocityChange => v * massField,
        _ => v,
    };

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = Runtime.CurrentOrNull?.time.fixedDeltaTime ?? 0.02f;
        // Jitter2 multiplies velocity by (1 - damping) once per step.
        float lin = dragField * dt / (1f + dragField * dt);
        float ang = angularDragField * dt / (1f + angularDragField * dt);
        body.jbody.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
