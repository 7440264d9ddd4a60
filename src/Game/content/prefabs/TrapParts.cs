using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game;

/// <summary>What an effect object does once everything in it has played out.</summary>
public enum EffectEnd
{
    /// <summary>Deactivates itself (an authored object activated in place, such as the confetti): it
    /// plays again the next time it is activated.</summary>
    Deactivate,
    /// <summary>Destroys itself (a copy made at a hit point from an inactive template).</summary>
    Destroy,
}

/// <summary>
/// Runs a one-shot effect: its particle systems play when the object becomes active (they play on
/// awake); once none of them has anything left to show, or after <see cref="maxDuration"/> scaled
/// seconds at the latest, the object deactivates or destroys itself. Scaled time, so slow motion
/// stretches the effect with everything else.
/// </summary>
public sealed class EffectPlayer : Behaviour
{
    public ParticleSystem[] systems = [];
    public EffectEnd end = EffectEnd.Deactivate;
    /// <summary>Longest the effect may stay, in scaled seconds, whatever its particles do.</summary>
    public float maxDuration = 6f;

    [NonSerialized] private float age;

    public float elapsed => age;

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.deltaTime;
        // Particles are stepped in the render system's late pass: give the bursts one frame to exist.
        if (age < 0.05f) return;
        if (age < maxDuration)
        {
            for (int i = 0; i < systems.Length; i++)
                if (systems[i] != null && systems[i].IsAlive()) return;
        }
        if (end == EffectEnd.Destroy) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}

/// <summary>
/// The look of a stone's rope. While a stone without a spring joint waits out its delay (2.5 s after the
/// hit) the rope and the stone sway and creak; once the stone falls the rope shows as snapped: the long
/// piece is swapped for the stubs left at its ends, a short frayed tail falls with the stone, and the rope
/// colliders are switched off so later shots pass where the rope was. Polls two flags a frame and turns
/// itself off after the snap.
/// </summary>
public sealed class RopeSnap : Behaviour
{
    public Stone? stone;
    /// <summary>The rope as it hangs.</summary>
    public GameObject[] intact = [];
    /// <summary>What is left hanging after the cut (inactive until then).</summary>
    public GameObject? snapped;
    /// <summary>A frayed end on the stone (inactive until the cut; falls with the stone).</summary>
    public GameObject? tail;
    public Collider[] ropeColliders = [];
    /// <summary>Pivot at the rope's top that carries the stone side of the rope and the stone while they sway.</summary>
    public Transform? swing;
    public AudioSource? creak;
    public float swayDegrees = 3.5f;

    [NonSerialized] private bool fraying;
    [NonSerialized] private bool isSnapped;

    public bool hasSnapped => isSnapped;
    public bool isFraying => fraying;

    protected override void Update()
    {
        if (stone == null) return;
        var body = stone.mrigidbody;
        if (body != null && !body.isKinematic)
        {
            Snap();
            return;
        }
        if (!fraying && stone.springJoint == null && stone.IsInvoking(nameof(Stone.InvokeAction))) Fray();
    }

    private void Fray()
    {
        fraying = true;
        creak?.Play();
        if (swing == null) return;
        swing.localEulerAngles = new Vector3(0f, 0f, -swayDegrees);
        swing.TweenLocalRotate(new Vector3(0f, 0f, swayDegrees), 0.32f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Shows the rope as cut (also callable by a level that drops a stone by other means).</summary>
    public void Snap()
    {
        if (isSnapped) return;
        isSnapped = true;
        if (swing != null) Tweens.Kill(swing);
        for (int i = 0; i < intact.Length; i++)
            if (intact[i] != null) intact[i].SetActive(false);
        if (snapped != null)
        {
            snapped.SetActive(true);
            // The stubs recoil: each hangs from its top, so a punch in scale reads as a spring back.
            for (int i = 0; i < snapped.transform.childCount; i++)
                snapped.transform.GetChild(i).TweenPunchScale(new Vector3(0.15f, -0.35f, 0.15f), 0.6f, 6);
        }
        tail?.SetActive(true);
        for (int i = 0; i < ropeColliders.Length; i++)
            if (ropeColliders[i] != null) ropeColliders[i].enabled = false;
        enabled = false;
    }
}

/// <summary>
/// Dust and a thud where a heavy body lands: on a solid contact faster than <see cref="minSpeed"/> it
/// copies its inactive effect template to the contact point and plays its sound (at most once per
/// <see cref="cooldown"/> seconds, so a rolling stone does not rattle).
/// </summary>
public sealed class LandingFx : Behaviour
{
    public GameObject? effect;
    public AudioSource? sound;
    public float minSpeed = 2.5f;
    public float cooldown = 0.3f;

    [NonSerialized] private float last = -100f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.relativeVelocity.LengthSquared() < minSpeed * minSpeed) return;
        if (Time.time - last < cooldown) return;
        last = Time.time;
        var at = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        if (effect != null)
        {
            var fx = Instantiate(effect, at, Quaternion.Identity);
            fx.SetActive(true);
        }
        sound?.Play();
    }
}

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

/// <summary>
/// Lets any hit on a seesaw's plank release it, shots that are triggers included (a bullet only
/// releases a plank through a solid contact). Any hitter counts: a falling stone's trigger too.
/// </summary>
public sealed class SeesawTarget : Behaviour, ITakeDamage
{
    public Seesaw? seesaw;

    public void TakeDamage(Vector3 _dir) => seesaw?.ActiveObjectOnIt();

    public void TakeDamage(Vector3 _dir, GameObject go) => seesaw?.ActiveObjectOnIt();
}
