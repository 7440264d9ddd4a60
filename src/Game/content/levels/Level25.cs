// Circus cannon: Red's shot stops in the cannon; Blue's hits the bull's-eye that fires it, and the cannon is aimed at Red.
namespace GrimGuess.Game;

/// <summary>
/// The circus cannon: a cannon stands between them, aimed up at Red, and stops Red's shot. Blue's shot
/// never reaches the cannon: it hits the bull's-eye in front of it, whose fuse fires the cannon, and the
/// ball comes down on Red.
/// </summary>
public sealed class Level25 : LevelDefinition
{
    public override int number => 25;
    public override string summary => "Circus cannon: Red's shot stops in the cannon; Blue's hits the bull's-eye that fires it, and the cannon is aimed at Red.";
    public override int answer => 2;
    public override float timeAction => 2.6f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.NightCarnival;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.35f, 1f), halfWidth = 3.3f, halfHeight = 2.1f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.7f, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Pistol, 2.7f, s => s.delayAction = 0.5f);
        var cannon = Traps.Cannon(new Vector3(0f, 0f, 1f), side: 1f, elevation: 30f, speed: 4.2f, targetOffset: 1.3f, parent: ctx.root);
        ctx.Key(cannon.root.transform);
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.3f]);
    }
}
