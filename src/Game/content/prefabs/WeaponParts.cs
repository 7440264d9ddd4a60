using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Prepares a bullet at the moment it is fired. Sits before the <see cref="Bullet"/> on the same object,
/// so its OnEnable runs first: it tips the bullet to the authored pitch (the bullet keeps its pitch and
/// takes the shooter's yaw), keeps it off its own gun's colliders, and moves the impact sound out of
/// the character so the sound still plays when the shooter has died in the meantime.
/// </summary>
public sealed class ShotSetup : Behaviour
{
    /// <summary>Degrees above the horizontal (negative aims down).</summary>
    public float pitch;
    /// <summary>The gun that fires it: the bullet never touches a collider under it.</summary>
    public Transform? owner;
    public Collider? shotCollider;
    /// <summary>The object of the bullet's impact sound (not a child of the bullet: that is switched off on a hit).</summary>
    public GameObject? soundHolder;

    protected override void OnEnable()
    {
        var e = transform.eulerAngles;
        transform.rotation = Rotation.Euler(-pitch, e.Y, 0f);
        if (shotCollider != null && owner != null) Physics.IgnoreCollisionWithHierarchy(shotCollider, owner);
        if (shotCollider != null) Projectiles.PassOthers(shotCollider);
        if (soundHolder != null && soundHolder.transform.parent != null) soundHolder.transform.SetParent(null, true);
    }
}

/// <summary>
/// Shots fly past each other and past blades: two bullets meeting in the air, or a bullet stopped by a
/// sword held out, would depend on the frame the shots happened to leave in, not on the level.
/// </summary>
public static class Projectiles
{
    /// <summary>Keeps <paramref name="shot"/> from touching the bullets and arrows in flight and every blade
    /// (once, when the shot leaves; shots fired later do the same for this one).</summary>
    public static void PassOthers(Collider shot)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Bullet>()) Pass(shot, b.GetComponent<Collider>());
        foreach (var a in EngineObject.FindObjectsOfType<Arrow>()) Pass(shot, a.mCollider);
        foreach (var s in EngineObject.FindObjectsOfType<Sword>()) Pass(shot, s.GetComponent<Collider>());
    }

    private static void Pass(Collider shot, Collider? other)
    {
        if (other != null && other != shot) Physics.IgnoreCollision(shot, other);
    }
}

/// <summary>
/// The flash at a muzzle. <see cref="Gun.Fire"/> switches its object on: it plays the shot, bursts its
/// particles, kicks the gun back and forth, and switches itself off again once the smoke is gone.
/// </summary>
public sealed class MuzzleFlash : Behaviour
{
    public AudioSource? shot;
    public GameObject? flash;
    public ParticleSystem[] bursts = [];
    /// <summary>The gun's model, kicked up and back by the recoil.</summary>
    public Transform? kick;
    public float kickDegrees = 14f;
    public float kickBack = 0.05f;

    private const float FlashTime = 0.06f, KickTime = 0.16f, LifeTime = 0.7f;

    [NonSerialized] private float age;
    [NonSerialized] private Vector3 kickRestPos;
    [NonSerialized] private Quaternion kickRestRot = Quaternion.Identity;
    [NonSerialized] private bool haveRest;
    [NonSerialized] private int shots;

    protected override void OnEnable()
    {
        age = 0f;
        if (kick != null && !haveRest) { kickRestPos = kick.localPosition; kickRestRot = kick.localRotation; haveRest = true; }
        shot?.Play();
        if (flash != null)
        {
            flash.SetActive(true);
            // A new angle each shot (the golden angle apart), so two flashes never look the same; no
            // draw from the shared random sequence, which the game's outcomes use.
            flash.transform.localRotation = Rotation.Euler(0f, 0f, 137.5f * shots++);
        }
        for (int i = 0; i < bursts.Length; i++) bursts[i].Play();
    }

    protected override void OnDisable()
    {
        if (kick != null && haveRest) { kick.localPosition = kickRestPos; kick.localRotation = kickRestRot; }
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (flash != null && age > FlashTime && flash.activeSelf) flash.SetActive(false);
        if (kick != null && haveRest)
        {
            // A sharp kick that eases back: up by the full angle at once, home by the end.
            float k = age < KickTime ? 1f - age / KickTime : 0f;
            k *= k;
            kick.localRotation = kickRestRot * Rotation.AngleAxis(-kickDegrees * k, Vector3.UnitX);
            kick.localPosition = kickRestPos - Vector3.Transform(new Vector3(0f, 0f, kickBack * k), kickRestRot);
        }
        if (age > LifeTime) gameObject.SetActive(false);
    }
}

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

/// <summary>
/// The lit bomb: its spark flickers while held; once thrown (the body goes dynamic) its collider comes on
/// — held, it stays off so that shots and arrows pass the thrower's hand — and the spark spits harder.
/// </summary>
public sealed class BombFuse : Behaviour
{
    public Rigidbody? body;
    public Collider? shell;
    public Transform? spark;
    public ParticleSystem? sparks;

    [NonSerialized] private bool thrown;
    [NonSerialized] private float t;

    protected override void Update()
    {
        t += Time.deltaTime;
        if (!thrown && body != null && !body.isKinematic)
        {
            thrown = true;
            if (shell != null)
            {
                shell.enabled = true;
                // A lob lands where its arc says, whoever stands under it: it falls through the living
                // (their bodies are kinematic and would bat it away) and still rolls on the floor and the dead.
                foreach (var c in FindObjectsOfType<CharacterControl>())
                    if (c.GetComponent<Collider>() is { } capsule) Physics.IgnoreCollision(shell, capsule);
            }
            if (sparks != null) sparks.rateOverTime *= 2.5f;
        }
        if (spark != null)
        {
            // Two sines at odd rates give a flicker that never repeats visibly.
            float f = 1f + 0.28f * MathF.Sin(t * 47f) * MathF.Sin(t * 13f + 1f) + (thrown ? 0.25f : 0f);
            spark.localScale = new Vector3(f);
        }
    }
}

/// <summary>
/// Keeps the bow's string on its nock: two straight strands from the limb tips to the nock, which the
/// clips pull back. Once the arrow has left (the string arrow is hidden), the string snaps home.
/// </summary>
public sealed class BowString : Behaviour
{
    public Transform? top, bottom, nock;
    public Vector3 topTip, bottomTip;
    public GameObject? stringArrow;

    protected override void LateUpdate()
    {
        if (nock == null) return;
        if (stringArrow != null && !stringArrow.activeSelf) nock.localPosition = Pose.NockRest;
        var n = nock.localPosition;
        Strand(top, topTip, n);
        Strand(bottom, bottomTip, n);
    }

    /// <summary>A unit cylinder along Y, stretched and turned to join a and b.</summary>
    private static void Strand(Transform? s, Vector3 a, Vector3 b)
    {
        if (s == null) return;
        var d = b - a;
        float len = d.Length();
        s.localPosition = (a + b) * 0.5f;
        s.localRotation = Rotation.FromTo(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY);
        s.localScale = new Vector3(1f, len, 1f);
    }
}

/// <summary>Removes a one-shot effect (a copy made for one hit) once it has played out.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float seconds = 1f;
    public AudioSource? sound;

    protected override void OnEnable()
    {
        sound?.Play();
        Invoke(nameof(End), seconds);
    }

    private void End() => Destroy(gameObject);
}

/// <summary>
/// A bomb's blast: the bang, a white-hot flash that swells and fades, fire, smoke, sparks and a shock
/// ring on the ground; it removes itself when the smoke has cleared. Switched on by <see cref="Bomb"/>.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    public AudioSource? bang;
    public MeshRenderer? flash;
    public MeshRenderer? ring;
    public ParticleSystem[] bursts = [];
    /// <summary>Played <see cref="delay"/> seconds after the bang (the smoke, once the fire has bloomed).</summary>
    public ParticleSystem[] delayed = [];
    public float delay = 0.22f;
    public float flashSize = 2.2f;
    public float ringSize = 4.2f;
    public float lifetime = 3f;

    private const float FlashTime = 0.22f, RingTime = 0.5f;

    [NonSerialized] private float age;
    [NonSerialized] private Material? flashMat, ringMat;

    protected override void OnEnable()
    {
        age = 0f;
        // Upright whatever way the bomb had rolled: the ring lies on the ground, the smoke rises.
        transform.rotation = System.Numerics.Quaternion.Identity;
        bang?.Play();
        for (int i = 0; i < bursts.Length; i++) bursts[i].Play();
        // Private materials: the fades must not touch other blasts.
        if (flash != null) flashMat = flash.material;
        if (ring != null) ringMat = ring.material;
        Shape(0f);
        Invoke(nameof(End), lifetime);
    }

    protected override void Update()
    {
        float before = age;
        age += Time.deltaTime;
        if (before < delay && age >= delay) for (int i = 0; i < delayed.Length; i++) delayed[i].Play();
        if (age <= RingTime + 0.05f) Shape(age);
    }

    private void Shape(float a)
    {
        if (flash != null && flashMat != null)
        {
            float u = Mathf.Clamp01(a / FlashTime);
            flash.gameObject.SetActive(u < 1f);
            float s = flashSize * (0.25f + 0.75f * (1f - (1f - u) * (1f - u)));
            flash.transform.localScale = new Vector3(s);
            var c = flashMat.color; c.a = 1f - u * u; flashMat.color = c;
        }
        if (ring != null && ringMat != null)
        {
            float u = Mathf.Clamp01(a / RingTime);
            ring.gameObject.SetActive(u < 1f);
            float s = ringSize * (0.08f + 0.92f * (1f - (1f - u) * (1f - u) * (1f - u)));
            ring.transform.localScale = new Vector3(s, 1f, s);
            var c = ringMat.color; c.a = 0.85f * (1f - u); ringMat.color = c;
        }
    }

    private void End() => Destroy(gameObject);
}
