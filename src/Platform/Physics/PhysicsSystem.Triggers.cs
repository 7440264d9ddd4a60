using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace GrimGuess.Platform;

// The trigger pass: triggers are never solved by Jitter2 (the broad-phase filter drops them), so after
// each step every trigger asks the tree for what it touches. A trigger or a body that moved during the
// step is swept from where it was to where it is, so a small shot moved 1.3 units in a frame still enters a
// 0.2-unit wall; a fast solid body is swept against the triggers it passed the same way. A pair that
// meets is reported with the time in the step it met at, so that contacts come in the order of the path.
public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> candidates = new();

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void TriggerPass()
    {
        int step = stepIndex;
        var tree = World.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trig = triggers[i];
            if (!trig.registered || trig.body == null || trig.shapes.Count == 0) continue;
            var tb = trig.body;
            bool trigMoved = tb.moved || tb.fresh;
            for (int s = 0; s < trig.shapes.Count; s++)
            {
                var shape = trig.shapes[s];
                var box = SweptBox(shape, tb);
                Query(tree, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other || other is not IColliderShape os) continue;
                    var oc = os.Collider;
                    if (oc == trig || !oc.registered || oc.body == null) continue;
                    // Two triggers find each other twice and both look: each queries along its own
                    // path, so a fast one crossing a thin still one is found whichever of
                    // them has the lower id. TouchedIn below keeps the pair to one report per step.
                    if (!filter.MayTouch(trig, oc)) continue;
                    var ob = oc.body;
                    bool moving = trigMoved || ob.moved || ob.fresh;
                    if (contacts.TouchedIn(trig, oc, step, out bool metNow))
                    {
                        // Found through another shape already; a new pair keeps the earliest meeting.
                        if (metNow && moving && Meet(shape, tb, other, ob, out float sooner)) contacts.MetEarlier(trig, oc, sooner);
                        continue;
                    }
                    float time = 0f;
                    bool touching;
                    if (!moving) touching = contacts.IsTriggerPairTouching(trig, oc);
                    else if (contacts.IsTriggerPairTouching(trig, oc)) touching = Touches(shape, tb, other, ob);
                    else touching = Meet(shape, tb, other, ob, out time);
                    if (touching) contacts.TriggerTouched(trig, oc, step, time);
                }
            }
        }
        SweepFastBodiesThroughTriggers(tree, step);
        contacts.EndTriggerStep(step);
        candidates.Clear();
        for (int i = 0; i < movingBodies.Count; i++) EndOfStep(movingBodies[i]);
        for (int i = 0; i < staticBodies.Count; i++) EndOfStep(staticBodies[i]);
    }

    private static void EndOfStep(PhysicsBody b)
    {
        b.fresh = false;
        b.endPosition = b.jbody.Position.ToNumerics();
        b.endRotation = b.jbody.Orientation.ToNumerics();
    }

    /// <summary>A solid body that moved more than half its size in the step is swept against the
    /// triggers along its path (a weight dropped through a thin trigger zone).</summary>
    private void SweepFastBodiesThroughTriggers(DynamicTree tree, int step)
    {
        if (triggers.Count == 0) return;
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            if (!b.moved) continue;
            var d = b.position - b.startPosition;
            if (d.LengthSquared() < 0.25f * b.minExtent * b.minExtent) continue;
            for (int c = 0; c < b.colliders.Count; c++)
            {
                var col = b.colliders[c];
                if (col.isTrigger) continue;
                for (int s = 0; s < col.shapes.Count; s++)
                {
                    var shape = col.shapes[s];
                    Query(tree, SweptBox(shape, b));
                    for (int k = 0; k < candidates.Count; k++)
                    {
                        if (candidates[k] is not RigidBodyShape other || other is not IColliderShape os) continue;
                        var trig = os.Collider;
                        if (!trig.isTrigger || !trig.registered || trig.body == null || !filter.MayTouch(trig, col)) continue;
                        if (contacts.TouchedIn(trig, col, step, out bool metNow))
                        {
                            if (metNow && Meet(other, trig.body, shape, b, out float sooner)) contacts.MetEarlier(trig, col, sooner);
                            continue;
                        }
                        if (Meet(other, trig.body, shape, b, out float time)) contacts.TriggerTouched(trig, col, step, time);
                    }
                }
            }
        }
    }

    private void Query(DynamicTree tree, in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink { list = candidates };
        tree.Query(ref sink, box);
    }

    /// <summary>The shape's box at the start and at the end of the step.</summary>
    private static JBoundingBox SweptBox(RigidBodyShape shape, PhysicsBody b)
    {
        var jb = b.jbody;
        shape.CalculateBoundingBox(jb.Orientation, jb.Position, out var end);
        var p0 = b.startPosition.ToJ();
        if (p0 == jb.Position) return end;
        shape.CalculateBoundingBox(b.startRotation.ToJ(), p0, out var start);
        return JBoundingBox.CreateMerged(start, end);
    }

    /// <summary>Did the two shapes meet during the step, and when (0 = its start, 1 = its end)? The way
    /// is the straight line from each body's start to its end position (at the end orientations); shapes
    /// already touching at the start met at 0.</summary>
    private static bool Meet(RigidBodyShape a, PhysicsBody ba, RigidBodyShape b, PhysicsBody bb, out float time)
    {
        var ja = ba.jbody;
        var jb = bb.jbody;
        var da = ja.Position - ba.startPosition.ToJ();
        var db = jb.Position - bb.startPosition.ToJ();
        time = 0f;
        if ((da - db).LengthSquared() < 1e-12f) return NarrowPhase.Overlap(a, b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
        if (NarrowPhase.Sweep(a, b, ja.Orientation, jb.Orientation, ba.startPosition.ToJ(), bb.startPosition.ToJ(), da, db,
                out _, out _, out _, out float lambda) && lambda <= 1f)
        {
            time = MathF.Max(0f, lambda);
            return true;
        }
        // The sweep can fall short by its tolerance where the shapes end up just touching.
        time = 1f;
        return NarrowPhase.Overlap(a, b, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    /// <summary>Do the two shapes touch at the end of the step, or did they meet on the way there?
    /// The way is the straight line from each body's start to its end position.</summary>
    private static bool Touches(RigidBodyShape a, PhysicsBody ba, RigidBodyShape b, PhysicsBody bb)
    {
        var ja = ba.jbody;
        var jb = bb.jbody;
        if (NarrowPhase.Overlap(a, b, ja.Orientation, jb.Orientation, ja.Position, jb.Position)) return true;
        var da = ja.Position - ba.startPosition.ToJ();
        var db = jb.Position - bb.startPosition.ToJ();
        if ((da - db).LengthSquared() < 1e-12f) return false;
        var pa0 = ba.startPosition.ToJ();
        var pb0 = bb.startPosition.ToJ();
        return NarrowPhase.Sweep(a, b, ja.Orientation, jb.Orientation, pa0, pb0, da, db, out _, out _, out _, out float lambda)
            && lambda <= 1f;
    }
}
