using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>Anything that reacts to a hit. Hitters look it up on the object of the collider they touched.</summary>
public interface ITakeDamage
{
    /// <summary>A hit that needs no answer (bullet, blade, falling stone); the hitter's forward.</summary>
    void TakeDamage(Vector3 _dir);

    /// <summary>An arrow hit, with the arrow's own object so the receiver can act on it.</summary>
    void TakeDamage(Vector3 _dir, GameObject go);
}
