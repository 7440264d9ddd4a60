/*
 * Turns a skin name and a team colour into renderers on a character's skeleton. Builder returns a
 * closure over Dress, and Dress asks Make for the merged meshes, which come from a shared cache
 * keyed by name and colour. On a miss, Make creates a SkinKit, runs the named recipe on it, builds
 * a mesh for each piece that received shapes, and lets Limbs do the arms and legs. A recipe just
 * fills the kit with shapes and limb colours, and these are read after it has returned. The
 * colours end up in the meshes, so figures of one skin and team can share them.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;
using static GrimGuess.Game.ContentKit;

namespace GrimGuess.Game;

/// <summary>
/// Every skin of the catalogue, by item name. A skin keeps its character's team colour on the body, so
/// that Blue and Red read at a glance whatever they wear, and changes the face, the colours, the patterns
/// and the outfit. Each skin becomes one renderer per bone (its pieces merged, made once per team), so a
/// model carries them all cheaply. On the head: "Head Look" (skull, hair, ears, beard) and under it "Face"
/// (eyes, brows, mouth; with "Glints", the unlit bits) — the expression can be swapped on its own.
/// </summary>
public static class SkinBook
{
    /// <summary>
    /// Dress names the nodes it creates with these, and FaceOf finds the face again by comparing
    /// the same strings, so both sides must keep using the constants.
    /// </summary>
    public const string HeadLook = "Head Look", FaceName = "Face", GlintsName = "Glints";

    private static readonly Color Ink = ContentKit.Ink;
    private static readonly Color White = SkinKit.White;
    private static readonly Color Hair = SkinKit.Hair;

    /// <summary>The recipes, in catalogue order.</summary>
    public static readonly (string name, Action<SkinKit> build)[] All =
    [
        ("Classic", k => k.Skull(k.skin).Ears(k.skin).HairCap(Hair).Fringe(Hair).Eyes(White, Ink).Brows(Ink).Cheeks(SkinKit.Blush).Smile(Ink)
            .Torso(k.team).Badge(White, SkinKit.Shade(k.team, 0.3f)).Pelvis(SkinKit.Shorts(k.team), Ink)),
        ("Robot", Robot),
        ("Zombie", Zombie),
        ("Ninja", Ninja),
        ("Pirate", Pirate),
        ("Knight", Knight),
        ("Clown", Clown),
        ("Skeleton", Skeleton),
        ("Alien", Alien),
        ("Vampire", Vampire),
        ("Cowboy", Cowboy),
        ("Panda", Panda),
        ("Tiger", Tiger),
        ("Frog", Frog),
        ("Hero", Hero),
        ("Doctor", Doctor),
        ("Mummy", Mummy),
        ("Nerd", Nerd),
        ("Prisoner", Prisoner),
        ("Royal", Royal),
        ("Golden", Golden),
        ("Lumberjack", Lumberjack),
        ("Sailor", Sailor),
        ("Diver", Diver),
        ("Cyborg", Cyborg),
        ("Bandit", Bandit),
    ];

    // ---- the skins -------------------------------------------------------------------------------------

    private static readonly Color Metal = Color.FromHex("#B9C3D6"), MetalDark = Color.FromHex("#5D6784"), Glow = Color.FromHex("#6CF7FF");

    /// <summary>
    /// The kit has separate shape lists: what goes into k.head stays when the face is hidden, while
    /// k.face and k.glow hang under the "Face" node and disappear with it.
    /// </summary>
    private static void Robot(SkinKit k)
    {
        k.skin = Metal;
        k.Skull(Metal).Bolts(MetalDark).Visor(MetalDark, Glow).Grille(MetalDark, Ink);
        // This band's radius is a plain number, whereas Ninja and Mummy work theirs out from R. If
        // the head radius changes, it has to be adjusted by hand to meet the skull at height 0.19.
        k.head.Add(Shapes.Ring(0.228f, 0.014f, 32), MetalDark, HeadSpace.Center + new Vector3(0f, 0.19f, 0f));
        k.Torso(k.team).FrontPiece(Shapes.Rounded(new Vector3(0.24f, 0.2f, 0.04f), 0.03f), Metal, 0f, 0.04f, Vector3.One, -0.004f);
        // Three lights in a row on the chest panel, at the same height and 0.06 apart; the 0.6
        // flattens them front to back.
        foreach (var (x, c) in new[] { (-0.06f, Color.FromHex("#FF5A5A")), (0f, Color.FromHex("#FFD23F")), (0.06f, Color.FromHex("#54E36B")) })
            k.FrontPiece(Shapes.Ball(0.022f, 10), c, x, 0.08f, new Vector3(1f, 1f, 0.6f), 0.02f);
        k.FrontPiece(Shapes.Rounded(new Vector3(0.16f, 0.03f, 0.03f), 0.01f), MetalDark, 0f, -0.01f, Vector3.One, 0.02f);
        k.Pelvis(MetalDark, Metal);
        // The limb colours are plain fields that Limbs reads once the recipe is done, so their
        // place among the other calls makes no difference. A field that a recipe leaves alone
        // keeps the value the kit gave it.
        k.upperArm = k.thigh = MetalDark;
        k.forearm = k.shin = Metal;
        k.hand = MetalDark;
        k.foot = MetalDark;
        k.Cuffs(Bone.LowerArm_L, Bone.LowerArm_R, k.team, -0.02f, 0.07f, 0.02f);
        k.Cuffs(Bone.LowerLeg_L, Bone.LowerLeg_R, k.team, -0.02f, 0.082f, 0.02f);
    }

    /// <summary>
    /// Green shows on the head, forearms and hands and as patches on the body, while the torso
    /// keeps the team colour in a darker shade.
    /// </summary>
    private static void Zombie(SkinKit k)
    {
        var green = Color.FromHex("#8CC26B");
        k.skin = green;
        k.Skull(green).Ears(green).HairCap(Color.FromHex("#3D4A2E"), 80f, -45f)
            .Eyes(Color.FromHex("#F4F1C9"), Color.FromHex("#B3261E"), 0.95f, new Vector2(0.01f, -0.01f)).Lids(Color.FromHex("#6FA351"), -10f)
            .Stitches(Color.FromHex("#3D2B2B"));
        // A thin capsule, turned on three axes, makes a scar. It belongs to the head list, so it
        // stays when the expression is swapped.
        k.head.Add(Shapes.Capsule(0.008f, 0.1f, 6), Color.FromHex("#3D2B2B"), SkinKit.OnFace(0.17f, 0.12f, 0.003f), new Vector3(-30f, 35f, 60f));
        k.Torso(SkinKit.Shade(k.team, 0.25f)).Band(Color.FromHex("#8CC26B"), -0.02f, 0.03f, 0.004f)
            .FrontPiece(Shapes.Ball(0.05f, 10), green, 0.09f, -0.12f, new Vector3(1.2f, 0.8f, 0.2f), -0.01f)
            .Pelvis(Color.FromHex("#5A4B3A"), Color.FromHex("#3D2B2B"));
        k.hand = green;
        k.forearm = green;
        k.foot = Color.FromHex("#4A3B2E");
    }

    /// <summary>
    /// The torso is black here, so the team is read from the headband, the belt and the cuffs on
    /// forearms and shins. Removing those would leave Blue and Red looking alike.
    /// </summary>
    private static void Ninja(SkinKit k)
    {
        var black = Color.FromHex("#2A2D3E");
        k.Hood(black, k.skin).Eyes(White, Ink, 0.9f).Brows(Ink, 26f, 0.1f, 0.016f);
        // A sphere of radius R cut at height h has a circle of radius sqrt(R² - h²), which is
        // where the band has to lie at h = 0.12; 0.004 more lifts it off the skull. On a head of
        // radius 0.3 that would be 0.275 + 0.004 = 0.279.
        k.head.Add(Shapes.Ring(MathF.Sqrt(R * R - 0.12f * 0.12f) + 0.004f, 0.018f, 40), k.team, HeadSpace.Center + new Vector3(0f, 0.12f, 0f));
        k.head.Add(Shapes.Tube("ninja/tails", () => [new(0f, 0f, 0f), new(0.04f, -0.06f, -0.08f), new(0.03f, -0.16f, -0.14f)], 0.02f), k.team, HeadSpace.Center + new Vector3(0.03f, 0.1f, -0.3f));
        // Despite its key, the outline is a single slanted strap: 0.05 wide at both ends, running
        // from x -0.11..-0.06 at the top to 0.06..0.11 at the bottom.
        k.Torso(black).Band(k.team, -0.1f, -0.03f, 0.012f).FrontPiece(Shapes.Extrude("ninja/cross", () => [new(-0.11f, 0.12f), new(-0.06f, 0.12f), new(0.11f, -0.12f), new(0.06f, -0.12f)], 0.01f), SkinKit.Shade(black, 0.3f), 0f, 0.12f, Vector3.One, 0.002f);
        k.Pelvis(black, k.team);
        k.upperArm = k.forearm = k.thigh = k.shin = black;
        k.hand = black;
        k.foot = black;
        k.Cuffs(Bone.LowerArm_L, Bone.LowerArm_R, k.team, -0.12f, 0.065f, 0.02f);
        k.Cuffs(Bone.LowerLeg_L, Bone.LowerLeg_R, k.team, -0.14f, 0.078f, 0.02f);
    }

    private static void Pirate(SkinKit k)
    {
        var red = Color.FromHex("#D7263D");
        k.Skull(k.skin).Ears(k.skin).Eyes(White, Ink).EyePatch(Ink).Brows(Ink, 20f).Grin(Color.FromHex("#8B3A3A"), White)
            .Beard(Color.FromHex("#3A2618"));
        // A bandana tight on the head.
        k.head.Add(Shapes.Lathe("pirate/bandana", () => Shapes.ShellCap(R + 0.018f, R - 0.02f, 70f), 40), red, HeadSpace.Center, new Vector3(-25f, 0f, 0f));
        // Dots on the bandana. Each starts above the crown at R + 0.01 and is turned about the
        // head's centre: yaw goes -60, -30, 0, 30, 60, and pitch is -65 for even i and -45 for odd
        // i, so the dots zigzag between two rows.
        for (int i = 0; i < 5; i++) k.head.Add(Shapes.Ball(0.012f, 6), White, HeadSpace.Center + Rotate(new Vector3(0f, R + 0.01f, 0f), -25f + (i % 2) * 20f - 40f, -60f + i * 30f));
        k.Torso(k.team).Stripes(White, 3, -0.18f, 0.1f).Collar(Color.FromHex("#3A2618"), 0.03f)
            .Pelvis(Color.FromHex("#3A2618"), Color.FromHex("#C9A227"), Color.FromHex("#FFD23F"));
        k.foot = Color.FromHex("#2A1B10");
        k.Boots(Color.FromHex("#2A1B10"));
    }

    private static void Knight(SkinKit k)
    {
        var steel = Color.FromHex("#C9D1E0");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#D8A05A")).Fringe(Color.FromHex("#D8A05A")).Eyes(White, Ink).Brows(Ink, 18f).Smile(Ink, 0.06f, 0.02f);
        // The plate's profile begins and ends at x = 0, so the turned shape is closed at both
        // tips. Scaling by 0.95 and 0.35 makes it a shallow shell, about 0.22 to each side (0.23 ×
        // 0.95) and 0.08 deep (0.23 × 0.35). The cross on it brings back the team colour that the
        // plate covers.
        k.Torso(k.team).FrontPiece(Shapes.Lathe("knight/plate", () => [new(0f, -0.2f), new(0.2f, -0.16f), new(0.23f, 0.0f), new(0.2f, 0.18f), new(0f, 0.21f)], 24), steel, 0f, 0.0f, new Vector3(0.95f, 0.95f, 0.35f), -0.06f)
            .FrontPiece(Shapes.Extrude("knight/cross", () => [new(-0.02f, 0.1f), new(0.02f, 0.1f), new(0.02f, 0.03f), new(0.08f, 0.03f), new(0.08f, -0.01f), new(0.02f, -0.01f), new(0.02f, -0.12f), new(-0.02f, -0.12f), new(-0.02f, -0.01f), new(-0.08f, -0.01f), new(-0.08f, 0.03f), new(-0.02f, 0.03f)], 0.015f), k.team, 0f, 0.03f, Vector3.One, 0.03f);
        // The loop runs for s = -1 and s = 1. Multiplying the sideways offset and the roll by s
        // mirrors one shoulder piece onto the other side; the same idiom serves in the recipes
        // below.
        for (int s = -1; s <= 1; s += 2)
            k.chest.Add(Shapes.Ball(0.12f, 16), steel, new Vector3(0.27f * s, 0.13f, 0f), new Vector3(0f, 0f, -20f * s), new Vector3(1f, 0.7f, 1f));
        k.Pelvis(steel, Color.FromHex("#6B4A2B"), Color.FromHex("#FFD23F"));
        k.forearm = k.shin = steel;
        k.hand = Color.FromHex("#9AA3B8");
        k.foot = Color.FromHex("#9AA3B8");
    }

    private static void Clown(SkinKit k)
    {
        var face = Color.FromHex("#FFF6EE");
        k.skin = face;
        k.Skull(face).Ears(face).Eyes(White, Ink, 1.05f).Brows(Color.FromHex("#3456D6"), -12f, 0.13f).Nose(Color.FromHex("#FF3B3B"), 0.06f).Grin(Color.FromHex("#FF3B3B"), White);
        // The two pieces of a side go to different lists: the hair tuft to the head, the painted
        // mark to the face, so a swapped expression takes the marks away and leaves the hair.
        foreach (var s in new[] { -1, 1 })
        {
            k.head.Add(Shapes.Ball(0.085f, 12), Color.FromHex("#FF8A2A"), HeadSpace.Center + new Vector3(0.24f * s, 0.06f, -0.06f), default, new Vector3(0.8f, 1f, 1f));
            // A cone with four sides, pressed to 0.3 of its depth, reads as a flat pointed mark
            // near the eye.
            k.face.Add(Shapes.Cone(0.03f, 0.07f, 4), Color.FromHex("#3456D6"), SkinKit.OnFace(0.115f * s, 0.13f, -0.005f), new Vector3(-10f, 0f, 0f), new Vector3(1f, 1f, 0.3f));
        }
        k.Torso(k.team);
        // The dots are scattered by hand rather than mirrored; the 0.3 presses each ball nearly
        // flat against the torso.
        foreach (var (x, y, c) in new[] { (-0.1f, 0.1f, "#FFD23F"), (0.1f, 0.0f, "#3CCB5A"), (-0.05f, -0.12f, "#FFFFFF"), (0.12f, 0.15f, "#FF5A5A"), (0.0f, 0.02f, "#8E63FF") })
            k.FrontPiece(Shapes.Ball(0.04f, 12), Color.FromHex(c), x, y, new Vector3(1f, 1f, 0.3f), -0.004f);
        k.Collar(White, 0.05f).Pelvis(Color.FromHex("#FFD23F"), Color.FromHex("#FF3B3B"));
        k.thigh = Color.FromHex("#FFD23F");
        k.hand = White;
        k.foot = Color.FromHex("#FF3B3B");
        // Extra limb pieces are placed in the bone's own space, and Limbs merges them with the
        // standard foot. The offset has no sideways part, so left and right take the same numbers.
        k.limb[(int)Bone.Foot_L].Add(Shapes.Ball(0.1f, 14), Color.FromHex("#FF3B3B"), new Vector3(0f, -0.05f, 0.09f), default, new Vector3(1f, 0.6f, 1.3f));
        k.limb[(int)Bone.Foot_R].Add(Shapes.Ball(0.1f, 14), Color.FromHex("#FF3B3B"), new Vector3(0f, -0.05f, 0.09f), default, new Vector3(1f, 0.6f, 1.3f));
    }

    private static void Skeleton(SkinKit k)
    {
        var bone = Color.FromHex("#F2EEE3");
        k.skin = bone;
        k.Skull(bone).Sockets(Color.FromHex("#2A2D3E"), Color.FromHex("#FFB84D"));
        var jaw = HeadSpace.Center + new Vector3(0f, -0.16f, 0.2f);
        // Seven dark bars across the mouth, for i from -3 to 3. They are 0.022 wide at steps of
        // 0.028, which leaves gaps of 0.006. The outer ones sit further back (z 0.06 in the
        // middle, 0.03 at the ends) and turn up to 24 degrees, following the curve of the jaw.
        for (int i = -3; i <= 3; i++) k.face.Add(Shapes.Rounded(new Vector3(0.022f, 0.04f, 0.02f), 0.006f), Color.FromHex("#2A2D3E"), jaw + new Vector3(i * 0.028f, 0.05f, 0.06f - MathF.Abs(i) * 0.01f), new Vector3(-20f, i * 8f, 0f));
        // With skull and limbs in bone colour, the torso under the ribs and the darker pelvis are
        // what show the team.
        k.Torso(k.team).Ribs(bone).Pelvis(SkinKit.Shade(k.team, 0.45f), Ink);
        k.upperArm = k.forearm = k.thigh = k.shin = bone;
        k.hand = bone;
        k.foot = bone;
    }

    private static void Alien(SkinKit k)
    {
        var skin = Color.FromHex("#A7F07A");
        k.skin = skin;
        k.Skull(skin).PointedEars(skin);
        // These large dark balls take the place of the kit's Eyes call. They are in the face list,
        // so another expression can replace them.
        for (int s = -1; s <= 1; s += 2)
            k.face.Add(Shapes.Ball(0.09f, 16), Color.FromHex("#1B1E33"), HeadSpace.Center + new Vector3(0.12f * s, 0.04f, 0.245f), new Vector3(0f, 0f, -25f * s), new Vector3(1f, 1.45f, 0.55f));
        // The glints are deliberately not mirrored: the eyes are centred at x 0.12 and -0.12, the
        // glints at 0.10 and -0.14, each 0.02 to the same side, as if one light shone on both.
        k.glow.Add(Shapes.Ball(0.02f, 8), White, HeadSpace.Center + new Vector3(0.1f, 0.09f, 0.298f));
        k.glow.Add(Shapes.Ball(0.02f, 8), White, HeadSpace.Center + new Vector3(-0.14f, 0.09f, 0.29f));
        k.Smile(Color.FromHex("#2E5E1E"), 0.04f, 0.015f, -0.11f);
        k.head.Add(Shapes.Ball(0.03f, 8), Color.FromHex("#7CCB52"), HeadSpace.Center + new Vector3(0.2f, 0.15f, 0.14f));
        k.head.Add(Shapes.Ball(0.022f, 8), Color.FromHex("#7CCB52"), HeadSpace.Center + new Vector3(-0.16f, 0.2f, 0.12f));
        k.Torso(k.team).Band(Color.FromHex("#E0E6F0"), 0.16f, 0.22f).FrontPiece(Shapes.Ball(0.06f, 14), Glow, 0f, 0.05f, new Vector3(1f, 1f, 0.4f), 0.005f)
            .Pelvis(SkinKit.Shade(k.team, 0.4f), Color.FromHex("#E0E6F0"));
        k.hand = skin;
        k.foot = Color.FromHex("#E0E6F0");
    }

    private static void Vampire(SkinKit k)
    {
        var pale = Color.FromHex("#E6E4F2");
        k.skin = pale;
        k.Skull(pale).PointedEars(pale).HairCap(Color.FromHex("#1E1B2E"), 88f, -30f)
            .Eyes(White, Color.FromHex("#C0122C"), 0.9f).Brows(Color.FromHex("#1E1B2E"), 24f, 0.11f, 0.016f).Fangs(Color.FromHex("#6B1B2A"), White);
        // The widow's peak.
        k.head.Add(Shapes.Cone(0.05f, 0.1f, 3), Color.FromHex("#1E1B2E"), SkinKit.OnFace(0f, 0.17f, -0.04f), new Vector3(-140f, 0f, 0f), new Vector3(1f, 1f, 0.4f));
        // The cape and the dark legs leave the team colour to the torso, so the torso call has to
        // keep k.team.
        k.Torso(k.team).Cape(Color.FromHex("#1E1B2E"), 0.66f).ShirtV(White).BowTie(Color.FromHex("#C0122C"));
        k.chest.Add(Shapes.Ring(0.16f, 0.04f, 28), Color.FromHex("#C0122C"), new Vector3(0f, 0.22f, -0.02f), new Vector3(-20f, 0f, 0f), new Vector3(1.1f, 1f, 1f));
        k.Pelvis(Color.FromHex("#1E1B2E"), Color.FromHex("#1E1B2E"));
        k.thigh = k.shin = Color.FromHex("#2A2540");
        k.hand = pale;
    }

    private static void Cowboy(SkinKit k)
    {
        var brown = Color.FromHex("#8A5A34");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#5A3A22")).Eyes(White, Ink, 0.95f).Lids(k.skin, 6f).Brows(Color.FromHex("#5A3A22"), 10f).Moustache(Color.FromHex("#5A3A22")).Smile(Ink, 0.05f, 0.02f, -0.11f);
        k.Torso(k.team).FrontPiece(Shapes.Extrude("cowboy/bandana", () => [new(-0.15f, 0.04f), new(0.15f, 0.04f), new(0f, -0.14f)], 0.02f), Color.FromHex("#D7263D"), 0f, 0.2f, Vector3.One, 0.01f);
        // The two halves of a vest. Each is 0.11 wide and centred 0.14 from the middle, so the
        // inner edges are at 0.085 and a strip 0.17 wide stays open where the team colour shows.
        for (int s = -1; s <= 1; s += 2)
            k.FrontPiece(Shapes.Rounded(new Vector3(0.11f, 0.34f, 0.03f), 0.03f), brown, 0.14f * s, 0.0f, Vector3.One, 0.006f);
        // The star uses the same x, -0.14, as the vest half on that side, which puts it in the
        // middle of that panel; move them together. The size is part of the key as well as of the
        // lambda.
        k.FrontPiece(Shapes.Extrude("star/0.045", () => Shapes.Star(0.045f), 0.02f), Color.FromHex("#FFD23F"), -0.14f, 0.09f, Vector3.One, 0.03f);
        k.Pelvis(Color.FromHex("#3E5C8A"), brown, Color.FromHex("#FFD23F"));
        k.thigh = k.shin = Color.FromHex("#3E5C8A");
        k.Boots(brown);
    }

    private static void Panda(SkinKit k)
    {
        var fur = Color.FromHex("#F5F5F0"); var black = Color.FromHex("#2A2D3E");
        k.skin = fur;
        k.Skull(fur).AnimalEars(black, black);
        // The dark patches are part of the head, not of the face, so they are still there round
        // the eyes of a swapped expression. The roll of 30 × s makes them slant in opposite
        // directions.
        for (int s = -1; s <= 1; s += 2)
            k.head.Add(Shapes.Ball(0.085f, 14), black, HeadSpace.Center + new Vector3(0.11f * s, 0.02f, 0.245f), new Vector3(0f, 0f, 30f * s), new Vector3(1f, 1.35f, 0.5f));
        // The 0.11 given to Eyes is the sideways offset of the patches above; change the two
        // together.
        k.Eyes(White, Ink, 0.7f, new Vector2(0f, 0.005f), 0.11f).Nose(black, 0.035f).Smile(black, 0.05f, 0.025f, -0.1f);
        k.Torso(k.team).Belly(fur).Pelvis(black, black);
        // Arms and legs are wholly black, so the torso around the pale belly is the part that
        // carries the team colour.
        k.upperArm = k.forearm = k.thigh = k.shin = black;
        k.hand = black;
        k.foot = black;
    }

    private static void Tiger(SkinKit k)
    {
        var orange = Color.FromHex("#FF9A3C"); var stripe = Color.FromHex("#2A2D3E"); var cream = Color.FromHex("#FFF0D6");
        k.skin = orange;
        k.Skull(orange).AnimalEars(orange, cream);
        // One stripe in the middle of the forehead and three mirrored pairs, as x, y and roll. A
        // capsule looks the same after half a turn, so 110 is the mirror image of 70 just as -20
        // is of 20.
        foreach (var (x, y, a) in new[] { (0.0f, 0.24f, 90f), (0.07f, 0.21f, 70f), (-0.07f, 0.21f, 110f), (0.22f, 0.06f, 20f), (-0.22f, 0.06f, -20f), (0.24f, -0.03f, 10f), (-0.24f, -0.03f, -10f) })
            k.head.Add(Shapes.Capsule(0.016f, 0.09f, 8), stripe, SkinKit.OnFace(x, y, 0.003f), new Vector3(0f, 0f, a));
        k.head.Add(Shapes.Ball(0.12f, 14), cream, SkinKit.OnFace(0f, -0.08f, -0.06f), default, new Vector3(1.3f, 0.75f, 0.7f));
        k.Eyes(Color.FromHex("#FFE45C"), Ink, 0.9f).Brows(stripe, 16f).Nose(Color.FromHex("#FF6B8A"), 0.03f).Smile(stripe, 0.05f, 0.02f, -0.11f);
        k.Torso(k.team).Belly(cream);
        // Three rows on two sides make six stripes, at heights 0.1, 0 and -0.1. The angle is 110
        // on one side and 70 on the other, so the pairs slope symmetrically.
        for (int i = 0; i < 3; i++) for (int s = -1; s <= 1; s += 2)
            k.FrontPiece(Shapes.Capsule(0.018f, 0.1f, 8), stripe, 0.18f * s, 0.1f - i * 0.1f, Vector3.One, 0.002f, 90f + 20f * s);
        k.Pelvis(SkinKit.Shade(k.team, 0.4f), stripe);
        k.hand = orange;
        k.foot = orange;
        k.forearm = orange;
        k.Cuffs(Bone.LowerArm_L, Bone.LowerArm_R, stripe, -0.08f, 0.062f, 0.012f);
        // The tail is added to the chest list, so it follows the chest bone and not the hips,
        // although it starts low at the back. Its points run backwards and down, then curl up to
        // end 0.04 above the root.
        k.chest.Add(Shapes.Tube("tiger/tail", () => [new(0f, 0f, 0f), new(0f, -0.1f, -0.12f), new(0.05f, -0.1f, -0.25f), new(0.08f, 0.04f, -0.32f)], 0.035f), orange, new Vector3(0f, -0.28f, -0.15f));
    }

    private static void Frog(SkinKit k)
    {
        var green = Color.FromHex("#5BD15B"); var light = Color.FromHex("#C8F29B");
        k.skin = green;
        k.Skull(green);
        // Each side gets a bulge on the skull, the white, the pupil, the glint and a cheek. Bulge
        // and cheek are in the head list and stay when the face is swapped. The last number given
        // to OnFace grows from bulge to glint (-0.04, 0, 0.03, 0.05); keep that order, or one
        // layer hides the next.
        for (int s = -1; s <= 1; s += 2)
        {
            k.head.Add(Shapes.Ball(0.085f, 16), green, SkinKit.OnFace(0.12f * s, 0.08f, -0.04f));
            k.face.Add(Shapes.Ball(0.062f, 14), White, SkinKit.OnFace(0.12f * s, 0.085f, 0.0f), default, new Vector3(1f, 1f, 0.7f));
            k.face.Add(Shapes.Ball(0.035f, 10), Ink, SkinKit.OnFace(0.12f * s, 0.08f, 0.03f), default, new Vector3(1f, 1f, 0.6f));
            // The added 0.012 is outside the product with s, so both glints shift the same way: x
            // is 0.132 on one side and -0.108 on the other.
            k.glow.Add(Shapes.Ball(0.012f, 6), White, SkinKit.OnFace(0.12f * s + 0.012f, 0.1f, 0.05f));
            k.head.Add(Shapes.Ball(0.04f, 10), SkinKit.Blush, SkinKit.OnFace(0.2f * s, -0.06f, -0.015f), default, new Vector3(1f, 0.6f, 0.35f));
        }
        k.Smile(Color.FromHex("#2E7A2E"), 0.14f, 0.035f, -0.07f);
        k.Torso(k.team).Belly(light).Pelvis(SkinKit.Shade(k.team, 0.4f), green);
        k.hand = green;
        k.foot = green;
        k.forearm = k.shin = green;
    }

    private static void Hero(SkinKit k)
    {
        var gold = Color.FromHex("#FFD23F"); var cape = Color.FromHex("#D7263D");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#2A2D3E")).Fringe(Color.FromHex("#2A2D3E"))
            .MaskBand(SkinKit.Shade(k.team, 0.45f), 0.04f, 0.1f).Eyes(White, Ink, 0.85f).Brows(Ink, 20f).Smile(Ink, 0.07f, 0.03f);
        // The torso keeps the team colour and the mask a darker shade of it, while cape, pelvis
        // and boots share one red for both teams.
        k.Torso(k.team).Cape(cape, 0.7f).StarEmblem(gold, 0.1f).Band(gold, -0.13f, -0.08f, 0.012f).Pelvis(cape, gold, gold);
        k.hand = White;
        k.Boots(cape);
        k.Cuffs(Bone.LowerArm_L, Bone.LowerArm_R, gold, -0.12f, 0.065f, 0.018f);
    }

    private static void Doctor(SkinKit k)
    {
        var coat = Color.FromHex("#F4F7FB"); var mask = Color.FromHex("#8FD3E8");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#9A9A9A"), 85f).Eyes(White, Ink, 0.95f).Brows(Color.FromHex("#7A7A7A"), 8f);
        // The mask covers the mouth, so this recipe draws none. It is part of the face and goes
        // when another expression is shown, but the straps added next are on the head and remain.
        k.face.Add(Shapes.Ball(0.15f, 16), mask, SkinKit.OnFace(0f, -0.09f, -0.075f), new Vector3(-10f, 0f, 0f), new Vector3(1.2f, 0.7f, 0.6f));
        for (int s = -1; s <= 1; s += 2)
            k.head.Add(Shapes.Capsule(0.007f, 0.18f, 6), Color.FromHex("#E0E6F0"), HeadSpace.Center + new Vector3(0.22f * s, -0.06f, 0.12f), new Vector3(0f, 50f * s, 75f * s));
        // The coat is white for both teams; the band, the shirt in the neck opening, the belt
        // colour and the darker trousers are what tell them apart.
        k.Torso(coat).Band(k.team, 0.1f, 0.24f, 0.012f).ShirtV(k.team).Buttons(Color.FromHex("#C9D1E0"), 3, 0.03f);
        k.FrontPiece(Shapes.Ring(0.04f, 0.008f, 16), Color.FromHex("#5D6784"), -0.12f, 0.12f, Vector3.One, 0.01f);
        // A cross of twelve points: each bar is 0.07 long and 0.024 wide.
        k.FrontPiece(Shapes.Extrude("cross/doc", () => [new(-0.012f, 0.035f), new(0.012f, 0.035f), new(0.012f, 0.012f), new(0.035f, 0.012f), new(0.035f, -0.012f), new(0.012f, -0.012f), new(0.012f, -0.035f), new(-0.012f, -0.035f), new(-0.012f, -0.012f), new(-0.035f, -0.012f), new(-0.035f, 0.012f), new(-0.012f, 0.012f)], 0.015f),
            Color.FromHex("#FF3B3B"), 0.12f, 0.1f, Vector3.One, 0.008f);
        k.Pelvis(coat, k.team);
        k.upperArm = k.forearm = coat;
        k.hand = Color.FromHex("#8FD3E8");
        k.thigh = k.shin = SkinKit.Shade(k.team, 0.3f);
    }

    private static void Mummy(SkinKit k)
    {
        var wrap = Color.FromHex("#EDE3C8"); var shade = Color.FromHex("#D1C39E");
        k.skin = wrap;
        k.Skull(wrap);
        // Bandages round the head, each on the skull's surface at its height.
        for (int i = 0; i < 5; i++)
        {
            // The five heights are -0.18, -0.09, 0, 0.09 and 0.18, centred on the middle of the
            // head. They must stay below R in size, or the square root in the next line has no
            // real result.
            float h = -0.18f + i * 0.09f;
            // The 0.002 sinks each ring slightly into the skull, so the middle one has radius R -
            // 0.002. Even rings take the darker shade and odd ones the wrap colour, which keeps
            // neighbours distinct.
            k.head.Add(Shapes.Ring(MathF.Sqrt(R * R - h * h) - 0.002f, 0.014f, 36), i % 2 == 0 ? shade : wrap, HeadSpace.Center + new Vector3(0f, h, 0f));
        }
        k.Sockets(Color.FromHex("#2A2D3E"), Color.FromHex("#7CFF6B"));
        k.Torso(k.team).Wraps(wrap, 6).Pelvis(wrap, shade);
        k.upperArm = k.forearm = k.thigh = k.shin = wrap;
        k.hand = wrap;
        k.foot = shade;
        // One darker cuff for each upper and lower limb bone, so that the plain arms and legs look
        // wrapped too.
        foreach (var b in new[] { Bone.UpperArm_L, Bone.UpperArm_R, Bone.LowerArm_L, Bone.LowerArm_R, Bone.UpperLeg_L, Bone.UpperLeg_R, Bone.LowerLeg_L, Bone.LowerLeg_R })
            k.Cuff(b, shade, -0.1f, 0.075f, 0.012f);
    }

    private static void Nerd(SkinKit k)
    {
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#3A2618"), 96f, -30f).Eyes(White, Ink, 0.85f).Glasses(Ink).Brows(Ink, -8f, 0.13f)
            .Freckles(Color.FromHex("#C97B4F")).Smile(Ink, 0.045f, 0.02f, -0.1f);
        // The front teeth: a small white block just under the mouth line, in the face list so that
        // it leaves with the smile it belongs to.
        k.face.Add(Shapes.Rounded(new Vector3(0.045f, 0.035f, 0.015f), 0.005f), White, SkinKit.OnFace(0f, -0.122f, 0.0f), new Vector3(-25f, 0f, 0f));
        k.Torso(k.team).Stripes(SkinKit.Light(k.team, 0.45f), 2, -0.2f, 0.0f).Collar(White, 0.03f).BowTie(Color.FromHex("#FF3B3B"))
            .FrontPiece(Shapes.Rounded(new Vector3(0.09f, 0.1f, 0.02f), 0.01f), White, -0.12f, 0.08f, Vector3.One, 0.006f)
            .FrontPiece(Shapes.Capsule(0.008f, 0.08f, 6), Color.FromHex("#3456D6"), -0.1f, 0.12f, Vector3.One, 0.02f)
            .Pelvis(Color.FromHex("#A07C4F"), Ink);
        k.thigh = k.shin = Color.FromHex("#A07C4F");
    }

    private static void Prisoner(SkinKit k)
    {
        var ink = Color.FromHex("#2A2D3E");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#4A4A4A"), 75f, -20f).Eyes(White, Ink, 0.85f, new Vector2(0.02f, 0f)).Lids(k.skin, -4f).Brows(Ink, 8f).Frown(Ink, 0.05f);
        k.head.Add(Shapes.Capsule(0.009f, 0.07f, 6), Color.FromHex("#B05050"), SkinKit.OnFace(-0.18f, -0.02f, 0.003f), new Vector3(0f, -30f, 35f));
        // White is the base and the team colour is in the stripes, the reverse of Pirate. The dark
        // bar is given a larger last number (0.028) than the white plate it lies on (0.015), to
        // keep it from being buried.
        k.Torso(White).Stripes(k.team, 4, -0.22f, 0.2f).FrontPiece(Shapes.Rounded(new Vector3(0.13f, 0.07f, 0.02f), 0.01f), White, 0.0f, 0.12f, Vector3.One, 0.015f)
            .FrontPiece(Shapes.Box(new Vector3(0.09f, 0.012f, 0.01f)), ink, 0.0f, 0.125f, Vector3.One, 0.028f)
            .Pelvis(White, ink);
        k.upperArm = k.thigh = White;
        k.forearm = k.shin = White;
        // Cuffs in the team colour carry the torso's stripes on over the white arms and legs.
        foreach (var b in new[] { Bone.UpperArm_L, Bone.UpperArm_R, Bone.LowerArm_L, Bone.LowerArm_R, Bone.UpperLeg_L, Bone.UpperLeg_R, Bone.LowerLeg_L, Bone.LowerLeg_R })
            k.Cuff(b, k.team, -0.1f, 0.075f, 0.02f);
        k.foot = ink;
    }

    private static void Royal(SkinKit k)
    {
        var gold = Color.FromHex("#FFD23F"); var ermine = Color.FromHex("#FFFFFF"); var purple = Color.FromHex("#7B3FC4");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#E8E8E8"), 96f).Eyes(White, Ink, 0.9f).Lids(k.skin, -6f).Brows(Color.FromHex("#D0D0D0"), 6f)
            .Beard(Color.FromHex("#EFEFEF")).Moustache(Color.FromHex("#D8D8D8")).Smile(Ink, 0.04f, 0.015f, -0.12f);
        k.Torso(k.team).Cape(purple, 0.7f).Collar(ermine, 0.06f).Band(gold, -0.1f, -0.05f, 0.012f)
            .FrontPiece(Shapes.Ball(0.04f, 12), Color.FromHex("#D7263D"), 0f, 0.08f, new Vector3(1f, 1.3f, 0.4f), 0.01f);
        // Dark flecks on the collar at x -0.12, -0.04, 0.04 and 0.12; the remainder of i moves
        // every second one forward by 0.01, so the row is not quite straight.
        for (int i = 0; i < 4; i++) k.chest.Add(Shapes.Ball(0.016f, 6), Ink, new Vector3(-0.12f + i * 0.08f, 0.205f, 0.15f + (i % 2) * 0.01f));
        k.Pelvis(purple, gold, gold);
        k.Cuffs(Bone.LowerArm_L, Bone.LowerArm_R, ermine, -0.14f, 0.07f, 0.03f);
        k.Boots(Color.FromHex("#5A2A8A"));
    }

    private static void Golden(SkinKit k)
    {
        var gold = Color.FromHex("#FFCC33"); var deep = Color.FromHex("#D99A1E");
        k.skin = gold;
        k.Skull(gold).Ears(gold).HairCap(deep).Fringe(deep).Eyes(Color.FromHex("#FFF4C2"), deep, 1f).Brows(deep).Smile(deep);
        k.Torso(k.team).Stripes(gold, 2, -0.2f, 0.2f).Badge(gold, deep).Pelvis(gold, deep);
        k.upperArm = k.forearm = k.thigh = k.shin = gold;
        k.hand = gold;
        k.foot = deep;
        // Sparkles use the unlit glow list, and that list hangs under the face: hiding the
        // expression hides them as well, although they lie on brow, cheek and chin.
        foreach (var (x, y) in new[] { (0.15f, 0.22f), (-0.2f, -0.05f), (0.1f, -0.15f) })
            k.glow.Add(Shapes.Ball(0.014f, 6), White, SkinKit.OnFace(x, y, 0.005f));
    }

    private static void Lumberjack(SkinKit k)
    {
        var dark = Color.FromHex("#2A2D3E"); var beard = Color.FromHex("#B5562A");
        k.Skull(k.skin).Ears(k.skin).HairCap(beard).Eyes(White, Ink, 0.9f).Brows(beard, 10f, 0.12f, 0.018f).Beard(beard).Nose(Color.FromHex("#F5B89A"), 0.04f)
            .Smile(Ink, 0.04f, 0.015f, -0.12f);
        k.Torso(k.team).Stripes(dark, 4, -0.22f, 0.2f);
        // Five upright bars at x -0.17, -0.085, 0, 0.085 and 0.17 cross the stripes of the line
        // above to make a checked shirt. They are a shade of the team colour, so the shirt still
        // reads as the team's.
        for (int i = -2; i <= 2; i++) k.FrontPiece(Shapes.Box(new Vector3(0.03f, 0.42f, 0.01f)), SkinKit.Shade(k.team, 0.5f), i * 0.085f, 0.0f, Vector3.One, 0.004f);
        k.Pelvis(Color.FromHex("#3E5C8A"), Color.FromHex("#6B4A2B"), Color.FromHex("#C9D1E0"));
        // The braces cover 0.09 to 0.13 on each side and so overlap the bars that reach from 0.07
        // to 0.10. Their last number, 0.012 against 0.004, and their thicker box keep them in
        // front.
        for (int s = -1; s <= 1; s += 2) k.FrontPiece(Shapes.Box(new Vector3(0.04f, 0.42f, 0.02f)), Color.FromHex("#D7263D"), 0.11f * s, 0.0f, Vector3.One, 0.012f);
        k.thigh = k.shin = Color.FromHex("#3E5C8A");
        k.Boots(Color.FromHex("#6B4A2B"));
    }

    private static void Sailor(SkinKit k)
    {
        var navy = Color.FromHex("#1F3A7A");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#E8B04A")).Fringe(Color.FromHex("#E8B04A")).Eyes(White, Ink).Brows(Ink, 4f).Cheeks(SkinKit.Blush).Smile(Ink, 0.07f, 0.04f);
        // A white shirt again, so the team shows in its stripes and in the sleeve cuffs.
        k.Torso(White).Stripes(k.team, 4, -0.22f, 0.12f).Band(navy, 0.14f, 0.26f, 0.014f)
            .FrontPiece(Shapes.Extrude("sailor/knot", () => [new(-0.08f, 0.03f), new(0.08f, 0.03f), new(0.03f, -0.09f), new(-0.03f, -0.09f)], 0.02f), Color.FromHex("#D7263D"), 0f, 0.14f, Vector3.One, 0.025f)
            .Pelvis(navy, navy, Color.FromHex("#FFD23F"));
        k.upperArm = White;
        // White upper arms over skin-coloured forearms make short sleeves, and the cuffs that
        // follow mark where the sleeve ends.
        k.forearm = k.skin;
        k.Cuffs(Bone.UpperArm_L, Bone.UpperArm_R, k.team, -0.17f, 0.075f, 0.02f);
        k.thigh = k.shin = navy;
    }

    private static void Diver(SkinKit k)
    {
        var suit = Color.FromHex("#2A2D3E"); var yellow = Color.FromHex("#FFD23F");
        k.Skull(k.skin).Ears(k.skin).HairCap(suit, 100f, -30f);
        // Goggles: a big glass over both eyes in a yellow frame, the strap round the head.
        k.face.Add(Shapes.Rounded(new Vector3(0.3f, 0.13f, 0.06f), 0.05f), yellow, SkinKit.OnFace(0f, 0.04f, -0.005f), new Vector3(-5f, 0f, 0f));
        // The glass is in the glow list, so it is drawn unlit and casts no shadow. The pupils
        // after it are given 0.03 against its 0.028, just enough to stay visible in front of it.
        k.glow.Add(Shapes.Rounded(new Vector3(0.26f, 0.095f, 0.02f), 0.04f), Color.FromHex("#8FE8FF"), SkinKit.OnFace(0f, 0.04f, 0.028f), new Vector3(-5f, 0f, 0f));
        k.face.Add(Shapes.Ball(0.03f, 10), Ink, SkinKit.OnFace(0.07f, 0.035f, 0.03f), default, new Vector3(1f, 1f, 0.4f));
        k.face.Add(Shapes.Ball(0.03f, 10), Ink, SkinKit.OnFace(-0.07f, 0.035f, 0.03f), default, new Vector3(1f, 1f, 0.4f));
        k.head.Add(Shapes.Tube("diver/strap", () => Shapes.AroundHead(R + 0.006f, 0.05f, 60f, 300f, 24), 0.016f), yellow, Vector3.Zero);
        // Snorkel up the side.
        k.face.Add(Shapes.Tube("diver/snorkel", () => [new(0f, 0f, 0f), new(0.06f, 0.0f, -0.02f), new(0.09f, 0.06f, -0.05f), new(0.1f, 0.18f, -0.08f)], 0.018f), Color.FromHex("#FF8A2A"),
            SkinKit.OnFace(0.05f, -0.1f, 0.01f));
        // The suit is dark for both teams, which leaves the broad band on the torso and the feet
        // with their fins to show the colour.
        k.Torso(suit).Band(k.team, -0.2f, 0.18f, 0.01f).Tank(yellow, Color.FromHex("#C9D1E0")).Pelvis(suit, yellow);
        k.upperArm = k.forearm = k.thigh = k.shin = suit;
        k.hand = suit;
        k.foot = k.team;
        // The fin is 0.26 long and centred at z 0.22, so it spans 0.09 to 0.35. The standard foot
        // from Limbs ends at 0.18, which gives an overlap of 0.09 and a fin 0.17 longer than the
        // foot.
        k.limb[(int)Bone.Foot_L].Add(Shapes.Rounded(new Vector3(0.15f, 0.03f, 0.26f), 0.015f), k.team, new Vector3(0f, -0.09f, 0.22f));
        k.limb[(int)Bone.Foot_R].Add(Shapes.Rounded(new Vector3(0.15f, 0.03f, 0.26f), 0.015f), k.team, new Vector3(0f, -0.09f, 0.22f));
    }

    private static void Cyborg(SkinKit k)
    {
        var plate = Color.FromHex("#8A94AB"); var red = Color.FromHex("#FF3B3B");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#2A2D3E"), 80f, -50f).Eyes(White, Ink, 0.9f).Brows(Ink, 22f).Frown(Ink, 0.05f);
        // The right half of the face is machine: a plate over it and a red lens.
        k.head.Add(Shapes.Lathe("cyborg/plate", () => Shapes.ShellCap(R + 0.012f, R - 0.02f, 55f), 32), plate, HeadSpace.Center, new Vector3(0f, 0f, 90f));
        // A ring lies flat, as the headbands do, so it needs a quarter turn to face forwards. The
        // lens below shares its x and y and must move with it.
        k.face.Add(Shapes.Ring(0.065f, 0.016f, 20), Color.FromHex("#2A2D3E"), HeadSpace.Center + new Vector3(-0.115f, 0.03f, 0.29f), new Vector3(90f, 0f, 0f));
        k.glow.Add(Shapes.Ball(0.05f, 12), red, HeadSpace.Center + new Vector3(-0.115f, 0.03f, 0.285f), default, new Vector3(1f, 1f, 0.45f));
        k.Torso(k.team).FrontPiece(Shapes.Rounded(new Vector3(0.16f, 0.3f, 0.04f), 0.03f), plate, 0.1f, 0.0f, Vector3.One, -0.004f)
            .FrontPiece(Shapes.Ball(0.035f, 12), Glow, 0.1f, 0.08f, new Vector3(1f, 1f, 0.4f), 0.03f).Pelvis(Color.FromHex("#2A2D3E"), plate);
        // The kit has one colour per limb piece, used on both sides, so both arms turn to metal
        // although the face is half human. A difference between left and right would need pieces
        // in k.limb.
        k.upperArm = plate;
        k.forearm = plate;
        k.hand = Color.FromHex("#5D6784");
        k.thigh = k.shin = Color.FromHex("#2A2D3E");
        k.foot = plate;
    }

    private static void Bandit(SkinKit k)
    {
        var dark = Color.FromHex("#2A2D3E");
        k.Skull(k.skin).Ears(k.skin).HairCap(Color.FromHex("#2A2D3E")).MaskBand(dark, 0.035f, 0.1f).Eyes(White, Ink, 0.85f, new Vector2(-0.015f, 0f)).Brows(Ink, 22f).Smile(Ink, 0.05f, 0.01f, -0.1f);
        k.head.Add(Shapes.Tube("bandit/knot", () => [new(0f, 0f, 0f), new(0.03f, -0.05f, -0.06f), new(0.02f, -0.13f, -0.08f)], 0.018f), dark, HeadSpace.Center + new Vector3(0.03f, 0.03f, -0.3f));
        k.Torso(k.team).Stripes(dark, 3, -0.2f, 0.12f).Collar(SkinKit.Shade(k.team, 0.4f), 0.035f);
        // A sack over one shoulder: it is off-centre on purpose, is added to the chest and moves
        // with it.
        k.chest.Add(Shapes.Ball(0.14f, 14), Color.FromHex("#C9A25A"), new Vector3(0.22f, -0.08f, -0.15f), default, new Vector3(0.8f, 1f, 0.8f));
        // The key says dollar, but the shape is a star, turned 70 degrees to lie on the side of
        // the sack.
        k.chest.Add(Shapes.Extrude("bandit/dollar", () => Shapes.Star(0.04f, 0.8f), 0.02f), Color.FromHex("#3CCB5A"), new Vector3(0.3f, -0.08f, -0.1f), new Vector3(0f, 70f, 0f));
        k.Pelvis(dark, Color.FromHex("#6B4A2B"), Color.FromHex("#C9D1E0"));
        k.hand = dark;
        k.foot = dark;
    }

    /// <summary>
    /// The skull's radius under a short name. Pieces that must follow the head's surface are
    /// computed from it.
    /// </summary>
    private const float R = HeadRadius;

    /// <summary>
    /// Turns a vector about the origin with no roll, so a caller works relative to the head's
    /// centre and adds HeadSpace.Center afterwards.
    /// </summary>
    private static Vector3 Rotate(Vector3 v, float pitch, float yaw) => Vector3.Transform(v, Rotation.Euler(pitch, yaw, 0f));

    // ---- building --------------------------------------------------------------------------------------

    /// <summary>A finished skin: the merged mesh of each piece, by where it goes.</summary>
    private sealed class Made
    {
        /// <summary>
        /// Null means that the recipe put nothing there, and Dress then makes no renderer for it.
        /// The limbs array is indexed by bone number, and slots of bones that are not limbs stay
        /// null.
        /// </summary>
        public Mesh? head, face, glow, chest, hips;
        public readonly Mesh?[] limbs = new Mesh?[Count];
        /// <summary>
        /// The model cache ties the skin to each mesh listed here, which keeps the skin shared
        /// while one of them is in use. A new mesh field has to be added here too; nulls are fine,
        /// as the cache skips them.
        /// </summary>
        public IEnumerable<Mesh?> meshes => limbs.Append(head).Append(face).Append(glow).Append(chest).Append(hips);
    }

    /// <summary>Skins made lately or still worn by some figure (the icon bake makes every skin once; they
    /// are not all kept for the run).</summary>
    private static readonly ModelCache<(string, Color), Made> made = new(TimeSpan.FromSeconds(3), m => m.meshes);

    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay below All. Two recipes
    /// with the same name would make ToDictionary throw, and the whole class would then fail on
    /// first use.
    /// </summary>
    private static readonly Dictionary<string, Action<SkinKit>> byName = All.ToDictionary(e => e.name, e => e.build, StringComparer.Ordinal);

    /// <summary>
    /// The comparison is exact, including case. Builder does not check the name, so a caller with
    /// an uncertain one should ask here first.
    /// </summary>
    public static bool Has(string name) => byName.ContainsKey(name);

    /// <summary>The expression of a skin object (one child of a model's "Skins" holder, for example the
    /// worn one, <see cref="LoadCurrentFace.currentFace"/>): its "Face", under its "Head Look" on the head
    /// bone. Every skin has one; hiding it and showing another face changes the expression alone.</summary>
    public static Transform? FaceOf(GameObject? skin)
    {
        // Null is a normal answer: for no skin, for an object without a SkinSet, and for one
        // without a head look among its parts.
        if (skin == null || skin.GetComponent<SkinSet>() is not { } set) return null;
        // The face is not itself listed in the parts, just the head look above it, so the search
        // goes through that. Entries that have become null are passed over.
        foreach (var part in set.parts)
            if (part != null && part.name == HeadLook) return part.transform.Find(FaceName);
        return null;
    }

    /// <summary>The skin's builder for the character factory.</summary>
    public static SkinBuilder Builder(string name) => (bones, team, parts) => Dress(name, bones, team, parts);

    /// <summary>
    /// The key holds both name and colour because the recipe mixes the team colour into the meshes:
    /// Blue and Red Pirate are two entries. The lambda is static, so a request that finds its skin
    /// allocates no closure.
    /// </summary>
    private static Made Make(string name, Color team) => made.Get((name, team), static key =>
    {
        // A static lambda cannot see the method's parameters, so both values are taken back out of
        // the key.
        var (name, team) = key;
        var k = new SkinKit(team);
        // An unknown name throws here, when a figure is first dressed, and not when Builder is
        // called. The cache then keeps nothing, and the next request tries again.
        byName[name](k);
        // Empty lists become null instead of empty meshes. Head, face and glints stay separate
        // meshes because they use different materials and the face can be hidden on its own.
        var m = new Made
        {
            head = k.head.isEmpty ? null : k.head.Build(name + " head"),
            face = k.face.isEmpty ? null : k.face.Build(name + " face"),
            glow = k.glow.isEmpty ? null : k.glow.Build(name + " glints"),
            chest = k.chest.isEmpty ? null : k.chest.Build(name + " body"),
            hips = k.hips.isEmpty ? null : k.hips.Build(name + " pelvis"),
        };
        // This has to come after the recipe, since it reads the limb colours, drawLimbs and the
        // extra limb pieces that the recipe may have set.
        Limbs(k, m);
        return m;
    });

    /// <summary>The limb shapes (capsule arms and legs, ball hands, rounded feet) in the kit's colours,
    /// merged with the kit's extra limb pieces.</summary>
    private static void Limbs(SkinKit k, Made m)
    {
        // The basic shapes are looked up under fixed names and shared by all skins, so their sizes
        // must not depend on the kit. Colour is applied later, when a shape is added to a limb's
        // parts.
        var upperArm = ContentKit.Cached("char/upperArm", () => MeshFactory.Capsule(0.068f, 0.30f, 16, 6));
        var lowerArm = ContentKit.Cached("char/lowerArm", () => MeshFactory.Capsule(0.06f, 0.25f, 16, 6));
        var hand = ContentKit.Cached("char/hand", () => MeshFactory.Sphere(HandRadius, 18, 10));
        var upperLeg = ContentKit.Cached("char/upperLeg", () => MeshFactory.Capsule(0.082f, 0.30f, 16, 6));
        var lowerLeg = ContentKit.Cached("char/lowerLeg", () => MeshFactory.Capsule(0.074f, 0.27f, 16, 6));
        var foot = ContentKit.Cached("char/foot", () => MeshFactory.RoundedBox(new Vector3(0.17f, 0.11f, 0.27f), 0.05f, 4));
        foreach (var s in new[] { Side.Left, Side.Right })
        {
            // Builds one limb mesh and stores it under its bone's number. It captures the kit and
            // the model, so each call names just the bone, the shape, its colour and its offset.
            void One(Bone b, Mesh mesh, Color c, Vector3 at)
            {
                var parts = new MeshParts();
                // With drawLimbs off the standard shape is left out, and the limb consists of the
                // recipe's own pieces or, if there are none, stays null.
                if (k.drawLimbs) parts.Add(mesh, c, at);
                // The recipe's pieces are already in the bone's space, so they are merged unmoved;
                // the offset applies to the standard shape alone.
                parts.Add(k.limb[(int)b], Matrix4x4.Identity);
                m.limbs[(int)b] = parts.isEmpty ? null : parts.Build($"{b}");
            }
            // The negative y moves the shape's middle down from the bone's origin, so that it
            // hangs along the limb rather than being centred on the joint.
            One(Pose.UpperArmOf(s), upperArm, k.upperArm, new Vector3(0f, -0.1f, 0f));
            One(Pose.LowerArmOf(s), lowerArm, k.forearm, new Vector3(0f, -0.09f, 0f));
            One(Pose.Hand(s), hand, k.hand, HandBall);
            One(Pose.UpperLegOf(s), upperLeg, k.thigh, new Vector3(0f, -0.09f, 0f));
            One(Pose.LowerLegOf(s), lowerLeg, k.shin, new Vector3(0f, -0.1f, 0f));
            One(Pose.Foot(s), foot, k.foot, new Vector3(0f, -0.045f, 0.045f));
        }
    }

    /// <summary>The skin's renderers on a skeleton: "Head Look" (with "Face" and its "Glints") on the head,
    /// "Body Look" on the chest, "Pelvis Look" on the hips, one look per limb bone; all listed in
    /// <paramref name="parts"/>.</summary>
    private static void Dress(string name, Transform[] bones, Color team, List<GameObject> parts)
    {
        // Making the meshes first means that a recipe that throws leaves no half-dressed nodes on
        // the skeleton.
        var m = Make(name, team);
        // The materials are white so that the colours in the meshes come through unchanged; they
        // differ in their second value and in whether they are lit.
        var lit = Mat(Color.white, 0.35f);
        var shiny = Mat(Color.white, 0.55f);
        var glint = Mat(Color.white, 0f, unlit: true);
        var headBone = bones[(int)Bone.Head];
        // The look and face nodes are created even when their meshes are null, because FaceOf and
        // the swapping of expressions rely on finding them.
        var look = ContentKit.Node(headBone, HeadLook);
        if (m.head != null) Renderer(look, "Head", m.head, lit);
        var face = ContentKit.Node(look, FaceName);
        if (m.face != null) Renderer(face, "Expression", m.face, shiny);
        // Glints are a child of the face, so they vanish with it, and being unlit highlights they
        // cast no shadow.
        if (m.glow != null) Renderer(face, GlintsName, m.glow, glint).castShadows = false;
        // Just the look is listed: the head, face and glints are its children and go along when it
        // is hidden or removed.
        parts.Add(look.gameObject);
        if (m.chest != null) parts.Add(Renderer(bones[(int)Bone.Chest], "Body Look", m.chest, lit).gameObject);
        if (m.hips != null) parts.Add(Renderer(bones[(int)Bone.Hips], "Pelvis Look", m.hips, lit).gameObject);
        // The index is used for both arrays, so bones must be in Bone order and hold at least
        // Count entries. The names come from the enum, for example "Foot_L Look".
        for (int b = 0; b < Count; b++)
            if (m.limbs[b] is { } limb) parts.Add(Renderer(bones[b], ((Bone)b) + " Look", limb, lit).gameObject);
    }

    /// <summary>
    /// The offset is zero because the pieces were already placed relative to their bone when the
    /// mesh was built.
    /// </summary>
    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Material mat)
        => MeshRenderer.Create(name, mesh, mat, parent, Vector3.Zero);
}
