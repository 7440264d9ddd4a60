/*
 * Builds the jungle stage: its light and fog settings, the floor colour at a point, and the
 * scenery. Jungle is the entry for the scenery; it fills the far batch with ridges, a pyramid and
 * canopy, then the near batch with the broken wall, trees and ground cover, calling a builder for
 * each kind of plant and for the stone heads. JungleGreens is the palette they share. Palm, Bloom
 * and IdolHead depend on their arguments alone, while GiantTree, Bamboo and Fern also draw from
 * the rng they are given, so for a given seed changing their draws moves whatever is placed later.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

// The jungle: a clearing of warm earth and moss among giant trees, palms, ferns and hanging vines, an
// overgrown temple wall behind, a stepped pyramid and blue-green ridges far off in the haze.
public static partial class Stage
{
    private static StageLook JungleLook() => new()
    {
        skyTop = Hex("#4FB3C8"), skyBottom = Hex("#F3EDBE"), ambientSky = Hex("#88B8A4"), ambientGround = Hex("#8A8058"),
        sunColor = Hex("#FFE6B0"), sunIntensity = 0.74f, sunEuler = new Vector3(50f, 30f, 0f), shadowStrength = 0.7f,
        floorColor = Hex("#CFA56C"), rimColor = Hex("#F4FFD8"), rimStrength = 0.26f, fogDensity = 0.02f, fogStart = 14f,
    };

    private static (Color side, Color ground) JungleFloorColours() => (Hex("#8A5E38"), Hex("#5E9A52"));

    /// <summary>Sandy earth with soft moss patches and a few darker leaf-litter blotches.</summary>
    private static Color JungleFloor(float u, float v)
    {
        // Noise of 0.55 gives no moss and 0.75 gives full moss, with a soft edge between; 0.65
        // gives half.
        float moss = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.55f, 0.75f, PropKit.Noise2(u, v, 3, 11)));
        float litter = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.62f, 0.8f, PropKit.Noise2(u, v, 6, 23)));
        var earth = Color.Lerp(Hex("#D2A86E"), Hex("#C49660"), PropKit.Noise2(u, v, 4, 5));
        // Litter goes on before moss, so moss covers it. Where both are full, the last blend keeps
        // a quarter of what lies below, and 0.25 * 0.6 = 0.15 of the litter colour remains.
        earth = Color.Lerp(earth, Hex("#A97B48"), litter * 0.6f);
        return Color.Lerp(earth, Hex("#9CBF6C"), moss * 0.75f);
    }

    /// <summary>
    /// Used both by random index and by position: palm fronds take the first three entries, and
    /// vine leaves step through the list. Reordering it recolours those, and it needs at least
    /// three entries.
    /// </summary>
    private static readonly Color[] JungleGreens = [Hex("#4FA04F"), Hex("#3E8C4C"), Hex("#68B456"), Hex("#2F7A4A"), Hex("#7CC35E")];

    private static void Jungle(MeshBatch near, MeshBatch far, Random rng)
    {
        // ---- far: ridges in the haze, a stepped pyramid, a rolling canopy ----
        for (int i = 0; i < 8; i++)
        {
            // Neighbouring ridges are at most 12.5 + 6 = 18.5 apart, while their width of 2.2 * h
            // is at least 22, so their spans overlap and the skyline has no holes.
            float x = -44f + i * 12.5f + R(rng, -3f, 3f), z = R(rng, 44f, 58f), h = R(rng, 10f, 17f);
            Far(far, UBall, new Vector3(x, -2f, z), new Vector3(h * 2.2f, h, h * 0.9f), Color.Lerp(Hex("#7FB7A6"), Hex("#9CC7B4"), (float)rng.NextDouble()));
        }
        var pyr = new Vector3(-13f, -0.5f, 34f);
        var stone = Hex("#A9B08F");
        for (int i = 0; i < 5; i++)
        {
            // Tiers shrink from 9 to 2.6 in width. Each is 1.5 high and centred at 0.75 + i * 1.5,
            // so it rests on the one below, and the fifth ends at 7.5.
            float w = 9f - i * 1.6f;
            Far(far, UCube, pyr + new Vector3(0f, 0.75f + i * 1.5f, 0f), new Vector3(w, 1.5f, w), Color.Lerp(stone, Hex("#8E9A78"), i % 2 * 0.4f));
        }
        Far(far, UCube, pyr + new Vector3(0f, 8.4f, 0f), new Vector3(1.8f, 1.4f, 1.8f), Hex("#98A07E"));
        // A narrow upright strip up the front. Its face is at -4.6, just ahead of the lowest
        // tier's -4.5, so it stays visible over the full height.
        Far(far, UCube, pyr + new Vector3(0f, 3.8f, -4.3f), new Vector3(1.4f, 7.5f, 0.6f), Hex("#95A07F"), 0f);
        // The canopy beyond the clearing: round crowns in several greens, layered back into the haze.
        for (int i = 0; i < 34; i++)
        {
            float x = R(rng, -40f, 40f), z = R(rng, 16f, 30f), s = R(rng, 4f, 7.5f);
            // Keeps crowns from standing right in front of the pyramid; those at z 24 or nearer
            // stay and may still cover its foot. The three draws above are already spent when a
            // crown is dropped, and fewer than 34 may remain.
            if (MathF.Abs(x - pyr.X) < 5f && z > 24f) continue;
            Far(far, UBall, new Vector3(x, R(rng, 1.5f, 4.5f), z), new Vector3(s, s * 0.8f, s * 0.8f), JungleGreens[rng.Next(JungleGreens.Length)]);
        }
        for (int i = 0; i < 10; i++)
            Palm(far, new Vector3(R(rng, -30f, 30f), -0.5f, R(rng, 12f, 18f)), R(rng, 1.2f, 1.6f), R(rng, -15f, 15f), shadows: false);
        Clouds(far, rng, 4, Hex("#FFFDF0"));

        // ---- near, behind: an overgrown temple wall with carved blocks and an idol face ----
        const float wz = 6.4f;
        var wallStone = Hex("#B9B596");
        // Here x is the left edge of a block, not its middle, hence the + 0.55 below. Blocks are
        // 1.06 wide on a 1.1 step, which leaves a narrow joint.
        for (float x = -8.6f; x < 8.7f; x += 1.1f)
        {
            // Skips the blocks starting at about -0.9 and 0.2, which opens the wall from roughly
            // -0.92 to 1.32. The loose blocks after the loop lie in and around that gap.
            if (x > -1.6f && x < 0.6f) continue;   // a breach in the middle, where the wall has fallen
            // The sine makes the top rise and fall along the wall and the random part roughens it;
            // together they keep the height between 0.9 and 2.3.
            float h = 1.6f + 0.5f * MathF.Sin(x * 1.7f) + R(rng, -0.2f, 0.2f);
            Put(near, UBox, new Vector3(x + 0.55f, h * 0.5f, wz), new Vector3(1.06f, h, 0.7f), Color.Lerp(wallStone, Hex("#A3A481"), R(rng, 0f, 1f)), 0f, 0.1f);
            // Centred on the block's top edge, so half of the moss sinks into the stone and 0.14
            // shows above it.
            Put(near, USphere, new Vector3(x + 0.55f, h, wz - 0.1f), new Vector3(0.9f, 0.28f, 0.6f), JungleGreens[rng.Next(JungleGreens.Length)], 0f, 0.15f);
        }
        foreach (var p in new[] { new Vector3(-1.2f, 0f, wz - 0.5f), new Vector3(0.3f, 0f, wz - 0.8f), new Vector3(-0.4f, 0f, wz + 0.2f) })
            Put(near, UBox, p + new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f), Color.Lerp(wallStone, Hex("#9C9C7A"), 0.4f), R(rng, -30f, 30f), 0.1f);
        // Both heads stand close enough to the wall for their backs to sink into it: this one
        // reaches z 6.25, and the wall's face is at 6.05.
        IdolHead(near, new Vector3(3.4f, 0f, wz - 0.7f), 1f);
        IdolHead(near, new Vector3(-5.2f, 0f, wz - 0.6f), 0.8f);

        // ---- near: giant trees at the back and the sides, palms, bamboo ----
        foreach (var (p, s) in new[] { (new Vector3(-7.4f, 0f, 3.6f), 1.25f), (new Vector3(7.6f, 0f, 4.2f), 1.35f), (new Vector3(-3.2f, 0f, 8.6f), 1.1f), (new Vector3(5.2f, 0f, 9.2f), 1.2f), (new Vector3(0.2f, 0f, 11f), 1.3f) })
            GiantTree(near, p, s, rng);
        // The second value is the lean in degrees: positive bends the palm towards +x, negative
        // towards −x.
        foreach (var (p, lean) in new[] { (new Vector3(-6.2f, 0f, 0.6f), -12f), (new Vector3(6.4f, 0f, 1.2f), 14f), (new Vector3(-8.2f, 0f, -1.6f), 8f), (new Vector3(8.4f, 0f, -0.8f), -10f), (new Vector3(2.2f, 0f, 7.4f), 6f) })
            Palm(near, p, R(rng, 1f, 1.2f), lean, shadows: true);
        foreach (var p in new[] { new Vector3(-5.4f, 0f, 4.8f), new Vector3(5.8f, 0f, 2.8f) }) Bamboo(near, p, rng);

        // ---- ground cover: ferns and big leaves along the back and sides, flowers, mossy rocks ----
        foreach (var p in Sides(rng, 4, -3.5f, 3.5f, 5.8f, 8.6f)) Fern(near, p, R(rng, 0.8f, 1.2f), rng);
        for (int i = 0; i < 10; i++) Fern(near, new Vector3(R(rng, -8.4f, 8.4f), 0f, R(rng, 3.2f, 5.4f)), R(rng, 0.7f, 1.1f), rng);
        var blooms = new[] { Hex("#FF7FA8"), Hex("#FFB13B"), Hex("#FFE066"), Hex("#FF6FD0") };
        for (int i = 0; i < 12; i++) Bloom(near, new Vector3(R(rng, -8.4f, 8.4f), 0f, R(rng, 2.8f, 4.6f)), blooms[rng.Next(blooms.Length)], R(rng, 0.3f, 0.5f));
        // Plants in the front corners are about half the size of those behind, which keeps them
        // low: a frond of length 0.4 raised by 40 degrees reaches about 0.26.
        foreach (var p in FrontCorners(rng, 3)) Fern(near, p, R(rng, 0.35f, 0.45f), rng);
        foreach (var p in FrontCorners(rng, 3)) Bloom(near, p, blooms[rng.Next(blooms.Length)], R(rng, 0.2f, 0.3f));
        foreach (var p in FrontCorners(rng, 2))
        {
            Put(near, URock, p + new Vector3(0f, 0.12f, 0f), new Vector3(R(rng, 0.4f, 0.6f), 0.3f, R(rng, 0.35f, 0.5f)), Hex("#A8AC94"), rng.Next(360), 0.1f);
            // The moss cap spans 0.21 to 0.31 in height and so covers the top of the rock.
            Put(near, USphere, p + new Vector3(0f, 0.26f, 0f), new Vector3(0.36f, 0.1f, 0.3f), Hex("#6FB25A"), 0f, 0.15f);
        }
    }

    /// <summary>A tree with a flared trunk, buttress roots, a crown of round leaf masses and vines hanging from it.</summary>
    private static void GiantTree(MeshBatch b, Vector3 at, float s, Random rng)
    {
        var bark = Hex("#8C6A4A");
        // Pairs are radius and height. The outline starts and ends at radius 0, which closes the
        // trunk at both ends, and the wide first radius makes the flare.
        var trunk = ContentKit.Cached("jungle trunk", () => MeshFactory.Lathe(
            [new(0f, 0f), new(0.75f, 0f), new(0.5f, 0.4f), new(0.4f, 1.2f), new(0.34f, 3.6f), new(0.3f, 5.6f), new(0f, 5.6f)], 14));
        Put(b, trunk, at, new Vector3(s), bark, 0f, 0.12f);
        var root = ContentKit.Cached("buttress root", () => MeshFactory.Extrude([new(0f, 0f), new(1f, 0f), new(0.1f, 1.3f), new(0f, 1.3f)], 0.14f));
        for (int i = 0; i < 5; i++)
        {
            // Five roots, 72 degrees apart. With up to 12 degrees of jitter either way, two
            // neighbours stay at least 48 degrees apart.
            float a = i * 72f + R(rng, -12f, 12f);
            // The root's inner edge is on the trunk's axis, so much of it is hidden. The trunk's
            // foot has radius 0.75 * s and the shortest root reaches 0.8 * s, so a smaller factor
            // would bury it.
            Put(b, root, at, new Vector3(s * R(rng, 0.8f, 1.1f), s * R(rng, 0.7f, 1f), s), Color.Lerp(bark, Hex("#6E5238"), 0.3f), a, 0.12f);
        }
        // Set a little under the trunk's end at 5.6 * s, so that the leaf masses hide the cut top.
        float top = 5.4f * s;
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau + R(rng, -0.3f, 0.3f), r = R(rng, 0.9f, 1.7f) * s, k = R(rng, 1.6f, 2.4f) * s;
            // Depth is squeezed by 0.7, which makes the crown wider than it is deep.
            var c = at + new Vector3(MathF.Cos(a) * r, top + R(rng, -0.3f, 0.6f) * s, MathF.Sin(a) * r * 0.7f);
            Put(b, USphere, c, new Vector3(k, k * 0.72f, k), JungleGreens[rng.Next(JungleGreens.Length)], 0f, 0.15f);
        }
        Put(b, USphere, at + new Vector3(0f, top + 0.9f * s, 0f), new Vector3(2.6f * s, 1.6f * s, 2.4f * s), JungleGreens[rng.Next(JungleGreens.Length)], 0f, 0.15f);
        // Vines from the crown, with a few leaves along them.
        for (int i = 0; i < 3; i++)
        {
            // The longest vine ends at (5.4 - 0.4 - 3.4) * s = 1.6 * s above the tree's foot, so
            // vines hang clear of the ground.
            float x0 = R(rng, -1.4f, 1.4f) * s, len = R(rng, 2f, 3.4f) * s;
            var pts = new List<Vector3>();
            for (int k = 0; k <= 5; k++)
            {
                float t = k / 5f;
                // Six points from t = 0 to 1. Adding i to the sine's phase gives the three vines
                // different waves, and the z offset hangs them on the front of the crown.
                pts.Add(at + new Vector3(x0 + MathF.Sin(t * 3f + i) * 0.08f, top - 0.4f * s - t * len, -0.9f * s - 0.2f * t));
            }
            b.Add(MeshFactory.Tube(pts, 0.035f, 5), Matrix4x4.Identity, Hex("#4C8A3E"), 0.2f);
            // Skips the first and last points, so leaves grow along the vine and not at its ends.
            // Their colour comes from i + k and takes no random draw.
            for (int k = 1; k < 5; k++)
                Put(b, USmall, pts[k] + new Vector3(0.06f, 0f, -0.02f), new Vector3(0.16f, 0.07f, 0.1f), JungleGreens[(i + k) % JungleGreens.Length], 25f, 0.2f);
        }
    }

    /// <summary>A palm: a leaning, ringed trunk and a crown of drooping fronds with a few coconuts.</summary>
    private static void Palm(MeshBatch b, Vector3 at, float s, float lean, bool shadows)
    {
        var bark = Hex("#A67C52");
        var seg = ContentKit.Cached("palm segment", () => MeshFactory.Lathe([new(0f, 0f), new(0.17f, 0f), new(0.14f, 0.5f), new(0f, 0.5f)], 10));
        var p = at;
        var dir = Vector3.UnitY;
        float leanRad = lean * Mathf.Deg2Rad;
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            // Squaring t makes the trunk curve instead of tilting as a whole: with a lean of 14
            // degrees it is at 3.5 halfway up and at 14 at the top.
            float a = leanRad * t * t;
            dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            var rot = Rotation.FromTo(Vector3.UnitY, dir);
            b.Add(seg, PropKit.Trs(p, rot, new Vector3(s * (1f - t * 0.25f), s, s * (1f - t * 0.25f))), i % 2 == 0 ? bark : Color.Lerp(bark, Hex("#8A6440"), 0.5f), 0.15f, shadows);
            // A segment is 0.5 * s long but the next starts after 0.46 * s, so the overlap hides
            // the joints as the trunk bends. After the loop p is the trunk's top, where fronds and
            // coconuts attach.
            p += dir * 0.46f * s;
        }
        var frond = ContentKit.Cached("palm frond", () => MeshFactory.Extrude(
            [new(0f, -0.04f), new(0.5f, -0.16f), new(1.1f, -0.18f), new(1.7f, -0.05f), new(1.1f, 0.02f), new(0.5f, 0.04f), new(0f, 0.04f)], 0.03f));
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f + 10f;
            // The frond mesh points along +x, so a negative roll lowers its tip. Alternate fronds
            // drop by 28 and 42 degrees, which makes the crown look layered.
            var rot = Rotation.Euler(0f, yaw, -28f - (i % 2) * 14f);
            // The mesh is 0.03 thick, and the scale of 6 along z turns that into a blade 0.18 * s
            // wide.
            b.Add(frond, PropKit.Trs(p, rot, new Vector3(s * 1.15f, s, s * 6f)), JungleGreens[i % 3], 0.2f, shadows);
        }
        for (int i = 0; i < 3; i++)
        {
            float a = i / 3f * MathF.Tau;
            b.Add(USphere, PropKit.Trs(p + new Vector3(MathF.Cos(a) * 0.14f, -0.14f, MathF.Sin(a) * 0.14f) * s, Vector3.Zero, new Vector3(0.2f * s)), Hex("#7A5A32"), 0.2f, shadows);
        }
    }

    /// <summary>A cluster of green bamboo canes with pale rings and a few narrow leaves.</summary>
    private static void Bamboo(MeshBatch b, Vector3 at, Random rng)
    {
        for (int i = 0; i < 6; i++)
        {
            var c = at + new Vector3(R(rng, -0.6f, 0.6f), 0f, R(rng, -0.4f, 0.4f));
            float h = R(rng, 3.2f, 5f);
            var cane = Color.Lerp(Hex("#8DC15A"), Hex("#A7CF63"), (float)rng.NextDouble());
            Put(b, UCyl, c + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.12f, h, 0.12f), cane, 0f, 0.35f);
            // Rings are slightly wider than the cane so that they show. Their number follows the
            // height: a cane of 3.2 gets five, at 0.5, 1.05, 1.6, 2.15 and 2.7.
            for (float y = 0.5f; y < h; y += 0.55f) Put(b, UCyl, c + new Vector3(0f, y, 0f), new Vector3(0.14f, 0.04f, 0.14f), Hex("#D8E6A0"), 0f, 0.35f);
            // Leaves hang 0.3, 0.9 and 1.5 below the cane's tip, so even on the shortest cane the
            // lowest is at 1.7.
            for (int k = 0; k < 3; k++)
                Put(b, USmall, c + new Vector3(0.2f, h - 0.3f - k * 0.6f, 0f), new Vector3(0.5f, 0.05f, 0.12f), Hex("#6DB04F"), rng.Next(360), 0.2f, new Vector3(0f, rng.Next(360), -25f));
        }
    }

    /// <summary>A fern: a fan of arching fronds rising from the ground.</summary>
    private static void Fern(MeshBatch b, Vector3 at, float s, Random rng)
    {
        var frond = ContentKit.Cached("fern frond", () => MeshFactory.Extrude(
            [new(0f, 0f), new(0.3f, 0.1f), new(0.7f, 0.12f), new(1f, 0.02f), new(0.7f, -0.06f), new(0.3f, -0.06f)], 0.02f));
        int n = 7;
        var green = JungleGreens[rng.Next(JungleGreens.Length)];
        for (int i = 0; i < n; i++)
        {
            // The float 360f keeps the division from being cut to a whole number: the step is
            // about 51.4 degrees, and the jitter still leaves 21 between neighbours.
            float yaw = i * 360f / n + R(rng, -15f, 15f);
            // A positive roll raises the frond, the opposite of the palm's, by 30 to 50 degrees.
            var rot = Rotation.Euler(0f, yaw, 40f + R(rng, -10f, 10f));
            b.Add(frond, PropKit.Trs(at + new Vector3(0f, 0.02f, 0f), rot, new Vector3(s, s, s * 5f)), Color.Lerp(green, Hex("#9AD27A"), i % 2 * 0.2f), 0.2f);
        }
    }

    /// <summary>A flowering shrub: a leafy dome dotted with blossoms.</summary>
    private static void Bloom(MeshBatch b, Vector3 at, Color petal, float s)
    {
        Put(b, USphere, at + new Vector3(0f, s * 0.45f, 0f), new Vector3(s * 1.4f, s, s * 1.2f), Hex("#4E9A4C"), 0f, 0.15f);
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            // The doubled angle sets the five blossoms at uneven heights, from about 0.41 * s to
            // 0.79 * s. The ring is moved by 0.1 * s towards −z, so more of them show at the
            // front.
            Put(b, USmall, at + new Vector3(MathF.Cos(a) * s * 0.5f, s * (0.6f + 0.2f * MathF.Sin(a * 2f)), MathF.Sin(a) * s * 0.45f - s * 0.1f), new Vector3(s * 0.3f), petal, 0f, 0.3f);
        }
    }

    /// <summary>A carved stone head sunk in the earth: heavy brow, square eyes, moss on the crown.</summary>
    private static void IdolHead(MeshBatch b, Vector3 at, float s)
    {
        var stone = Hex("#A4A58A");
        Put(b, UBox, at + new Vector3(0f, 1.0f * s, 0f), new Vector3(1.3f * s, 2f * s, 1.1f * s), stone, 0f, 0.1f);
        // Features stand out from the face at -0.55 * s by different amounts: nose 0.12 * s, brow
        // 0.09 * s, mouth 0.05 * s and eyes 0.04 * s. Each must keep its front beyond the face or
        // it disappears into the block.
        Put(b, UBox, at + new Vector3(0f, 1.45f * s, -0.58f * s), new Vector3(1.36f * s, 0.22f * s, 0.12f * s), Color.Lerp(stone, Hex("#8C8C70"), 0.5f), 0f, 0.1f);
        foreach (float x in new[] { -0.32f, 0.32f })
            Put(b, UBox, at + new Vector3(x * s, 1.2f * s, -0.56f * s), new Vector3(0.3f * s, 0.22f * s, 0.06f * s), Hex("#6E705C"), 0f, 0.1f);
        Put(b, UBox, at + new Vector3(0f, 0.9f * s, -0.6f * s), new Vector3(0.26f * s, 0.5f * s, 0.14f * s), Color.Lerp(stone, Hex("#8C8C70"), 0.3f), 0f, 0.1f);
        Put(b, UBox, at + new Vector3(0f, 0.5f * s, -0.57f * s), new Vector3(0.7f * s, 0.12f * s, 0.06f * s), Hex("#6E705C"), 0f, 0.1f);
        Put(b, USphere, at + new Vector3(0f, 2.02f * s, 0f), new Vector3(1.4f * s, 0.4f * s, 1.2f * s), Hex("#6FAF55"), 0f, 0.15f);
    }
}
