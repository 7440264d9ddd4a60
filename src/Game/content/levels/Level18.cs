// Too slow: Blue's arrow cuts the rope of the icicle over Red's run on its way, and Red swats the arrow aside; the icicle hangs on a plain rope that frays before it lets go, and Red's charge is through long before it falls.
namespace GrimGuess.Game;

public sealed class Level18 : LevelDefinition
{
    public override int number => 18;
    public override string summary => "Too slow: Blue's arrow cuts the rope of the icicle over Red's run on its way, and Red swats the arrow aside; the icicle hangs on a plain rope that frays before it lets go, and Red's charge is through long before it falls.";
    public override int answer => 1;
    public override float timeAction => 3.6f;
    public override float timeSlowMotion => 0.85f;
    public override StageTheme? theme => StageTheme.Snow;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.85f, 1f), halfWidth = 3.1f, halfHeight = 3.1f };

    public override void Build(LevelContext ctx)
    {
        // The icicle hangs over the last stretch of Red's run; its rope runs over two pulleys and down, just
        // in front of Blue, through the line of his shot. A plain rope: no spring on the hook.
        ctx.Key(Traps.StoneOnRope(new Vector3(-0.8f, 2.6f, 1f), ropeLength: 0.5f, hold: StoneHold.Delayed,
            ropeThrough: new Vector3(-1.55f, 1.1f, 1f), radius: 0.42f, postSide: 1f, parent: ctx.root).AsIcicle().root);

        LevelKit.Blue(ctx, TypeWeapon.Bow, -2.4f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 3f; });
        var red = LevelKit.Red(ctx, TypeWeapon.Sword, 2.4f, s =>
        {
            s.canSlash = true;
            s.actionWhenBegin = TypeActionWhenBegin.PoseAction;
            s.posTargetSword = new Vector3(-1.45f, 0f, 1f);
            s.durationActionSword = 1.0f;
        });
        ctx.Key(red.posTargetSword!);
        Props.EmojiBubble(red.transform, [Emoji.Anger], [1.5f]);
    }
}
