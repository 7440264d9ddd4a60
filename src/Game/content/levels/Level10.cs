// The ring on the rope: Red's steered shot should curve over the keep to Blue, but its first ring is threaded on the rope of the boulder over Red.
namespace GrimGuess.Game;

public sealed class Level10 : LevelDefinition
{
    public override int number => 10;
    public override string summary => "The ring on the rope: Red's steered shot should curve over the keep to Blue, but its first ring is threaded on the rope of the boulder over Red.";
    public override int answer => 2;
    public override float timeAction => 2.8f;
    public override float timeSlowMotion => 0.55f;
    public override StageTheme? theme => StageTheme.Castle;
    public override CameraSetup camera { get; } = new() { focus = new(0.05f, 2.05f, 1f), halfWidth = 3.4f, halfHeight = 3.0f };

    public override void Build(LevelContext ctx)
    {
        // The keep stands between them: a straight shot either way ends in its stones.
        ctx.Key(Props.Tower(new Vector3(0f, 0f, 1f), height: 2.9f, width: 1.0f, color: Color.FromHex("#E6D6BC"), parent: ctx.root).root);

        // The boulder over Red hangs by a rope that runs over two pulleys and down through the first ring.
        var ringOnRope = new Vector3(1.25f, 2.55f, 0.99f);
        ctx.Key(Traps.StoneOnRope(new Vector3(2.45f, 3.0f, 1f), ropeLength: 0.8f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(ringOnRope.X, ringOnRope.Y, 1f), parent: ctx.root).root);

        var path = new List<Transform>
        {
            LevelKit.Waypoint(ctx, "Waypoint 1", ringOnRope),
            LevelKit.Waypoint(ctx, "Waypoint 2", new Vector3(0f, 3.7f, 0.99f)),
            LevelKit.Waypoint(ctx, "Waypoint 3", new Vector3(-1.55f, 1.9f, 0.99f)),
        };
        foreach (var w in path) ctx.Key(w);

        LevelKit.Blue(ctx, TypeWeapon.Rifle, -2.45f, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Pistol, 2.45f, s => { s.delayAction = 0.5f; s.curvePath = path; s.bulletSpeed = 14f; });
        // Red is pleased with his trick shot.
        Props.EmojiBubble(red.transform, [Emoji.Laugh], [1.6f]);
    }
}
