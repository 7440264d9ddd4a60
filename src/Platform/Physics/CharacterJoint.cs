using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace GrimGuess.Platform;

/// <summary>
/// A ball socket with human-like limits, as between the bones of a limp body: twist about <see cref="Joint.axis"/>
/// between <see cref="lowTwistLimit"/> and <see cref="highTwistLimit"/>, and swing of that axis up to
/// <see cref="swing1Limit"/> about <see cref="swingAxis"/> and <see cref="swing2Limit"/> about the axis
/// perpendicular to both (degrees, from the pose the joint was built in). Added at run time with
/// AddComponent it takes effect at once; with the default auto-configured connected anchor the body
/// is held where it is (a loose body pinned to what it touched).
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 swingAxisField = Vector3.UnitY;
    private SoftJointLimit lowTwistField = new(-20f);
    private SoftJointLimit highTwistField = new(70f);
    private SoftJointLimit swing1Field = new(40f);
    private SoftJointLimit swing2Field = new(40f);

    [NonSerialized] private TwistAngle? twist;

    public Vector3 swingAxis { get => swingAxisField; set { swingAxisField = value; Changed(); } }
    public SoftJointLimit lowTwistLimit { get => lowTwistField; set { lowTwistField = value; SettingsChanged(); } }
    public SoftJointLimit highTwistLimit { get => highTwistField; set { highTwistField = value; SettingsChanged(); } }
    public SoftJointLimit swing1Limit { get => swing1Field; set { swing1Field = value; Changed(); } }
    public SoftJointLimit swing2Limit { get => swing2Field; set { swing2Field = value; Changed(); } }

    internal override void CreateConstraints(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        into.Add(Socket(world, a, b, worldAnchor, worldConnectedAnchor));
        var ax = worldAxis.ToJ();
        twist = world.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(ax, ax, TwistLimit());
        into.Add(twist);

        float s1 = SwingDegrees(swing1Field.limit), s2 = SwingDegrees(swing2Field.limit);
        if (MathF.Abs(s1 - s2) < 0.01f)
        {
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(ax, AngularLimit.FromDegree(0f, s1));
            into.Add(cone);
        }
        else
        {
            // Swing 1 turns about the swing axis, which tips the twist axis towards swingAxis × axis.
            var swingW = VectorUtil.SafeNormalize(transform.TransformDirection(swingAxisField));
            var reference = Vector3.Cross(swingW, worldAxis);
            if (reference.LengthSquared() < 1e-6f) reference = Perpendicular(worldAxis);
            var cone = world.CreateConstraint<EllipticalConeLimit>(a, b);
            cone.Initialize(ax, Vector3.Normalize(reference).ToJ(), AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));
            into.Add(cone);
        }
    }

    internal override void ApplySettings()
    {
        if (twist is { IsValid: true }) twist.Limit = TwistLimit();
    }

    private AngularLimit TwistLimit()
    {
        float lo = Math.Clamp(MathF.Min(lowTwistField.limit, highTwistField.limit), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(lowTwistField.limit, highTwistField.limit), -179f, 179f);
        return AngularLimit.FromDegree(lo, hi);
    }

    private static float SwingDegrees(float v) => Math.Clamp(MathF.Abs(v), 0.1f, 179f);
}
