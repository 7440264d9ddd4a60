namespace GrimGuess.Game;

/// <summary>
/// The body a seesaw throws up (an anvil, a spiked ball). It hurts what it touches as a stone does
/// (ITakeDamage along its forward, which points down), but only once it falls: while it rests and on the
/// way up it is harmless, so a character standing beside it at the start is safe and what it is dropped
/// on is not. Its harm trigger comes on at the same moment. An optional sideways velocity is added at
/// the launch, so a level can bring it down beside the seesaw. Watches its body in FixedUpdate until armed.
/// </summary>
public sealed class LaunchedHazard : Behaviour
{
    public Rigidbody? body;
    public Collider? harm;
    /// <summary>Velocity change added once when the body is launched (world units per second).</summary>
    public Vector3 sideways;
    /// <summary>Downward speed from which it is armed.</summary>
    public float armSpeed = 0.5f;

    [NonSerialized] private bool launched;
    [NonSerialized] private bool armed;

    public bool isLaunched => launched;
    public bool isArmed => armed;

    protected override void FixedUpdate()
    {
        if (armed || body == null || body.isKinematic) return;
        if (!launched)
        {
            launched = true;
            if (sideways != Vector3.Zero) body.AddForce(sideways, ForceMode.VelocityChange);
        }
        if (body.velocity.Y < -armSpeed)
        {
            armed = true;
            if (harm != null) harm.enabled = true;
        }
    }

    /// <summary>Contacts of all its colliders (the solid one too) come here: harmless until armed.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (armed) other.GetComponent<ITakeDamage>()?.TakeDamage(transform.forward);
    }
}
