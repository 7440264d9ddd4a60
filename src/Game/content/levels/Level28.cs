// Lych-gate: Red's arrow sticks in the headstone Blue hides behind; Blue's bomb, lobbed from under the lych-gate, hits its roof and drops at his feet.
namespace GrimGuess.Game;

/// <summary>
/// The lych-gate: Blue hides under the roof of a lych-gate, behind a tall headstone that catches Red's
/// arrow. He lobs his bomb at Red, but a lob goes almost straight up: it hits the roof over his head and
/// drops at his feet.
/// </summary>
public sealed class Level28 : LevelDefinition
{
    public override int number => 28;
    public override string summary => "Lych-gate: Red's arrow sticks in the headstone Blue hides behind; Blue's bomb, lobbed from under the lych-gate, hits its roof and drops at his feet.";
    public override int answer => 1;
    public override float timeAction => 4f;
    public override float timeSlowMotion => 2.4f;
    public override StageTheme? theme => StageTheme.Graveyard;
    public override CameraSetup camera { get; } = new() { focus = new(-0.45f, 1.75f, 1f), halfWidth = 3.55f, halfHeight = 2.4f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Bomb, -2.6f, s => s.bombMass = 4f);
        LevelKit.Red(ctx, TypeWeapon.Bow, 2.7f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 3f; });
        ctx.Key(Props.LychGate(new Vector3(-2.6f, 0f, 1f), parent: ctx.root).root.transform, Vector3.UnitY);
        ctx.Key(Props.Headstone(new Vector3(-1.4f, 0f, 1f), parent: ctx.root).root);
    }
}
