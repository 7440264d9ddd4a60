// Archers on the moon: Blue aims high as he would on Earth and his arrow sails over Red; Red aims level and hits.
namespace GrimGuess.Game;

/// <summary>
/// Archers on the moon: Blue tilts his bow up to lob his arrow, as he would on Earth; Red aims level. Here
/// the pull is weak (the robot behind them hangs in the air at every hop): Red's arrow hardly drops and
/// strikes Blue, while Blue's sails high over Red's head.
/// </summary>
public sealed class Level38 : LevelDefinition
{
    public override int number => 38;
    public override string summary => "Archers on the moon: Blue aims high as he would on Earth and his arrow sails over Red; Red aims level and hits.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.5f;
    public override StageTheme? theme => StageTheme.MoonBase;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.6f, 1f), halfWidth = 3.4f, halfHeight = 2f, screenY = 0.68f };

    public override void Build(LevelContext ctx)
    {
        Moon.Gravity(ctx, hopperAt: new Vector3(0.3f, 0f, 3.4f));
        var blue = LevelKit.Blue(ctx, TypeWeapon.Bow, -2.8f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 20f; });
        LevelKit.Red(ctx, TypeWeapon.Bow, 2.8f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 0f; });
        Props.EmojiBubble(blue.transform, [Emoji.Smirk], [1.4f]);
    }
}
