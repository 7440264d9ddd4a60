using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>The blow that kills, on the ragdoll: as the body takes over, a white pop of stars bursts at
/// the hips and the view shakes, harder the harder the body was thrown (a body dropped into a kill zone
/// gets the pop and a light shake).</summary>
public sealed class DeathHit : Behaviour
{
    public Rigidbody? hips;
    public ParticleSystem[] bursts = [];
    [NonSerialized] private bool fired;

    protected override void FixedUpdate()
    {
        // After the push of the hit has moved the body once: its speed says how hard the blow was.
        if (fired) return;
        fired = true;
        float speed = hips != null ? hips.velocity.Length() : 0f;
        foreach (var ps in bursts)
        {
            if (ps == null) continue;
            if (hips != null) ps.transform.position = hips.position;
            ps.Play();
        }
        CameraView.Shake(0.3f + 0.35f * Math.Clamp(speed / 8f, 0f, 1f));
    }
}
