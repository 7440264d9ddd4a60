namespace GrimGuess.Game;

/// <summary>
/// Makes a pet holder's shown pet alive: it bobs, flaps its wings ("Wing L", "Wing R") and turns its rotors
/// ("Spin"). With an <see cref="owner"/> it floats after it in the world — behind the character (away from
/// the one it faces) and behind the line of action (away from the camera), at head height — and when the
/// <see cref="character"/> dies it starts, hops and turns, shows its sad face ("Sad") and hovers above the
/// body, high enough to stay out of the death view's way. Without an owner (a figure for show) it bobs where
/// it was put. Pure dressing: no collider, no body, no shared random numbers, so it never changes a level.
/// </summary>
public class PetFollower : Behaviour
{
    public CharacterControl? character;
    public Transform? owner;

    /// <summary>Behind the character, up, and away from the camera (world +Z).</summary>
    public const float Behind = 0.3f, Up = 1.9f, Depth = 0.65f;
    /// <summary>Over the body once its owner has died.</summary>
    public static readonly Vector3 OverBody = new(0f, 1.5f, 0.6f);
    public const float StartleSeconds = 0.7f;

    [NonSerialized] private float age, phase, mournAge = -1f;
    [NonSerialized] private Vector3 rest;
    [NonSerialized] private bool placed;
    [NonSerialized] private GameObject? shown;
    [NonSerialized] private Transform? wingL, wingR;
    [NonSerialized] private readonly List<Transform> spins = new();
    [NonSerialized] private Vector3 lastBob;

    public bool isMourning => mournAge >= 0f;

    /// <summary>Where a pet floats beside a character that stands at <paramref name="feet"/> facing as <paramref name="owner"/>.</summary>
    public static Vector3 Beside(Transform owner, Vector3 feet)
    {
        var f = owner.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return feet - flat * Behind + new Vector3(0f, Up, Depth);
    }

    protected override void Awake()
    {
        rest = transform.localPosition;
        // A steady phase per holder, from its name: no shared random numbers are drawn.
        phase = (name.Length * 0.37f + (name.Length > 0 ? name[0] : 0) * 0.11f) % MathF.Tau;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        age += dt;
        FindParts();
        if (character != null && character.isDead && mournAge < 0f) Mourn();
        if (mournAge >= 0f) mournAge += dt;

        float bobSpeed = isMourning ? 1.3f : 2.4f, bobSize = isMourning ? 0.03f : 0.06f;
        var bob = new Vector3(0f, MathF.Sin(age * bobSpeed + phase) * bobSize, 0f);
        if (owner == null) transform.localPosition = rest + bob;
        else Follow(dt, bob);

        float flap = MathF.Sin(age * (isMourning ? 7f : 16f) + phase) * (isMourning ? 18f : 38f);
        if (wingL != null) wingL.localRotation = Rotation.Euler(0f, 0f, -flap);
        if (wingR != null) wingR.localRotation = Rotation.Euler(0f, 0f, flap);
        for (int i = 0; i < spins.Count; i++) spins[i].localRotation = Rotation.Euler(0f, age * (isMourning ? 240f : 900f), 0f);
    }

    private void Follow(float dt, Vector3 bob)
    {
        var anchor = Anchor();
        Vector3 target;
        Vector3 look;
        if (isMourning)
        {
            target = anchor.position + OverBody;
            // The startle: a hop and a full turn, then hanging over the body, looking down at it.
            float k = Mathf.Clamp01(mournAge / StartleSeconds);
            target += new Vector3(0f, MathF.Sin(k * MathF.PI) * 0.4f, 0f);
            float turn = k < 1f ? k * 360f : 0f;
            var down = anchor.position - transform.position;
            look = Vector3.Normalize(new Vector3(down.X, MathF.Min(down.Y, -0.2f) * 0.35f, down.Z - 0.6f));
            transform.rotation = Rotation.LookRotation(look) * Rotation.Euler(0f, turn, 0f);
        }
        else
        {
            target = Beside(anchor, anchor.position);
            var f = anchor.forward;
            look = Vector3.Normalize(new Vector3(f.X, 0f, f.Z) * 0.7f + new Vector3(0f, 0f, -1f));
            transform.rotation = Rotation.LookRotation(look);
        }
        if (!placed) { transform.position = target; placed = true; }
        float follow = 1f - MathF.Exp(-(isMourning ? 4f : 7f) * dt);
        var p = Vector3.Lerp(transform.position - lastBob, target, follow);
        lastBob = bob;
        transform.position = p + bob;
    }

    private Transform Anchor()
    {
        if (isMourning && character?.ragdoll?.GetComponent<Ragdoll>()?.hipRigid is { } hips) return hips.transform;
        return owner!;
    }

    private void Mourn()
    {
        mournAge = 0f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var pet = transform.GetChild(i);
            pet.Find(PetBook.HappyName)?.gameObject.SetActive(false);
            pet.Find(PetBook.SadName)?.gameObject.SetActive(true);
        }
    }

    /// <summary>The moving parts of the pet shown (found again when another pet is put on).</summary>
    private void FindParts()
    {
        if (shown != null && shown.activeSelf) return;
        shown = null;
        wingL = wingR = null;
        spins.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            shown = c.gameObject;
            wingL = c.Find(PetBook.WingL);
            wingR = c.Find(PetBook.WingR);
            for (int k = 0; k < c.childCount; k++) if (c.GetChild(k).name == PetBook.SpinName) spins.Add(c.GetChild(k));
            break;
        }
    }
}
