// Heavy and light: both lob bombs over the ice wall; Blue's lands by Red, but Red's is a huge iron bomb that drops at his own feet, so both go off beside Red.
namespace GrimGuess.Game;

public sealed class Level17 : LevelDefinition
{
    public override int number => 17;
    public override string summary => "Heavy and light: both lob bombs over the ice wall; Blue's lands by Red, but Red's is a huge iron bomb that drops at his own feet, so both go off beside Red.";
    public override int answer => 2;
    public override float timeAction => 4.2f;
    public override float timeSlowMotion => 3.2f;
    public override StageTheme? theme => StageTheme.Snow;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.45f, 1f), halfWidth = 2.95f, halfHeight = 2.3f };

    public override void Build(LevelContext ctx)
    {
        ctx.Key(Props.Wall(new Vector3(-0.35f, 0f, 1f), width: 0.6f, height: 1.05f, thickness: 0.5f, style: WallStyle.Stone, tint: Color.FromHex("#CFEAFF"), parent: ctx.root).root);
        LevelKit.Blue(ctx, TypeWeapon.Bomb, -2.4f, s => s.bombMass = 4f);
        var red = LevelKit.Red(ctx, TypeWeapon.Bomb, 2.4f, s => s.bombMass = 12f);
        // Red's bomb is three times as heavy, and looks it.
        red.listWeapon[(int)TypeWeapon.Bomb].transform.localScale = new Vector3(2.2f);
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.6f], height: 2.45f);
    }
}
