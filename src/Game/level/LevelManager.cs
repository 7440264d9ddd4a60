using System.Collections;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The time line of one level: the intro, the pick buttons, the action once the player has picked,
/// slow motion at the authored moment, the end of the action (the camera's death view) and the verdict.
/// Carries the level's answer and display name. Which kind of level it runs — an animated rig, two
/// characters, or props only — follows from which references the scene fills in.
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static LevelManager? Instance;

    public CharacterControl? bluePlayer;
    public CharacterControl? redPlayer;
    public AnimationScript? animationScripts;
    /// <summary>The answer: 1 = Blue dies first, 2 = Red dies first.</summary>
    public int numDieFirst;
    /// <summary>Display name, shown on the level screen and sent with the level events.</summary>
    public string Level = "";
    public float timeAction;
    public float timeShowButton;
    public float timeSlowMotion;

    /// <summary>Game time at which the action started (negative until it has); read by tools that judge a level.</summary>
    [NonSerialized] public float actionStartTime = -1f;

    /// <summary>Game time at which slow motion came on (negative until it has).</summary>
    [NonSerialized] public float slowMotionTime = -1f;

    /// <summary>The characters that died in this level, in the order they died, with the game time (of
    /// the physics step when a hit killed them) and the time scale they died in.</summary>
    [NonSerialized] public readonly List<(CharacterControl who, float time, float timeScale)> deaths = new();

    /// <summary>Raised at the end of <see cref="Action"/>, after the controller's own effects (the shots,
    /// the scheduled slow motion, end and verdict): how the scene of a prop level starts its traps
    /// (see <see cref="ActionCue"/>).</summary>
    public event System.Action? ActionStarted;

    /// <summary>Called by a character as it dies.</summary>
    public void ReportDeath(CharacterControl who)
        => deaths.Add((who, Time.inFixedTimeStep ? Time.fixedTime : Time.time, Time.timeScale));

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (animationScripts != null) StartCoroutine(PlayIntro());
        else if (bluePlayer != null) StartCoroutine(ShowIntro());
        else UIManager.Instance?.FadeInButton();
        FireBaseManager.Instance?.TrackingLevelPlay(Level);
    }

    /// <summary>Animated rig: the intro trigger, then the pick buttons after the authored delay (5 s when none).</summary>
    public IEnumerator PlayIntro()
    {
        animationScripts!.ShowIntro();
        yield return new WaitForSeconds(timeShowButton > 0f ? timeShowButton : Constant.RIG_BUTTONS_AT);
        UIManager.Instance?.FadeInButton();
    }

    /// <summary>Two characters: Blue's intro at 3 s, Red's at 5 s, the pick buttons at 7 s.</summary>
    public IEnumerator ShowIntro()
    {
        yield return new WaitForSeconds(Constant.INTRO_BLUE_AT);
        bluePlayer!.ShowIntro();
        yield return new WaitForSeconds(Constant.INTRO_RED_AT - Constant.INTRO_BLUE_AT);
        redPlayer!.ShowIntro();
        yield return new WaitForSeconds(Constant.INTRO_BUTTONS_AT - Constant.INTRO_RED_AT);
        UIManager.Instance?.FadeInButton();
    }

    /// <summary>Starts the action and schedules slow motion, the end of the action and the verdict.</summary>
    public void Action()
    {
        actionStartTime = Time.time;
        if (animationScripts != null)
        {
            animationScripts.Action();
            Invoke(nameof(EndAction), timeAction);
            Invoke(nameof(ShowResult), timeAction + Constant.VERDICT_AFTER_END);
            Invoke(nameof(SlowMotion), timeSlowMotion);
        }
        else if (timeAction != 0f)
        {
            if (bluePlayer != null)
            {
                bluePlayer.Shoot();
                redPlayer!.Shoot();
            }
            Log.Info("AAAAAAAAAAAAAAAA:" + timeSlowMotion.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Invoke(nameof(ShowResult), timeAction + Constant.VERDICT_AFTER_END);
            Invoke(nameof(SlowMotion), timeSlowMotion);
            Invoke(nameof(EndAction), timeAction);
        }
        else
        {
            if (bluePlayer != null)
            {
                bluePlayer.Shoot();
                redPlayer!.Shoot();
            }
            Invoke(nameof(ShowResult), Constant.VERDICT_WITHOUT_END);
            Invoke(nameof(SlowMotion), timeSlowMotion);
        }
        RaiseActionStarted();
    }

    private void RaiseActionStarted()
    {
        if (ActionStarted == null) return;
        // One failing listener must not keep the others' traps from starting.
        foreach (var d in ActionStarted.GetInvocationList())
        {
            try { ((System.Action)d)(); }
            catch (Exception e) { FrameFaults.Report(e, "A listener of the level's action"); }
        }
    }

    private void SlowMotion()
    {
        Log.Info("AAAAAAAAAAAAAAAA");
        Time.timeScale = Constant.SLOW_MOTION_SCALE;
        if (slowMotionTime < 0f) slowMotionTime = Time.time;
    }

    private void EndAction()
    {
        Time.timeScale = 1f;
        var cam = CameraManager.Instance;
        if (cam != null && !cam.isFalling)
        {
            cam.isFalling = true;
            cam.ChangeModeCam();
        }
    }

    private void ShowResult()
    {
        Time.timeScale = 1f;
        UIManager.Instance?.ShowResult();
    }
}
