using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>The aiming beam of a laser rifle: shown while the shot is still in the gun, gone once it has left.</summary>
public sealed class LaserSight : Behaviour
{
    public Gun? gun;
    public GameObject? beam;

    protected override void LateUpdate()
    {
        if (gun == null || beam == null || !beam.activeSelf) return;
        var shot = gun.bullet;
        if (shot == null || shot.transform.parent != gun.transform) beam.SetActive(false);
    }
}
