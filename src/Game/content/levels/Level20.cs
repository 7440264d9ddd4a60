// Waterfall: Blue lobs a bomb from behind a waterfall, as if it were cover; Red's rifle shot flies straight through the water.
namespace GrimGuess.Game;

/// <summary>
/// The waterfall: Blue hides behind the falling water of a waterfall and lobs a bomb over it at Red, who
/// stands in the open with a rifle. The bomb would get Red three seconds later, but the water is no cover:
/// Red's shot flies straight through it.
/// </summary>
public sealed class Level20 : LevelDefinition
{
    public override int number => 20;
    public override string summary => "Waterfall: Blue lobs a bomb from behind a waterfall, as if it were cover; Red's rifle shot flies straight through the water.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.35f;
    public override StageTheme? theme => StageTheme.Jungle;
    public override CameraSetup camera { get; } = new() { focus = new(0f, 1.75f, 1f), halfWidth = 3.3f, halfHeight = 2.4f };

    public override void Build(LevelContext ctx)
    {
        var blue = LevelKit.Blue(ctx, TypeWeapon.Bomb, -2.6f, s => s.bombMass = 3.3f);
        LevelKit.Red(ctx, TypeWeapon.Rifle, 2.7f, s => s.delayAction = 0.5f);
        ctx.Key(Props.Waterfall(new Vector3(-1.15f, 0f, 1f), parent: ctx.root).transform);
        Props.EmojiBubble(blue.transform, [Emoji.Smirk], [1.3f]);
    }
}
