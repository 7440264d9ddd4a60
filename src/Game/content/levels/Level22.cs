// Temple boulder: Red's arrow cuts the vine of a boulder hanging just left of the temple's top; it rolls down the left stair onto Blue.
namespace GrimGuess.Game;

/// <summary>
/// The temple boulder: a little stepped temple stands between them and stops Blue's shot. A boulder hangs
/// on a vine just left of its top; Red's arrow cuts the vine, and the boulder lands on the left stair and
/// rolls down it onto Blue.
/// </summary>
public sealed class Level22 : LevelDefinition
{
    public override int number => 22;
    public override string summary => "Temple boulder: Red's arrow cuts the vine of a boulder hanging just left of the temple's top; it rolls down the left stair onto Blue.";
    public override int answer => 1;
    public override float timeAction => 3.5f;
    public override float timeSlowMotion => 1.3f;
    public override StageTheme? theme => StageTheme.Jungle;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2f, 1f), halfWidth = 3.8f, halfHeight = 2.7f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -3.1f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Bow, 3.1f, s => { s.delayAction = 0.5f; s.bowPitch = 33f; s.bowForce = 6f; });
        ctx.Key(Props.StepTemple(new Vector3(0f, 0f, 1f), parent: ctx.root).root);
        var tree = Props.JungleTree(new Vector3(0.4f, 0f, 3f), height: 5.2f, reach: -1.2f, branchHeight: 3.9f, branchForward: 2f, parent: ctx.root);
        var boulder = Traps.StoneOnRope(new Vector3(-0.8f, 2.6f, 1f), ropeLength: tree.top.Y - 2.6f - 0.62f, frame: StoneFrame.Hook, radius: 0.42f, mass: 10f, parent: ctx.root);
        Props.Vines(boulder);
        ctx.Key(boulder.root.transform);
    }
}
