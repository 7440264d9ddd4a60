// The seesaw: Blue cuts a rope, the boulder lands on the plank and the jolt drops the anvil over Red.
namespace GrimGuess.Game;

/// <summary>
/// The seesaw: Blue cuts a rope, the boulder lands on the plank, and the jolt knocks the anvil hanging
/// over Red off its hook. Red's own shot stops in the barrier he hides behind.
/// </summary>
public sealed class Level07 : LevelDefinition
{
    public override int number => 7;
    public override string summary => "The seesaw: Blue cuts a rope, the boulder lands on the plank and the jolt drops the anvil over Red.";
    public override int answer => 2;
    public override float timeAction => 3.5f;
    public override float timeSlowMotion => 1.7f;
    public override StageTheme? theme => StageTheme.Desert;
    public override CameraSetup camera { get; } = new() { focus = new(0.25f, 1.9f, 1f), halfWidth = 3.75f, halfHeight = 3.0f };

    private const float RedX = 2.9f;

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -3.0f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Pistol, RedX, s => s.delayAction = 0.6f);
        ctx.Key(Props.Barrier(new Vector3(RedX - 0.9f, 0f, 1f), width: 0.6f, height: 1.5f, parent: ctx.root).root);

        // The seesaw stands between them; a boulder hangs over its left end by a rope that crosses the line of fire.
        var seesaw = Traps.Seesaw(new Vector3(-0.2f, 0f, 1f), length: 3f, force: 3f, launch: SeesawLaunch.Anvil, parent: ctx.root);
        ctx.Key(Traps.StoneOnRope(new Vector3(seesaw.leftEnd.X, 2.75f, 1f), ropeLength: 0.7f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(-2f, 1.1f, 1f), parent: ctx.root).root);

        // A low crate keeps the boulder from rolling back into Blue once it has landed.
        ctx.Key(Props.Crate(new Vector3(-2.45f, 0f, 1f), size: 0.55f, parent: ctx.root).root);

        // The anvil the seesaw throws hangs on a chain from a gallows over Red.
        ctx.Key(seesaw.root);   // with the anvil on its chain over Red
        var anvil = seesaw.objectToUp!.transform;
        anvil.position = new Vector3(RedX, 2.85f, 1f);
        Props.Pillar(new Vector3(RedX + 0.75f, 0f, 1.5f), height: 4.05f, radius: 0.16f, color: ContentKit.Wood, parent: ctx.root);
        Props.Beam(new Vector3(RedX + 0.75f, 3.95f, 1.2f), new Vector3(RedX - 0.3f, 3.95f, 1f), parent: ctx.root);
        var chain = ContentKit.Cached("anvil chain", () => MeshFactory.Tube([new Vector3(0f, 0f, 0f), new Vector3(0f, 0.95f, 0f)], 0.03f, 8));
        ContentKit.Part(anvil, "Chain", chain, ContentKit.Mat(ContentKit.MetalDark, 0.6f), Vector3.Zero, new Vector3(-90f, 0f, 0f));
    }
}
