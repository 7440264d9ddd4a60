using System.Numerics;
using System.Runtime.InteropServices;

namespace GrimGuess.Platform;

internal enum ContactKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

/// <summary>A contact change found during a step, delivered after it.</summary>
internal struct ContactEvent
{
    public Collider a, b;
    public ContactKind kind;
    public int seq;
    /// <summary>When in the step the pair met, from 0 (its start) to 1 (its end): a swept trigger's time of
    /// impact; 1 for what is only known at the end of the step (solid contacts, separations).</summary>
    public float time;
    /// <summary>Dropped before delivery (its trigger was turned off that path by an earlier contact).</summary>
    public bool dropped;
    public Vector3 point;
    /// <summary>Unit normal pointing from a towards b.</summary>
    public Vector3 normal;
    /// <summary>Velocity of b relative to a at the contact.</summary>
    public Vector3 relativeVelocity;
}

/// <summary>A collider pair that currently touches.</summary>
internal sealed class ContactPair
{
    public long key;
    public Collider a = null!, b = null!;
    /// <summary>Solid pairs: Jitter2 contacts (one per shape pair; a mesh has many shapes).</summary>
    public int solidCount;
    /// <summary>Solid pairs: the enter was reported (a contact predicted by continuous detection is
    /// reported only once the shapes really touch).</summary>
    public bool entered;
    public bool trigger;
    /// <summary>Trigger pairs: the last step in which they touched.</summary>
    public int touchedStep;
    /// <summary>Trigger pairs: the step they met in, and their enter in that step's event list (good until
    /// the step's events are sorted for delivery).</summary>
    public int metStep = -1, enterEvent = -1;
}

/// <summary>
/// The pair table: turns Jitter2's per-shape-pair begin/end notices and the trigger pass's findings into
/// one enter and one exit per collider pair, and delivers them after the step in a fixed order (by the
/// time in the step the pair met, then by collider ids), to the components of each collider's object and
/// of its rigidbody's object. So a shot that crosses a thin wall and reaches what stands behind it in one
/// step hears of the wall first, whichever was made first.
/// Jitter2 raises no end notice when a body or shape is removed on purpose, so removing a collider
/// drops its pairs here without callbacks (as disabling a collider does in the common engine model).
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly List<ContactPair> order = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<Component> receivers = new();
    private int seq;

    public int pairCount => order.Count;
    public int pendingEvents => events.Count;

    // ---- recording (during and right after the step) -------------------------------------------------

    /// <summary>Jitter2 made a contact between two shapes. <paramref name="touching"/> is false for a
    /// contact that continuous detection made ahead of the impact: that one waits in
    /// <see cref="predicted"/> until the shapes meet (or the contact ends without meeting).</summary>
    public void SolidBegan(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relVel, bool touching,
        Jitter2.Collision.Shapes.RigidBodyShape sa, Jitter2.Collision.Shapes.RigidBodyShape sb)
    {
        var key = CollisionFilter.PairKey(a, b);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists) { slot = Rent(key, a, b, trigger: false); order.Add(slot); }
        var p = slot!;
        p.solidCount++;
        if (p.entered) return;
        if (touching)
        {
            p.entered = true;
            Add(ContactKind.CollisionEnter, a, b, point, normal, relVel, 1f);
        }
        else predicted.Add(new Predicted { pair = p, a = a, b = b, sa = sa, sb = sb, relativeVelocity = relVel });
    }

    public void SolidEnded(Collider a, Collider b)
    {
        var key = CollisionFilter.PairKey(a, b);
        if (!pairs.TryGetValue(key, out var p) || p.trigger) return;
        if (--p.solidCount > 0) return;
        if (p.entered) Add(ContactKind.CollisionExit, a, b, default, default, default, 1f);
        Drop(p);
    }

    /// <summary>A contact made ahead of an impact, waiting for the shapes to meet.</summary>
    public struct Predicted
    {
        public ContactPair pair;
        public Collider a, b;
        public Jitter2.Collision.Shapes.RigidBodyShape sa, sb;
        public Vector3 relativeVelocity;
    }

    /// <summary>Predicted contacts still waiting; the system checks them after each step.</summary>
    public readonly List<Predicted> predicted = new();

    /// <summary>A predicted contact's shapes met: report the enter with the velocity from before impact.</summary>
    public void PredictedTouched(in Predicted pr, Vector3 point, Vector3 normal)
    {
        var p = pr.pair;
        if (p.a is null || p.entered) return;
        p.entered = true;
        Add(ContactKind.CollisionEnter, pr.a, pr.b, point, normal, pr.relativeVelocity, 1f);
    }

    /// <summary>The trigger pass found the pair touching in <paramref name="step"/>, having met at
    /// <paramref name="time"/> (0 to 1) of it.</summary>
    public void TriggerTouched(Collider a, Collider b, int step, float time)
    {
        var key = CollisionFilter.PairKey(a, b);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists)
        {
            slot = Rent(key, a, b, trigger: true);
            order.Add(slot);
            slot.metStep = step;
            slot.enterEvent = events.Count;
            Add(ContactKind.TriggerEnter, a, b, default, default, default, time);
        }
        slot!.touchedStep = step;
    }

    /// <summary>Already found touching in this step (a mesh has many shapes; a pair counts once);
    /// <paramref name="metNow"/> when it was this step that they met in.</summary>
    public bool TouchedIn(Collider a, Collider b, int step, out bool metNow)
    {
        metNow = false;
        if (!pairs.TryGetValue(CollisionFilter.PairKey(a, b), out var p) || !p.trigger || p.touchedStep != step) return false;
        metNow = p.metStep == step && p.enterEvent >= 0;
        return true;
    }

    /// <summary>Another shape of a pair that met in this step met sooner: its enter takes that time.</summary>
    public void MetEarlier(Collider a, Collider b, float time)
    {
        if (!pairs.TryGetValue(CollisionFilter.PairKey(a, b), out var p) || p.enterEvent < 0 || p.enterEvent >= events.Count) return;
        ref var e = ref CollectionsMarshal.AsSpan(events)[p.enterEvent];
        if (time < e.time) e.time = time;
    }

    public bool IsTriggerPairTouching(Collider a, Collider b)
        => pairs.TryGetValue(CollisionFilter.PairKey(a, b), out var p) && p.trigger;

    /// <summary>Trigger pairs not found touching in <paramref name="step"/> have separated.</summary>
    public void EndTriggerStep(int step)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            if (p.a is null || !p.trigger || p.touchedStep == step) continue;
            Add(ContactKind.TriggerExit, p.a, p.b, default, default, default, 1f);
            Drop(p);
        }
        Compact();
    }

    /// <summary>Removes every pair of a collider that leaves the world. Its queued events stay in the
    /// list and are skipped at delivery (the collider is no longer registered then).</summary>
    public void Forget(Collider c)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var p = order[i];
            if (p.a == c || p.b == c) Drop(p);
        }
        Compact();
    }

    /// <summary>Drops a solid pair whose contacts were removed on purpose (an ignore or a joint).</summary>
    public void ForgetPair(Collider a, Collider b)
    {
        if (pairs.TryGetValue(CollisionFilter.PairKey(a, b), out var p)) { Drop(p); Compact(); }
    }

    public void Clear()
    {
        foreach (var p in order) { p.a = null!; p.b = null!; pool.Push(p); }
        order.Clear();
        pairs.Clear();
        events.Clear();
        predicted.Clear();
    }

    // ---- delivery ------------------------------------------------------------------------------------

    /// <summary>Calls the contact methods for the events of this step, earliest first. An event is skipped
    /// when one of its colliders left the world before it came up; within an event each side is skipped
    /// once its object is inactive (so an object switched off by a callback hears nothing more in this
    /// step). A body swept this step whose object a trigger enter's callback moved or turned (a shot off a
    /// mirror) did not go on along the rest of that path: the enters found there later are dropped (their
    /// pairs may meet again), and its next sweep starts where it met.</summary>
    public void Deliver()
    {
        if (events.Count == 0) return;
        CollectionsMarshal.AsSpan(events).Sort(default(EventOrder));
        // Callbacks can switch objects off (their colliders leave the world) but add no events.
        int n = events.Count;
        for (int i = 0; i < n; i++)
        {
            var e = events[i];
            if (e.dropped || !e.a.registered || !e.b.registered) continue;
            var ba = e.a.body;
            var bb = e.b.body;
            uint va = ba?.transform.worldVersion ?? 0, vb = bb?.transform.worldVersion ?? 0;
            DeliverSide(e, e.a, e.b, flip: false);
            DeliverSide(e, e.b, e.a, flip: true);
            if (e.kind != ContactKind.TriggerEnter) continue;
            if (ba != null && ba.moved && e.a.registered && e.a.body == ba && ba.transform.worldVersion != va) Turned(ba, i, n);
            if (bb != null && bb != ba && bb.moved && e.b.registered && e.b.body == bb && bb.transform.worldVersion != vb) Turned(bb, i, n);
        }
        events.Clear();
        seq = 0;
    }

    /// <summary>The object of <paramref name="body"/> was moved by the callbacks of event <paramref name="at"/>.</summary>
    private void Turned(PhysicsBody body, int at, int n)
    {
        var span = CollectionsMarshal.AsSpan(events);
        float time = span[at].time;
        for (int j = at + 1; j < n; j++)
        {
            ref var later = ref span[j];
            if (later.dropped || later.kind != ContactKind.TriggerEnter || later.time <= time) continue;
            if (later.a.body != body && later.b.body != body) continue;
            later.dropped = true;
            ForgetPair(later.a, later.b);
        }
        if (!body.isDynamic) body.PutBack(time);
    }

    private void DeliverSide(in ContactEvent e, Collider self, Collider other, bool flip)
    {
        var go = self.owner;
        if (go == null || !go.activeInHierarchy) return;
        Collision? collision = null;
        if (e.kind is ContactKind.CollisionEnter or ContactKind.CollisionExit)
        {
            bool enter = e.kind == ContactKind.CollisionEnter;
            var normal = flip ? e.normal : -e.normal;           // points away from the other collider
            var rel = flip ? -e.relativeVelocity : e.relativeVelocity;
            collision = new Collision(other, other.body?.rigidbody, enter ? rel : Vector3.Zero,
                new ContactPoint(e.point, normal, self, other), enter ? 1 : 0);
        }
        Send(go, e.kind, other, collision);
        var rbGo = self.body?.rigidbody?.owner;
        if (rbGo != null && rbGo != go) Send(rbGo, e.kind, other, collision);
    }

    private void Send(GameObject go, ContactKind kind, Collider other, Collision? collision)
    {
        if (!go.activeInHierarchy) return;
        receivers.Clear();
        receivers.AddRange(go.components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!go.activeInHierarchy) break;
            if (c.destroyed || !c.awoken || c is Transform) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.RunTriggerEnter(other); break;
                    case ContactKind.TriggerExit: c.RunTriggerExit(other); break;
                    case ContactKind.CollisionEnter: c.RunCollisionEnter(collision!); break;
                    default: c.RunCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                FrameFaults.Report(ex, $"{c.GetType().Name}.{kind} on '{go.name}'");
            }
        }
        receivers.Clear();
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private void Add(ContactKind kind, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relVel, float time)
    {
        // Keep a before b by id so that the order (and the normal's direction) does not depend on
        // which side Jitter2 or the trigger pass happened to list first.
        if (a.id > b.id) { (a, b) = (b, a); normal = -normal; relVel = -relVel; }
        events.Add(new ContactEvent { a = a, b = b, kind = kind, seq = seq++, point = point, normal = normal, relativeVelocity = relVel, time = time });
    }

    private ContactPair Rent(long key, Collider a, Collider b, bool trigger)
    {
        var p = pool.Count > 0 ? pool.Pop() : new ContactPair();
        p.key = key; p.a = a; p.b = b; p.trigger = trigger; p.solidCount = 0; p.touchedStep = 0; p.entered = false;
        p.metStep = -1; p.enterEvent = -1;
        return p;
    }

    private void Drop(ContactPair p)
    {
        if (!pairs.Remove(p.key)) return;
        p.a = null!; p.b = null!;   // marks the entry for Compact
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < order.Count; r++)
        {
            var p = order[r];
            if (p.a is null) { pool.Push(p); continue; }
            order[w++] = p;
        }
        order.RemoveRange(w, order.Count - w);
    }

    /// <summary>By time in the step, then by pair (lower id, then higher id), then by the order found.</summary>
    private readonly struct EventOrder : IComparer<ContactEvent>
    {
        public int Compare(ContactEvent x, ContactEvent y)
        {
            int c = x.time.CompareTo(y.time);
            if (c != 0) return c;
            c = x.a.id.CompareTo(y.a.id);
            if (c != 0) return c;
            c = x.b.id.CompareTo(y.b.id);
            return c != 0 ? c : x.seq.CompareTo(y.seq);
        }
    }
}
