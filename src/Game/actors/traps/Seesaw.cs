using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A plank on a hinge: a stone landing on it launches a body into the air; a bullet striking
/// it loosens the hinge.</summary>
public class Seesaw : Behaviour
{
    public Rigidbody? objectToUp;
    public float force = 10f;
    public Rigidbody? leftObj;
    public Rigidbody? rightObj;
    public HingeJoint? hJoint;

    protected override void Start()
    {
        if (leftObj != null && rightObj != null)
        {
            leftObj.velocity = Vector3.Zero;
            rightObj.velocity = Vector3.Zero;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Stone") || objectToUp == null) return;
        objectToUp.useGravity = true;
        objectToUp.isKinematic = false;
        objectToUp.AddForce(Vector3.UnitY * force, ForceMode.Impulse);
    }

    /// <summary>Loosens the hinge to ±80 degrees; the left body goes free, the right keeps its rotation.</summary>
    public void ActiveObjectOnIt()
    {
        if (hJoint != null)
        {
            var limits = hJoint.limits;
            limits.min = -80f;
            limits.max = 80f;
            hJoint.limits = limits;
        }
        if (leftObj != null) leftObj.constraints = RigidbodyConstraints.None;
        if (rightObj != null) rightObj.constraints = RigidbodyConstraints.FreezeRotation;
    }
}
