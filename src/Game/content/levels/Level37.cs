// Prop level: a sentry turret fires both barrels; each shot rebounds off metal panels, and the way to Red is the shorter.
namespace GrimGuess.Game;

/// <summary>
/// The sentry turret, a prop level: when the level starts, the turret between them fires both barrels.
/// Neither barrel points at anyone; each shot rebounds off polished metal panels. The right one bounces
/// once off a panel overhead and comes down on Red; the left one climbs to the ceiling, crosses to the far
/// wall and only then comes back to Blue — who stands nearer the turret, but at the end of the longer way.
/// </summary>
public sealed class Level37 : LevelDefinition
{
    public override int number => 37;
    public override string summary => "Prop level: a sentry turret fires both barrels; each shot rebounds off metal panels, and the way to Red is the shorter.";
    public override int answer => 2;
    public override bool propLevel => true;
    public override float timeAction => 2.6f;
    public override float timeSlowMotion => 0.3f;
    public override StageTheme? theme => StageTheme.MoonBase;
    public override CameraSetup camera { get; } = new() { focus = new(-0.4f, 2.2f, 1f), halfWidth = 3.95f, halfHeight = 2.35f, screenY = 0.68f };

    private const float BarrelHeight = 1.3f, Barrel = Props.TurretBarrel;
    private static readonly Vector3 BlueAt = new(-1.9f, 0f, 1f), RedAt = new(3.1f, 0f, 1f);
    private static readonly Vector3 Chest = new(0f, 1.2f, 0f);

    public override void Build(LevelContext ctx)
    {
        Moon.Gravity(ctx);
        var blue = LevelKit.Blue(ctx, TypeWeapon.Sword, BlueAt.X);
        var red = LevelKit.Red(ctx, TypeWeapon.Sword, RedAt.X);

        var right = Aim(30f);
        var left = Aim(180f - 62f);
        var guns = Props.SentryTurret(new Vector3(0f, 0f, 1f), [right, left], speed: 8f, barrelHeight: BarrelHeight, parent: ctx.root);
        var turret = guns[0].transform.parent!;
        ctx.Key(turret, "Turret");

        // The panels: where each shot meets them and which way it leaves, so their faces turn it on.
        var mR = Muzzle(right);
        var r1 = mR + right * ((2.0f - mR.X) / right.X);
        Panel(ctx, r1, right, Vector3.Normalize(RedAt + Chest - r1), "Panel over Red");

        var mL = Muzzle(left);
        var l1 = mL + left * ((3.5f - mL.Y) / left.Y);
        var l2 = new Vector3(-3.6f, 2.6f, 1f);
        var toWall = Vector3.Normalize(l2 - l1);
        Panel(ctx, l1, left, toWall, "Ceiling panel");
        Panel(ctx, l2, toWall, Vector3.Normalize(BlueAt + Chest - l2), "Wall panel", hang: false);

        // The gantry the overhead panels hang from, and the post of the wall panel.
        var steel = ContentKit.Mat(Color.FromHex("#C9CEDD"), 0.5f);
        ContentKit.Part(ctx.root, "Gantry", ContentKit.Cached("moon gantry", () => MeshFactory.RoundedBox(new Vector3(7.4f, 0.2f, 0.24f), 0.05f, 2)), steel, new Vector3(-0.5f, 3.97f, 1.45f));
        Props.Pillar(new Vector3(-3.95f, 0f, 1.45f), height: 3.9f, radius: 0.12f, color: Color.FromHex("#C9CEDD"), parent: ctx.root);
        Props.Pillar(new Vector3(3.0f, 0f, 1.45f), height: 3.9f, radius: 0.12f, color: Color.FromHex("#C9CEDD"), parent: ctx.root);

        var cue = LevelKit.OnAction(ctx, "Turret fires", delay: 0.4f);
        cue.guns.AddRange(guns);

        Props.EmojiBubble(blue.transform, [Emoji.Fear], [0.8f]);
        Props.EmojiBubble(red.transform, [Emoji.Fear], [1.1f]);
    }

    private static Vector3 Aim(float degrees) => new(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad), 0f);

    private static Vector3 Muzzle(Vector3 aim) => new Vector3(0f, BarrelHeight, 1f) + aim * Barrel;

    private static void Panel(LevelContext ctx, Vector3 at, Vector3 arriving, Vector3 leaving, string name, bool hang = true)
    {
        var panel = Props.MetalPanel(at, Vector3.Normalize(leaving - arriving), width: 1f, height: 0.8f, hangFrom: hang ? 3.9f : 0f, parent: ctx.root);
        panel.root.name = name;
        ctx.Key(panel.root.transform);
    }
}
