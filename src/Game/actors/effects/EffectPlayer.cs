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
