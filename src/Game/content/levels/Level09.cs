// Battlements: archers on two towers; Blue lobs his arrow high, into the wooden roof over Red's tower, while Red's flatter arc comes down on Blue.
namespace GrimGuess.Game;

public sealed class Level09 : LevelDefinition
{
    public override int number => 9;
    public override string summary => "Battlements: archers on two towers; Blue lobs his arrow high, into the wooden roof over Red's tower, while Red's flatter arc comes down on Blue.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.75f;
    public override StageTheme? theme => StageTheme.Castle;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 2.1f, 1f), halfWidth = 3.75f, halfHeight = 3.0f };

    private const float TowerX = 2.45f, TowerHeight = 1.6f;

    public override void Build(LevelContext ctx)
    {
        var stone = Color.FromHex("#E6D6BC");
        ctx.Key(Props.Tower(new Vector3(-TowerX, 0f, 1f), height: TowerHeight, color: stone, parent: ctx.root).root);
        var redTower = Props.Tower(new Vector3(TowerX, 0f, 1f), height: TowerHeight, color: stone, parent: ctx.root);
        ctx.Key(redTower.root);
        // The roof over Red: low enough to take a high lob, its rim high enough for Red's own flat shot. It stands
        // on the tower and moves with it.
        Props.TowerRoof(new Vector3(0f, TowerHeight, 0f), rimHeight: 1.75f, radius: 1.15f, parent: redTower.root.transform);

        LevelKit.Blue(ctx, TypeWeapon.Bow, -TowerX, s =>
        {
            s.position = new Vector3(-TowerX, TowerHeight, 1f);
            s.delayAction = 0.5f;
            s.bowPitch = 48f;
            s.bowForce = 2.75f;
        });
        LevelKit.Red(ctx, TypeWeapon.Bow, TowerX, s =>
        {
            s.position = new Vector3(TowerX, TowerHeight, 1f);
            s.delayAction = 0.5f;
            s.bowPitch = 12f;
            s.bowForce = 4.5f;
        });
    }
}
