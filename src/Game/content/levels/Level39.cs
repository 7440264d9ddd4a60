// Finale: Red's double rebound comes down on Blue's glass dome and stops; Blue's laser passes the glass and cuts a rope, and a launch pad throws the boulder onto Red.
namespace GrimGuess.Game;

/// <summary>
/// The finale, on the moon. Blue stands under a glass dome with a laser rifle; Red, with an ordinary pistol,
/// aims high for a clever double rebound: off a metal panel, across the top, off a second panel and straight
/// down onto Blue — but an ordinary shot stops in glass, and that shot lands on the dome's roof. Blue's laser
/// passes through the glass (its red beam already does) and cuts the rope of a boulder hanging over a
/// launch pad whose arrow points at Red's lookout deck; the pad throws the boulder — in a long, slow moon
/// arc — onto Red.
/// </summary>
public sealed class Level39 : LevelDefinition
{
    public override int number => 39;
    public override string summary => "Finale: Red's double rebound comes down on Blue's glass dome and stops; Blue's laser passes the glass and cuts a rope, and a launch pad throws the boulder onto Red.";
    public override int answer => 2;
    public override float timeAction => 3.6f;
    public override float timeSlowMotion => 1.6f;
    public override StageTheme? theme => StageTheme.MoonBase;
    public override CameraSetup camera { get; } = new() { focus = new(-0.3f, 2.55f, 1f), halfWidth = 3.95f, halfHeight = 2.6f, screenY = 0.68f };

    private const float DomeX = -2.6f, DomeRadius = 2.0f, RopeX = -0.35f, BoulderX = 0.28f, RedX = 2.95f, Deck = 1.3f, RedPitch = 38f;
    /// <summary>Red's muzzle as he aims (from his feet), and the height of his shot's run across the top.</summary>
    private static readonly Vector3 MuzzleFromFeet = new(-0.55f, 1.35f, 0f);
    private const float TopRun = 3.9f;

    public override void Build(LevelContext ctx)
    {
        Moon.Gravity(ctx, hopperAt: new Vector3(3.6f, 0f, 3.8f));

        var blue = LevelKit.Blue(ctx, TypeWeapon.Rifle, DomeX, s => { s.delayAction = 0.5f; s.bulletCanThrought = true; s.bulletSpeed = 14f; });
        Props.LaserRifle(blue, sightLength: RopeX - (DomeX + 0.95f));
        // Red stands on a lookout deck and aims up at the first panel.
        var deck = Props.Platform(new Vector3(RedX, 0f, 1f), width: 1.1f, depth: 1.1f, height: Deck, color: Color.FromHex("#C9CEDD"), parent: ctx.root);
        ctx.Key(deck.root.transform);
        // A slow shot, so its long way round can be followed (and it never crosses the dome's roof and reaches
        // Blue within one physics step).
        var red = LevelKit.Red(ctx, TypeWeapon.Pistol, RedX, s => { s.position = new Vector3(RedX, Deck, 1f); s.delayAction = 0.5f; s.gunPitch = RedPitch; s.bulletSpeed = 10f; });
        var up = new Vector3(-MathF.Cos(RedPitch * Mathf.Deg2Rad), MathF.Sin(RedPitch * Mathf.Deg2Rad), 0f);
        var muzzle = new Vector3(RedX, Deck, 1f) + MuzzleFromFeet;
        var panel1 = muzzle + up * ((TopRun - muzzle.Y) / up.Y);

        // The dome: its side stops a level shot, its roof (glass all over the top) a shot from above.
        var dome = Props.GlassDome(new Vector3(DomeX, 0f, 1f), radius: DomeRadius, roof: [52f, 71f, 90f, 109f, 128f], parent: ctx.root);
        ctx.Key(dome.root.transform);

        // Red's double rebound: up to the first panel, left along the top, down off the second.
        var p1 = Props.MetalPanel(panel1, Vector3.Normalize(-Vector3.UnitX - up), hangFrom: 4.35f, parent: ctx.root);
        ctx.Key(p1.root.transform);
        var p2 = Props.MetalPanel(new Vector3(DomeX + 0.4f, TopRun, 1f), Vector3.Normalize(-Vector3.UnitY + Vector3.UnitX), hangFrom: 4.35f, parent: ctx.root);
        ctx.Key(p2.root.transform);
        var steel = ContentKit.Mat(Color.FromHex("#C9CEDD"), 0.5f);
        ContentKit.Part(ctx.root, "Gantry", ContentKit.Cached("finale gantry", () => MeshFactory.RoundedBox(new Vector3(5.2f, 0.2f, 0.24f), 0.05f, 2)), steel, new Vector3(-0.7f, 4.4f, 1.45f));

        // The boulder over a launch pad that points at Red's deck; its rope runs over pulleys and down across Blue's line of fire.
        var pad = Traps.LaunchPad(new Vector3(BoulderX, 0f, 1f), yaw: 90f, force: 30f, parent: ctx.root);
        ctx.Key(pad.root.transform);
        var boulder = Traps.StoneOnRope(new Vector3(BoulderX, 2.3f, 1f), ropeLength: 0.3f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(RopeX, 1.1f, 1f), radius: 0.42f, postSide: -1f, parent: ctx.root, seed: 12);
        ctx.Key(boulder.root.transform);

        Props.EmojiBubble(red.transform, [Emoji.Smirk], [1.6f]);
        Props.EmojiBubble(blue.transform, [Emoji.Surprise], [2.4f]);
    }
}
