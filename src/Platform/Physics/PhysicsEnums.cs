namespace GrimGuess.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over one physics step (Δv = F / m · Δt).</summary>
    Force,
    /// <summary>An acceleration acting over one physics step, ignoring mass (Δv = a · Δt).</summary>
    Acceleration,
    /// <summary>An instant impulse (Δv = J / m).</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body is kept from passing through thin colliders when it moves fast.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Continuous detection switches itself on for any step in which the body would move more
    /// than a third of its own smallest size, and off again when it slows down.</summary>
    Auto,
    /// <summary>Only overlap tests at the end of each step (cheapest; fast bodies can tunnel).</summary>
    Discrete,
    /// <summary>Swept detection every step.</summary>
    Continuous,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
