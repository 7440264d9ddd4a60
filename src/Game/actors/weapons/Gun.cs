using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A pistol or rifle: fires its one authored bullet, or copies of it.</summary>
public class Gun : Behaviour
{
    /// <summary>Muzzle flash, authored inactive; optional.</summary>
    public GameObject? muzzle;
    /// <summary>The projectile, an inactive child of the gun until fired.</summary>
    public GameObject? bullet;

    /// <summary>Fires the authored bullet: it leaves the gun and flies.</summary>
    public virtual void Fire()
    {
        // A gun in a dead character's hand (its object switched off) stays silent: no ghost shots.
        if (!gameObject.activeInHierarchy) return;
        if (muzzle != null) muzzle.SetActive(true);
        if (bullet == null) return;
        bullet.transform.SetParent(null);
        bullet.SetActive(true);
    }

    /// <summary>Fires a copy of the bullet; the authored one stays in the gun as the template.</summary>
    public virtual void FireMulti()
    {
        if (!gameObject.activeInHierarchy) return;
        if (muzzle != null)
        {
            muzzle.SetActive(false);
            muzzle.SetActive(true);
        }
        if (bullet == null) return;
        var copy = Instantiate(bullet, bullet.transform.position, bullet.transform.rotation);
        copy.SetActive(true);
    }

    /// <summary>The yaw the bullet takes when it is fired.</summary>
    public virtual void SetAngleY(float angleY)
    {
        var b = bullet != null ? bullet.GetComponent<Bullet>() : null;
        if (b != null) b.angleY = angleY;
    }
}
