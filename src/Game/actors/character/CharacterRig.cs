namespace GrimGuess.Game;

/// <summary>
/// The character's helper next to its <see cref="CharacterControl"/> (and before it, so that animation
/// events reach it first): tips the chest by the authored aim pitch while a gun or the bow is up, so the
/// weapon points where the shot goes; and puts the arm exactly on the throw clip's release frame before
/// the bomb leaves the hand, so the throw starts from the same place at any frame rate.
/// </summary>
public sealed class CharacterRig : Behaviour
{
    public CharacterControl? character;
    public Animator? animator;
    public Transform? chest;
    /// <summary>Degrees above the horizontal for the guns and for the bow.</summary>
    public float gunPitch, bowPitch;

    /// <summary>Seconds to lean into or out of the aim.</summary>
    private const float AimBlend = 0.25f;

    [NonSerialized] private float aimWeight;
    [NonSerialized] private Quaternion written, animated;
    [NonSerialized] private bool haveWritten;

    private float Pitch => character == null ? 0f : character.typeWeapon switch
    {
        TypeWeapon.Pistol or TypeWeapon.Rifle => gunPitch,
        TypeWeapon.Bow => bowPitch,
        _ => 0f,
    };

    protected override void LateUpdate()
    {
        float pitch = Pitch;
        if (chest == null || (pitch == 0f && aimWeight == 0f)) return;
        float target = IsAiming() ? 1f : 0f;
        aimWeight = Mathf.MoveTowards(aimWeight, target, Time.deltaTime / AimBlend);
        // The animator only writes the chest when its pose changes (not while paused): when the chest
        // still holds what we wrote last frame, tip the pose it had before, not our own result again.
        var now = chest.localRotation;
        var basis = haveWritten && now == written ? animated : now;
        animated = basis;
        float w = aimWeight * aimWeight * (3f - 2f * aimWeight);
        if (w <= 0f) { written = basis; haveWritten = true; chest.localRotation = basis; return; }
        var parent = chest.parent;
        var right = transform.right;
        var axis = parent != null ? parent.InverseTransformDirection(right) : right;
        written = Rotation.AngleAxis(-pitch * w, axis) * basis;
        haveWritten = true;
        chest.localRotation = written;
    }

    private bool IsAiming()
    {
        var state = animator != null ? animator.currentStateName : null;
        return state != null && (state.StartsWith("Pose_", StringComparison.Ordinal) || state.StartsWith("Action", StringComparison.Ordinal));
    }

    /// <summary>Animation event at the release frame (the character's own handler then lets go).</summary>
    public void ThrowBomb()
    {
        if (animator?.controller is not { } ctrl) return;
        var info = animator.GetCurrentAnimatorStateInfo();
        var clip = ctrl.FindState(info.name)?.clip;
        // While an event runs, the state's time is the event's own.
        clip?.SampleAnimation(gameObject, info.normalizedTime * info.length);
        // Let go in the character's own upright plane (the flight plane when it faces across the stage),
        // so the throw flies straight at what the character faces.
        if (character != null && character.listWeapon.Count > (int)TypeWeapon.Bomb && character.listWeapon[(int)TypeWeapon.Bomb] is { } bomb)
        {
            var right = transform.right;
            var p = bomb.transform.position;
            bomb.transform.position = p - right * Vector3.Dot(p - transform.position, right);
        }
    }
}
