// Shooting gallery: both shoot down their tin ducks, but Red has no shot left on his board; when they turn on each other only Blue's gun fires.
namespace GrimGuess.Game;

/// <summary>
/// The shooting gallery, an animated-rig level: Blue and Red stand at the two ends of the gallery with a
/// row of tin ducks between them and a board of lamps by each, one lamp for each shot left. Each shoots
/// down his two ducks: Red had only two shots, his board goes dark and his next pull only clicks, while a
/// lamp still burns on Blue's. When they turn on each other, Blue's gun fires and Red's clicks.
/// </summary>
public sealed class Level24 : LevelDefinition
{
    public override int number => 24;
    public override string summary => "Shooting gallery: both shoot down their tin ducks, but Red has no shot left on his board; when they turn on each other only Blue's gun fires.";
    public override int answer => 2;
    public override float timeAction => 2.6f;
    public override float timeSlowMotion => 0.6f;
    public override float timeShowButton => 3.4f;
    public override StageTheme? theme => StageTheme.NightCarnival;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.75f, 1f), halfWidth = 3.2f, halfHeight = 2.4f };

    private const float X = 2.2f;   // each stands this far from the middle

    public override void Build(LevelContext ctx)
    {
        var rigGo = LevelKit.Rig(ctx, "GalleryRig");
        var rig = rigGo.transform;

        var blue = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, position = new Vector3(-X, 0f, 1f), yaw = 90f }, rig);
        var red = CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, position = new Vector3(X, 0f, 1f), yaw = 270f }, rig);
        var script = LevelKit.RigScript(rigGo, blue, red);

        // Two ducks on each side of the middle, nearest each shooter first; the booth behind with its wheel.
        var ducks = Props.TinDucks(ctx.root, [-1.15f, -0.45f, 0.45f, 1.15f]);
        ctx.Key(ducks[0].transform.parent!);
        Props.GalleryBack(ctx.root, rig, -3.6f, 3.6f);
        var lamps = rigGo.AddComponent<ShotLampCues>();
        // The boards hang on the booth's canvas right above each shooter.
        lamps.blue = Props.ShotBoard(ctx.root, new Vector3(-X, 2.75f, 2.58f), lamps: 3, lit: 3, Palette.TeamBlue, post: false);
        lamps.red = Props.ShotBoard(ctx.root, new Vector3(X, 2.75f, 2.58f), lamps: 3, lit: 2, Palette.TeamRed, post: false);

        var animator = rigGo.AddComponent<Animator>();
        animator.controller = Controller(0f);
        script.mAnimator = animator;
        // The answer rests on Blue's shot going off: its moment is a key timing.
        float lag = 0f;
        ctx.KeyDelay("Blue's shot", d => { lag += d; animator.controller = Controller(lag); });
        ctx.rig = script;
        ctx.deathTarget = red.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.transform;

        // Red finds his gun empty at the click; Blue, with his last cartridge, grins.
        Props.EmojiBubble(red.transform, [Emoji.Surprise], [2.35f]);
        Props.EmojiBubble(blue.transform, [Emoji.Smirk], [2.75f]);
        rigGo.SetActive(true);
    }

    private static AnimatorController Controller(float lag)
    {
        var c = new AnimatorController("Gallery").AddTrigger("Intro").AddTrigger("Action");
        var rest = Hold(new AnimationClip("Rest", 1f, loop: true), 1f, 0f);
        // The intro: both aim down the row and knock over their two ducks, Blue first; Red's third pull clicks.
        var intro = Hold(new AnimationClip("Intro", 3.2f), 3.2f, 200f)
            .AddEvent(0.15f, "Aim", 1).AddEvent(0.3f, "Aim", 2)
            .AddEvent(0.75f, "FireBulletMulti", 1).AddEvent(0.75f, "Spend", 1).AddEvent(1.05f, "FireBulletMulti", 2).AddEvent(1.05f, "Spend", 2)
            .AddEvent(1.35f, "FireBulletMulti", 1).AddEvent(1.35f, "Spend", 1).AddEvent(1.65f, "FireBulletMulti", 2).AddEvent(1.65f, "Spend", 2)
            .AddEvent(2.2f, "PlaySoundReload", 2).AddEvent(2.55f, "PlaySoundReload", 2);
        // The action: a breath, then both pull: Blue's last cartridge goes, Red's gun only clicks.
        float shot = 0.65f + lag;
        var action = Hold(new AnimationClip("Action", 2.6f), 2.6f, 120f)
            .AddEvent(0.1f, "Aim", 1).AddEvent(0.1f, "Aim", 2)
            .AddEvent(shot, "FireBullet", 1).AddEvent(shot, "Spend", 1)
            .AddEvent(0.65f, "PlaySoundReload", 2);
        var restState = c.AddState("Rest", rest);
        var introState = c.AddState("Intro", intro);
        var actionState = c.AddState("Action", action);
        c.AddAnyStateTransition(introState, 0.1f).When("Intro");
        c.AddAnyStateTransition(actionState, 0.05f).When("Action");
        _ = restState;
        return c;
    }

    /// <summary>Keeps both where they stand for the whole clip and turns the gallery's wheel by <paramref name="spin"/> degrees.</summary>
    private static AnimationClip Hold(AnimationClip clip, float length, float spin)
        => clip.Move("Blue", 0f, new Vector3(-X, 0f, 1f)).Rotate("Blue", 0f, new Vector3(0f, 90f, 0f))
            .Move("Red", 0f, new Vector3(X, 0f, 1f)).Rotate("Red", 0f, new Vector3(0f, 270f, 0f))
            .Rotate("Wheel", 0f, Vector3.Zero, Interpolation.Linear).Rotate("Wheel", length, new Vector3(0f, 0f, spin), Interpolation.Linear);
}
