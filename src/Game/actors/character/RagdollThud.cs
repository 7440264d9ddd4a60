namespace GrimGuess.Game;

/// <summary>A thud when a ragdoll's heavy part meets the ground hard.</summary>
public sealed class RagdollThud : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;
    public float minSpeed = 1.3f;

    [NonSerialized] private float last = -10f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.rigidbody != null || source == null || clip == null) return;
        float v = collision.relativeVelocity.Length();
        if (v < minSpeed || Time.time - last < 0.25f) return;
        last = Time.time;
        source.PlayOneShot(clip, Mathf.Clamp01(0.35f + v / 8f));
        CameraView.Shake(MathF.Min(0.3f, v / 14f));
    }
}
