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
    /// <summary>The chest's body: a body that ends sitting up or propped on its knees is tipped over onto
    /// its back (or the way it leans) until the chest lies, with this torque (N·m), from <see cref="lieAfter"/>
    /// seconds after death for at most <see cref="lieFor"/> seconds.</summary>
    public Rigidbody? torso;
    public float topple = 70f, lieAfter = 0.7f, lieFor = 2.5f;

    [NonSerialized] private bool done;
    [NonSerialized] private float age, restTime = -1f, stillTime;
    [NonSerialized] private bool asleep, stopped, lying;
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

    /// <summary>A dead toy lies: while the chest still stands up (sitting, kneeling upright), tip it onto
    /// its back, so the face looks up — or, when it already leans far over, the way it leans. True while
    /// tipping (the rest drags wait for it).</summary>
    private bool LieDown()
    {
        if (lying || torso == null || age < lieAfter) return false;
        var up = torso.transform.up;
        if (up.Y < 0.45f || age > lieAfter + lieFor)
        {
            lying = true;
            return false;
        }
        var lean = new Vector3(up.X, 0f, up.Z);
        Vector3 fall;
        var facing = torso.transform.forward;
        bool forwards = Vector3.Dot(lean, new Vector3(facing.X, 0f, facing.Z)) > 0f;
        if (lean.LengthSquared() > (forwards ? 0.5f : 0.09f)) fall = Vector3.Normalize(lean);
        else
        {
            var back = -torso.transform.forward;
            back.Y = 0f;
            fall = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        }
        if (torso.IsSleeping()) torso.WakeUp();
        torso.AddTorque(Vector3.Cross(up, fall) * topple, ForceMode.Force);
        return true;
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
