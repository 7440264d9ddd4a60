using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace GrimGuess.Platform;

/// <summary>
/// Lets the body turn about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/> relative to the
/// connected body (or the world). The angle is 0 in the pose the joint was built in and grows as this
/// body turns by <c>Rotation.AngleAxis(+angle, axis)</c> relative to the other. With
/// <see cref="useLimits"/> it stays within <see cref="limits"/> (degrees); limits set at run time take
/// effect at once.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimitsField;
    private JointLimits limitsField;
    private bool useMotorField;
    private JointMotor motorField;

    [NonSerialized] private HingeAngle? hinge;
    [NonSerialized] private AngularMotor? drive;

    public bool useLimits { get => useLimitsField; set { useLimitsField = value; SettingsChanged(); } }

    /// <summary>Angle limits in degrees (min ≤ max, each within ±180).</summary>
    public JointLimits limits { get => limitsField; set { limitsField = value; SettingsChanged(); } }

    public bool useMotor { get => useMotorField; set { useMotorField = value; Changed(); } }
    public JointMotor motor { get => motorField; set { motorField = value; SettingsChanged(); } }

    /// <summary>Current angle in degrees (0 when not built).</summary>
    public float angle => hinge is { IsValid: true } h ? -h.Angle.Degree : 0f;

    internal override void CreateConstraints(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        into.Add(Socket(world, a, b, worldAnchor, worldConnectedAnchor));
        hinge = world.CreateConstraint<HingeAngle>(a, b);
        hinge.Initialize(worldAxis.ToJ(), Limit());
        into.Add(hinge);
        drive = null;
        if (useMotorField)
        {
            drive = world.CreateConstraint<AngularMotor>(a, b);
            drive.Initialize(worldAxis.ToJ());
            into.Add(drive);
        }
    }

    internal override void ApplySettings()
    {
        if (hinge is { IsValid: true }) hinge.Limit = Limit();
        if (drive is { IsValid: true })
        {
            // Jitter2 measures the angle the other way round (body 2 against body 1): flip the sign.
            drive.TargetVelocity = -motorField.targetVelocity * Mathf.Deg2Rad;
            drive.MaximumTorque = MathF.Max(0f, motorField.force);
        }
    }

    private AngularLimit Limit()
    {
        if (!useLimitsField) return AngularLimit.Full;
        float lo = Math.Clamp(MathF.Min(limitsField.min, limitsField.max), -180f, 180f);
        float hi = Math.Clamp(MathF.Max(limitsField.min, limitsField.max), -180f, 180f);
        return AngularLimit.FromDegree(-hi, -lo);
    }
}
