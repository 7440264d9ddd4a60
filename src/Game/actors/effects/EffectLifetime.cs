namespace GrimGuess.Game;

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
