using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// A straight-flying shot. On a hit it leaves an impact and a sound, hurts what it touched, bounces
/// off walls tagged "ReflectWall", releases a seesaw it collides with, and stops unless it may pass
/// through (once).
/// </summary>
public class Bullet : Behaviour
{
    public const float FlightPlaneZ = 0.99f;

    public float speed = 20f;
    public float angleY;
    public bool canThrought;
    public GameObject? impact;
    public AudioSource? impactSound;
    public bool isNeedSetPostion = true;
    public bool isMoveByVelocity;
    public Rigidbody? mRigidbody;

    /// <summary>Where the bullet was at the physics step before the current one, and at the current one:
    /// contacts are found along that stretch, and a reflection goes back along it to the face it crossed.</summary>
    [NonSerialized] private Vector3 stepFrom, stepTo;
    [NonSerialized] private readonly List<RaycastHit> faceHits = new(4);

    protected override void OnEnable()
    {
        if (isNeedSetPostion)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, p.Y, FlightPlaneZ);
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, angleY, e.Z);
        }
        stepFrom = stepTo = transform.position;
    }

    protected override void Update()
    {
        if (!isMoveByVelocity) Move();
    }

    /// <summary>One frame of flight in world space (scaled time: slow motion slows bullets).</summary>
    protected void Move() => transform.position += transform.forward * speed * Time.deltaTime;

    protected override void FixedUpdate()
    {
        stepFrom = stepTo;
        stepTo = transform.position;
        if (isMoveByVelocity && mRigidbody != null) mRigidbody.velocity = transform.forward * speed;
    }

    /// <summary>The impact's copy at the bullet, told what it hit (its look depends on the surface).</summary>
    protected void ShowImpact(Collider? hit = null)
    {
        if (impact != null)
        {
            var fx = Instantiate(impact, transform.position, Quaternion.Identity);
            fx.SetActive(true);
            fx.GetComponent<ImpactFx>()?.Hit(hit, transform.forward);
        }
        impactSound?.Play();
    }

    /// <summary>Turns so that forward becomes d − 2 (d·n) n. With the <paramref name="wall"/> it touched, the
    /// turn happens where the flight met the wall's face: between two physics steps a fast bullet can get
    /// well past it before the contact is seen, and turning there would shift the whole rebound by however
    /// far the frames happened to reach. The rest of that stretch goes on along the new heading.</summary>
    protected void Reflect(Vector3 n, Collider? wall = null)
    {
        var d = transform.forward;
        var r = VectorUtil.Reflect(d, n);
        if (r.LengthSquared() <= 1e-8f) return;
        if (wall != null)
        {
            float len = Vector3.Distance(transform.position, stepFrom);
            // Reach a little past the bullet too: at a high frame rate the contact comes before the face.
            int count = Physics.RaycastAll(stepFrom, d, faceHits, len + 0.25f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
            for (int i = 0; i < count; i++)
            {
                if (faceHits[i].collider != wall || faceHits[i].distance <= 0f) continue;
                transform.position = faceHits[i].point + r * MathF.Max(0f, len - faceHits[i].distance);
                stepTo = transform.position;
                break;
            }
        }
        transform.rotation = Rotation.LookRotation(r, MathF.Abs(r.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ShowImpact(other);
        if (other.CompareTag("ReflectWall"))
        {
            Reflect(other.transform.up, other);
            return;
        }
        other.GetComponent<ITakeDamage>()?.TakeDamage(transform.forward);
        if (canThrought) canThrought = false;
        else gameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ShowImpact(collision.collider);
        collision.gameObject.GetComponent<Seesaw>()?.ActiveObjectOnIt();
        if (!canThrought) gameObject.SetActive(false);
    }
}
