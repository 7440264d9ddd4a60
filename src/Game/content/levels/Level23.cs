// Periscope: three mirrors take Blue's shot up, across and down onto Red; Red's own shot stops in the partition.
namespace GrimGuess.Game;

/// <summary>
/// The periscope in the hall of mirrors: a tilted mirror in front of Blue sends his shot straight up, a
/// mirror at the top of the arch sends it across, and a third, over Red, sends it down onto him. Red's
/// shot stops in the painted partition between them.
/// </summary>
public sealed class Level23 : LevelDefinition
{
    public override int number => 23;
    public override string summary => "Periscope: three mirrors take Blue's shot up, across and down onto Red; Red's own shot stops in the partition.";
    public override int answer => 2;
    public override float timeAction => 3f;
    public override float timeSlowMotion => 0.7f;
    public override StageTheme? theme => StageTheme.NightCarnival;
    public override CameraSetup camera { get; } = new() { focus = new(0.1f, 2.4f, 1f), halfWidth = 3.6f, halfHeight = 3.05f };

    private const float BlueX = -2.9f, RedX = 2.8f, M1X = -1.5f, ShotY = 1.09f, TopY = 3.6f;

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, BlueX, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Pistol, RedX, s => s.delayAction = 0.5f);
        ctx.Key(Props.Wall(new Vector3(0.6f, 0f, 1f), width: 0.8f, height: 1.45f, thickness: 0.3f, style: WallStyle.Wood, tint: Color.FromHex("#E98BC4"), parent: ctx.root).root);

        float s2 = MathF.Sqrt(0.5f);
        var m1 = Props.Mirror(new Vector3(M1X, ShotY, 1f), new Vector3(-s2, s2, 0f), width: 0.9f, height: 1f, parent: ctx.root);
        var m2 = Props.Mirror(new Vector3(M1X, TopY, 1f), new Vector3(s2, -s2, 0f), width: 0.9f, height: 1f, stand: false, parent: ctx.root);
        var m3 = Props.Mirror(new Vector3(RedX, TopY, 1f), new Vector3(-s2, -s2, 0f), width: 0.9f, height: 1f, stand: false, parent: ctx.root);
        ctx.Key(m1.root.transform);
        ctx.Key(m1.root.transform, "Mirror 1 up", Vector3.UnitY);
        ctx.Key(m2.root.transform);
        ctx.Key(m3.root.transform);
        ctx.Key(m3.root.transform, "Mirror 3 up", Vector3.UnitY);
        Props.MirrorArch(ctx.root, M1X - 0.7f, RedX + 0.7f, TopY + 0.75f, [m2.root.transform, m3.root.transform]);
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.4f]);
    }
}
