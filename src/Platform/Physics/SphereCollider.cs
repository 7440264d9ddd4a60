/*
 * Supplies a sphere's volume, centroid and collision shape, with Volume and BuildShapes both
 * taking their size from Radius so that they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GrimGuess.Platform;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>. Under non-uniform scale the
/// largest axis scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;

    public Vector3 center { get => centerField; set { centerField = value; MarkDirty(); } }
    /// <summary>
    /// A negative radius is stored as its magnitude, so -2 becomes 2.
    /// </summary>
    public float radius { get => radiusField; set { radiusField = MathF.Abs(value); MarkDirty(); } }

    internal override float Volume(in ShapeFrame frame, out Vector3 centroid)
    {
        centroid = frame.Point(centerField);
        float r = Radius(frame);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 com, List<RigidBodyShape> into)
    {
        float r = Radius(frame);
        // The centre is placed relative to com; a sphere needs no rotation.
        AddPrimitive(new SphereShape(r), () => new ColliderSphereShape(this, r), frame.Point(centerField) - com, Quaternion.Identity, into);
    }

    private float Radius(in ShapeFrame frame)
    {
        var s = frame.absScale;
        // Radius 0.5 under scale (1, 3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // producing an empty sphere.
        return MathF.Max(1e-4f, radiusField * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
