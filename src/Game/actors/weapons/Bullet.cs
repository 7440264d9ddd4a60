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

    protected override void OnEnable()
    {
        if (!isNeedSetPostion) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, FlightPlaneZ);
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, angleY, e.Z);
    }

    protected override void Update()
    {
        if (!isMoveByVelocity) Move();
    }

    /// <summary>One frame of flight in world space (scaled time: slow motion slows bullets).</summary>
    protected void Move() => transform.position += transform.forward * speed * Time.deltaTime;

    protected override void FixedUpdate()
    {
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

    /// <summary>Turns so that forward becomes d − 2 (d·n) n.</summary>
    protected void Reflect(Vector3 n)
    {
        var r = VectorUtil.Reflect(transform.forward, n);
        if (r.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(r, MathF.Abs(r.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ShowImpact(other);
        if (other.CompareTag("ReflectWall"))
        {
            Reflect(other.transform.up);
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
