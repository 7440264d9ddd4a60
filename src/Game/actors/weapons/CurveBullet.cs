using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A shot that steers through waypoints, then flies straight on. Passes through everything
/// when allowed to; reflects its vertical heading off "ReflectWall" walls.</summary>
public class CurveBullet : Bullet
{
    /// <summary>Waypoints to pass, in order; consumed during the flight.</summary>
    public List<Transform> path = new();

    protected override void Update()
    {
        Move();
        if (path.Count == 0) return;
        var next = path[0];
        if (next == null) { path.RemoveAt(0); return; }
        transform.LookAt(next.position, Vector3.UnitY);
        if (Vector3.Distance(transform.position, next.position) <= 0.5f) path.RemoveAt(0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ShowImpact(other);
        if (other.CompareTag("ReflectWall"))
        {
            Reflect(Vector3.UnitY, other);
            return;
        }
        other.GetComponent<ITakeDamage>()?.TakeDamage(transform.forward);
        if (!canThrought) gameObject.SetActive(false);
    }
}
