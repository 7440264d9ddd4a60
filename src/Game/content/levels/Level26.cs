// High striker: Red swats Blue's arrow away and his charge ends in a blow on the high striker; the puck cuts the rope of the bell over Blue.
namespace GrimGuess.Game;

/// <summary>
/// The high striker: Blue's arrow is no use against Red, whose blade swats arrows away; Red's charge at
/// Blue is no use either, for the high striker stands in its way. But the striker is rigged: its bell hangs
/// over Blue, by a rope across the top and down the striker's rail. Red's blow lands on the pad, the puck
/// flies up the rail and cuts the rope, and the bell drops on Blue.
/// </summary>
public sealed class Level26 : LevelDefinition
{
    public override int number => 26;
    public override string summary => "High striker: Red swats Blue's arrow away and his charge ends in a blow on the high striker; the puck cuts the rope of the bell over Blue.";
    public override int answer => 1;
    public override float timeAction => 3.2f;
    public override float timeSlowMotion => 0.65f;
    public override StageTheme? theme => StageTheme.NightCarnival;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.35f, 1f), halfWidth = 3.4f, halfHeight = 3.0f };

    public override void Build(LevelContext ctx)
    {
        const float BlueX = -2.7f;
        LevelKit.Blue(ctx, TypeWeapon.Bow, BlueX, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 11f; });
        var striker = Traps.HighStriker(new Vector3(0.8f, 0f, 1f), side: 1f, bellAt: new Vector3(BlueX, 3.25f, 1f), parent: ctx.root);
        // The post that holds the bell's end of the rope, behind Blue.
        Props.Pillar(new Vector3(BlueX - 0.25f, 0f, 1.45f), height: 4.05f, radius: 0.09f, color: Color.FromHex("#7B4FB8"), parent: ctx.root);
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
