// Bank shot: a ruin stops Blue's bullet; Red fires up at a golden sun disc that sends his shot down onto Blue.

namespace GrimGuess.Game;

/// <summary>
/// The bank shot: a block of temple ruin stands between them and stops Blue's pistol shot. Red aims his
/// rifle high, at the golden sun disc hanging from a branch over Blue; the disc turns the shot down onto Blue.
/// </summary>
public sealed class Level19 : LevelDefinition
{
    public override int number => 19;
    public override string summary => "Bank shot: a ruin stops Blue's bullet; Red fires up at a golden sun disc that sends his shot down onto Blue.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Jungle;
    public override CameraSetup camera { get; } = new() { focus = new(-0.2f, 2.25f, 1f), halfWidth = 3.4f, halfHeight = 2.75f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.7f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Rifle, 2.6f, s => { s.delayAction = 0.5f; s.gunPitch = 37f; });
        ctx.Key(Props.RuinBlock(new Vector3(0.2f, 0f, 1f), width: 0.9f, height: 1.9f, parent: ctx.root).root);
        var tree = Props.JungleTree(new Vector3(-4f, 0f, 1.9f), height: 5f, reach: 2.4f, branchHeight: 4.4f, branchForward: 0.9f, parent: ctx.root);
        var discAt = new Vector3(-1.6f, 3.8f, 1f);
        var disc = Props.SunDisc(discAt, new Vector3(0.279f, -0.96f, 0f), radius: 0.45f, chain: tree.top.Y - discAt.Y, parent: ctx.root);
        // The shot comes up from Red and leaves down toward Blue: nudged along the way it comes, and across.
        ctx.Key(disc.root.transform, new Vector3(-0.8f, 0.6f, 0f));
        ctx.Key(disc.root.transform, "Sun Disc across", new Vector3(0.6f, 0.8f, 0f));
    }
}
