using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A thrown bomb: flies under gravity and explodes 3 s (game time) later, killing every
/// character within 2 units and nothing else.</summary>
public class Bomb : Behaviour
{
    public const float BlastRadius = 2f;
    public const float Fuse = 3f;

    public Rigidbody? mRigidbody;
    /// <summary>The explosion effect, an inactive child until the blast.</summary>
    public GameObject? effect;

    public void Throwed(Vector3 _dir)
    {
        if (mRigidbody != null)
        {
            mRigidbody.isKinematic = false;
            mRigidbody.useGravity = true;
            mRigidbody.velocity = Vector3.Zero;
            mRigidbody.AddForce((_dir + new Vector3(0f, 5f, 0f)) * 7f, ForceMode.Impulse);
        }
        Invoke(nameof(Explosion), Fuse);
    }

    private void Explosion()
    {
        if (effect != null)
        {
            effect.SetActive(true);
            effect.transform.SetParent(null);
        }
        foreach (var hit in Physics.OverlapSphere(transform.position, BlastRadius))
        {
            var character = hit.GetComponent<CharacterControl>();
            if (character != null) character.Die(-character.transform.forward);
        }
        gameObject.SetActive(false);
    }
}
