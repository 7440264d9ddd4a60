// The curve: a pillar blocks both lines of fire, but Red's shot is steered over it.
namespace GrimGuess.Game;

public sealed class Level06 : LevelDefinition
{
    public override int number => 6;
    public override string summary => "The curve: a pillar blocks both lines of fire, but Red's shot is steered over it.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Desert;
    
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.7f, 1f), halfWidth = 3.05f, halfHeight = 2.4f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.4f, s => s.delayAction = 0.5f);
        var path = new List<Transform>
        {
            LevelKit.Waypoint(ctx, "Waypoint 1", new Vector3(1.0f, 2.9f, 0.99f), ring: false),
            LevelKit.Waypoint(ctx, "Waypoint 2", new Vector3(-0.9f, 2.9f, 0.99f), ring: false),
            LevelKit.Waypoint(ctx, "Waypoint 3", new Vector3(-2.0f, 1.4f, 0.99f), ring: false),
        };
        LevelKit.Red(ctx, TypeWeapon.Rifle, 2.4f, s => { s.delayAction = 0.5f; s.curvePath = path; s.bulletSpeed = 14f; });
        ctx.Key(Props.Pillar(new Vector3(0f, 0f, 1f), height: 2.4f, radius: 0.32f, color: Color.FromHex("#F2D7B0"), parent: ctx.root).root);
        foreach (var w in path) ctx.Key(w);
    }
}
