// Zip-line: a tree trunk stops Blue's shot; Red's arrow cuts the liana that holds a net of coconuts at the top of a cable that runs down to Blue.
namespace GrimGuess.Game;

/// <summary>
/// The zip-line: a big tree stands between them and stops Blue's shot. Red shoots low, at the liana that
/// tethers a trolley with a net of coconuts at the top of a cable; the cable slopes down to Blue, and once
/// the liana is cut the coconuts ride down it into him.
/// </summary>
public sealed class Level19 : LevelDefinition
{
    public override int number => 19;
    public override string summary => "Zip-line: a tree trunk stops Blue's shot; Red's arrow cuts the liana that holds a net of coconuts at the top of a cable that runs down to Blue.";
    public override int answer => 1;
    public override float timeAction => 3f;
    public override float timeSlowMotion => 0.9f;
    public override StageTheme? theme => StageTheme.Jungle;
    public override CameraSetup camera { get; } = new() { focus = new(-0.3f, 2.2f, 1f), halfWidth = 3.6f, halfHeight = 2.7f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.6f, s => s.delayAction = 0.5f);
        LevelKit.Red(ctx, TypeWeapon.Bow, 2.7f, s => { s.delayAction = 0.5f; s.bowForce = 5f; s.bowPitch = 2f; });
        var tree = Props.JungleTree(new Vector3(0.2f, 0f, 1f), height: 5f, reach: 0.6f, branchHeight: 3.95f, parent: ctx.root);
        ctx.Key(tree.root.transform);
        var zip = Traps.ZipLine(new Vector3(0.6f, 3.95f, 1f), new Vector3(-3.5f, 1.6f, 1f), peg: new Vector3(1.5f, 0f, 1f), parent: ctx.root);
        ctx.Key(zip.root.transform);
    }
}
