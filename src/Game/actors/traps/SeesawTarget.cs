namespace GrimGuess.Game;

/// <summary>
/// Lets any hit on a seesaw's plank release it, shots that are triggers included (a bullet only
/// releases a plank through a solid contact). Any hitter counts: a falling stone's trigger too.
/// </summary>
public sealed class SeesawTarget : Behaviour, ITakeDamage
{
    public Seesaw? seesaw;

    public void TakeDamage(Vector3 _dir) => seesaw?.ActiveObjectOnIt();

    public void TakeDamage(Vector3 _dir, GameObject go) => seesaw?.ActiveObjectOnIt();
}
