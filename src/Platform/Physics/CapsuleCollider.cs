using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GrimGuess.Platform;

/// <summary>A capsule: <see cref="height"/> is the full length including both caps, along local axis
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). The scale along that axis stretches the length; the
/// larger of the other two scales the radius.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;
    private float heightField = 2f;
    private int directionField = 1;

    public Vector3 center { get => centerField; set { centerField = value; MarkDirty(); } }
    public float radius { get => radiusField; set { radiusField = MathF.Abs(value); MarkDirty(); } }
    public float height { get => heightField; set { heightField = MathF.Abs(value); MarkDirty(); } }
    public int direction { get => directionField; set { directionField = Math.Clamp(value, 0, 2); MarkDirty(); } }

    internal override float Volume(in ShapeFrame frame, out Vector3 centroid)
    {
        centroid = frame.Point(centerField);
        Dimensions(frame, out float r, out float length);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 com, List<RigidBodyShape> into)
    {
        Dimensions(frame, out float r, out float length);
        // Jitter2's capsule lies along its local Y axis; turn it onto the chosen axis.
        var axisTurn = directionField switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        AddPrimitive(new CapsuleShape(r, length), () => new ColliderCapsuleShape(this, r, length),
            frame.Point(centerField) - com, Quaternion.Normalize(frame.rotation * axisTurn), into);
    }

    private void Dimensions(in ShapeFrame frame, out float r, out float length)
    {
        var s = frame.absScale;
        float along = directionField == 0 ? s.X : directionField == 2 ? s.Z : s.Y;
        float across = directionField == 0 ? MathF.Max(s.Y, s.Z) : directionField == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(1e-4f, radiusField * across);
        length = MathF.Max(0f, heightField * along - 2f * r);
    }
}
