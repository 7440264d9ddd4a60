using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace GrimGuess.Platform;

/// <summary>
/// An elastic tie between <see cref="Joint.anchor"/> and the connected anchor: while their distance is
/// within [<see cref="minDistance"/>, <see cref="maxDistance"/>] nothing pulls; outside it a spring of
/// stiffness <see cref="spring"/> (N/m) with <see cref="damper"/> (N·s/m) pulls back. Solved as a soft
/// constraint (implicit, so stiff springs stay stable). Destroying the component releases the body.
/// </summary>
public sealed class SpringJoint : Joint
{
    private float springField = 10f;
    private float damperField = 0.2f;
    private float minDistanceField;
    private float maxDistanceField;

    [NonSerialized] private Constraint? tie;

    public float spring { get => springField; set { springField = MathF.Max(0f, value); SettingsChanged(); } }
    public float damper { get => damperField; set { damperField = MathF.Max(0f, value); SettingsChanged(); } }
    public float minDistance { get => minDistanceField; set { minDistanceField = MathF.Max(0f, value); Changed(); } }
    public float maxDistance { get => maxDistanceField; set { maxDistanceField = MathF.Max(0f, value); Changed(); } }

    /// <summary>Distance between the two anchor points now.</summary>
    public float currentDistance => tie switch
    {
        BallSocket s when s.IsValid => (s.Anchor2 - s.Anchor1).Length(),
        DistanceLimit d when d.IsValid => d.Distance,
        _ => 0f,
    };

    internal override void CreateConstraints(World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        float lo = MathF.Min(minDistanceField, maxDistanceField), hi = MathF.Max(minDistanceField, maxDistanceField);
        if (hi < 1e-4f)
        {
            tie = Socket(world, a, b, worldAnchor, worldConnectedAnchor);
        }
        else
        {
            var d = world.CreateConstraint<DistanceLimit>(a, b);
            d.Initialize(worldAnchor.ToJ(), worldConnectedAnchor.ToJ(), new LinearLimit(lo, hi));
            d.TargetDistance = 0f;
            tie = d;
        }
        into.Add(tie);
    }

    internal override void ApplySettings()
    {
        if (tie is not { IsValid: true }) return;
        var w = system!.World;
        float h = Runtime.Current.time.fixedDeltaTime;
        float sub = h / w.SubstepCount;
        float k = springField, c = damperField;
        tie.IsEnabled = k > 0f || c > 0f;
        if (!tie.IsEnabled) return;
        // Soft constraint from a spring and a damper: compliance 1 / (c + h·k) per substep h, and the
        // error-correction factor h·k / (c + h·k) (Jitter2 applies the bias per full step).
        float denom = c + sub * k;
        float softness = 1f / denom;
        float bias = h * k / denom;
        switch (tie)
        {
            case BallSocket s: s.Softness = softness; s.Bias = bias; break;
            case DistanceLimit d: d.Softness = softness; d.Bias = bias; break;
        }
    }
}
