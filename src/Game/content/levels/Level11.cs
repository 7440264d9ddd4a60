// Wall-walk: Blue stands up on the curtain wall and aims his pistol down into the yard; Red's rifle, aimed level, hits the wall under Blue's feet.
namespace GrimGuess.Game;

public sealed class Level11 : LevelDefinition
{
    public override int number => 11;
    public override string summary => "Wall-walk: Blue stands up on the curtain wall and aims his pistol down into the yard; Red's rifle, aimed level, hits the wall under Blue's feet.";
    public override int answer => 2;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.5f;
    public override StageTheme? theme => StageTheme.Castle;
    public override CameraSetup camera { get; } = new() { focus = new(0.05f, 1.85f, 1f), halfWidth = 3.0f, halfHeight = 2.7f };

    private const float WallX = -1.9f, WallHeight = 1.9f;

    public override void Build(LevelContext ctx)
    {
        // A stretch of curtain wall with a walk on top, and two merlons at its ends.
        var stone = Color.FromHex("#E6D6BC");
        var wall = Props.Wall(new Vector3(WallX, 0f, 1f), width: 1.6f, height: WallHeight, thickness: 1.1f, style: WallStyle.Stone, tint: stone, parent: ctx.root);
        ctx.Key(wall.root);
        foreach (float dx in new[] { -0.62f, 0.62f })
            Props.Wall(new Vector3(dx, WallHeight, -0.3f), width: 0.36f, height: 0.4f, thickness: 0.3f, style: WallStyle.Stone, tint: stone, parent: wall.root.transform);

        LevelKit.Blue(ctx, TypeWeapon.Pistol, WallX, s =>
        {
            s.position = new Vector3(WallX, WallHeight, 1f);
            s.delayAction = 0.5f;
            s.gunPitch = -27f;
        });
        LevelKit.Red(ctx, TypeWeapon.Rifle, 2.1f, s => s.delayAction = 0.5f);
        // Red trusts his rifle.
        Props.EmojiBubble(ctx.red!.transform, [Emoji.Smirk], [1.4f]);
    }
}
