// A basalt wall stops both straight shots, but Red aims high at a bronze gong beyond Blue, and his shot rebounds down onto Blue.
namespace GrimGuess.Game;

/// <summary>
/// The gong: a basalt wall stands between them and stops Blue's straight shot. Red aims high, over the
/// wall and over Blue's head, at the bronze gong hanging beyond Blue; the gong's face is tilted toward
/// Blue, and Red's shot rebounds off it down onto him.
/// </summary>
public sealed class Level33 : LevelDefinition
{
    public override int number => 33;
    public override string summary => "A basalt wall stops both straight shots, but Red aims high at a bronze gong beyond Blue, and his shot rebounds down onto Blue.";
    public override int answer => 1;
    public override float timeAction => 2.5f;
    public override float timeSlowMotion => 0.45f;
    public override StageTheme? theme => StageTheme.Volcano;
    public override CameraSetup camera { get; } = new() { focus = new(-0.5f, 2.15f, 1f), halfWidth = 3.7f, halfHeight = 2.45f, screenY = 0.68f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Rifle, -2.2f, s => s.delayAction = 0.5f);
        var red = LevelKit.Red(ctx, TypeWeapon.Pistol, 2.4f, s => { s.delayAction = 0.5f; s.gunPitch = 22f; });

        var wall = Props.BasaltColumns(new Vector3(0.1f, 0f, 1f), width: 0.8f, height: 1.6f, depth: 0.8f, parent: ctx.root, seed: 6);
        ctx.Key(wall.root.transform);

        // The gong hangs from a wooden frame behind Blue, its face turned down toward him.
        var gong = Props.Gong(new Vector3(-3.0f, 3.2f, 1f), new Vector3(0.706f, -0.708f, 0f), radius: 0.55f, hangFrom: 4.3f, turnToCamera: 18f, parent: ctx.root);
        ctx.Key(gong.root.transform);
        Props.Pillar(new Vector3(-3.8f, 0f, 1.45f), height: 4.5f, radius: 0.16f, color: ContentKit.WoodDark, parent: ctx.root);
        Props.Pillar(new Vector3(-2.1f, 0f, 1.45f), height: 4.5f, radius: 0.16f, color: ContentKit.WoodDark, parent: ctx.root);
        Props.Beam(new Vector3(-4.05f, 4.35f, 1.3f), new Vector3(-1.85f, 4.35f, 1.3f), parent: ctx.root);

        Props.EmojiBubble(red.transform, [Emoji.Smirk], [2.4f]);
    }
}
