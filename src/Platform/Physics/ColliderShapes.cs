using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GrimGuess.Platform;

/// <summary>A Jitter2 shape made for one of our colliders. Filters, contact reports and queries get
/// from a shape back to its collider through <see cref="Collider"/>.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

// One subclass per Jitter2 shape kind, so that a shape in the dynamic tree carries its collider
// without a lookup table. A collider whose geometry is not at its body's origin gets the primitive
// wrapped in a ColliderTransformedShape instead (only the outer shape is added to the body).

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider => owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider => owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider => owner;
}

internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider => owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider => owner;
}
