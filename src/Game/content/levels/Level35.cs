// Blue shelters under a glass dome and his shot stops in the glass, but Red's laser passes through glass.
namespace GrimGuess.Game;

/// <summary>
/// The glass dome, on the moon: Blue stands under a glass dome, whose wall stops his own pistol shot. Red
/// carries a laser rifle, whose red aiming beam already runs through the glass to Blue's chest: a laser
/// passes through glass, and so does its shot.
/// </summary>
public sealed class Level35 : LevelDefinition
{
    public override int number => 35;
    public override string summary => "Blue shelters under a glass dome and his shot stops in the glass, but Red's laser passes through glass.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.MoonBase;
    public override CameraSetup camera { get; } = new() { focus = new(-0.1f, 1.5f, 1f), halfWidth = 3.7f, halfHeight = 1.9f, screenY = 0.68f };

    private const float BlueX = -2.1f;

    public override void Build(LevelContext ctx)
    {
        Moon.Gravity(ctx);
        var blue = LevelKit.Blue(ctx, TypeWeapon.Pistol, BlueX, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Rifle, 2.5f, s => { s.delayAction = 0.5f; s.bulletCanThrought = true; });
        Props.LaserRifle(red, sightLength: 2.5f - BlueX - 1.05f);

        var dome = Props.GlassDome(new Vector3(BlueX, 0f, 1f), radius: 1.8f, parent: ctx.root);
        ctx.Key(dome.root.transform);

        Props.EmojiBubble(blue.transform, [Emoji.Laugh], [1.4f]);
    }
}
