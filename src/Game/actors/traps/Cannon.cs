namespace GrimGuess.Game;

/// <summary>
/// A cannon with its ball loaded: fired (once) it sends the ball out of the muzzle along the muzzle's
/// forward at <see cref="speed"/>, with a flash and a boom; the ball then flies under gravity and hurts
/// what it touches (it carries its own harm, like a falling stone).
/// </summary>
public class Cannon : Behaviour
{
    /// <summary>The ball: kinematic in the barrel until fired.</summary>
    public Rigidbody? ball;
    public Transform? muzzle;
    public float speed = 5f;
    /// <summary>Switched on at the shot (the muzzle blast).</summary>
    public GameObject? blast;
    public AudioSource? boom;

    [NonSerialized] private bool fired;

    public bool hasFired => fired;

    public void Fire()
    {
        if (fired || ball == null || muzzle == null) return;
        fired = true;
        ball.transform.SetParent(null, true);
        ball.transform.position = muzzle.position;
        ball.isKinematic = false;
        ball.useGravity = true;
        ball.velocity = muzzle.forward * speed;
        if (blast != null) blast.SetActive(true);
        boom?.Play();
    }
}

/// <summary>The bull's-eye that fires a cannon: any hit on it (a shot, an arrow, a blade, a stone).</summary>
public sealed class CannonTarget : Behaviour, ITakeDamage
{
    public Cannon? cannon;

    public void TakeDamage(Vector3 _dir) => cannon?.Fire();

    public void TakeDamage(Vector3 _dir, GameObject go) => cannon?.Fire();
}
