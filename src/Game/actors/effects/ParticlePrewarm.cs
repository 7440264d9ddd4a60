namespace GrimGuess.Game;

/// <summary>Runs its particle system ahead by <see cref="seconds"/> when it starts, so steady effects
/// (snowfall, bubbling) are already in full flow on the first frame. One-off work at start.</summary>
public sealed class ParticlePrewarm : Behaviour
{
    public float seconds = 3f;

    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        const float step = 0.1f;
        for (float t = 0f; t < seconds; t += step) ps.Simulate(step);
    }
}
