// The rope: Blue's rifle shot cuts the rope that holds a boulder over Red's head.
namespace GrimGuess.Game;

public sealed class Level03 : LevelDefinition
{
    public override int number => 3;
    public override string summary => "The rope: Blue's rifle shot cuts the rope that holds a boulder over Red's head.";
    public override int answer => 2;
    public override float timeAction => 3f;
    public override float timeSlowMotion => 0.5f;
    public override StageTheme? theme => StageTheme.Meadow;
    
    public override CameraSetup camera { get; } = new() { focus = new(0.1f, 2.0f, 1f), halfWidth = 3.3f, halfHeight = 3.2f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Rifle, -2.4f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Bomb, 2.2f, s => s.bombMass = 4f);
        // The boulder hangs over Red; its rope runs over pulleys and down across the line of fire.
        ctx.Key(Traps.StoneOnRope(new Vector3(2.6f, 2.85f, 1f), ropeLength: 0.7f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(0.4f, 1.1f, 1f), parent: ctx.root).root);
    }
}
