using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game;

/// <summary>Authored parameters of the death view. Only height, distance and angle are read.</summary>
[Serializable]
public class CameraModeInfo
{
    public Vector3 camPos;
    public Vector3 camRotate;
    public float fiewOfView;
    public bool isFollow;
    public float height;
    public float distance;
    public float angle;
}

/// <summary>
/// The camera of a level. Stays where the scene puts it during the intro and the action; when the
/// action ends or a body starts to fall it glides to the death view above and in front of the target,
/// keeps looking at it, circles it slowly, and at the end of the glide plays the win jingle (with
/// confetti) or the lose jingle.
/// </summary>
public class CameraManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static CameraManager? Instance;

    public CameraModeInfo dieMode = new();
    public Transform? posAction;
    public float durationChangeMode = 1.5f;
    private bool isTransition;
    public Transform? target;
    public bool isFalling;
    public GameObject? confeti;
    public AudioClip? loseSound;
    public AudioClip? winSound;
    public AudioSource? endSound;

    /// <summary>Degrees per second of game time that the camera circles the body.</summary>
    private const float OrbitSpeed = -20f;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Glides to the authored pose (for authored content: animation events, buttons).</summary>
    public void MoveAction()
    {
        if (posAction == null) return;
        transform.TweenMove(posAction.position, 1f);
        transform.TweenRotate(posAction.rotation, 1f);
    }

    /// <summary>Starts the glide to the death view; a call during a running glide is dropped.</summary>
    public void ChangeModeCam()
    {
        if (isTransition) return;
        isTransition = true;
        var p = target != null ? target.position : transform.position;
        var destination = new Vector3(p.X, p.Y + dieMode.height, p.Z + dieMode.distance);
        transform.TweenMove(destination, durationChangeMode).OnComplete(EndOfGlide);
        transform.TweenRotate(new Vector3(dieMode.angle, 0f, 0f), durationChangeMode);
    }

    private void EndOfGlide()
    {
        isTransition = false;
        bool right = UIManager.Instance != null && LevelManager.Instance != null
            && UIManager.Instance.numDieFirst == LevelManager.Instance.numDieFirst;
        if (right)
        {
            confeti?.SetActive(true);
            if (endSound != null) endSound.clip = winSound;
        }
        else if (endSound != null) endSound.clip = loseSound;
        endSound?.Play();
    }

    /// <summary>After every update and tween of the frame: look at the target and circle the vertical
    /// line through it, in game time (half as fast in slow motion, still when time stands still).</summary>
    protected override void LateUpdate()
    {
        if (!isFalling || target == null) return;
        transform.LookAt(target, Vector3.UnitY);
        transform.RotateAround(target.position, Vector3.UnitY, OrbitSpeed * Time.deltaTime);
    }

    internal bool IsGliding => isTransition;
}
