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

/// <summary>A kill zone: a live character touching it dies without a push and pitches over the way it was
/// facing, into the zone; loose bodies are pinned to it where they touch it — once they lie. A body still upright (the one it has just killed, standing in it)
/// is left to fall loose first, so that the pin never holds the dead on their feet.</summary>
public class DeadBoard : Behaviour
{
    /// <summary>The push on the chest of the one it kills (N·s): enough to tip a standing body over.</summary>
    public const float ToppleImpulse = 9f;

    [NonSerialized] private readonly List<Collider> waiting = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponent<CharacterControl>();
        if (character != null)
        {
            character.Die(Vector3.Zero);
            var facing = character.transform.forward with { Y = 0f };
            if (facing.LengthSquared() > 1e-4f) character.ragdoll?.GetComponent<Ragdoll>()?.Topple(Vector3.Normalize(facing) * ToppleImpulse);
            return;
        }
        // Only something with a body can be pinned; a static collider has nothing to hold.
        if (other.GetComponent<Rigidbody>() == null) return;
        if (Upright(other)) { if (!waiting.Contains(other)) waiting.Add(other); return; }
        Pin(other);
    }

    protected override void OnTriggerExit(Collider other) => waiting.Remove(other);

    protected override void FixedUpdate()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var c = waiting[i];
            if (c == null || !c.gameObject.activeInHierarchy) { waiting.RemoveAt(i); continue; }
            if (Upright(c)) continue;
            waiting.RemoveAt(i);
            Pin(c);
        }
    }

    private void Pin(Collider other)
    {
        var board = GetComponent<Rigidbody>();
        foreach (var j in other.gameObject.GetComponents<CharacterJoint>()) if (j.connectedBody == board) return;
        var joint = other.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = board;
        joint.autoConfigureConnectedAnchor = true;
    }

    /// <summary>A ragdoll's bone while its chest still stands more up than down.</summary>
    private static bool Upright(Collider c)
    {
        var body = c.GetComponentInParent<Ragdoll>();
        if (body == null || body.ragdollBones.Length <= (int)Bone.Chest || body.ragdollBones[(int)Bone.Chest] is not { } chest) return false;
        return chest.up.Y > 0.5f;
    }
}
