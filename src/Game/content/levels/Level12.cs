// The blade and the rope: Blue charges with his sword and would swat Red's arrow away, but the chandelier's rope is pegged across his run: his blade cuts it, and the chandelier falls on him.
namespace GrimGuess.Game;

public sealed class Level12 : LevelDefinition
{
    public override int number => 12;
    public override string summary => "The blade and the rope: Blue charges with his sword and would swat Red's arrow away, but the chandelier's rope is pegged across his run: his blade cuts it, and the chandelier falls on him.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Castle;
    public override CameraSetup camera { get; } = new() { focus = new(-0.05f, 1.9f, 1f), halfWidth = 3.2f, halfHeight = 3.25f };

    public override void Build(LevelContext ctx)
    {
        // The chandelier hangs over the middle of the hall; its rope runs over two pulleys and down to a peg
        // at sword height, across Blue's way. The rope hangs a hand's width in front of the characters'
        // line, where a blade held out ahead goes.
        ctx.Key(Traps.StoneOnRope(new Vector3(0.45f, 2.85f, 0.9f), ropeLength: 0.55f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(-0.95f, 1.0f, 0.9f), radius: 0.45f, parent: ctx.root).AsChandelier().root);

        var blue = LevelKit.Blue(ctx, TypeWeapon.Sword, -2.6f, s =>
        {
            s.canSlash = true;
            s.actionWhenBegin = TypeActionWhenBegin.PoseAction;
            s.posTargetSword = new Vector3(1.5f, 0f, 1f);
            s.durationActionSword = 1.1f;
        });
        ctx.Key(blue.posTargetSword!);
        LevelKit.Red(ctx, TypeWeapon.Bow, 2.4f, s => { s.delayAction = 0.4f; s.bowForce = 6f; s.bowPitch = 2f; });
        // Blue has parried arrows before.
        Props.EmojiBubble(blue.transform, [Emoji.Smirk], [1.5f]);
    }
}
