// High noon: back to back, the two pace apart, but Red turns early and shoots Blue in the back.
namespace GrimGuess.Game;

/// <summary>
/// High noon, an animated-rig level: the two stand back to back, pace apart, and turn to shoot — but Red
/// (smirking from the start) turns early and shoots Blue in the back.
/// </summary>
public sealed class Level08 : LevelDefinition
{
    public override int number => 8;
    public override string summary => "High noon: back to back, the two pace apart, but Red turns early and shoots Blue in the back.";
    public override int answer => 1;
    public override float timeAction => 4f;
    public override float timeSlowMotion => 1.75f;
    public override float timeShowButton => 3f;
    public override StageTheme? theme => StageTheme.Desert;
    
    private const float Start = 0.45f;   // each stands this far from the middle, back to back
    private const float Walk = 1.9f;     // and paces this far out

    public override void Build(LevelContext ctx)
    {
        var rigGo = LevelKit.Rig(ctx, "DuelRig");
        var rig = rigGo.transform;

        var blue = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, position = new Vector3(-Start, 0f, 1f), yaw = 270f }, rig);
        var red = CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, position = new Vector3(Start, 0f, 1f), yaw = 90f }, rig);
        // Each fires along where it will face by then: Blue turns to +x, Red to -x.
        var script = LevelKit.RigScript(rigGo, blue, red, blueYaw: 90f, redYaw: 270f);

        var animator = rigGo.AddComponent<Animator>();
        animator.controller = Controller(0f, 0f);
        script.mAnimator = animator;
        // The answer hangs on who fires first: each shot is a key timing of the level.
        float blueLag = 0f, redLag = 0f;
        ctx.KeyDelay("Blue's shot", d => { blueLag += d; animator.controller = Controller(blueLag, redLag); });
        ctx.KeyDelay("Red's shot", d => { redLag += d; animator.controller = Controller(blueLag, redLag); });
        ctx.rig = script;
        ctx.deathTarget = blue.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.transform;

        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.2f]);
        rigGo.SetActive(true);
    }

    /// <summary>The duel; each lag moves that side's shot later (or sooner, when negative).</summary>
    private static AnimatorController Controller(float blueLag, float redLag)
    {
        var c = new AnimatorController("Duel").AddTrigger("Intro").AddTrigger("Action");
        var rest = new AnimationClip("Rest", 1f, loop: true)
            .Move("Blue", 0f, new Vector3(-Start, 0f, 1f)).Rotate("Blue", 0f, new Vector3(0f, 270f, 0f))
            .Move("Red", 0f, new Vector3(Start, 0f, 1f)).Rotate("Red", 0f, new Vector3(0f, 90f, 0f));
        // The intro: both square their shoulders; Red glances over his shoulder at Blue.
        var intro = new AnimationClip("Intro", 2.4f)
            .Move("Blue", 0f, new Vector3(-Start, 0f, 1f)).Rotate("Blue", 0f, new Vector3(0f, 270f, 0f))
            .Move("Red", 0f, new Vector3(Start, 0f, 1f)).Rotate("Red", 0f, new Vector3(0f, 90f, 0f))
            .Rotate("Red", 0.9f, new Vector3(0f, 140f, 0f)).Rotate("Red", 1.6f, new Vector3(0f, 140f, 0f)).Rotate("Red", 2.1f, new Vector3(0f, 90f, 0f))
            .AddEvent(0.1f, "PlaySoundIntro", 2);
        // The duel: pacing apart, then Red turns early and fires; Blue would have turned at 2.3 s.
        float apart = Start + Walk;
        var action = new AnimationClip("Action", 3.4f)
            .Move("Blue", 0f, new Vector3(-Start, 0f, 1f), Interpolation.Linear).Move("Blue", 1.5f, new Vector3(-apart, 0f, 1f), Interpolation.Linear)
            .Rotate("Blue", 0f, new Vector3(0f, 270f, 0f)).Rotate("Blue", 2.3f, new Vector3(0f, 270f, 0f)).Rotate("Blue", 2.6f, new Vector3(0f, 90f, 0f))
            .Move("Red", 0f, new Vector3(Start, 0f, 1f), Interpolation.Linear).Move("Red", 1.2f, new Vector3(Start + Walk * 0.8f, 0f, 1f), Interpolation.Linear)
            .Rotate("Red", 0f, new Vector3(0f, 90f, 0f)).Rotate("Red", 1.2f, new Vector3(0f, 90f, 0f)).Rotate("Red", 1.5f, new Vector3(0f, 270f, 0f))
            .AddEvent(0f, "Walk", 1).AddEvent(0f, "Walk", 2)
            .AddEvent(1.2f, "Halt", 2).AddEvent(1.3f, "PlaySoundReload", 2).AddEvent(1.5f, "Aim", 2)
            .AddEvent(1.5f, "Halt", 1)
            .AddEvent(1.95f + redLag, "FireBullet", 2)
            .AddEvent(2.4f, "Aim", 1).AddEvent(2.9f + blueLag, "FireBullet", 1);
        var restState = c.AddState("Rest", rest);
        var introState = c.AddState("Intro", intro);
        var actionState = c.AddState("Action", action);
        c.AddAnyStateTransition(introState, 0.1f).When("Intro");
        c.AddAnyStateTransition(actionState, 0.05f).When("Action");
        _ = restState;
        return c;
    }
}
