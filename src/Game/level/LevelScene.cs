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

    public static LevelManager Build(LevelDefinition def)
    {
        var ctx = new LevelContext();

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

        // The controller.
        var lmGo = new GameObject("LevelManager");
        lmGo.SetActive(false);
        var lm = lmGo.AddComponent<LevelManager>();
        lm.bluePlayer = ctx.blue;
        lm.redPlayer = ctx.red;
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
