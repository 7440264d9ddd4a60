using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>The blade's hit box: hurts what it touches (never its own side) and plays the hit sound.</summary>
public class Sword : Behaviour
{
    public AudioSource? hitBody;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(gameObject.tag)) return;
        var target = other.GetComponent<ITakeDamage>();
        if (target == null) return;
        target.TakeDamage(transform.forward);
        hitBody?.Play();
    }
}
