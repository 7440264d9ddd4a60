// The crane: Red stands on a pallet on the crane's hook; the crane hoists him clear of Blue's level shot, and Red fires down from above.
namespace GrimGuess.Game;

/// <summary>
/// An animated-rig level on the quay: the crane's hook has Red's pallet in its slings (the intro shows the
/// cable taking up the slack, and Red's pistol is already tipped down). At the action the crane hoists him;
/// Blue's level shot passes under the pallet into the crane's base, and Red fires down at Blue.
/// </summary>
public sealed class Level13 : LevelDefinition
{
    public override int number => 13;
    public override string summary => "The crane: Red stands on a pallet on the crane's hook; the crane hoists him clear of Blue's level shot, and Red fires down from above.";
    public override int answer => 1;
    public override float timeAction => 3.4f;
    public override float timeSlowMotion => 1.15f;
    public override float timeShowButton => 3.2f;
    public override StageTheme? theme => StageTheme.Harbour;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.25f, 1f), halfWidth = 3.7f, halfHeight = 3.3f };

    private const float BlueX = -2.45f, HookX = 2.1f, TowerX = 3.0f;
    private const float Lifted = 1.95f;   // how high the pallet rides at the top of the hoist

    public override void Build(LevelContext ctx)
    {
        var rigGo = LevelKit.Rig(ctx, "CraneRig");
        var rig = rigGo.transform;

        var crane = Props.Crane(TowerX, HookX, jibHeight: 4.0f, parent: rig);
        var blue = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, position = new Vector3(BlueX, 0f, 1f) }, rig);
        // Red aims down already: from the pallet at the top of the hoist his shot comes down on Blue.
        var red = CharacterFactory.Create(new CharacterSetup
        {
            player = 2, weapon = TypeWeapon.Pistol, position = new Vector3(HookX, Props.PalletHeight, 1f), gunPitch = -25f,
        }, crane.pallet);
        ctx.Key(blue.transform);
        ctx.Key(crane.root.transform);   // with the pallet and Red on it

        var script = LevelKit.RigScript(rigGo, blue, red);
        var creak = rigGo.AddComponent<SoundPlayer>();
        creak.audioSource = GameSounds.Source(rigGo, null, 0.7f);
        creak.listAudio = [GameSounds.Get(SoundNames.SeesawCreak)];

        var animator = rigGo.AddComponent<Animator>();
        float low = crane.pallet.localPosition.Y;
        float blueLag = 0f, redLag = 0f;
        AnimatorController Make() => Controller(crane, low, blueLag, redLag);
        animator.controller = Make();
        script.mAnimator = animator;
        // The answer hangs on Blue's shot passing under the rising pallet and on Red's coming down later.
        ctx.KeyDelay("Blue's shot", d => { blueLag += d; animator.controller = Make(); });
        ctx.KeyDelay("Red's shot", d => { redLag += d; animator.controller = Make(); });
        ctx.rig = script;
        ctx.deathTarget = blue.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.transform;

        Props.EmojiBubble(red.transform, [Emoji.Laugh], [2.2f]);
        rigGo.SetActive(true);
    }

    private static AnimatorController Controller(CraneProp crane, float low, float blueLag, float redLag)
    {
        var c = new AnimatorController("Crane").AddTrigger("Intro").AddTrigger("Action");
        Vector3 At(float y) => new(HookX, y, 1f);
        Vector3 Cable(float y) => new(1f, Props.CableLength(crane, y), 1f);
        var rest = new AnimationClip("Rest", 1f, loop: true)
            .Move("Crane/Pallet", 0f, At(low)).Scale("Crane/Cable", 0f, Cable(low));
        // The intro: the cable takes up the slack with a jolt that lifts the pallet a hand's width and lets it
        // settle, and both take aim.
        var intro = new AnimationClip("Intro", 2.2f)
            .Move("Crane/Pallet", 0f, At(low)).Scale("Crane/Cable", 0f, Cable(low))
            .Move("Crane/Pallet", 0.7f, At(low)).Scale("Crane/Cable", 0.7f, Cable(low))
            .Move("Crane/Pallet", 0.95f, At(low + 0.14f)).Scale("Crane/Cable", 0.95f, Cable(low + 0.14f))
            .Move("Crane/Pallet", 1.3f, At(low)).Scale("Crane/Cable", 1.3f, Cable(low))
            .AddEvent(0.7f, "PlayAudio", 0)
            .AddEvent(1.4f, "Aim", 1).AddEvent(1.6f, "Aim", 2)
            .AddEvent(1.7f, "PlaySoundReload", 2);
        // The hoist: up in a second; Blue fires level at where Red stood, Red fires down from the top.
        var action = new AnimationClip("Action", 3.4f)
            .Move("Crane/Pallet", 0f, At(low)).Scale("Crane/Cable", 0f, Cable(low))
            .Move("Crane/Pallet", 1.0f, At(Lifted)).Scale("Crane/Cable", 1.0f, Cable(Lifted))
            .Move("Crane/Pallet", 3.4f, At(Lifted)).Scale("Crane/Cable", 3.4f, Cable(Lifted))
            .AddEvent(0f, "PlayAudio", 0)
            .AddEvent(0.55f + blueLag, "FireBullet", 1)
            .AddEvent(1.3f + redLag, "FireBullet", 2);
        c.AddState("Rest", rest);
        var introState = c.AddState("Intro", intro);
        var actionState = c.AddState("Action", action);
        c.AddAnyStateTransition(introState, 0.1f).When("Intro");
        c.AddAnyStateTransition(actionState, 0.05f).When("Action");
        return c;
    }
}
