// High striker: Red swats Blue's arrow away, but his blow lands on the high striker's pad, and the puck brings the bell down on his head.
namespace GrimGuess.Game;

/// <summary>
/// The high striker: Blue's arrow is no use against Red, whose blade swats arrows away. But the high striker
/// stands in the way of Red's charge: his blade lands on its pad, he comes to a stop under its big bell, the
/// puck flies up the rail and cuts the bell's rope, and the bell drops on him.
/// </summary>
public sealed class Level26 : LevelDefinition
{
    public override int number => 26;
    public override string summary => "High striker: Red swats Blue's arrow away, but his blow lands on the high striker's pad, and the puck brings the bell down on his head.";
    public override int answer => 2;
    public override float timeAction => 3.2f;
    public override float timeSlowMotion => 0.65f;
    public override StageTheme? theme => StageTheme.NightCarnival;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.2f, 1f), halfWidth = 3.4f, halfHeight = 2.75f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Bow, -2.7f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 11f; });
        var striker = Traps.HighStriker(new Vector3(0.8f, 0f, 1f), side: 1f, parent: ctx.root);
        LevelKit.Red(ctx, TypeWeapon.Sword, 2.9f, s =>
        {
            s.canSlash = true;
            s.actionWhenBegin = TypeActionWhenBegin.PoseAction;
            // The charge at Blue ends at the striker, under the bell.
            s.posTargetSword = striker.strikeFrom;
            s.durationActionSword = 0.6f;
        });
        ctx.Key(striker.root.transform);
        ctx.Key(striker.bell.root.transform);
    }
}
