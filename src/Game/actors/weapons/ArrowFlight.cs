namespace GrimGuess.Game;

/// <summary>
/// The loosed arrow's extras: the string's twang when it leaves, the authored pitch, and landing — the
/// arrow's collider is a trigger, so after a miss it would fall through the floor; instead it looks ahead
/// along its flight each physics step and sticks into the first static surface it would reach.
/// </summary>
public sealed class ArrowFlight : Behaviour
{
    public Arrow? arrow;
    public Rigidbody? body;
    public AudioSource? twang;
    /// <summary>The archer: the arrow never touches a collider under it.</summary>
    public Transform? owner;
    /// <summary>Degrees above the horizontal (negative aims down).</summary>
    public float pitch;
    /// <summary>Distance from the arrow's origin to its tip.</summary>
    public float tip = 0.33f;
    /// <summary>How deep the tip goes into a wall or the floor.</summary>
    public float bite = 0.1f;

    [NonSerialized] private readonly List<RaycastHit> hits = new(4);
    [NonSerialized] private bool landed;

    public bool hasLanded => landed;

    protected override void OnEnable()
    {
        // Bow.Fire activates the copy, then calls Fly, which keeps this pitch and sets the yaw.
        var e = transform.eulerAngles;
        transform.rotation = Rotation.Euler(-pitch, e.Y, 0f);
        twang?.Play();
        if (arrow?.mCollider != null)
        {
            if (owner != null) Physics.IgnoreCollisionWithHierarchy(arrow.mCollider, owner);
            Projectiles.PassOthers(arrow.mCollider);
        }
    }

    protected override void FixedUpdate()
    {
        if (landed || arrow == null || body == null || !arrow.flying || body.isKinematic) return;
        var v = body.velocity;
        float speed = v.Length();
        if (speed < 1e-3f) return;
        var dir = v / speed;
        float reach = speed * Time.fixedDeltaTime + tip;
        int n = Physics.RaycastAll(transform.position, dir, hits, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.collider == null || h.collider.attachedRigidbody != null) continue;   // only the static world
            Land(h.point, dir);
            return;
        }
    }

    private void Land(Vector3 point, Vector3 dir)
    {
        landed = true;
        body!.velocity = Vector3.Zero;
        body.isKinematic = true;
        body.useGravity = false;
        transform.rotation = Rotation.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        transform.position = point - dir * (tip - bite);
        if (arrow!.mCollider != null) arrow.mCollider.enabled = false;
    }
}
