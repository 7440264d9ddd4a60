// Blue's shot cuts a rope in his line of fire; its rock drops through the rope of the rock over Red. Red's shot stops in basalt.
namespace GrimGuess.Game;

/// <summary>
/// The rock through the rope: Blue aims at Red, but the rope of a rock hanging high in the middle runs
/// down across his line of fire. His shot cuts it; the rock drops straight through the rope of a second
/// rock that hangs over Red, and that one falls on Red. Red's own shot stops in the basalt columns.
/// </summary>
public sealed class Level32 : LevelDefinition
{
    public override int number => 32;
    public override string summary => "Blue's shot cuts a rope in his line of fire; its rock drops through the rope of the rock over Red. Red's shot stops in basalt.";
    public override int answer => 2;
    public override float timeAction => 3f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Volcano;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.5f, 1f), halfWidth = 3.4f, halfHeight = 2.6f, pitch = 10f, screenY = 0.7f };

    private const float RedX = 2.6f, RockAX = 0.9f;

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Rifle, -2.7f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Pistol, RedX, s => s.delayAction = 0.5f);

        // The rock over Red: its rope rises to a pulley, runs left along the beam and down to a peg.
        var over = Traps.StoneOnRope(new Vector3(RedX, 2.45f, 1f), ropeLength: 0.3f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(0.2f, 1.9f, 1f), radius: 0.4f, parent: ctx.root, seed: 7);
        ctx.Key(over.root.transform);
        // The small rock above that run: its rope goes over pulleys to the left and down across Blue's line of fire.
        var high = Traps.StoneOnRope(new Vector3(RockAX, 3.95f, 1f), ropeLength: 0.3f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(-0.5f, 1.1f, 1f), radius: 0.32f, mass: 6f, parent: ctx.root, seed: 9);
        ctx.Key(high.root.transform);

        var cover = Props.BasaltColumns(new Vector3(1.7f, 0f, 1f), width: 0.7f, height: 1.6f, parent: ctx.root);
        ctx.Key(cover.root.transform);
    }
}
