/*
 * Builds the graveyard stage: its light and fog settings, the floor colour at a point, the scenery
 * and a mist emitter. Graveyard is the entry for the scenery; it fills the far batch with a
 * skyline and the near batch with the railing, tomb and graves, handing repeated props to Grave,
 * BareTree, Lantern and Pumpkin. Depth grows along +z, and details meant to be seen sit on the −z
 * side of their prop. Random choices come from the one rng passed down, so for a given seed an
 * added, removed or reordered draw changes what is placed after it.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

// The graveyard at dusk: mossy turf, rows of headstones and crosses, an iron railing between stone gate
// posts, a mausoleum, bare crooked trees, glowing pumpkins and lanterns; a chapel and dark hills under a
// big moon far off, mist drifting low behind the graves.
public static partial class Stage
{
    /// <summary>
    /// Builds a new look on each call, so a caller that changes the result does not alter what the
    /// next call gets.
    /// </summary>
    private static StageLook GraveyardLook() => new()
    {
        skyTop = Hex("#2F4775"), skyBottom = Hex("#B7D3C6"), ambientSky = Hex("#8AA2BC"), ambientGround = Hex("#66755F"),
        sunColor = Hex("#FFE2C0"), sunIntensity = 0.66f, sunEuler = new Vector3(46f, 36f, 0f), shadowStrength = 0.62f,
        floorColor = Hex("#6F9466"), rimColor = Hex("#CFE6FF"), rimStrength = 0.36f, fogDensity = 0.02f, fogStart = 14f,
    };

    private static (Color side, Color ground) GraveyardFloorColours() => (Hex("#5E5C54"), Hex("#4E6B56"));

    /// <summary>Turf in soft tufts of sage and olive, with a few patches of fallen leaves.</summary>
    private static Color GraveyardFloor(float u, float v)
    {
        float tuft = PropKit.Noise2(u, v, 5, 31);
        // Turns noise into patches with soft edges: 0.64 gives no leaves and 0.82 gives full
        // cover. Noise of 0.73 lies halfway, so the smoothstep returns 0.5 and the last blend
        // takes 0.5 * 0.6 = 0.3 of the leaf colour.
        float leaves = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.64f, 0.82f, PropKit.Noise2(u, v, 4, 37)));
        var turf = Color.Lerp(Hex("#779E6C"), Hex("#638A5C"), tuft);
        turf = Color.Lerp(turf, Hex("#8AA878"), PropKit.Noise2(u, v, 3, 41) * 0.4f);
        return Color.Lerp(turf, Hex("#B08A55"), leaves * 0.6f);
    }

    /// <summary>
    /// Picked by a random index below Length, so a shade can be added here without touching the
    /// callers, though the same seed will then pick other shades.
    /// </summary>
    private static readonly Color[] GraveStones = [Hex("#B4B8C4"), Hex("#A3A8B8"), Hex("#C2C0BE"), Hex("#9EA6A8")];

    private static void Graveyard(MeshBatch near, MeshBatch far, Random rng)
    {
        // ---- far: the moon, stars, dark rolling hills, a chapel, bare trees on the skyline ----
        far.Add(USphere, PropKit.At(new Vector3(16f, 21f, 62f), 7f), Hex("#FFF4D6"), 0f, shadows: false, unlit: true);
        // The halo is the moon's own mesh flattened to a disc and set one unit behind the moon's
        // centre. Scaled to 10 against the moon's 7, it shows as a ring around it.
        far.Add(USphere, PropKit.Trs(new Vector3(16f, 21f, 63f), Vector3.Zero, new Vector3(10f, 10f, 0.5f)), Hex("#A9BCD0"), 0f, shadows: false, unlit: true);
        for (int i = 0; i < 36; i++)
        {
            // Stars start at z 64, behind both moon and halo, so one that falls in line with the
            // moon is hidden by it.
            var p = new Vector3(R(rng, -50f, 50f), R(rng, 16f, 34f), R(rng, 64f, 70f));
            far.Add(USmall, PropKit.At(p, R(rng, 0.15f, 0.32f)), Hex("#F4F1DA"), 0f, shadows: false, unlit: true);
        }
        for (int i = 0; i < 8; i++)
        {
            // Hill centres run from x -42 to 42 in steps of 12, and the jitter can part two
            // neighbours by 18 at most. Widths of 16 to 26 therefore close most gaps, and the
            // centre at y -2 keeps the lower half of each hill out of sight.
            float s = R(rng, 16f, 26f);
            Far(far, UBall, new Vector3(-42f + i * 12f + R(rng, -3f, 3f), -2f, R(rng, 34f, 48f)), new Vector3(s, s * R(rng, 0.28f, 0.4f), s * 0.8f),
                Color.Lerp(Hex("#6A8286"), Hex("#7D9290"), (float)rng.NextDouble()));
        }
        // The parts below are offsets from the chapel's foot. The body spans 0 to 4 in height, so
        // the roof starts at 4; the tower ends at 7.6 and its spire begins at 7.5, sunk slightly
        // to leave no gap.
        var chapel = new Vector3(-12f, -0.5f, 30f);
        Far(far, UBox, chapel + new Vector3(0f, 2f, 0f), new Vector3(5f, 4f, 4f), Hex("#8E96A6"));
        Far(far, ContentKit.Cached("chapel roof", () => MeshFactory.Extrude([new(-2.9f, 0f), new(2.9f, 0f), new(0f, 2.2f)], 4.4f)), chapel + new Vector3(0f, 4f, 0f), Vector3.One, Hex("#5E6782"));
        Far(far, UBox, chapel + new Vector3(3.2f, 3.8f, 0f), new Vector3(1.8f, 7.6f, 1.8f), Hex("#959DAC"));
        Far(far, UCone, chapel + new Vector3(3.2f, 9.2f, 0f), new Vector3(2.3f, 3.4f, 2.3f), Hex("#5E6782"));
        // The body's front wall is at -2, and this thin window reaches to -2.045. It has to stand
        // proud of the wall, or the two surfaces would coincide and flicker. The tower window does
        // the same against -0.9.
        far.Add(UBox, PropKit.Trs(chapel + new Vector3(0f, 2.2f, -2.02f), Vector3.Zero, new Vector3(0.7f, 1.2f, 0.05f)), Hex("#FFD88A"), 0f, shadows: false, unlit: true);
        far.Add(UBox, PropKit.Trs(chapel + new Vector3(3.2f, 5.6f, -0.92f), Vector3.Zero, new Vector3(0.5f, 0.8f, 0.05f)), Hex("#FFD88A"), 0f, shadows: false, unlit: true);
        for (int i = 0; i < 9; i++)
            BareTree(far, new Vector3(R(rng, -30f, 30f), -0.5f, R(rng, 16f, 24f)), R(rng, 1.4f, 2f), rng, shadows: false, Hex("#5F6A78"));
        Clouds(far, rng, 3, Hex("#DCE4F0"));

        // ---- near, behind: an iron railing on a low wall between stone gate posts ----
        const float fz = 6.6f;
        Put(near, UBox, new Vector3(0f, 0.2f, fz), new Vector3(17.6f, 0.4f, 0.4f), Hex("#9A9C9E"), 0f, 0.1f);
        // Bars stand on the low wall, whose top is at 0.4: a height of 1.1 centred on 0.95 spans
        // 0.4 to 1.5, where the spike starts. The step adds up in floating point, so the limit of
        // 8.65 lies clear of the last bar, near 8.5.
        for (float x = -8.6f; x <= 8.65f; x += 0.3f)
        {
            // Leaves the gateway open. The nearest bars kept are at about -1.1 and 1.0, which puts
            // them inside the gate posts.
            if (MathF.Abs(x) < 0.9f) continue;
            Put(near, UCyl, new Vector3(x, 0.95f, fz), new Vector3(0.05f, 1.1f, 0.05f), Hex("#4C5568"), 0f, 0.5f);
            Put(near, UCone, new Vector3(x, 1.58f, fz), new Vector3(0.09f, 0.16f, 0.09f), Hex("#4C5568"), 0f, 0.5f);
        }
        // Each rail runs from 0.9 to 8.7 on its side, so its inner end is buried in the gate post,
        // which covers 0.775 to 1.325. Moving the posts means moving the rails too.
        foreach (float y in new[] { 0.62f, 1.36f })
            foreach (int s in new[] { -1, 1 })
                Put(near, UBox, new Vector3(s * 4.8f, y, fz), new Vector3(7.8f, 0.05f, 0.05f), Hex("#4C5568"), 0f, 0.5f);
        foreach (int s in new[] { -1, 1 })
        {
            Put(near, UBox, new Vector3(s * 1.05f, 1.1f, fz), new Vector3(0.55f, 2.2f, 0.55f), Hex("#B7B4AC"), 0f, 0.1f);
            Put(near, UBox, new Vector3(s * 1.05f, 2.25f, fz), new Vector3(0.7f, 0.12f, 0.7f), Hex("#A5A29A"), 0f, 0.1f);
            Put(near, USphere, new Vector3(s * 1.05f, 2.5f, fz), new Vector3(0.42f), Hex("#C4C1B9"), 0f, 0.15f);
        }

        // ---- near: the mausoleum, rows of graves, trees, lanterns and pumpkins ----
        Mausoleum(near, new Vector3(-5.9f, 0f, 8.2f));
        for (int row = 0; row < 2; row++)
        {
            // Rows lie at z 3.9 and 5.4, in front of the railing at 6.6. The second is shifted by
            // 0.7, about half the 1.45 spacing, so its stones show between those of the first.
            float z = 3.9f + row * 1.5f;
            for (float x = -8.2f; x <= 8.3f; x += 1.45f)
            {
                // Drops the two middle places, x -0.95 and 0.5, from the first row to keep the
                // centre open. The test uses x before jitter and comes ahead of the draws, so a
                // dropped place uses up no random numbers.
                if (row == 0 && MathF.Abs(x) < 1.2f) continue;
                var p = new Vector3(x + R(rng, -0.25f, 0.25f) + row * 0.7f, 0f, z + R(rng, -0.2f, 0.2f));
                Grave(near, p, R(rng, 0.8f, 1.15f), rng);
            }
        }
        foreach (var p in Sides(rng, 3, -3.5f, 2.8f, 5.2f, 8.4f)) Grave(near, p, R(rng, 0.8f, 1.1f), rng);
        foreach (var p in new[] { new Vector3(-8.2f, 0f, 1.4f), new Vector3(7.4f, 0f, 3.2f), new Vector3(3.8f, 0f, 8.8f) })
            BareTree(near, p, R(rng, 1.3f, 1.6f), rng, shadows: true, Hex("#6B5A50"));
        foreach (var p in new[] { new Vector3(-4.9f, 0f, 3.0f), new Vector3(5.2f, 0f, 4.6f), new Vector3(8f, 0f, -1.2f) }) Lantern(near, p);
        foreach (var p in new[] { new Vector3(-5.6f, 0f, -0.4f), new Vector3(6.1f, 0f, 0.6f), new Vector3(-2.6f, 0f, 3.1f), new Vector3(2.4f, 0f, 3.0f) })
            Pumpkin(near, p, R(rng, 0.85f, 1.1f));

        // Low things in the front corners: small markers, pumpkins, leaf piles, rocks.
        foreach (var p in FrontCorners(rng, 2)) Pumpkin(near, p, R(rng, 0.6f, 0.8f));
        foreach (var p in FrontCorners(rng, 2))
            Put(near, UBox, p + new Vector3(0f, 0.2f, 0f), new Vector3(0.36f, 0.4f, 0.1f), GraveStones[rng.Next(GraveStones.Length)], R(rng, -20f, 20f), 0.1f, new Vector3(R(rng, -8f, 8f), R(rng, -20f, 20f), R(rng, -10f, 10f)));
        // The leaf piles are centred on the ground, so just the upper half of the 0.16 height
        // shows.
        foreach (var p in FrontCorners(rng, 3))
            Put(near, USphere, p, new Vector3(R(rng, 0.5f, 0.8f), 0.16f, R(rng, 0.4f, 0.6f)), Color.Lerp(Hex("#C99A5A"), Hex("#B5754A"), (float)rng.NextDouble()), 0f, 0.15f);
    }

    /// <summary>One grave: a round-topped headstone, a cross or an obelisk, sometimes leaning, with a mound.</summary>
    private static void Grave(MeshBatch b, Vector3 at, float s, Random rng)
    {
        var c = GraveStones[rng.Next(GraveStones.Length)];
        // Drawn before the shape is chosen, although the obelisk does not use it. Whichever shape
        // comes up, a grave therefore takes the same draws, and changing one shape's geometry
        // leaves later graves where they were.
        var tilt = new Vector3(R(rng, -6f, 6f), R(rng, -12f, 12f), R(rng, -7f, 7f));
        switch (rng.Next(4))
        {
            // Two of the four values lead here, so about half the graves are headstones and a
            // quarter each are crosses and obelisks.
            case 0:
            case 1:
                // The mesh is fetched by its key, so its sizes are constants and a grave's own
                // size comes from the scale s. Its foot is at y = 0, which is why it needs no
                // lift.
                var head = ContentKit.Cached("headstone", () => HeadstoneMesh(0.7f, 1.1f, 0.18f));
                Put(b, head, at, new Vector3(s), c, 0f, 0.1f, tilt);
                break;
            case 2:
                Put(b, UBox, at + new Vector3(0f, 0.6f * s, 0f), new Vector3(0.16f * s, 1.2f * s, 0.16f * s), c, 0f, 0.1f, tilt);
                // The arm takes the same tilt as the shaft so that the two stay in line.
                Put(b, UBox, at + new Vector3(0f, 0.85f * s, 0f), new Vector3(0.62f * s, 0.15f * s, 0.15f * s), c, 0f, 0.1f, tilt);
                break;
            default:
                Put(b, UBox, at + new Vector3(0f, 0.12f * s, 0f), new Vector3(0.55f * s, 0.24f * s, 0.55f * s), Color.Lerp(c, Hex("#8E93A0"), 0.3f), 0f, 0.1f);
                // Four sides make the lathe square in section, so its 45 degree yaw is visible.
                // The plinth is 0.24 * s high, and lifting the shaft by that amount stands it on
                // top.
                Put(b, ContentKit.Cached("obelisk", () => MeshFactory.Lathe([new(0f, 0f), new(0.22f, 0f), new(0.15f, 1.3f), new(0f, 1.5f)], 4, 10f)), at + new Vector3(0f, 0.24f * s, 0f), new Vector3(s), c, 45f, 0.1f);
                break;
        }
        // The mound lies on the −z side, in front of the stone. It is mostly sunk: at s = 1 its
        // top is at 0.02 + 0.09 = 0.11.
        Put(b, USphere, at + new Vector3(0f, 0.02f, -0.45f * s), new Vector3(0.7f * s, 0.18f * s, 0.75f * s), Hex("#7C9A70"), 0f, 0.15f);
    }

    /// <summary>A headstone standing on y = 0: a slab with a round top, its face toward −z.</summary>
    internal static Mesh HeadstoneMesh(float width, float height, float thickness)
    {
        // The outline runs once around without crossing itself: along the foot, up the right side,
        // over the arc, down the left. The arc's radius is width / 2, so height must exceed that
        // or the shoulders drop to the ground.
        var outline = new List<Vector2> { new(-width / 2f, 0f), new(width / 2f, 0f), new(width / 2f, height - width / 2f) };
        // Starts at 1 and stops at 11 because the arc's two ends are the shoulder points added
        // outside the loop; including them would duplicate points. For 0.7 by 1.1 the radius is
        // 0.35, the shoulders are at 0.75, and i = 6 gives the top at (0, 1.1).
        for (int i = 1; i < 12; i++)
        {
            float a = i / 12f * MathF.PI;
            outline.Add(new Vector2(MathF.Cos(a) * width / 2f, height - width / 2f + MathF.Sin(a) * width / 2f));
        }
        outline.Add(new Vector2(-width / 2f, height - width / 2f));
        var slab = MeshFactory.Extrude(outline, thickness, 50f);
        var plinth = MeshFactory.RoundedBox(new Vector3(width + 0.14f, 0.12f, thickness + 0.14f), 0.03f, 2);
        var plaque = MeshFactory.RoundedBox(new Vector3(width * 0.56f, height * 0.3f, 0.02f), 0.02f, 2);
        // The plaque is 0.02 thick and centred 0.005 outside the slab's face, so it stands out by
        // 0.015 and its back is buried.
        return MeshFactory.Combine(
            (slab, Matrix4x4.Identity, null),
            (plinth, PropKit.At(new Vector3(0f, 0.06f, 0f)), Color.FromHex("#DADCE2")),
            (plaque, PropKit.At(new Vector3(0f, height * 0.5f, -thickness / 2f - 0.005f)), Color.FromHex("#D6D8DE")));
    }

    /// <summary>A small stone tomb house: steps, two columns, a pediment and a dark door.</summary>
    private static void Mausoleum(MeshBatch b, Vector3 at)
    {
        var stone = Hex("#BCB8B0");
        // Heights stack from here: base 0 to 0.3, walls and columns 0.3 to 2.8, roof slab up to
        // 3.01, then the pediment with its tip at 3.81. A change to one height has to be carried
        // up through the rest.
        Put(b, UBox, at + new Vector3(0f, 0.15f, 0f), new Vector3(3.4f, 0.3f, 3f), Color.Lerp(stone, Hex("#9E9A92"), 0.4f), 0f, 0.1f);
        Put(b, UBox, at + new Vector3(0f, 1.55f, 0.3f), new Vector3(2.8f, 2.5f, 2.2f), stone, 0f, 0.1f);
        Put(b, UBox, at + new Vector3(0f, 1.2f, -0.82f), new Vector3(1f, 1.8f, 0.05f), Hex("#3F4760"), 0f, 0.2f);
        foreach (float x in new[] { -1.1f, 1.1f }) Put(b, UCyl, at + new Vector3(x, 1.55f, -1.1f), new Vector3(0.3f, 2.5f, 0.3f), Color.Lerp(stone, Color.white, 0.15f), 0f, 0.1f);
        Put(b, UBox, at + new Vector3(0f, 2.9f, 0f), new Vector3(3.2f, 0.22f, 2.8f), Color.Lerp(stone, Hex("#9E9A92"), 0.3f), 0f, 0.1f);
        Put(b, ContentKit.Cached("mausoleum pediment", () => MeshFactory.Extrude([new(-1.65f, 0f), new(1.65f, 0f), new(0f, 0.8f)], 2.8f)), at + new Vector3(0f, 3.01f, 0f), Vector3.One, stone, 0f, 0.1f);
        // The cross starts at 3.8, just under the pediment's tip, so that it does not float.
        Put(b, UBox, at + new Vector3(0f, 4.05f, -1.1f), new Vector3(0.1f, 0.5f, 0.1f), Hex("#A8A49C"), 0f, 0.1f);
        Put(b, UBox, at + new Vector3(0f, 4.1f, -1.1f), new Vector3(0.34f, 0.1f, 0.1f), Hex("#A8A49C"), 0f, 0.1f);
    }

    /// <summary>A bare, crooked tree: a leaning trunk and a few forked branches, as tubes.</summary>
    private static void BareTree(MeshBatch b, Vector3 at, float s, Random rng, bool shadows, Color bark)
    {
        // The scale applies to the offset alone, not to the tree's position.
        var trunkTop = at + new Vector3(R(rng, -0.4f, 0.4f), 2.6f, 0f) * s;
        // The tube's points already include the position, hence the identity matrix. Random bends
        // make the shape differ per tree, so these meshes are built anew and not cached: nine for
        // each tree.
        b.Add(MeshFactory.Tube([at, at + new Vector3(0.1f, 1.3f, 0f) * s, trunkTop], 0.16f * s, 7), Matrix4x4.Identity, bark, 0.1f, shadows);
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 0.375, the mean of i / 4 over the four branches, spreads them evenly
            // about the upright: roughly -61, -20, 20 and 61 degrees.
            float a = (i / 4f - 0.375f) * MathF.PI * 0.9f;
            // Branches leave the trunk at rising points, from 1.6 * s up to three quarters of the
            // way to its top.
            var start = Vector3.Lerp(at + new Vector3(0f, 1.6f * s, 0f), trunkTop, i / 4f);
            var mid = start + new Vector3(MathF.Sin(a) * 0.9f, 0.6f + R(rng, 0f, 0.4f), R(rng, -0.2f, 0.2f)) * s;
            var end = mid + new Vector3(MathF.Sin(a) * 0.6f + R(rng, -0.2f, 0.2f), 0.5f, R(rng, -0.2f, 0.2f)) * s;
            b.Add(MeshFactory.Tube([start, mid, end], 0.07f * s, 5), Matrix4x4.Identity, bark, 0.1f, shadows);
            // The minus sign leans the twig against its branch, which makes the fork.
            var twig = mid + new Vector3(-MathF.Sin(a) * 0.4f, 0.45f, 0f) * s;
            b.Add(MeshFactory.Tube([mid, twig], 0.04f * s, 4), Matrix4x4.Identity, bark, 0.1f, shadows);
        }
    }

    /// <summary>A lantern on a post, glowing warm.</summary>
    private static void Lantern(MeshBatch b, Vector3 at)
    {
        Put(b, UCyl, at + new Vector3(0f, 0.8f, 0f), new Vector3(0.09f, 1.6f, 0.09f), Hex("#4C5568"), 0f, 0.5f);
        Put(b, UBox, at + new Vector3(0f, 1.72f, 0f), new Vector3(0.3f, 0.06f, 0.3f), Hex("#4C5568"), 0f, 0.5f);
        // The glow is colour alone: the lamp box is added unlit, so shading does not darken it,
        // and it fills the gap between tray and cap.
        b.Add(UBox, PropKit.Trs(at + new Vector3(0f, 1.92f, 0f), Vector3.Zero, new Vector3(0.22f, 0.32f, 0.22f)), Hex("#FFD27A"), 0f, shadows: false, unlit: true);
        Put(b, UCone, at + new Vector3(0f, 2.17f, 0f), new Vector3(0.36f, 0.2f, 0.36f), Hex("#4C5568"), 0f, 0.5f);
    }

    /// <summary>A ribbed pumpkin with a stalk and a glowing carved face toward the camera.</summary>
    private static void Pumpkin(MeshBatch b, Vector3 at, float s)
    {
        var orange = Hex("#F29A3A");
        for (int i = 0; i < 6; i++)
        {
            // Half a turn is enough, because a stretched sphere looks the same after 180 degrees.
            // Six of them at 30 degree steps give twelve ribs.
            float a = i / 6f * MathF.PI;
            Put(b, USphere, at + new Vector3(0f, 0.2f * s, 0f), new Vector3(0.46f * s, 0.38f * s, 0.26f * s), Color.Lerp(orange, Hex("#E0822C"), i % 2 * 0.5f), a * Mathf.Rad2Deg, 0.3f);
        }
        Put(b, UCyl, at + new Vector3(0f, 0.42f * s, 0f), new Vector3(0.05f * s, 0.1f * s, 0.05f * s), Hex("#6E8A3E"), 0f, 0.2f);
        foreach (float x in new[] { -0.09f, 0.09f })
            b.Add(UCone, PropKit.Trs(at + new Vector3(x * s, 0.25f * s, -0.22f * s), new Vector3(-90f, 0f, 0f), new Vector3(0.07f * s, 0.03f * s, 0.07f * s)), Hex("#FFE27A"), 0f, shadows: false, unlit: true);
        // The mouth reaches to -0.235 * s while the body bulges to about -0.22 * s at that height,
        // so it stands just clear of the skin. If the ribs get thicker, the face must move out
        // with them.
        b.Add(UBox, PropKit.Trs(at + new Vector3(0f, 0.15f * s, -0.225f * s), Vector3.Zero, new Vector3(0.18f * s, 0.04f * s, 0.02f * s)), Hex("#FFE27A"), 0f, shadows: false, unlit: true);
    }

    /// <summary>Pale mist drifting low behind the graves: a few large, faint puffs.</summary>
    private static ParticleSystem GraveMist(Transform rt)
    {
        var ps = Emitters.Stream.With(ps =>
        {
            ps.duration = 2f;
            // Four puffs a second living at most 9 seconds come to about 36 at once, which stays
            // below the cap of 60. Raising the rate or the lifetime may call for a higher cap.
            ps.rateOverTime = 4f;
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = 5f;
            ps.spreadAngle = 70f;
            ps.startSpeed = new FloatRange(0.05f, 0.2f);
            ps.startLifetime = new FloatRange(6f, 9f);
            ps.startSize = new FloatRange(1.4f, 2.6f);
            ps.sizeOverLife = new Vector2(0.7f, 1.4f);
            ps.startColor = new Color(0.9f, 0.96f, 0.94f, 0.16f);
            // Same tint as the start colour but with zero alpha, so puffs fade away instead of
            // vanishing at the end of their life.
            ps.endColor = new Color(0.9f, 0.96f, 0.94f, 0f);
            ps.maxParticles = 60;
        }).Add(rt, "Grave Mist", new Vector3(0f, 0.15f, 7.5f), new Vector3(-90f, 0f, 0f));
        ps.gameObject.AddComponent<ParticlePrewarm>().seconds = 8f;
        return ps;
    }
}
