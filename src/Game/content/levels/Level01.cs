// Gun against sword: Red charges from across the meadow, Blue only has to pull the trigger.
namespace GrimGuess.Game;

public sealed class Level01 : LevelDefinition
{
    public override int number => 1;
    public override string summary => "Gun against sword: Red charges from across the meadow, Blue only has to pull the trigger.";
    public override int answer => 2;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Meadow;
    
    // Close together, so that both read large in a portrait window.
    public override CameraSetup camera { get; } = new() { halfWidth = 2.6f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.0f, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Sword, 2.0f, s =>
        {
            s.posTargetSword = new Vector3(-1.1f, 0f, 1f);
            s.durationActionSword = 0.8f;
        });
        ctx.Key(red.posTargetSword!);
    }
}
