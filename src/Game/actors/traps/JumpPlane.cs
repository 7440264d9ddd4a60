using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>A launch pad: throws whatever enters it forward and up, every time.</summary>
public class JumpPlane : Behaviour
{
    public Animator? mAnimator;
    public AudioSource? jumpAudio;
    public float force = 5f;

    protected override void OnTriggerEnter(Collider other) => ActiveOnObject(other.gameObject);

    public void ActiveOnObject(GameObject go)
    {
        mAnimator?.SetTrigger(Constant.ANIM_JUMP);
        jumpAudio?.Play();
        var body = go.GetComponent<Rigidbody>();
        body?.AddForce(force * (transform.forward + new Vector3(0f, 2f, 0f)), ForceMode.Impulse);
    }
}

/// <summary>A kill zone: a live character touching it dies without a push; loose bodies are pinned to it.</summary>
public class DeadBoard : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponent<CharacterControl>();
        if (character != null)
        {
            character.Die(Vector3.Zero);
            return;
        }
        // Only something with a body can be pinned; a static collider has nothing to hold.
        if (other.GetComponent<Rigidbody>() == null) return;
        var joint = other.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = GetComponent<Rigidbody>();
        joint.autoConfigureConnectedAnchor = true;
    }
}
