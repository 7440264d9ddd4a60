using System.Numerics;

namespace GrimGuess.Platform;

/// <summary>One point of a contact, as seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 point { get; }
    /// <summary>Unit normal pointing away from the other collider, towards this one (the direction this
    /// collider is pushed).</summary>
    public Vector3 normal { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }

    internal ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>What a solid contact reports to OnCollisionEnter / OnCollisionExit, from the receiver's side:
/// <see cref="collider"/> is the other collider.</summary>
public sealed class Collision
{
    private readonly ContactPoint contact;

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's rigidbody (null for a static collider).</summary>
    public Rigidbody? rigidbody { get; }
    /// <summary>Velocity of the other body relative to the receiver's, at the contact point, when the
    /// contact began (before the solver resolved it). Zero in an exit.</summary>
    public Vector3 relativeVelocity { get; }
    /// <summary>1 on enter, 0 on exit.</summary>
    public int contactCount { get; }

    public Collision(Collider collider) : this(collider, null, Vector3.Zero, default, 0) { }

    internal Collision(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity, ContactPoint contact, int contactCount)
    {
        this.collider = collider;
        this.rigidbody = rigidbody;
        this.relativeVelocity = relativeVelocity;
        this.contact = contact;
        this.contactCount = contactCount;
    }

    public ContactPoint GetContact(int index)
    {
        if (index != 0 || contactCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return contact;
    }

    /// <summary>The contact points (a new array per call).</summary>
    public ContactPoint[] contacts => contactCount == 0 ? [] : [contact];
}
