// Powder kegs: Red hides behind two barrels of gunpowder and lobs a bomb over them; Blue's rifle shot hits the barrels and they blow up under Red, long before the bomb goes off by Blue.
namespace GrimGuess.Game;

public sealed class Level14 : LevelDefinition
{
    public override int number => 14;
    public override string summary => "Powder kegs: Red hides behind two barrels of gunpowder and lobs a bomb over them; Blue's rifle shot hits the barrels and they blow up under Red, long before the bomb goes off by Blue.";
    public override int answer => 2;
    public override float timeAction => 4.2f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Harbour;
    public override CameraSetup camera { get; } = new() { focus = new(0.05f, 1.5f, 1f), halfWidth = 3.0f, halfHeight = 2.3f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Rifle, -2.4f, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Bomb, 2.45f, s => s.bombMass = 4f);
        // Red's cover: two barrels of powder, one on the other, between him and Blue's rifle.
        var low = Props.PowderKeg(new Vector3(1.7f, 0f, 1f), parent: ctx.root);
        Props.PowderKeg(Vector3.Zero, parent: low.transform, onTop: low);
        ctx.Key(low.transform);
        // Red feels safe behind them.
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.6f]);
    }
}
