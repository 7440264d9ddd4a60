// The rope: Blue's rifle shot cuts the rope that holds a boulder over Red's head.
namespace GrimGuess.Game;

public sealed class Level03 : LevelDefinition
{
    public override int number => 3;
    public override string summary => "The rope: Blue's rifle shot cuts the rope that holds a boulder over Red's head.";
    public override int answer => 2;
    public override float timeAction => 3f;
    public override float timeSlowMotion => 0.5f;
    public override StageTheme? theme => StageTheme.Desert;
    
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.9f, 1f), halfWidth = 3.1f, halfHeight = 2.8f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Rifle, -2.4f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Bomb, 2.2f, s => s.bombMass = 6f);
        // The boulder hangs over Red; its rope runs over pulleys and down across the line of fire.
        ctx.Key(Traps.StoneOnRope(new Vector3(2.2f, 3.1f, 1f), ropeLength: 1.2f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(0.4f, 1.1f, 1f), parent: ctx.root).root);
    }
}
