// Animated rig: Blue hides behind a rover with its engine running; it drives off and leaves him in the open under Red's aim.
namespace GrimGuess.Game;

/// <summary>
/// Moving cover, an animated-rig level: Blue hides behind a moon rover whose engine is running (headlights
/// on, exhaust puffing, a robot at the wheel). Red stands up on a platform, already aiming down past the
/// rover at Blue. The rover drives off; Blue's shot only hits the platform; Red's comes down on Blue.
/// </summary>
public sealed class Level36 : LevelDefinition
{
    public override int number => 36;
    public override string summary => "Animated rig: Blue hides behind a rover with its engine running; it drives off and leaves him in the open under Red's aim.";
    public override int answer => 1;
    public override float timeAction => 2.8f;
    public override float timeSlowMotion => 1.2f;
    public override float timeShowButton => 3f;
    public override StageTheme? theme => StageTheme.MoonBase;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.45f, 1f), halfWidth = 3.5f, halfHeight = 1.8f, screenY = 0.68f };

    private static readonly Vector3 RoverAt = new(-1.1f, 0f, 1f);

    public override void Build(LevelContext ctx)
    {
        Moon.Gravity(ctx);
        var rigGo = LevelKit.Rig(ctx, "RoverRig");
        var rig = rigGo.transform;

        var blue = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, position = new Vector3(-2.45f, 0f, 1f), yaw = 90f }, rig);
        var platform = Props.Platform(new Vector3(2.6f, 0f, 1f), width: 1.2f, depth: 1.2f, height: 1.3f, color: Color.FromHex("#C9CEDD"), parent: ctx.root);
        var red = CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, position = new Vector3(2.6f, 1.3f, 1f), yaw = 270f, gunPitch = -14f }, rig);
        ctx.Key(blue.transform, "Blue");
        ctx.Key(red.transform, "Red");
        ctx.Key(platform.root.transform);

        var track = ContentKit.Node(rig, "Track");
        Props.MoonRover(RoverAt, track);
        ctx.Key(track, "Rover");

        var script = LevelKit.RigScript(rigGo, blue, red);
        var cues = rigGo.AddComponent<RoverCues>();
        cues.blue = blue;
        cues.red = red;
        cues.script = script;
        cues.calm = Props.EmojiBubble(blue.transform, [Emoji.Smirk], [1.6f]).gameObject;
        cues.scared = Props.EmojiBubble(blue.transform, [Emoji.Fear], [0f]).gameObject;
        cues.scared.SetActive(false);
        ctx.KeyDelay("Blue shot", d => cues.blueLag += d);
        ctx.KeyDelay("Red shot", d => cues.redLag += d);

        var animator = rigGo.AddComponent<Animator>();
        animator.controller = Controller();
        script.mAnimator = animator;
        ctx.rig = script;
        ctx.deathTarget = blue.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.transform;
        rigGo.SetActive(true);
    }

    private static AnimatorController Controller()
    {
        const string rover = "Track/Rover";
        var c = new AnimatorController("Rover").AddTrigger("Intro").AddTrigger("Action");
        // The engine idles: the rover shivers on its wheels.
        AnimationClip Idle(string name, float length, bool loop)
        {
            var clip = new AnimationClip(name, length, loop);
            for (float t = 0f; t <= length + 1e-4f; t += 0.15f)
                clip.Move(rover, t, RoverAt + new Vector3(0f, ((int)MathF.Round(t / 0.15f) % 2) * 0.018f, 0f), Interpolation.Linear);
            return clip;
        }
        var rest = Idle("Rest", 0.3f, loop: true);
        var intro = Idle("Intro", 2.4f, loop: false).AddEvent(0.1f, "CharIntro", 1).AddEvent(0.7f, "CharIntro", 2);
        // The rover lurches, then drives off to the back, turning away; both shoot once it has gone.
        var action = new AnimationClip("Action", 3f)
            .Move(rover, 0f, RoverAt).Move(rover, 0.25f, RoverAt + new Vector3(0.12f, 0.03f, 0f))
            .Move(rover, 1.3f, RoverAt + new Vector3(-0.7f, 0f, 4.8f)).Move(rover, 3f, RoverAt + new Vector3(-1.2f, 0f, 8f))
            .Rotate(rover, 0f, Vector3.Zero).Rotate(rover, 0.3f, Vector3.Zero).Rotate(rover, 1.3f, new Vector3(0f, -50f, 0f))
            .AddEvent(0.85f, "Scared", 1)
            .AddEvent(1.3f, "Shoot", 1)
            .AddEvent(1.45f, "Shoot", 2);
        c.AddState("Rest", rest);
        var introState = c.AddState("Intro", intro);
        var actionState = c.AddState("Action", action);
        c.AddAnyStateTransition(introState, 0.1f).When("Intro");
        c.AddAnyStateTransition(actionState, 0.05f).When("Action");
        return c;
    }
}
