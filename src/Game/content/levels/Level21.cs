// Coconut trampoline: Blue's arrow cuts a vine, the coconuts drop onto a spring pad that flings them over the fence onto Red.
namespace GrimGuess.Game;

/// <summary>
/// The coconut trampoline: Blue's arrow cuts the vine of a coconut bunch that hangs not over Red but over a
/// spring pad; the pad flings the coconuts over the bamboo fence onto Red. Red's own shot stops in the fence.
/// </summary>
public sealed class Level21 : LevelDefinition
{
    public override int number => 21;
    public override string summary => "Coconut trampoline: Blue's arrow cuts a vine, the coconuts drop onto a spring pad that flings them over the fence onto Red.";
    public override int answer => 2;
    public override float timeAction => 3.5f;
    public override float timeSlowMotion => 1.2f;
    public override StageTheme? theme => StageTheme.Jungle;
    public override CameraSetup camera { get; } = new() { focus = new(-0.05f, 2.1f, 1f), halfWidth = 3.5f, halfHeight = 2.9f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Bow, -2.6f, s => { s.delayAction = 0.5f; s.bowPitch = 48f; s.bowForce = 6f; });
        var red = LevelKit.Red(ctx, TypeWeapon.Pistol, 2.7f, s => s.delayAction = 0.6f);
        ctx.Key(Props.Wall(new Vector3(1.95f, 0f, 1f), width: 0.6f, height: 1.3f, thickness: 0.3f, style: WallStyle.Wood, tint: Color.FromHex("#A9C95E"), parent: ctx.root).root);

        const float padX = -0.8f;
        ctx.Key(Traps.LaunchPad(new Vector3(padX, 0f, 1f), yaw: 90f, force: 16.2f, parent: ctx.root).root);
        var tree = Props.JungleTree(new Vector3(-1.9f, 0f, 2.3f), height: 5f, reach: 1.1f, branchHeight: 3.7f, branchForward: 1.3f, parent: ctx.root);
        var nuts = Traps.StoneOnRope(new Vector3(padX, 1.9f, 1f), ropeLength: tree.top.Y - 1.9f - 0.6f, frame: StoneFrame.Hook, radius: 0.42f, mass: 4f, parent: ctx.root);
        Props.Vines(nuts);
        Props.Coconuts(nuts);
        ctx.Key(nuts.root.transform);
        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.5f]);
    }
}
