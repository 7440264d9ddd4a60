// Blue charges at Red over a plank bridge across a lava channel, but the planks on his line are burnt away: he runs into the lava.
namespace GrimGuess.Game;

/// <summary>
/// The broken bridge: Blue charges at Red across a plank bridge over a lava channel, but the planks on his
/// line are burnt away and he runs into the lava. Red's bomb would have taken far longer.
/// </summary>
public sealed class Level30 : LevelDefinition
{
    public override int number => 30;
    public override string summary => "Blue charges at Red over a plank bridge across a lava channel, but the planks on his line are burnt away: he runs into the lava.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.3f;
    public override StageTheme? theme => StageTheme.Volcano;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.1f, 1f), halfWidth = 3.2f, halfHeight = 1.9f, pitch = 20f };

    private const float ChannelX = -0.5f;

    public override void Build(LevelContext ctx)
    {
        var blue = LevelKit.Blue(ctx, TypeWeapon.Sword, -2.5f, s =>
        {
            s.posTargetSword = new Vector3(1.6f, 0f, 1f);
            s.durationActionSword = 1f;
        });
        // Red turned a little toward the camera, to face the charge.
        var red = LevelKit.Red(ctx, TypeWeapon.Bomb, 2.5f, s => { s.bombMass = 3.2f; s.yaw = 240f; });

        // The channel runs from front to back; the bridge covers it on the line of the charge except for
        // the burnt hole, so the lava is open in front of the bridge, behind it and in the hole.
        const float gapFrom = -0.4f, gapTo = 0.3f;
        var channel = Traps.LavaChannel(new Vector3(ChannelX, 0f, 1.5f), 1.8f, 3f,
            [(-0.9f, 0.9f, -1.5f, -1.15f), (-0.9f, 0.9f, 0.15f, 1.5f), (gapFrom, gapTo, -1.15f, 0.15f)], ctx.root);
        ctx.Key(channel.root.transform);
        Props.PlankBridge(new Vector3(ChannelX, 0f, 1f), 2.5f, 1.3f, gapFrom, gapTo, ctx.root);

        Props.EmojiBubble(blue.transform, [Emoji.Anger], [1.2f]);
        Props.EmojiBubble(red.transform, [Emoji.Fear], [2.4f]);
    }
}
