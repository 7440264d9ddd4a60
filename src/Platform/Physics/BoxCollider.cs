using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GrimGuess.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;

    public Vector3 center { get => centerField; set { centerField = value; MarkDirty(); } }
    public Vector3 size { get => sizeField; set { sizeField = Vector3.Abs(value); MarkDirty(); } }

    internal override float Volume(in ShapeFrame frame, out Vector3 centroid)
    {
        centroid = frame.Point(centerField);
        var s = Dimensions(frame);
        return s.X * s.Y * s.Z;
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 com, List<RigidBodyShape> into)
    {
        var s = Dimensions(frame).ToJ();
        AddPrimitive(new BoxShape(s), () => new ColliderBoxShape(this, s), frame.Point(centerField) - com, frame.rotation, into);
    }

    private Vector3 Dimensions(in ShapeFrame frame) => Vector3.Max(sizeField * frame.absScale, new Vector3(1e-4f));
}
