using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// The standard level scene every level uses: the camera with its director (death view, jingles,
/// confetti), the key light, the level screen, the level controller and a root for the level's content.
/// </summary>
public static class LevelScene
{
    /// <summary>Registers the scene of every level.</summary>
    public static void RegisterAll(IEnumerable<LevelDefinition> levels)
    {
        foreach (var def in levels)
        {
            var d = def;
            SceneManager.Register(d.sceneName, () => Build(d));
        }
    }

    /// <summary>Builds the level's scene; with <paramref name="nudge"/> one of the level's keys is nudged
    /// as soon as the content is placed, before anything wakes (the level check's variations).
    /// <paramref name="built"/> sees the filled-in context (tools read the keys and characters there).</summary>
    public static LevelManager Build(LevelDefinition def, LevelNudge? nudge = null, Action<LevelContext>? built = null)
    {
        // A level starts at normal time, however the scene before it ended (its slow motion can come due in
        // the very frame that asks for the next scene, after the button that asked set normal time).
        Time.timeScale = 1f;
        var ctx = new LevelContext { propLevel = def.propLevel };

        // Camera and its director.
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = def.camera.fieldOfView;
        var framing = camGo.AddComponent<CameraFraming>();
        framing.setup = def.camera;
        framing.Frame();
        camGo.AddComponent<AudioListener>();
        var director = camGo.AddComponent<CameraManager>();
        director.dieMode = new CameraModeInfo
        {
            camPos = camGo.transform.position,
            camRotate = camGo.transform.eulerAngles,
            fiewOfView = def.camera.fieldOfView,
            height = def.camera.height,
            distance = def.camera.distance,
            angle = def.camera.angle,
        };
        director.durationChangeMode = def.camera.durationChangeMode;
        var endSound = camGo.AddComponent<AudioSource>();
        endSound.playOnAwake = false;
        endSound.ignoreTimeScale = true;
        endSound.volume = 0.75f;
        director.endSound = endSound;
        director.winSound = GameSounds.Bank.Get(SoundNames.WinJingle);
        director.loseSound = GameSounds.Bank.Get(SoundNames.LoseJingle);
        // Last on the camera: what is shown goes on top of the framing's and the director's pose.
        camGo.AddComponent<CameraView>().director = director;
        camGo.AddComponent<SlowMotionCue>();
        ctx.camera = cam;

        // Key light from the upper left, warm.
        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.intensity = 0.75f;
        sunGo.transform.rotation = Rotation.Euler(48f, 35f, 0f);
        ctx.sun = sun;

        // The stage in the level's theme, then the level's own content.
        var root = new GameObject("Level").transform;
        ctx.root = root;
        if (def.theme is { } theme)
        {
            ctx.stage = Stage.Build(theme, root, seed: def.number);
            ctx.stage.look.Apply(cam, sun);
        }
        def.Build(ctx);
        framing.content = root;
        framing.stage = ctx.stage?.root.transform;
        if (nudge is { } n)
        {
            if (n.key < 0 || n.key >= ctx.keys.Count)
                throw new ArgumentOutOfRangeException(nameof(nudge), n.key, $"level {def.number} has {ctx.keys.Count} keys");
            ctx.keys[n.key].Nudge(n.amount);
        }

        // The controller.
        var lmGo = new GameObject("LevelManager");
        lmGo.SetActive(false);
        var lm = lmGo.AddComponent<LevelManager>();
        // A prop level keeps its characters out of the controller's hands: the scene carries the action.
        lm.bluePlayer = def.propLevel ? null : ctx.blue;
        lm.redPlayer = def.propLevel ? null : ctx.red;
        lm.animationScripts = ctx.rig;
        lm.numDieFirst = def.answer;
        lm.Level = def.displayName;
        lm.timeAction = def.timeAction;
        lm.timeSlowMotion = def.timeSlowMotion;
        lm.timeShowButton = def.timeShowButton;

        director.target = ctx.deathTarget ?? DefaultTarget(ctx, def.answer) ?? root;
        director.confeti = Effects.Confetti(new Vector3(0f, 4f, 1f), root, active: false);

        LevelScreen.Build();

        lmGo.SetActive(true);
        camGo.SetActive(true);
        built?.Invoke(ctx);
        return lm;
    }

    /// <summary>The hips of the ragdoll of the character that should die first.</summary>
    private static Transform? DefaultTarget(LevelContext ctx, int answer)
    {
        var who = answer == 1 ? ctx.blue : ctx.red;
        var rag = who?.ragdoll?.GetComponent<Ragdoll>();
        return rag?.hipRigid?.transform ?? who?.transform;
    }
}
