namespace GrimGuess.Game;

/// <summary>
/// Readies the ragdoll in the moment it takes over (after <see cref="Ragdoll"/> has copied the pose):
/// re-centres the elbow and knee limits on the bend they were caught in (joint limits count from the pose
/// a joint is built in, and the limbs must still bend only one way), pins the hips' own joint on the
/// chest's pivot, and puts the weapon the character held back in its hand.
/// </summary>
public sealed class RagdollSetup : Behaviour
{
    /// <summary>Elbow and knee joints: left elbow, right elbow, left knee, right knee.</summary>
    public CharacterJoint?[] hinges = new CharacterJoint?[4];
    public float maxElbow = 140f, maxKnee = 135f;
    /// <summary>The hips' joint (to the chest) and the chest's own (to the hips): the same pivot.</summary>
    public CharacterJoint? hipsJoint, chestJoint;
    public CharacterControl? owner;
    /// <summary>Weapon looks in the ragdoll's hand, by weapon value.</summary>
    public List<GameObject> heldLooks = new();

    /// <summary>The ragdoll's bodies, and the drags they reach once the body has slowed down.</summary>
    public List<Rigidbody> bodies = new();
    public float restDrag = 20f, restAngularDrag = 30f;
    /// <summary>Below this speed (after the first second) the rest drags ramp in; above twice it, the bodies' own come back.</summary>
    public float restSpeed = 0.45f;
    /// <summary>Seconds over which the rest drags ramp in.</summary>
    public float restRamp = 0.6f;
    /// <summary>The chest's and the head's bodies: a body that ends sitting up (chest upright, head held
    /// high) is shoved over onto its back — or the way it leans when it leans far, or wherever nothing
    /// stands in the way — with these forces (N) at the chest and the head, from <see cref="lieAfter"/>
    /// seconds after death for at most <see cref="lieFor"/> seconds.</summary>
    public Rigidbody? torso, skull;
    public float topple = 60f, lieAfter = 0.7f, lieFor = 1.6f;
    /// <summary>The hips' and the shins' bodies: once the chest lies, hips still held up on bent legs are
    /// pressed down while the shins are pushed out behind (N), until the hips are within
    /// <see cref="hipsRest"/> m of the ground under them.</summary>
    public Rigidbody? pelvis;
    public Rigidbody?[] shins = new Rigidbody?[2];
    public float press = 60f, kick = 45f, hipsRest = 0.26f;

    [NonSerialized] private bool done;
    [NonSerialized] private float age, restTime = -1f, stillTime;
    [NonSerialized] private bool asleep, stopped, lying;
    [NonSerialized] private readonly List<RaycastHit> ground = new(4);
    [NonSerialized] private (float drag, float angular)[]? own;

    protected override void OnEnable()
    {
        if (done) return;
        done = true;
        for (int i = 0; i < hinges.Length; i++) if (hinges[i] is { } j) Hinge(j, knee: i >= 2);
        if (hipsJoint != null && chestJoint != null)
            hipsJoint.anchor = hipsJoint.transform.InverseTransformPoint(chestJoint.transform.TransformPoint(chestJoint.anchor));
        ShowHeldWeapon();
    }

    /// <summary>
    /// Rest assist: a big-headed toy on its back rocks on its head, and loose limbs keep rolling, for
    /// seconds. Once every part is slow, drag ramps in and damps the last of it, so the body lies still
    /// soon after it lands; a new push (a blast, a fall) speeds it up past the threshold and its own drags
    /// come back at once.
    /// </summary>
    protected override void FixedUpdate()
    {
        age += Time.deltaTime;
        if (LieDown()) return;
        if (age < 1f || bodies.Count == 0 || (asleep && bodies[0].IsSleeping())) return;
        float fastest = 0f;
        for (int i = 0; i < bodies.Count; i++) fastest = MathF.Max(fastest, bodies[i].velocity.LengthSquared());
        fastest = MathF.Sqrt(fastest);
        bool resting = restTime >= 0f;
        if (resting ? fastest > restSpeed * 2f : fastest > restSpeed)
        {
            if (resting) SetDrags(0f);
            restTime = -1f;
            stillTime = 0f;
            asleep = stopped = false;
            return;
        }
        restTime = resting ? restTime + Time.deltaTime : 0f;
        if (restTime <= restRamp + Time.deltaTime) SetDrags(Mathf.Clamp01(restTime / restRamp));
        // The joints' solver keeps a limp pile trembling by a few millimetres; once it has been nearly
        // still for a moment, put it to sleep (any impulse wakes it again).
        stillTime = fastest < 0.3f && restTime > restRamp ? stillTime + Time.deltaTime : 0f;
        if (stillTime > 0.3f && !asleep)
        {
            // Stop it in one step, put it to sleep in the next: setting a velocity wakes the body.
            if (!stopped)
            {
                stopped = true;
                for (int i = 0; i < bodies.Count; i++)
                {
                    bodies[i].velocity = Vector3.Zero;
                    bodies[i].angularVelocity = Vector3.Zero;
                }
                return;
            }
            asleep = true;
            for (int i = 0; i < bodies.Count; i++) bodies[i].Sleep();
        }
    }

    /// <summary>A dead toy lies: while it still sits up, shove it over; while its hips are held up on its
    /// knees, press them down. True while it does (the rest drags wait for it).</summary>
    private bool LieDown()
    {
        if (lying || torso == null || age < lieAfter) return false;
        if (age > lieAfter + lieFor || Pinned())
        {
            lying = true;
            return false;
        }
        var up = torso.transform.up;
        if (up.Y >= 0.45f && (skull == null || HeightAboveGround(skull) is not { } head || head > 0.5f))
        {
            var fall = FallWay(up);
            // Past the tipping point a lighter hand: a body leaning on something still goes down, one
            // falling freely does not roll on.
            float k = up.Y < 0.62f ? 0.5f : 1f;
            if (torso.IsSleeping()) torso.WakeUp();
            torso.AddForce(fall * (topple * k), ForceMode.Force);
            if (skull != null) { skull.WakeUp(); skull.AddForce(fall * (topple * 0.4f * k), ForceMode.Force); }
            return true;
        }
        // The chest lies; hips up on bent knees (face down, seat in the air): pressed down, the shins
        // pushed out behind, so the legs slide out straight. Not a body still falling or draped over an
        // edge: only hips held right above the ground.
        if (pelvis != null && HeightAboveGround(pelvis) is { } h && h > hipsRest && h < 0.55f && pelvis.velocity.Y > -0.5f)
        {
            var away = pelvis.position - torso.position;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.Zero;
            if (pelvis.IsSleeping()) pelvis.WakeUp();
            pelvis.AddForce(-Vector3.UnitY * press, ForceMode.Force);
            foreach (var shin in shins)
                if (shin != null) { shin.WakeUp(); shin.AddForce(away * kick, ForceMode.Force); }
            return true;
        }
        lying = true;
        return false;
    }

    /// <summary>Which way a sitting body goes over: onto its back (the face up), or the way it leans when
    /// it leans far; when something stands there, another way that is free.</summary>
    private Vector3 FallWay(Vector3 up)
    {
        var lean = new Vector3(up.X, 0f, up.Z);
        var facing = torso!.transform.forward;
        var ahead = new Vector3(facing.X, 0f, facing.Z);
        ahead = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        bool forwards = Vector3.Dot(lean, ahead) > 0f;
        var first = lean.LengthSquared() > (forwards ? 0.5f : 0.09f) ? Vector3.Normalize(lean) : -ahead;
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        foreach (var d in new[] { first, -ahead, side, -side, ahead })
            if (!Blocked(torso.position, d)) return d;
        return first;
    }

    /// <summary>Something other than this body stands within a body's length along <paramref name="dir"/>.</summary>
    private bool Blocked(Vector3 from, Vector3 dir)
    {
        int n = Physics.RaycastAll(from, dir, ground, 0.9f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (ground[i].collider != null && !(ground[i].collider.attachedRigidbody is { } rb && bodies.Contains(rb))) return true;
        return false;
    }

    /// <summary>How high a body is above the first thing under it that is not this ragdoll.</summary>
    private float? HeightAboveGround(Rigidbody b)
    {
        var from = b.position;
        int n = Physics.RaycastAll(from, -Vector3.UnitY, ground, 3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var hit = ground[i];
            if (hit.collider == null || (hit.collider.attachedRigidbody is { } rb && bodies.Contains(rb))) continue;
            best = MathF.Min(best, hit.distance);
        }
        return best < float.MaxValue ? best : null;
    }

    /// <summary>A bone held by something outside the body (a kill zone's board pins what touches it): it
    /// stays as it is held.</summary>
    private bool Pinned()
    {
        for (int i = 0; i < bodies.Count; i++)
            foreach (var j in bodies[i].gameObject.GetComponents<CharacterJoint>())
                if (j.connectedBody != null && !bodies.Contains(j.connectedBody)) return true;
        return false;
    }

    private void SetDrags(float k)
    {
        own ??= bodies.Select(b => (b.drag, b.angularDrag)).ToArray();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].drag = Mathf.Lerp(own[i].drag, restDrag, k);
            bodies[i].angularDrag = Mathf.Lerp(own[i].angular, restAngularDrag, k);
        }
    }

    /// <summary>The joint's twist (about the bone's local X, the hinge) is limited so that the bend, counted
    /// from straight, stays between 0 and its maximum: elbows fold forward (−X), knees back (+X).</summary>
    private void Hinge(CharacterJoint j, bool knee)
    {
        var q = j.transform.localRotation;
        float about = 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg;
        if (about > 180f) about -= 360f;
        float bend = knee ? about : -about;
        float max = knee ? maxKnee : maxElbow;
        // A few degrees of give past straight: a straight limb does not lie pressed on its limit.
        const float give = 4f;
        bend = Math.Clamp(bend, -give, max);
        // The twist limit counts the turn from the pose at build time, measured the other way round from
        // the bone's own turn about +X (checked by the combat tests: no limb bends backwards).
        float lo = knee ? bend - max : -bend - give;
        float hi = knee ? bend + give : max - bend;
        j.lowTwistLimit = new SoftJointLimit(lo);
        j.highTwistLimit = new SoftJointLimit(hi);
    }

    private void ShowHeldWeapon()
    {
        if (owner == null) return;
        int w = (int)owner.typeWeapon;
        bool held = w < owner.listWeapon.Count && owner.listWeapon[w] is { } live && live.transform.IsChildOf(owner.transform);
        for (int i = 0; i < heldLooks.Count; i++) heldLooks[i].SetActive(held && i == w);
    }
}
