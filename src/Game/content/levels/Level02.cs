// The mirror: Red aims the wrong way, at a mirror just behind him, and his shot comes back.
namespace GrimGuess.Game;

public sealed class Level02 : LevelDefinition
{
    public override int number => 2;
    public override string summary => "The mirror: Red aims the wrong way, at a mirror just behind him, and his shot comes back.";
    public override int answer => 2;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.4f;
    public override StageTheme? theme => StageTheme.Meadow;
    
    public override CameraSetup camera { get; } = new() { focus = new(0.55f, 1.4f, 1f), halfWidth = 3.3f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Bow, -2.2f, s => { s.delayAction = 0.9f; s.bowForce = 5f; s.bowPitch = 4f; });
        LevelKit.Red(ctx, TypeWeapon.Pistol, 1.6f, s => { s.yaw = 90f; s.delayAction = 0.5f; });
        ctx.Key(Props.Mirror(new Vector3(3.2f, 1.05f, 1f), new Vector3(-1f, 0f, 0f), parent: ctx.root).root);
    }
}
