// Over the wall: Red's bullet stops in the bricks, Blue's bomb sails over them.
namespace GrimGuess.Game;

public sealed class Level05 : LevelDefinition
{
    public override int number => 5;
    public override string summary => "Over the wall: Red's bullet stops in the bricks, Blue's bomb sails over them.";
    public override int answer => 2;
    public override float timeAction => 4.0f;
    public override float timeSlowMotion => 3.2f;
    public override StageTheme? theme => StageTheme.Desert;
    
    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Bomb, -2.3f, s => s.bombMass = 4f);
        LevelKit.Red(ctx, TypeWeapon.Pistol, 2.3f, s => s.delayAction = 0.6f);
        ctx.Key(Props.Wall(new Vector3(0f, 0f, 1f), width: 1.2f, height: 1.7f, thickness: 0.4f, style: WallStyle.Brick, tint: Color.FromHex("#D98E5F"), parent: ctx.root).root);
    }
}
