// The parry: Red's blade swats Blue's arrow away and the charge goes on.
namespace GrimGuess.Game;

public sealed class Level04 : LevelDefinition
{
    public override int number => 4;
    public override string summary => "The parry: Red's blade swats Blue's arrow away and the charge goes on.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.5f;
    public override StageTheme? theme => StageTheme.Meadow;
    
    // Room at the right for Red's bubble.
    public override CameraSetup camera { get; } = new() { focus = new(0.1f, 1.4f, 1f), halfWidth = 2.85f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Bow, -2.1f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 3f; });
        var red = LevelKit.Red(ctx, TypeWeapon.Sword, 2.1f, s =>
        {
            s.canSlash = true;
            s.actionWhenBegin = TypeActionWhenBegin.PoseAction;
            s.posTargetSword = new Vector3(-1.3f, 0f, 1f);
            s.durationActionSword = 0.85f;
        });
        ctx.Key(red.posTargetSword!);
        // Red is sure of his blade.
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.5f]);
    }
}
