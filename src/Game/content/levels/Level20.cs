// Quicksand: Blue's sword charge would beat Red's slow bomb, but it runs straight through a pool of quicksand.
namespace GrimGuess.Game;

/// <summary>
/// The quicksand: Blue charges Red with his sword; Red only has a bomb with a three-second fuse. The
/// charge would win easily, but it runs straight across the quicksand between them.
/// </summary>
public sealed class Level20 : LevelDefinition
{
    public override int number => 20;
    public override string summary => "Quicksand: Blue's sword charge would beat Red's slow bomb, but it runs straight through a pool of quicksand.";
    public override int answer => 1;
    public override float timeAction => 3.5f;
    public override float timeSlowMotion => 0.15f;
    public override StageTheme? theme => StageTheme.Jungle;
    public override CameraSetup camera { get; } = new() { focus = new(-0.1f, 1.3f, 1f), halfWidth = 2.95f, halfHeight = 2.1f };

    public override void Build(LevelContext ctx)
    {
        var blue = LevelKit.Blue(ctx, TypeWeapon.Sword, -2.4f, s =>
        {
            s.actionWhenBegin = TypeActionWhenBegin.PoseAction;
            s.posTargetSword = new Vector3(1.5f, 0f, 1f);
            s.durationActionSword = 1f;
        });
        var red = LevelKit.Red(ctx, TypeWeapon.Bomb, 2.3f, s => s.bombMass = 6f);
        ctx.Key(Traps.Quicksand(new Vector3(-0.45f, 0f, 1f), width: 1.8f, depth: 1.5f, parent: ctx.root).root);
        Props.EmojiBubble(blue.transform, [Emoji.Anger], [1.2f]);
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [2.2f]);
    }
}
