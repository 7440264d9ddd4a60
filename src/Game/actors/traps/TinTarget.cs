namespace GrimGuess.Game;

/// <summary>
/// A shooting-gallery target: the first hit knocks it over backwards and switches its hit box off, so
/// the next shot along the same line flies on past it. Later hits find nothing to hit.
/// </summary>
public class TinTarget : Behaviour, ITakeDamage
{
    /// <summary>The solid box that stops shots while the target stands (on this object).</summary>
    public Collider? hitBox;
    /// <summary>What tips over: the look, turned about its foot.</summary>
    public Transform? pivot;
    public float fallDegrees = 80f;
    public float fallTime = 0.25f;
    public AudioSource? clang;

    [NonSerialized] private bool down;

    public bool isDown => down;

    public void TakeDamage(Vector3 _dir) => KnockOver();

    public void TakeDamage(Vector3 _dir, GameObject go) => KnockOver();

    private void KnockOver()
    {
        if (down) return;
        down = true;
        if (hitBox != null) hitBox.enabled = false;
        clang?.Play();
        // Backwards, away from the camera: about the foot's x axis, the top toward +z.
        pivot?.TweenLocalRotate(new Vector3(fallDegrees, 0f, 0f), fallTime);
    }
}
