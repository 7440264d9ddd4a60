namespace GrimGuess.Game;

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
        CameraView.Shake(Math.Clamp(collision.relativeVelocity.Length() / 12f, 0.1f, 0.7f));
    }
}
