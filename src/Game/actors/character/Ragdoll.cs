using System.Collections;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// The physics body of a dead character. Authored as an inactive child of the character; at death it
/// takes the animated skeleton's pose, cries out, and one second later restores normal time and hands
/// the camera its death view (unless marked as not needed).
/// </summary>
public class Ragdoll : Behaviour
{
    public Transform[] mainBones = [];
    public Transform[] ragdollBones = [];
    public Rigidbody? hipRigid;
    public GameObject? currentSkin;
    public AudioSource? soundFalling;
    public AudioClip[] soundDie = [];
    public bool dontNeed;

    [NonSerialized] private bool posed;

    protected override void OnEnable()
    {
        // Take the pose at the moment of activation, so that no physics step can run on the authored
        // rest pose first (several fixed steps may run before this object's first frame).
        if (!posed) CopyPose();
    }

    protected override void Start() => StartCoroutine(Fall());

    private void CopyPose()
    {
        posed = true;
        int n = Math.Min(mainBones.Length, ragdollBones.Length);
        for (int i = 0; i < n; i++)
        {
            if (mainBones[i] == null || ragdollBones[i] == null) continue;
            ragdollBones[i].localPosition = mainBones[i].localPosition;
            ragdollBones[i].localRotation = mainBones[i].localRotation;
        }
    }

    private IEnumerator Fall()
    {
        if (soundDie.Length > 0 && soundFalling != null)
        {
            soundFalling.clip = soundDie[Rand.Range(0, soundDie.Length)];
            soundFalling.Play();
        }
        yield return new WaitForSeconds(1f);
        if (dontNeed) yield break;
        Time.timeScale = 1f;
        var cam = CameraManager.Instance;
        if (cam != null)
        {
            cam.isFalling = true;
            cam.ChangeModeCam();
        }
    }

    /// <summary>An impulse on the hip.</summary>
    public void AddForce(Vector3 _dir) => hipRigid?.AddForce(_dir, ForceMode.Impulse);

    /// <summary>A push to the ragdoll's left.</summary>
    public void AddForce(float force) => hipRigid?.AddForce(-transform.right * force, ForceMode.Impulse);

    /// <summary>An impulse on the chest: tips the body over where one on the hip would slide it along.</summary>
    public void Topple(Vector3 impulse)
    {
        if (ragdollBones.Length > (int)Bone.Chest && ragdollBones[(int)Bone.Chest]?.GetComponent<Rigidbody>() is { } chest)
            chest.AddForce(impulse, ForceMode.Impulse);
    }

    public void AddForceExplosion(float _force, Vector3 _center) => hipRigid?.AddExplosionForce(_force, _center, 10f, 0.1f, ForceMode.Impulse);

    public void LoadLayout() => currentSkin?.SetActive(true);

    public void PlaySoundFalling() => soundFalling?.Play();
}
