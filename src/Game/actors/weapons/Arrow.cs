using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// A loosed arrow: a physics body launched by an impulse that turns to follow its flight, hurts what it
/// touches (which may parry it) and sticks into the ragdoll bone it meets.
/// </summary>
public class Arrow : Behaviour
{
    public Rigidbody? mRigidbody;
    public Collider? mCollider;
    public float angleY;
    public AudioSource? flySound;
    private bool isFly;

    public bool flying => isFly;

    public void Fly(float _force)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, Bullet.FlightPlaneZ);
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, angleY, e.Z);
        if (mRigidbody != null)
        {
            mRigidbody.isKinematic = false;
            mRigidbody.useGravity = true;
            mRigidbody.AddForce(transform.forward * _force, ForceMode.Impulse);
        }
        flySound?.Play();
        isFly = true;
    }

    protected override void Update()
    {
        if (!isFly || mRigidbody == null) return;
        var v = mRigidbody.velocity;
        if (v.LengthSquared() < 1e-6f) return;
        // A fixed share per frame (not per second), so the arrow settles onto its flight line quickly.
        transform.rotation = Rotation.Nlerp(transform.rotation, Rotation.LookRotation(v, Vector3.UnitY), 0.8f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(gameObject.tag)) return;
        other.GetComponent<ITakeDamage>()?.TakeDamage(transform.forward, gameObject);
        if (other.GetComponent<CharacterJoint>() != null) Stick(other.transform);
    }

    private void Stick(Transform bone)
    {
        transform.SetParent(bone, true);
        if (mRigidbody != null)
        {
            mRigidbody.velocity = Vector3.Zero;
            mRigidbody.angularVelocity = Vector3.Zero;
            mRigidbody.isKinematic = true;
            mRigidbody.useGravity = false;
        }
        if (mCollider != null) mCollider.enabled = false;
        isFly = false;
    }

    /// <summary>The parry: stops the arrow and throws it back out of the flight plane.</summary>
    public void Bounce()
    {
        if (mRigidbody != null) mRigidbody.velocity = Vector3.Zero;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, 0f, e.Z);
        mRigidbody?.AddForce(transform.forward * 15f, ForceMode.Impulse);
    }
}
