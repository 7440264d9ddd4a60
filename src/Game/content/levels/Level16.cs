// Icicles (prop level): a snow cannon fires along the eaves and its shot cuts both icicles' ropes, Red's first; Red's hangs on a spring hook and drops at once, Blue's plain rope frays before it lets go.
namespace GrimGuess.Game;

public sealed class Level16 : LevelDefinition
{
    public override int number => 16;
    public override string summary => "Icicles (prop level): a snow cannon fires along the eaves and its shot cuts both icicles' ropes, Red's first; Red's hangs on a spring hook and drops at once, Blue's plain rope frays before it lets go.";
    public override int answer => 2;
    public override bool propLevel => true;
    public override float timeAction => 3.6f;
    public override float timeSlowMotion => 0.35f;
    public override StageTheme? theme => StageTheme.Snow;
    public override CameraSetup camera { get; } = new() { focus = new(0.5f, 2.1f, 1f), halfWidth = 3.5f, halfHeight = 3.1f };

    private const float X = 2.0f, IcicleY = 2.75f, RopeLength = 0.85f, ShotY = 3.55f;

    public override void Build(LevelContext ctx)
    {
        // A long beam on two posts: the eaves the icicles hang from.
        float beamY = IcicleY + 0.4f + RopeLength + 0.22f;
        var wood = ContentKit.Wood;
        foreach (float px in new[] { -X - 0.7f, X + 0.7f })
            Props.Pillar(new Vector3(px, 0f, 1.4f), height: beamY + 0.1f, radius: 0.13f, color: wood, parent: ctx.root);
        Props.Beam(new Vector3(-X - 0.85f, beamY, 1.15f), new Vector3(X + 0.85f, beamY, 1.15f), parent: ctx.root);

        var blueIce = Traps.StoneOnRope(new Vector3(-X, IcicleY, 1f), ropeLength: RopeLength, hold: StoneHold.Delayed, frame: StoneFrame.Hook, radius: 0.42f, parent: ctx.root).AsIcicle();
        var redIce = Traps.StoneOnRope(new Vector3(X, IcicleY, 1f), ropeLength: RopeLength, hold: StoneHold.SpringJoint, frame: StoneFrame.Hook, radius: 0.42f, parent: ctx.root).AsIcicle();
        ctx.Key(blueIce.root);
        ctx.Key(redIce.root);

        // The cannon on a snow fort's tower past Red, aimed along the eaves: its shot passes through every
        // rope it meets.
        Props.Tower(new Vector3(X + 1.5f, 0f, 1.1f), height: ShotY - 0.47f, width: 1.0f, color: Color.FromHex("#DDEBFF"), parent: ctx.root);
        var cannon = Props.SnowCannon(new Vector3(X + 1.05f, ShotY, 0.99f), yaw: 270f, parent: ctx.root);
        ctx.Key(cannon.transform);
        var cue = LevelKit.OnAction(ctx, "Cannon");
        cue.guns.Add(cannon);

        LevelKit.Blue(ctx, TypeWeapon.Sword, -X);
        LevelKit.Red(ctx, TypeWeapon.Sword, X);
    }
}
