using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GrimGuess.Platform;

// Making, rebuilding and removing Jitter2 bodies and their shapes.
public sealed partial class PhysicsSystem
{
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private static readonly ArbiterOrder arbiterOrder = new();

    private void CreateMovingBody(Rigidbody rb)
    {
        var t = rb.transform;
        var b = new PhysicsBody(nextBodyId++, rb, null, t);
        var jb = World.CreateRigidBody();
        b.jbody = jb;
        jb.Tag = b;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        jb.Friction = 0.6f;
        jb.Position = t.position.ToJ();
        jb.Orientation = t.rotation.ToJ();
        b.syncedVersion = t.worldVersion;
        b.depth = PhysicsBody.ComputeDepth(t);
        b.enterPose = rb.enterPose;
        rb.enterPose = null;
        Subscribe(b);
        rb.body = b;
        rb.ApplyDamping();
        ApplyMass(b);
        movingBodies.Add(b);
        depthDirty = true;
        PrimeGravity(b);
        if (!rb.isKinematic)
        {
            if (rb.pendingVelocity is { } v) jb.Velocity = v.ToJ();
            if (rb.pendingAngularVelocity is { } w) jb.AngularVelocity = w.ToJ();
        }
        rb.pendingVelocity = null;
        rb.pendingAngularVelocity = null;
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var t = c.transform;
        var b = new PhysicsBody(nextBodyId++, null, c, t);
        var jb = World.CreateRigidBody();
        b.jbody = jb;
        jb.Tag = b;
        jb.MotionType = MotionType.Static;
        jb.Friction = 0.6f;
        jb.Position = t.position.ToJ();
        jb.Orientation = t.rotation.ToJ();
        b.syncedVersion = t.worldVersion;
        b.enterPose = c.enterPose;
        c.enterPose = null;
        Subscribe(b);
        staticBodies.Add(b);
        return b;
    }

    private void Subscribe(PhysicsBody b)
    {
        // Both bodies of a contact raise the notice; the first body handles it.
        b.jbody.BeginCollide += arbiter => { if (arbiter.Body1 == b.jbody) OnBeginCollide(arbiter); };
        b.jbody.EndCollide += arbiter => { if (arbiter.Body1 == b.jbody) OnEndCollide(arbiter); };
    }

    private void RemoveMovingBody(PhysicsBody b)
    {
        ReleaseBody(b);
        movingBodies.Remove(b);
        rehomeAll = true;
        MarkStructureDirty();
    }

    private void RemoveStaticBody(PhysicsBody b)
    {
        ReleaseBody(b);
        staticBodies.Remove(b);
        if (b.staticOwner != null && b.staticOwner.staticBody == b) b.staticOwner.staticBody = null;
    }

    /// <summary>Takes a body out of the world. Its contacts and constraints are removed first, in a fixed
    /// order (Jitter2 would walk hash sets), and its colliders are left to find a new owner.</summary>
    private void ReleaseBody(PhysicsBody b)
    {
        RemoveContacts(b.jbody, null);
        for (int i = b.joints.Count - 1; i >= 0; i--)
        {
            var j = b.joints[i];
            RemoveConstraints(j);
            j.dirty = true;
        }
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            ForgetShapes(c);
            c.body = null;
            c.dirty = true;
            contacts.Forget(c);
        }
        b.colliders.Clear();
        World.Remove(b.jbody);
    }

    private void AttachCollider(Collider c, PhysicsBody owner)
    {
        owner.colliders.Add(c);
        c.body = owner;
        owner.shapesDirty = true;
    }

    /// <summary>Takes a collider's shapes off its body (the body is rebuilt at the next flush); a
    /// collider's own static body goes entirely.</summary>
    private void DetachCollider(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        c.body = null;
        if (b == c.staticBody)
        {
            ForgetShapes(c);
            b.colliders.Remove(c);
            RemoveStaticBody(b);
            return;
        }
        ForgetShapes(c);
        b.colliders.Remove(c);
        b.shapesDirty = true;
        contacts.Forget(c);
        MarkStructureDirty();
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) shapeById.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    /// <summary>Builds every shape of a body anew from its colliders: pose relative to the body, scale,
    /// centre of mass, mass and inertia, friction.</summary>
    private void RebuildShapes(PhysicsBody b)
    {
        b.shapesDirty = false;
        b.fresh = true;
        var jb = b.jbody;
        RemoveContacts(jb, null);
        for (int i = 0; i < b.colliders.Count; i++) { ForgetShapes(b.colliders[i]); contacts.Forget(b.colliders[i]); }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = b.transform;
        var bodyPos = t.position;
        var bodyRot = t.rotation;
        var invRot = Quaternion.Inverse(bodyRot);

        // Centre of mass from the solid colliders (volume weighted); static bodies keep their origin.
        Vector3 com = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            var frame = FrameOf(c, b.transform, bodyPos, invRot);
            c.builtPosition = frame.position;
            c.builtRotation = frame.rotation;
            c.builtScale = frame.scale;
            c.syncedVersion = c.transform.worldVersion;
            if (b.isStatic || c.isTrigger) continue;
            float v = c.Volume(frame, out var centroid);
            com += centroid * v;
            volume += v;
        }
        com = volume > 1e-12f ? com / volume : Vector3.Zero;
        bool comChanged = Vector3.DistanceSquared(com, b.com) > 1e-12f;
        b.com = com;

        float minExtent = float.MaxValue;
        PhysicsMaterial? material = null;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            shapeScratch.Clear();
            c.BuildShapes(new ShapeFrame(c.builtPosition, c.builtRotation, c.builtScale), com, shapeScratch);
            for (int k = 0; k < shapeScratch.Count; k++)
            {
                var s = shapeScratch[k];
                c.shapes.Add(s);
                shapeById[s.ShapeId] = s;
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                if (!c.isTrigger && s is not TriangleShape)
                {
                    s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                    var size = box.Max - box.Min;
                    minExtent = MathF.Min(minExtent, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
                }
            }
            if (!c.isTrigger && material == null) material = c.sharedMaterial;
        }
        shapeScratch.Clear();
        b.minExtent = minExtent == float.MaxValue ? 0.1f : minExtent;
        jb.Friction = material?.dynamicFriction ?? 0.6f;
        jb.Restitution = Math.Clamp(material?.bounciness ?? 0f, 0f, 1f);

        // The Jitter2 body sits at the centre of mass of the transform's current pose; a trigger that has
        // not stepped yet and is not moved by forces sits where it came into the world, so that its
        // first step sweeps the way it has gone since.
        if (b.enterPose is { } enter && !b.isDynamic && b.hasTrigger)
        {
            jb.Position = b.BodyPositionFor(enter.position, enter.rotation).ToJ();
            jb.Orientation = enter.rotation.ToJ();
            b.syncedVersion = enter.version;
        }
        else
        {
            jb.Position = b.BodyPositionFor(bodyPos, bodyRot).ToJ();
            jb.Orientation = bodyRot.ToJ();
            b.syncedVersion = t.worldVersion;
        }
        if (!b.isStatic) ApplyMass(b);
        if (comChanged)
            for (int i = 0; i < b.joints.Count; i++) b.joints[i].dirty = true;
    }

    /// <summary>The collider sits elsewhere on its body than its shapes were built for (after a change in
    /// the hierarchy). A body reparented as a whole keeps its shapes, and so its resting contacts.</summary>
    private static bool FrameChanged(Collider c, PhysicsBody b)
    {
        var t = b.transform;
        var f = FrameOf(c, t, t.position, Quaternion.Inverse(t.rotation));
        return Vector3.DistanceSquared(f.position, c.builtPosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(f.rotation, c.builtRotation)) < 1f - 1e-9f
            || Vector3.DistanceSquared(f.scale, c.builtScale) > 1e-10f;
    }

    private static ShapeFrame FrameOf(Collider c, Transform bodyTransform, Vector3 bodyPos, Quaternion invBodyRot)
    {
        var ct = c.transform;
        if (ct == bodyTransform) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, ct.lossyScale);
        var p = Vector3.Transform(ct.position - bodyPos, invBodyRot);
        var q = Quaternion.Normalize(invBodyRot * ct.rotation);
        return new ShapeFrame(p, q, ct.lossyScale);
    }

    /// <summary>Mass from the component, inertia from the solid shapes scaled to that mass.</summary>
    internal void ApplyMass(PhysicsBody b)
    {
        var rb = b.rigidbody;
        if (rb == null) return;
        float mass = rb.mass;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var si, out _, out float sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                shapeMass += sm;
            }
        }
        if (shapeMass > 1e-12f && JSymmetricMatrix.Inverse(inertia, out _))
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else
            inertia = JSymmetricMatrix.CreateScale(new JVector(0.1f * mass));   // a 1 m ball
        b.jbody.SetMassInertia(inertia, mass);
    }

    internal void ApplyMotionType(PhysicsBody b)
    {
        var rb = b.rigidbody!;
        var jb = b.jbody;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        b.kinematicMoving = false;
        b.movePosition = null;
        b.moveRotation = null;
        if (!rb.isKinematic) PrimeGravity(b);
    }

    /// <summary>Jitter2 turns gravity into a velocity change at the end of a step, for the next one, and
    /// drops it when a body is made or changes motion type; prime it so such a body falls from its
    /// first step like any other.</summary>
    private void PrimeGravity(PhysicsBody b)
    {
        var jb = b.jbody;
        if (jb.MotionType != MotionType.Dynamic || !jb.AffectedByGravity) return;
        var w = World;
        var g = w.Gravity * (Runtime.time.fixedDeltaTime / w.SubstepCount);
        var axes = jb.AllowedMotion;
        if ((axes & MotionAxes.LinearX) == 0) g.X = 0f;
        if ((axes & MotionAxes.LinearY) == 0) g.Y = 0f;
        if ((axes & MotionAxes.LinearZ) == 0) g.Z = 0f;
        jb.Data.DeltaVelocity = g;
    }

    /// <summary>Removes a body's contacts (all, or only those with <paramref name="other"/>) in key order,
    /// so that Jitter2's contact storage ends up the same on every run.</summary>
    private void RemoveContacts(RigidBody jb, RigidBody? other)
    {
        arbiterScratch.Clear();
        foreach (var a in jb.Contacts)
            if (other == null || a.Body1 == other || a.Body2 == other) arbiterScratch.Add(a);
        if (arbiterScratch.Count == 0) return;
        arbiterScratch.Sort(arbiterOrder);
        for (int i = 0; i < arbiterScratch.Count; i++) World.Remove(arbiterScratch[i]);
        arbiterScratch.Clear();
    }

    /// <summary>Removes the contacts between two colliders' shapes (after an ignore was set).</summary>
    private void RemoveContacts(Collider a, Collider b)
    {
        if (a.body == null || b.body == null) return;
        arbiterScratch.Clear();
        foreach (var arb in a.body.jbody.Contacts)
        {
            var key = arb.Handle.Data.Key;
            if (OwnsShape(a, key.Key1) && OwnsShape(b, key.Key2) || OwnsShape(b, key.Key1) && OwnsShape(a, key.Key2))
                arbiterScratch.Add(arb);
        }
        arbiterScratch.Sort(arbiterOrder);
        for (int i = 0; i < arbiterScratch.Count; i++) World.Remove(arbiterScratch[i]);
        arbiterScratch.Clear();
        contacts.ForgetPair(a, b);
    }

    private bool OwnsShape(Collider c, ulong shapeId)
        => shapeById.TryGetValue(shapeId, out var s) && ((IColliderShape)s).Collider == c;

    private sealed class ArbiterOrder : IComparer<Arbiter>
    {
        public int Compare(Arbiter? x, Arbiter? y)
        {
            var a = x!.Handle.Data.Key;
            var b = y!.Handle.Data.Key;
            int c = a.Key1.CompareTo(b.Key1);
            return c != 0 ? c : a.Key2.CompareTo(b.Key2);
        }
    }
}
