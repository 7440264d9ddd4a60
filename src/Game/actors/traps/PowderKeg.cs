using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// A barrel of gunpowder. Any hit sets it off at once — a bullet, an arrow, a blade, a falling stone — and the
/// blast kills every character within <see cref="radius"/>, throwing each away from the barrel, and sets off
/// the other powder barrels in reach; nothing else is touched, as with a bomb. The barrel is gone afterwards;
/// it goes off only once.
/// </summary>
public class PowderKeg : Behaviour, ITakeDamage
{
    public float radius = Bomb.BlastRadius;
    /// <summary>The blast's effect, an inactive child until it goes off.</summary>
    public GameObject? effect;

    [NonSerialized] private bool exploded;

    public bool hasExploded => exploded;

    public void TakeDamage(Vector3 _dir) => Explode();

    public void TakeDamage(Vector3 _dir, GameObject go) => Explode();

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var at = transform.position;
        if (effect != null)
        {
            effect.SetActive(true);
            effect.transform.SetParent(null);
        }
        var hits = Physics.OverlapSphere(at, radius);
        foreach (var hit in hits)
        {
            var character = hit.GetComponent<CharacterControl>();
            if (character == null || character.isDead) continue;
            var away = character.transform.position - at;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -character.transform.forward;
            character.Die(Vector3.Normalize(away + new Vector3(0f, 0.6f, 0f)));
        }
        gameObject.SetActive(false);
        foreach (var hit in hits) hit.GetComponent<PowderKeg>()?.Explode();
    }
}
