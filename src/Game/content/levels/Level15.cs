// The porthole: Blue hides in a boat shed and shoots out through its round window into the crates in front of Red; Red, up on a loading stage, aims down over them through the same window.
namespace GrimGuess.Game;

public sealed class Level15 : LevelDefinition
{
    public override int number => 15;
    public override string summary => "The porthole: Blue hides in a boat shed and shoots out through its round window into the crates in front of Red; Red, up on a loading stage, aims down over them through the same window.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.5f;
    public override StageTheme? theme => StageTheme.Harbour;
    public override CameraSetup camera { get; } = new() { focus = new(0.2f, 1.55f, 1f), halfWidth = 3.15f, halfHeight = 2.4f };

    private const float WindowX = -1.55f, WindowY = 1.07f;

    public override void Build(LevelContext ctx)
    {
        ctx.Key(Props.PortholeWall(new Vector3(WindowX, 0f, 1f), WindowY, parent: ctx.root).root);
        var blue = LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.4f, s => s.delayAction = 0.5f);
        // Blue feels safe in his shed.
        Props.EmojiBubble(blue.transform, [Emoji.Smirk], [1.5f]);

        // Red stands on a loading stage behind a stack of crates, higher than Blue's shot; he aims down
        // at the window.
        const float stage = 0.8f;
        Props.Platform(new Vector3(2.45f, 0f, 1f), width: 1.3f, depth: 1.2f, height: stage, color: Color.FromHex("#C9955E"), parent: ctx.root);
        var crates = Props.Crate(new Vector3(1.55f, 0f, 1f), size: 0.72f, parent: ctx.root);
        Props.Crate(new Vector3(0f, 0.36f, 0f), size: 0.68f, yaw: 8f, parent: crates.root.transform);
        ctx.Key(crates.root);
        LevelKit.Red(ctx, TypeWeapon.Rifle, 2.45f, s =>
        {
            s.position = new Vector3(2.45f, stage, 1f);
            s.delayAction = 0.5f;
            s.gunPitch = -11.2f;
        });
    }
}
