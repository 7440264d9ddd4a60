namespace GrimGuess.Platform;

/// <summary>A collision shape on an object. The physics module fills in shapes, triggers and bodies.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>What a solid contact reports to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    public Collision(Collider collider) { this.collider = collider; }
}
