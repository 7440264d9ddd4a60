using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GrimGuess.Platform;

// Jitter2's begin/end contact notices turned into collider pairs for the contact tracker, and the
// contacts that continuous detection made ahead of an impact, reported once the shapes meet.
public sealed partial class PhysicsSystem
{
    // Raised inside World.Step, on this thread (we step single-threaded); no user code runs here.

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (!shapeById.TryGetValue(key.Key1, out var sa) || !shapeById.TryGetValue(key.Key2, out var sb)) return;
        var ca = ((IColliderShape)sa).Collider;
        var cb = ((IColliderShape)sb).Collider;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var p1 = b1.Position;
        var p2 = b2.Position;
        JVector point = (data.UsageMask & ContactData.MaskContact0) != 0
            ? data.Contact0.RelativePosition1 + p1
            : 0.5f * (sa.WorldBoundingBox.Center + sb.WorldBoundingBox.Center);

        var pt = point.ToNumerics();
        var va = b1.Velocity.ToNumerics() + Vector3.Cross(b1.AngularVelocity.ToNumerics(), pt - p1.ToNumerics());
        var vb = b2.Velocity.ToNumerics() + Vector3.Cross(b2.AngularVelocity.ToNumerics(), pt - p2.ToNumerics());
        bool touching = Meet(sa, sb, out var n, out _);
        contacts.SolidBegan(ca, cb, pt, n, vb - va, touching, sa, sb);
    }

    /// <summary>Whether two attached shapes overlap or all but touch (within a contact margin), with the
    /// unit normal from a to b and a point between them.</summary>
    private static bool Meet(RigidBodyShape sa, RigidBodyShape sb, out Vector3 normal, out Vector3 point)
    {
        var b1 = sa.RigidBody!;
        var b2 = sb.RigidBody!;
        var towards = sb.WorldBoundingBox.Center - sa.WorldBoundingBox.Center;
        bool touching;
        JVector n;
        if (NarrowPhase.MprEpa(sa, sb, b1.Orientation, b2.Orientation, b1.Position, b2.Position, out var pa, out var pb, out n, out _))
        {
            if (JVector.Dot(n, towards) < 0f) n = -n;
            touching = true;
        }
        else if (NarrowPhase.Distance(sa, sb, b1.Orientation, b2.Orientation, b1.Position, b2.Position, out pa, out pb, out n, out float distance))
        {
            touching = distance <= ContactMargin;
        }
        else
        {
            n = towards;
            pa = pb = 0.5f * (sa.WorldBoundingBox.Center + sb.WorldBoundingBox.Center);
            touching = true;
        }
        normal = VectorUtil.SafeNormalize(n.ToNumerics());
        point = (0.5f * (pa + pb)).ToNumerics();
        return touching;
    }

    /// <summary>Shapes closer than this count as touching (a resting contact hovers a little apart).</summary>
    private const float ContactMargin = 0.01f;

    /// <summary>Checks the contacts continuous detection made ahead of impacts: an enter once the shapes
    /// meet; dropped when their pair has ended (or entered through another contact).</summary>
    private void CheckPredictedContacts()
    {
        var list = contacts.predicted;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var pr = list[i];
            var p = pr.pair;
            if (p.a is null || p.entered || p.key != CollisionFilter.PairKey(pr.a, pr.b)
                || pr.sa.RigidBody == null || pr.sb.RigidBody == null) { list.RemoveAt(i); continue; }
            if (!Meet(pr.sa, pr.sb, out var n, out var point)) continue;
            contacts.PredictedTouched(pr, point, n);
            list.RemoveAt(i);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!shapeById.TryGetValue(key.Key1, out var sa) || !shapeById.TryGetValue(key.Key2, out var sb)) return;
        contacts.SolidEnded(((IColliderShape)sa).Collider, ((IColliderShape)sb).Collider);
    }

}
