using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GrimGuess.Platform;

// The fixed step: transforms into bodies, the world step, bodies into transforms, then contacts.
public sealed partial class PhysicsSystem
{
    private bool warnedNonFinite;

    protected internal override void FixedStep()
    {
        if (world == null && colliders.Count == 0 && rigidbodies.Count == 0) return;
        Flush();
        float dt = Runtime.time.fixedDeltaTime;
        stepIndex++;
        ReadTransforms(dt);
        World.Step(dt, multiThread: false);
        WriteTransforms();
        if (contacts.predicted.Count > 0) CheckPredictedContacts();
        TriggerPass();
        contacts.Deliver();
    }

    /// <summary>Picks up transforms moved since the last step (by code, a parent or a tween).</summary>
    private void ReadTransforms(float dt)
    {
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var b = staticBodies[i];
            var jb = b.jbody;
            b.enterPose = null;
            b.startPosition = jb.Position.ToNumerics();
            b.startRotation = jb.Orientation.ToNumerics();
            b.moved = false;
            var t = b.transform;
            bool resync = b.resync;
            b.resync = false;
            if (t.worldVersion == b.syncedVersion && !resync) continue;
            b.syncedVersion = t.worldVersion;
            if (ScaleChanged(b)) { RebuildShapes(b); b.moved = true; continue; }
            var p = t.position;
            var q = t.rotation;
            if (SamePose(p, q, b.startPosition, b.startRotation)) continue;
            jb.Position = p.ToJ();
            jb.Orientation = q.ToJ();
            b.moved = true;
        }

        for (int i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            var jb = b.jbody;
            var rb = b.rigidbody!;
            b.enterPose = null;
            if (ChildCollidersMoved(b)) RebuildShapes(b);
            b.startPosition = jb.Position.ToNumerics();
            b.startRotation = jb.Orientation.ToNumerics();
            var t = b.transform;
            bool transformMoved = t.worldVersion != b.syncedVersion || b.resync;
            b.resync = false;
            if (transformMoved && ScaleChanged(b)) { RebuildShapes(b); b.startPosition = jb.Position.ToNumerics(); }
            b.syncedVersion = t.worldVersion;

            if (rb.isKinematic)
            {
                FollowTarget(b, transformMoved, dt);
            }
            else if (transformMoved)
            {
                // Moved by code: a teleport that keeps the velocity (no sweep from the old place). A pose
                // that only round-tripped through the hierarchy (reparenting) is not a move: setting it
                // would drop the body's resting contacts.
                var q = t.rotation;
                var p = b.BodyPositionFor(t.position, q);
                if (!SamePose(p, q, b.startPosition, b.startRotation))
                {
                    jb.Position = p.ToJ();
                    jb.Orientation = q.ToJ();
                    b.startPosition = p;
                    b.startRotation = q;
                }
            }

            if (rb.collisionDetectionMode == CollisionDetectionMode.Auto && !rb.isKinematic)
            {
                bool fast = jb.Velocity.Length() * dt > b.minExtent * (1f / 3f);
                if (jb.EnableCcd != fast) jb.EnableCcd = fast;
            }
            else
            {
                bool ccd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous
                    || (rb.collisionDetectionMode == CollisionDetectionMode.Auto && b.kinematicMoving);
                if (jb.EnableCcd != ccd) jb.EnableCcd = ccd;
            }
        }
    }

    /// <summary>A kinematic body gets the velocity that carries it to its target in this step (so it
    /// pushes what is in the way); once the target stops moving it stops and is put exactly there.</summary>
    private void FollowTarget(PhysicsBody b, bool transformMoved, float dt)
    {
        var jb = b.jbody;
        var t = b.transform;
        Vector3 targetPos;
        Quaternion targetRot;
        if (b.movePosition.HasValue || b.moveRotation.HasValue)
        {
            targetRot = b.moveRotation ?? t.rotation;
            targetPos = b.BodyPositionFor(b.movePosition ?? t.position, targetRot);
        }
        else if (transformMoved)
        {
            targetRot = t.rotation;
            targetPos = b.BodyPositionFor(t.position, targetRot);
        }
        else
        {
            if (b.kinematicMoving)
            {
                b.kinematicMoving = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                var q = t.rotation;
                var p = b.BodyPositionFor(t.position, q);
                if (Vector3.DistanceSquared(p, b.startPosition) > 1e-12f || Rotation.Angle(q, b.startRotation) > 1e-3f)
                {
                    jb.Position = p.ToJ();
                    jb.Orientation = q.ToJ();
                }
            }
            return;
        }
        var v = (targetPos - b.startPosition) / dt;
        var w = JitterMath.AngularVelocityBetween(b.startRotation, targetRot, dt);
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
        b.kinematicMoving = v != Vector3.Zero || w != Vector3.Zero;
    }

    /// <summary>Writes dynamic bodies' poses to their transforms, parents before children. A body is
    /// written when it moved, or when a parent's write moved its transform.</summary>
    private void WriteTransforms()
    {
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            var jb = b.jbody;
            var t = b.transform;
            var p = jb.Position.ToNumerics();
            var q = jb.Orientation.ToNumerics();
            if (!JitterMath.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                RecoverNonFinite(b);
                continue;
            }
            b.moved = p != b.startPosition || q != b.startRotation;
            var rb = b.rigidbody!;
            bool pendingMove = b.movePosition.HasValue || b.moveRotation.HasValue;
            bool write = rb.isKinematic ? pendingMove : b.moved || t.worldVersion != b.syncedVersion;
            b.movePosition = null;
            b.moveRotation = null;
            if (!write) continue;
            t.rotation = q;
            t.position = b.TransformPosition(p, q);
            b.syncedVersion = t.worldVersion;
            RecordChildColliders(b);
        }
    }

    private void RecoverNonFinite(PhysicsBody b)
    {
        if (!warnedNonFinite)
        {
            warnedNonFinite = true;
            Log.Warning($"Physics: {b} reached a non-finite pose; it was put back where it was.");
        }
        var jb = b.jbody;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.Position = b.startPosition.ToJ();
        jb.Orientation = b.startRotation.ToJ();
        b.moved = false;
    }

    private static void RecordChildColliders(PhysicsBody b)
    {
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.transform != b.transform) c.syncedVersion = c.transform.worldVersion;
        }
    }

    /// <summary>A collider on a child of the body moved relative to the body (or was rescaled).</summary>
    private static bool ChildCollidersMoved(PhysicsBody b)
    {
        var list = b.colliders;
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var ct = c.transform;
            if (ct == b.transform || ct.worldVersion == c.syncedVersion) continue;
            c.syncedVersion = ct.worldVersion;
            var invRot = Quaternion.Inverse(b.transform.rotation);
            var p = Vector3.Transform(ct.position - b.transform.position, invRot);
            var q = Quaternion.Normalize(invRot * ct.rotation);
            if (Vector3.DistanceSquared(p, c.builtPosition) > 1e-10f || Rotation.Angle(q, c.builtRotation) > 1e-3f
                || Vector3.DistanceSquared(ct.lossyScale, c.builtScale) > 1e-10f)
                changed = true;
        }
        return changed;
    }

    private static bool SamePose(Vector3 p, Quaternion q, Vector3 p2, Quaternion q2)
        => Vector3.DistanceSquared(p, p2) < 1e-10f && MathF.Abs(Quaternion.Dot(q, q2)) > 1f - 1e-9f;

    private static bool ScaleChanged(PhysicsBody b)
    {
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
            if (Vector3.DistanceSquared(list[i].transform.lossyScale, list[i].builtScale) > 1e-10f) return true;
        return false;
    }

    /// <summary>Rigidbody.position / rotation were set: teleport the body to its transform now.</summary>
    internal void SyncFromTransform(PhysicsBody? b)
    {
        if (b == null) return;
        var t = b.transform;
        var q = t.rotation;
        b.jbody.Position = b.BodyPositionFor(t.position, q).ToJ();
        b.jbody.Orientation = q.ToJ();
        b.syncedVersion = t.worldVersion;
        b.enterPose = null;
        b.kinematicMoving = false;
        if (b.rigidbody is { isKinematic: true })
        {
            b.jbody.Velocity = JVector.Zero;
            b.jbody.AngularVelocity = JVector.Zero;
        }
    }
}
