// Domino graves: Blue's shot cuts the rope that holds a leaning headstone back; the row topples stone into stone, the last onto Red.
namespace GrimGuess.Game;

/// <summary>
/// The domino graves: a row of tall headstones stands between them, the first leaning over, held back by
/// a rope to a stake. Red's shot stops in the nearest headstone; Blue's cuts the rope, and the row
/// topples one stone into the next, the last one down onto Red.
/// </summary>
public sealed class Level29 : LevelDefinition
{
    public override int number => 29;
    public override string summary => "Domino graves: Blue's shot cuts the rope that holds a leaning headstone back; the row topples stone into stone, the last onto Red.";
    public override int answer => 2;
    public override float timeAction => 3.5f;
    public override float timeSlowMotion => 1.0f;
    public override StageTheme? theme => StageTheme.Graveyard;
    public override CameraSetup camera { get; } = new() { focus = new(-0.4f, 1.25f, 1f), halfWidth = 3.1f, halfHeight = 2.0f };

    public override void Build(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.9f, s => s.delayAction = 0.5f);
        var row = Props.DominoGraves(new Vector3(-0.75f, 0f, 1f), count: 3, spacing: 0.85f, parent: ctx.root);
        LevelKit.Red(ctx, TypeWeapon.Pistol, -0.75f + 0.85f * 2f + 0.95f, s => s.delayAction = 0.5f);
        ctx.Key(row.root.transform);
    }
}
