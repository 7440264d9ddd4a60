namespace GrimGuess.Game;

/// <summary>
/// Prepares a bullet at the moment it is fired. Sits before the <see cref="Bullet"/> on the same object,
/// so its OnEnable runs first: it tips the bullet to the authored pitch (the bullet keeps its pitch and
/// takes the shooter's yaw), keeps it off its own gun's colliders, and moves the impact sound out of
/// the character so the sound still plays when the shooter has died in the meantime.
/// </summary>
public sealed class ShotSetup : Behaviour
{
    /// <summary>Degrees above the horizontal (negative aims down).</summary>
    public float pitch;
    /// <summary>The gun that fires it: the bullet never touches a collider under it.</summary>
    public Transform? owner;
    public Collider? shotCollider;
    /// <summary>The object of the bullet's impact sound (not a child of the bullet: that is switched off on a hit).</summary>
    public GameObject? soundHolder;

    protected override void OnEnable()
    {
        var e = transform.eulerAngles;
        transform.rotation = Rotation.Euler(-pitch, e.Y, 0f);
        if (shotCollider != null && owner != null) Physics.IgnoreCollisionWithHierarchy(shotCollider, owner);
        if (shotCollider != null) Projectiles.PassOthers(shotCollider);
        if (soundHolder != null && soundHolder.transform.parent != null) soundHolder.transform.SetParent(null, true);
    }
}

/// <summary>
/// Shots fly past each other and past blades: two bullets meeting in the air, or a bullet stopped by a
/// sword held out, would depend on the frame the shots happened to leave in, not on the level.
/// </summary>
public static class Projectiles
{
    /// <summary>Keeps <paramref name="shot"/> from touching the bullets and arrows in flight and every blade
    /// (once, when the shot leaves; shots fired later do the same for this one).</summary>
    public static void PassOthers(Collider shot)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Bullet>()) Pass(shot, b.GetComponent<Collider>());
        foreach (var a in EngineObject.FindObjectsOfType<Arrow>()) Pass(shot, a.mCollider);
        foreach (var s in EngineObject.FindObjectsOfType<Sword>()) Pass(shot, s.GetComponent<Collider>());
    }

    private static void Pass(Collider shot, Collider? other)
    {
        if (other != null && other != shot) Physics.IgnoreCollision(shot, other);
    }
}
