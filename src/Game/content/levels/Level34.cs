// Each shoots the rope of a boulder that rolls down a ramp at the other; the boulder rolling at Blue drops into the lava on its way.
namespace GrimGuess.Game;

/// <summary>
/// Two boulders: each one hangs over a ramp at the outer edge, held by a rope that runs over pulleys and
/// down across the other one's line of fire. Each shot cuts the rope of the boulder that threatens the
/// shooter's rival, and both boulders roll down their ramps — but a lava channel lies across the path of
/// the one rolling at Blue and swallows it. The one rolling at Red has a clear run.
/// </summary>
public sealed class Level34 : LevelDefinition
{
    public override int number => 34;
    public override string summary => "Each shoots the rope of a boulder that rolls down a ramp at the other; the boulder rolling at Blue drops into the lava on its way.";
    public override int answer => 2;
    public override float timeAction => 3.5f;
    public override float timeSlowMotion => 1f;
    public override StageTheme? theme => StageTheme.Volcano;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.05f, 1f), halfWidth = 3.7f, halfHeight = 2.2f, screenY = 0.68f };

    private const float Edge = 3.15f;

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -1.25f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Pistol, 1.25f, s => s.delayAction = 0.5f);

        foreach (int side in new[] { -1, 1 })
        {
            var ramp = Props.RockRamp(new Vector3(side * 2.25f, 0f, 1f), new Vector3(side * 3.75f, 1.35f, 1f), parent: ctx.root);
            ctx.Key(ramp.root.transform);
            // The boulder over the ramp; its rope crosses the middle, in the line of fire of the one it is not aimed at.
            var trap = Traps.StoneOnRope(new Vector3(side * Edge, 2.85f, 1f), ropeLength: 0.35f, hold: StoneHold.SpringJoint,
                ropeThrough: new Vector3(side * 0.4f, 1.25f, 1f), radius: 0.42f, parent: ctx.root, seed: side < 0 ? 3 : 8);
            ctx.Key(trap.root.transform);
        }
        // The lava channel in front of Blue, across the left boulder's path.
        var channel = Traps.LavaChannel(new Vector3(-1.95f, 0f, 1.5f), 0.7f, 3f, parent: ctx.root);
        ctx.Key(channel.root.transform);
    }
}
