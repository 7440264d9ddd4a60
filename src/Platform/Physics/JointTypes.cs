namespace GrimGuess.Platform;

/// <summary>Angle limits of a hinge in degrees, read and written as a value:
/// <c>var l = hinge.limits; l.min = -80; l.max = 80; hinge.limits = l;</c> takes effect at once.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    /// <summary>Kept for the familiar shape; the solver stops at a limit without bouncing.</summary>
    public float bounciness;

    public JointLimits(float min, float max) { this.min = min; this.max = max; bounciness = 0f; }
}

/// <summary>A hinge motor: turns towards <see cref="targetVelocity"/> (degrees per second) with at most
/// <see cref="force"/> (torque).</summary>
[Serializable]
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}

/// <summary>One limit of a character joint, in degrees.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit) { this.limit = limit; bounciness = 0f; contactDistance = 0f; }
}
