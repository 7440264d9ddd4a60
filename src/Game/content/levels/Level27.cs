// Midnight pendulum (prop level): the scythe swings down from over Red; its arc clears Red's head but not Blue's, up on the tomb.
namespace GrimGuess.Game;

/// <summary>
/// The midnight pendulum, a prop level: a scythe blade hangs raised over Red in the clock arch and swings
/// when the action starts. Red stands on the ground and the arc clears his head; Blue stands up on a tomb,
/// right in it. An iron rail behind shows the way the blade's edge will go.
/// </summary>
public sealed class Level27 : LevelDefinition
{
    public override int number => 27;
    public override string summary => "Midnight pendulum (prop level): the scythe swings down from over Red; its arc clears Red's head but not Blue's, up on the tomb.";
    public override int answer => 1;
    public override bool propLevel => true;
    public override float timeAction => 0f;
    public override float timeSlowMotion => 0.35f;
    public override StageTheme? theme => StageTheme.Graveyard;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.5f, 1f), halfWidth = 3.6f, halfHeight = 3.05f };

    private const float PivotY = 4.6f, Arm = 2.9f, Tomb = 1.2f, X = 2.0f;

    public override void Build(LevelContext ctx)
    {
        var tomb = Props.Tomb(new Vector3(-X, 0f, 1f), height: Tomb, parent: ctx.root);
        ctx.Key(tomb.root.transform, Vector3.UnitY);
        var blue = LevelKit.Blue(ctx, TypeWeapon.Sword, -X, s => s.position = new Vector3(-X, Tomb, 1f));
        var red = LevelKit.Red(ctx, TypeWeapon.Sword, X);
        var pendulum = Traps.Pendulum(new Vector3(0f, PivotY, 1f), length: Arm, raised: 70f, parent: ctx.root);
        ctx.Key(pendulum.root.transform, Vector3.UnitY);
        LevelKit.OnAction(ctx, "Midnight").then = pendulum.Release;
        Props.EmojiBubble(red.transform, [Emoji.Fear], [0.3f]);
        Props.EmojiBubble(blue.transform, [Emoji.Smirk], [0.5f]);
    }
}
