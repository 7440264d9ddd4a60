// Red lobs his bomb over the lava at Blue, but it lands on a launch pad in front of Blue that throws it back to Red's feet.
namespace GrimGuess.Game;

/// <summary>
/// Return to sender: Red lobs a bomb over the lava at Blue, who only has a sword and cannot cross. The
/// bomb lands on a launch pad in front of Blue, whose arrow points back at Red, and is thrown back to Red's
/// feet before its fuse runs out.
/// </summary>
public sealed class Level31 : LevelDefinition
{
    public override int number => 31;
    public override string summary => "Red lobs his bomb over the lava at Blue, but it lands on a launch pad in front of Blue that throws it back to Red's feet.";
    public override int answer => 2;
    public override float timeAction => 4.4f;
    public override float timeSlowMotion => 3f;
    public override StageTheme? theme => StageTheme.Volcano;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.4f, 1f), halfWidth = 3.3f, halfHeight = 2f, pitch = 16f };

    public override void Build(LevelContext ctx)
    {
        // Red stands on the left this time, so the bomb in his throwing hand faces the camera.
        var red = LevelKit.Red(ctx, TypeWeapon.Bomb, -2.7f, s => { s.bombMass = 3.6f; s.yaw = 90f; });
        var blue = LevelKit.Blue(ctx, TypeWeapon.Sword, 2.5f, s => { s.yaw = 270f; s.actionWhenBegin = TypeActionWhenBegin.PoseAction; });

        var channel = Traps.LavaChannel(new Vector3(-0.6f, 0f, 1.5f), 1.4f, 3f, parent: ctx.root);
        ctx.Key(channel.root.transform);
        var pad = Traps.LaunchPad(new Vector3(0.9f, 0f, 1f), yaw: 270f, force: 19f, parent: ctx.root);
        ctx.Key(pad.root.transform);

        Props.EmojiBubble(red.transform, [Emoji.Laugh], [1.4f]);
        Props.EmojiBubble(blue.transform, [Emoji.Fear], [2.6f]);
    }
}
