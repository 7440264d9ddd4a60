using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A hanging weight: drops when its rope is hit and kills (or drops) what it touches.</summary>
public class Stone : Behaviour
{
    public Rigidbody? mrigidbody;
    public SpringJoint? springJoint;
    /// <summary>Activated when the stone drops (its drop sound).</summary>
    public GameObject? audioSource;

    /// <summary>Schedules the drop: at once (a delayed call of 0 s) on a spring joint, else 2.5 s later.</summary>
    public void ActiveAction() => Invoke(nameof(InvokeAction), springJoint != null ? 0f : 2.5f);

    public void InvokeAction()
    {
        transform.SetParent(null);
        if (mrigidbody != null)
        {
            mrigidbody.isKinematic = false;
            mrigidbody.useGravity = true;
        }
        if (audioSource != null) audioSource.SetActive(true);
        if (springJoint != null) Destroy(springJoint);
    }

    /// <summary>A swinging weight (a pendulum's blade) pushes what it kills along its swing, not along its
    /// own forward, which lies across the swing.</summary>
    public bool pushAlongSwing;
    /// <summary>How much harder than a plain hit a swung blade pushes.</summary>
    public const float SwingPush = 2.2f;

    protected override void OnTriggerEnter(Collider other)
        => other.GetComponent<ITakeDamage>()?.TakeDamage(PushFor(other));

    private Vector3 PushFor(Collider other)
    {
        if (pushAlongSwing && mrigidbody != null)
        {
            var v = Vector3.Cross(mrigidbody.angularVelocity, other.transform.position - transform.position);
            // A swung blade flings the body clear, up a little, harder than a weight that only drops.
            if (v.LengthSquared() > 0.25f) return Vector3.Normalize(Vector3.Normalize(v) + new Vector3(0f, 0.35f, 0f)) * SwingPush;
        }
        return transform.forward;
    }
}

/// <summary>The rope a stone hangs by: any hit drops its stone.</summary>
public class Rope : Behaviour, ITakeDamage
{
    public Stone? stone;

    public void TakeDamage(Vector3 _dir) => stone?.ActiveAction();

    public void TakeDamage(Vector3 _dir, GameObject go) => stone?.ActiveAction();
}
