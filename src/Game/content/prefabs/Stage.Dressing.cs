/*
 * Builds the scenery of six themes (meadow, desert, castle, harbour, night carnival, snow) by
 * adding scaled and tinted meshes to two batches that the caller passes in. Each theme method
 * takes the near batch, the far batch and one Random, places its fixed landmarks by hand and
 * scatters the rest through R, Sides and FrontCorners. Units are metres with y up, the floor at y
 * = 0 and the front towards negative z. The draws from the Random form one sequence, so adding,
 * removing or reordering a draw moves whatever is scattered after it in that theme. Snowfall
 * stands apart: it adds no mesh but returns a running particle system.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

// The dressing of each theme: static parts merged into the near batch (casts shadows) or the far batch
// (backdrop beyond the slab, no shadows). Nothing goes into x −4.5…4.5, z −0.5…2.5, and nothing taller
// than 0.5 m in front of it.
public static partial class Stage
{
    // Unit primitives, scaled per part: sphere and cylinder of diameter 1, cone 1 wide and 1 tall.
    private static Mesh USphere => ContentKit.Cached("unit sphere", () => MeshFactory.Sphere(0.5f, 18, 10));
    /// <summary>A coarse sphere for small parts (petals, bulbs, stars): a few dozen vertices each.</summary>
    private static Mesh USmall => ContentKit.Cached("unit sphere small", () => MeshFactory.Sphere(0.5f, 8, 5));
    /// <summary>
    /// Finer than USphere because it is stretched into hills and dunes 12 to 30 m wide, where 18
    /// segments would show as corners on the skyline.
    /// </summary>
    private static Mesh UBall => ContentKit.Cached("unit sphere hi", () => MeshFactory.Sphere(0.5f, 32, 16));
    /// <summary>
    /// Centred on its origin, as the cone and the boxes are, so a part that stands on the floor is
    /// placed at half its height: a post 1.1 m tall goes to y = 0.55.
    /// </summary>
    private static Mesh UCyl => ContentKit.Cached("unit cylinder", () => MeshFactory.Cylinder(0.5f, 1f, 18));
    private static Mesh UCone => ContentKit.Cached("unit cone", () => MeshFactory.Cone(0.5f, 1f, 18));
    /// <summary>
    /// The rounding belongs to the unit mesh, so an uneven scale stretches it as well: a long thin
    /// rail gets long, shallow ends instead of round ones.
    /// </summary>
    private static Mesh UBox => ContentKit.Cached("unit rounded box", () => MeshFactory.RoundedBox(Vector3.One, 0.12f, 2));
    private static Mesh UCube => ContentKit.Cached("unit box", () => MeshFactory.Box(Vector3.One));
    private static Mesh URock => ContentKit.Cached("unit rock", () => MeshFactory.Rock(0.5f, 1, 4));

    /// <summary>
    /// Places one part by its centre, with angles in degrees. When euler is given it replaces the
    /// whole rotation and yaw is ignored, which is why tilted parts pass 0 for yaw. There is no
    /// shadow switch here; parts that must not cast shadows, or that are unlit, call MeshBatch.Add
    /// directly.
    /// </summary>
    private static void Put(MeshBatch b, Mesh m, Vector3 at, Vector3 scale, Color c, float yaw = 0f, float smooth = 0.2f, Vector3? euler = null)
        => b.Add(m, PropKit.Trs(at, euler ?? new Vector3(0f, yaw, 0f), scale), c, smooth);

    /// <summary>
    /// The counterpart of Put for the backdrop: shadows are switched off and only a turn about y is
    /// offered. Backdrop parts that need a tilt, such as the ferris wheel, go through far.Add with
    /// their own matrix.
    /// </summary>
    private static void Far(MeshBatch b, Mesh m, Vector3 at, Vector3 scale, Color c, float yaw = 0f, float smooth = 0.1f)
        => b.Add(m, PropKit.Trs(at, new Vector3(0f, yaw, 0f), scale), c, smooth, shadows: false);

    /// <summary>
    /// Uniform between a and b, for example a draw of 0.25 between 2 and 6 gives 3. One call uses
    /// exactly one draw.
    /// </summary>
    private static float R(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    /// <summary>Places along both sides, x = ±(xMin…xMax) at a random depth: kept 0.9 m or more outside the
    /// action area, for parts up to about that wide.</summary>
    private static IEnumerable<Vector3> Sides(Random rng, int perSide, float zMin, float zMax, float xMin = 5.4f, float xMax = 8.4f)
    {
        // Runs lazily: a place is drawn only when the caller's foreach asks for it, so its two
        // draws (x, then z) alternate with the draws made in the loop body. The left side is
        // finished before the right, and the sides are drawn separately, so they do not mirror
        // each other. The result has 2 × perSide places.
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < perSide; i++)
                yield return new Vector3(s * R(rng, xMin, xMax), 0f, R(rng, zMin, zMax));
    }

    /// <summary>Small low things in the front corners (at most 0.5 m tall): some near enough to the
    /// middle to show in a portrait view, well below the figures.</summary>
    private static IEnumerable<Vector3> FrontCorners(Random rng, int perSide)
    {
        // Lazy and ordered like Sides. Only the position is chosen here; the height limit is up to
        // the caller, who has to pick parts low enough. With x starting at 1.3 these places lie in
        // front of the action area, not beside it, so a tall part would cover the figures.
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < perSide; i++)
                yield return new Vector3(s * R(rng, 1.3f, 6.5f), 0f, R(rng, -5.2f, -2.6f));
    }

    private static void Clouds(MeshBatch far, Random rng, int count, Color color)
    {
        // One cloud takes nine draws: three for its centre, one for its size and one for the depth
        // of each of its five puffs.
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3(R(rng, -30f, 30f), R(rng, 10f, 17f), R(rng, 38f, 55f));
            float s = R(rng, 3f, 5.5f);
            for (int k = 0; k < 5; k++)
            {
                // The puffs stand in a row 0.45 s apart, with the second and third raised by 0.35
                // s to make an off-centre hump. For s = 4 the x offsets are −3.6, −1.8, 0, 1.8 and
                // 3.6, and puffs 1 and 2 sit 1.4 m higher.
                var o = new Vector3((k - 2) * s * 0.45f, (k == 1 || k == 2 ? 0.35f : 0f) * s, R(rng, -0.5f, 0.5f));
                // For s = 4 the widths are 3, 4, 4.8, 3 and 3 m against a spacing of 1.8 m, so
                // neighbours overlap and read as a single cloud.
                float ks = s * (k == 2 ? 1.2f : k == 1 ? 1f : 0.75f);
                // A little emission keeps the shaded undersides from going grey.
                far.Add(USphere, PropKit.Trs(c + o, Vector3.Zero, new Vector3(ks, ks * 0.7f, ks * 0.6f)), color, 0.1f, shadows: false, emission: new Color(0.28f, 0.28f, 0.3f, 1f));
            }
        }
    }

    // ---- Meadow: lawn, fence, round trees, flowers, hills, clouds ----------------------------------------

    private static void Meadow(MeshBatch near, MeshBatch far, Random rng)
    {
        // One palette serves hills, trees and bushes, so the backdrop and the near planting stay
        // in the same range of greens.
        var greens = new[] { Hex("#7CC96A"), Hex("#64B766"), Hex("#9AD77E"), Hex("#56A860") };
        // Hills beyond the slab.
        for (int i = 0; i < 9; i++)
        {
            // Hills start every 10 m and shift by up to 3 m, so neighbours are at most 16 m apart,
            // which is the width of the narrowest one, and tend to run together into a ridge.
            // Their centres lie below the floor: with s = 20 and a height factor of 0.4 the ball
            // is 8 m tall and its top reaches 2.5 m.
            float x = -40f + i * 10f + R(rng, -3f, 3f), s = R(rng, 16f, 26f);
            Far(far, UBall, new Vector3(x, -1.5f, R(rng, 30f, 44f)), new Vector3(s, s * R(rng, 0.3f, 0.45f), s * 0.8f), greens[i % greens.Length]);
        }
        for (int i = 0; i < 14; i++)
        {
            // The trunks start half a metre below floor level, so that their feet do not show as
            // floating above the sunken hills.
            float x = R(rng, -26f, 26f), z = R(rng, 18f, 26f);
            Tree(far, new Vector3(x, -0.5f, z), R(rng, 1.1f, 1.6f), greens[rng.Next(greens.Length)], shadows: false);
        }
        Clouds(far, rng, 6, Hex("#FFFFFF"));

        // A wooden fence across the back.
        for (float x = -8.6f; x <= 8.7f; x += 1.2f)
        {
            // Fifteen posts from x = −8.6 to 8.2. The rails below are single boxes 17.6 m long, so
            // they reach past the posts at both ends.
            Put(near, UBox, new Vector3(x, 0.55f, 5.6f), new Vector3(0.14f, 1.1f, 0.14f), ContentKit.WoodDark);
            // The cap starts at y = 1.09, a centimetre inside the post top at 1.1, so no gap opens
            // between the two.
            Put(near, UCone, new Vector3(x, 1.16f, 5.6f), new Vector3(0.16f, 0.14f, 0.16f), ContentKit.WoodDark);
        }
        foreach (float y in new[] { 0.45f, 0.85f })
            Put(near, UBox, new Vector3(0f, y, 5.56f), new Vector3(17.6f, 0.12f, 0.06f), ContentKit.Wood);

        // Trees and bushes behind and at the sides.
        foreach (var p in new[] { new Vector3(-6.6f, 0f, 4.3f), new Vector3(6.9f, 0f, 4.0f), new Vector3(-3.4f, 0f, 7.8f), new Vector3(3.6f, 0f, 8.2f), new Vector3(-8f, 0f, 1.5f), new Vector3(8.2f, 0f, 1.2f) })
            Tree(near, p, R(rng, 1.4f, 1.9f), greens[rng.Next(greens.Length)], shadows: true);
        for (int i = 0; i < 9; i++)
        {
            // The depth range keeps the bushes in front of the fence at z = 5.6 and well behind
            // the action area, which ends at z = 2.5; x can therefore run across the full width.
            float x = R(rng, -8.5f, 8.5f), z = R(rng, 4.4f, 5.2f);
            Bush(near, new Vector3(x, 0f, z), R(rng, 0.5f, 0.9f), greens[rng.Next(greens.Length)]);
        }
        // At s = 1 a bush reaches at most 0.73 m from its spot (0.38 offset plus 0.35 radius),
        // which fits the 0.9 m margin that the default xMin of 5.4 leaves.
        foreach (var p in Sides(rng, 3, -4f, 3f)) Bush(near, p, R(rng, 0.6f, 1f), greens[rng.Next(greens.Length)]);

        // Flowers and pebbles in the front corners and along the fence.
        var petals = new[] { Hex("#FF7FA8"), Palette.Gold, Hex("#FFFFFF"), Hex("#B48CFF"), Hex("#FF9F4A") };
        foreach (var p in FrontCorners(rng, 7)) Flower(near, p, petals[rng.Next(petals.Length)], rng);
        // These flowers also cross the middle, so it is the depth that keeps them out of the
        // action area: the nearest stands at z = 3.2, 0.7 m behind its rear edge.
        for (int i = 0; i < 14; i++) Flower(near, new Vector3(R(rng, -8.5f, 8.5f), 0f, R(rng, 3.2f, 4.2f)), petals[rng.Next(petals.Length)], rng);
        // Lifted by less than half its height of 0.28, so the stone sits slightly in the ground
        // and does not balance on its lowest point.
        foreach (var p in FrontCorners(rng, 2)) Put(near, URock, p + new Vector3(0f, 0.1f, 0f), new Vector3(R(rng, 0.3f, 0.5f), 0.28f, 0.4f), Hex("#B4B9C9"), rng.Next(360), 0.1f);
    }

    /// <summary>
    /// Grows a tree from its foot at the given point, with s scaling sizes and offsets alike. The
    /// trunk is 1.4 s tall and the main ball spans 1.0 s to 2.5 s, so the trunk ends inside the
    /// leaves; at s = 1.6 the tree is 4 m tall. It calls MeshBatch.Add directly because it serves
    /// both batches and needs the shadow flag that Put does not have.
    /// </summary>
    private static void Tree(MeshBatch b, Vector3 at, float s, Color leaves, bool shadows)
    {
        b.Add(UCyl, PropKit.Trs(at + new Vector3(0f, 0.7f * s, 0f), Vector3.Zero, new Vector3(0.22f * s, 1.4f * s, 0.22f * s)), Hex("#9A6234"), 0.15f, shadows);
        b.Add(USphere, PropKit.Trs(at + new Vector3(0f, 1.75f * s, 0f), Vector3.Zero, new Vector3(1.5f * s)), leaves, 0.15f, shadows);
        // The lighter ball leans to the right and forwards, the darker one below to the left and
        // back, which gives the crown depth without any texture.
        b.Add(USphere, PropKit.Trs(at + new Vector3(0.45f * s, 1.45f * s, -0.2f * s), Vector3.Zero, new Vector3(0.95f * s)), Color.Lerp(leaves, Color.white, 0.1f), 0.15f, shadows);
        b.Add(USphere, PropKit.Trs(at + new Vector3(-0.42f * s, 1.5f * s, 0.1f * s), Vector3.Zero, new Vector3(0.9f * s)), Color.Lerp(leaves, Hex("#2F6B4A"), 0.15f), 0.15f, shadows);
    }

    /// <summary>
    /// Three overlapping balls around one foot point. Each ball's centre is lower than half its
    /// height, for example 0.32 s against 0.4 s for the main one, so they dip into the ground and
    /// leave no gap under the bush.
    /// </summary>
    private static void Bush(MeshBatch b, Vector3 at, float s, Color c)
    {
        Put(b, USphere, at + new Vector3(0f, 0.32f * s, 0f), new Vector3(1f * s, 0.8f * s, 0.9f * s), c, 0f, 0.15f);
        Put(b, USphere, at + new Vector3(0.38f * s, 0.25f * s, 0.05f), new Vector3(0.7f * s, 0.6f * s, 0.7f * s), Color.Lerp(c, Color.white, 0.12f), 0f, 0.15f);
        Put(b, USphere, at + new Vector3(-0.36f * s, 0.22f * s, -0.05f), new Vector3(0.65f * s, 0.55f * s, 0.65f * s), Color.Lerp(c, Hex("#2F6B4A"), 0.2f), 0f, 0.15f);
    }

    /// <summary>
    /// The only draw made here is the stem height; place and petal colour come from the caller. The
    /// tallest flower ends at about 0.42 m, under the limit for the front.
    /// </summary>
    private static void Flower(MeshBatch b, Vector3 at, Color petal, Random rng)
    {
        float h = R(rng, 0.2f, 0.38f);
        // Its own five-sided cylinder instead of UCyl: at 3 cm thick the 18 sides would not be
        // seen, and the themes plant dozens of flowers.
        Put(b, ContentKit.Cached("flower stem", () => MeshFactory.Cylinder(0.5f, 1f, 5)), at + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.03f, h, 0.03f), Hex("#4F9E4F"));
        for (int i = 0; i < 5; i++)
        {
            // Five petals 72° apart on a 6 cm circle. Neighbouring centres are about 7 cm apart
            // and a petal is 8 cm wide, so they close into a ring.
            float a = i / 5f * MathF.Tau;
            Put(b, USmall, at + new Vector3(MathF.Cos(a) * 0.06f, h, MathF.Sin(a) * 0.06f), new Vector3(0.08f, 0.05f, 0.08f), petal, 0f, 0.3f);
        }
        // The heart's top reaches h + 0.04 while the petals end at h + 0.025, so it stays visible
        // above them.
        Put(b, USmall, at + new Vector3(0f, h + 0.01f, 0f), new Vector3(0.06f), Hex("#FFC93C"), 0f, 0.3f);
    }

    // ---- Desert: mesas, dunes, cacti, adobe wall ---------------------------------------------------------

    private static void Desert(MeshBatch near, MeshBatch far, Random rng)
    {
        var rocks = new[] { Hex("#D9825B"), Hex("#C96F4C"), Hex("#E39A68") };
        // Mesas: flat-topped buttes with steep, stepped sides, a darker stratum and a pale rim.
        var mesa = ContentKit.Cached("mesa", () => MeshFactory.Extrude(
            [new(-1f, 0f), new(-0.8f, 0.45f), new(-0.72f, 0.5f), new(-0.64f, 0.92f), new(-0.5f, 1f), new(0.42f, 1f), new(0.55f, 0.88f),
             new(0.6f, 0.55f), new(0.7f, 0.5f), new(1f, 0f)], 1f, 25f));
        // Drawn in the same unit frame and with the same depth as the mesa, so both can take the
        // same scale and position and the band stays at mid height whatever w and h are.
        var stratum = ContentKit.Cached("mesa stratum", () => MeshFactory.Extrude(
            [new(-0.78f, 0.44f), new(0.66f, 0.44f), new(0.62f, 0.56f), new(-0.74f, 0.56f)], 1f, 25f));
        for (int i = 0; i < 6; i++)
        {
            // The outline runs from x = −1 to 1, so w is half the width at the base: w = 10 makes
            // a butte 20 m wide. Its y starts at 0, unlike the centred primitives, so the position
            // passed below is that of its foot.
            float x = -48f + i * 19f + R(rng, -4f, 4f), z = R(rng, 46f, 58f), w = R(rng, 7f, 11f), h = R(rng, 5f, 8f);
            var c = rocks[i % rocks.Length];
            Far(far, mesa, new Vector3(x, -0.6f, z), new Vector3(w, h, 4f), c);
            // Moved 5 cm towards the camera, because front faces in the same plane would flicker
            // against the mesa's.
            Far(far, stratum, new Vector3(x, -0.6f, z - 0.05f), new Vector3(w, h, 4f), Color.Lerp(c, Hex("#8E4A3A"), 0.3f));
            // The mesa's flat top runs from −0.5 to 0.42, so its middle lies at −0.04 w and the
            // rim slab is shifted to match. The slab is 0.9 w wide and a little deeper than the
            // mesa, 4.1 against 4, so it shows as a lip.
            Far(far, UBox, new Vector3(x - w * 0.04f, -0.6f + h * 0.99f, z), new Vector3(w * 0.9f, h * 0.05f, 4.1f), Color.Lerp(c, Color.white, 0.3f));
        }
        for (int i = 0; i < 8; i++)
        {
            // Mostly buried balls: with the centre at −1.2 and a height of 0.22 s, a dune 12 m
            // wide rises 0.12 m above floor level and one 20 m wide rises 1 m.
            float s = R(rng, 12f, 20f);
            Far(far, UBall, new Vector3(R(rng, -34f, 34f), -1.2f, R(rng, 18f, 30f)), new Vector3(s, s * 0.22f, s * 0.6f), Color.Lerp(Hex("#F2C98A"), Hex("#E8B574"), (float)rng.NextDouble()));
        }
        Clouds(far, rng, 3, Hex("#FFF8EE"));

        // A low adobe wall with gaps across the back.
        for (float x = -8.4f; x < 8.6f; x += 2.2f)
        {
            // Of the steps −8.4, −6.2, −4.0, −1.8, 0.4 and so on, only −1.8 falls inside this
            // test. That leaves an opening from x = −2 to 0.4; the other sections are 2 m long on
            // a 2.2 m step and so stand 0.2 m apart.
            if (MathF.Abs(x + 1.2f) < 1f) continue;
            Put(near, UBox, new Vector3(x + 1f, 0.55f, 6f), new Vector3(2f, 1.1f, 0.45f), Hex("#E8B98A"));
            Put(near, UBox, new Vector3(x + 1f, 1.14f, 6f), new Vector3(2.05f, 0.1f, 0.5f), Hex("#F2CCA0"));
        }
        // Cacti, rocks, a skull-white bone pile of pebbles.
        foreach (var p in new[] { new Vector3(-6.2f, 0f, 4.2f), new Vector3(6.6f, 0f, 3.6f), new Vector3(-2.6f, 0f, 7.6f), new Vector3(8f, 0f, 0.6f), new Vector3(-8.1f, 0f, -0.6f) })
            Cactus(near, p, R(rng, 1.3f, 2.1f), rng);
        // Starts at 5.6 instead of the default 5.4 because these rocks can be 1.3 m wide and are
        // turned at random; that keeps them beyond x = 4.9.
        foreach (var p in Sides(rng, 3, -3f, 4.5f, 5.6f, 8.4f))
            Put(near, URock, p + new Vector3(0f, 0.2f, 0f), new Vector3(R(rng, 0.6f, 1.3f), R(rng, 0.4f, 0.8f), R(rng, 0.6f, 1.1f)), rocks[rng.Next(rocks.Length)], rng.Next(360), 0.1f);
        foreach (var p in FrontCorners(rng, 3))
            Put(near, URock, p + new Vector3(0f, 0.1f, 0f), new Vector3(R(rng, 0.3f, 0.55f), 0.3f, R(rng, 0.3f, 0.5f)), Hex("#E6C7A3"), rng.Next(360), 0.1f);
        foreach (var p in FrontCorners(rng, 2)) SmallCactus(near, p);
    }

    /// <summary>
    /// Builds a cactus on its foot: a trunk of height h and, on both sides, a lying elbow with an
    /// upright arm. Only the trunk length and the height of the arms follow h; the thickness and
    /// the arm length stay the same for every cactus.
    /// </summary>
    private static void Cactus(MeshBatch b, Vector3 at, float h, Random rng)
    {
        var green = Hex("#5DB86B");
        var dark = Hex("#4A9E5C");
        // The capsule is made at its real height because stretching a unit one would distort its
        // round ends. The key holds h to one decimal, so heights of 1.28 and 1.32 share the key
        // for 1.3 and the number of different trunks stays small.
        var trunk = ContentKit.Cached($"cactus trunk {h:0.#}", () => MeshFactory.Capsule(0.24f, h, 14, 5));
        Put(b, trunk, at + new Vector3(0f, h * 0.5f, 0f), Vector3.One, green, 0f, 0.3f);
        var arm = ContentKit.Cached("cactus arm", () => MeshFactory.Capsule(0.15f, 0.75f, 12, 4));
        var elbow = ContentKit.Cached("cactus elbow", () => MeshFactory.Capsule(0.15f, 0.5f, 12, 4));
        for (int s = -1; s <= 1; s += 2)
        {
            // Drawn once per side, so the two arms sit at different heights.
            float y = h * R(rng, 0.4f, 0.6f);
            // The quarter turn about z lays the capsule along x. Centred 0.3 m out, its inner end
            // lies within the trunk's 0.24 m radius and its outer end within the arm at 0.48 m,
            // which hides both joints.
            Put(b, elbow, at + new Vector3(s * 0.3f, y, 0f), Vector3.One, dark, 0f, 0.3f, new Vector3(0f, 0f, 90f));
            Put(b, arm, at + new Vector3(s * 0.48f, y + 0.3f, 0f), Vector3.One, dark, 0f, 0.3f);
        }
        Put(b, USphere, at + new Vector3(0f, h + 0.02f, 0f), new Vector3(0.16f), Hex("#FF7FA8"), 0f, 0.4f);
    }

    /// <summary>
    /// Top to bottom it takes 0.47 m with its flower, just under the half metre allowed in the
    /// front corners. Any enlargement has to respect that.
    /// </summary>
    private static void SmallCactus(MeshBatch b, Vector3 at)
    {
        Put(b, USphere, at + new Vector3(0f, 0.2f, 0f), new Vector3(0.36f, 0.4f, 0.36f), Hex("#5DB86B"), 0f, 0.3f);
        Put(b, UCyl, at + new Vector3(0f, 0.04f, 0f), new Vector3(0.44f, 0.1f, 0.44f), Hex("#D9825B"));
        Put(b, USphere, at + new Vector3(0f, 0.42f, 0f), new Vector3(0.1f), Palette.Gold, 0f, 0.4f);
    }

    // ---- Castle: battlemented wall, towers, banners, torches ---------------------------------------------

    private static void Castle(MeshBatch near, MeshBatch far, Random rng)
    {
        var stone = Hex("#BDB5D0");
        var stoneDark = Hex("#A39AB9");
        // Far hills and a distant keep.
        for (int i = 0; i < 7; i++)
        {
            // Here the spacing is a fixed 12 m and only size and depth vary. A hill with s = 24 is
            // 8.4 m tall around y = −2 and so shows 2.2 m.
            float s = R(rng, 18f, 28f);
            Far(far, UBall, new Vector3(-36f + i * 12f, -2f, R(rng, 34f, 46f)), new Vector3(s, s * 0.35f, s * 0.8f), Color.Lerp(Hex("#8FB77E"), Hex("#A7A3D1"), (float)rng.NextDouble() * 0.6f));
        }
        // The shaft spans y = −1 to 9, and the cone, 3 m tall around 10.5, starts exactly where it
        // ends.
        Far(far, UCyl, new Vector3(-14f, 4f, 30f), new Vector3(3f, 10f, 3f), Hex("#B6B0D6"));
        Far(far, UCone, new Vector3(-14f, 10.5f, 30f), new Vector3(3.8f, 3f, 3.8f), Hex("#8C7FD0"));
        Clouds(far, rng, 5, Hex("#FFEFF2"));

        // The curtain wall across the back, with merlons and blocks.
        const float wz = 6f, wh = 3.2f;
        // The wall is 0.9 m deep around wz, so its front face lies at wz − 0.45. The blocks, gate
        // and banners are set at small steps in front of that plane; changing the depth means
        // moving them too.
        Put(near, UBox, new Vector3(0f, wh * 0.5f, wz), new Vector3(18.4f, wh, 0.9f), stone, 0f, 0.1f);
        // The merlons are 0.5 m wide on a 0.9 m step, which leaves gaps of 0.4 m. They stand on
        // the wall top, their centre half of 0.44 above wh.
        for (float x = -8.8f; x <= 8.9f; x += 0.9f)
            Put(near, UBox, new Vector3(x, wh + 0.22f, wz - 0.1f), new Vector3(0.5f, 0.44f, 0.6f), Color.Lerp(stone, Color.white, 0.08f), 0f, 0.1f);
        for (int i = 0; i < 40; i++)
        {
            var c = Color.Lerp(stone, stoneDark, R(rng, 0.3f, 1f));
            // Blocks are 0.3 m tall and their centres keep 0.3 m from the floor and the wall top,
            // so none sticks out. They stand only 4 cm proud of the wall, and the gate's face is 2
            // cm further forward, so blocks that land behind it stay hidden.
            Put(near, UBox, new Vector3(R(rng, -8.6f, 8.6f), R(rng, 0.3f, wh - 0.3f), wz - 0.46f), new Vector3(R(rng, 0.5f, 0.8f), 0.3f, 0.06f), c, 0f, 0.1f);
        }
        // A gate in the middle, framed by an arch.
        Put(near, UBox, new Vector3(0f, 1.05f, wz - 0.47f), new Vector3(1.7f, 2.1f, 0.08f), Hex("#8F5A2C"), 0f, 0.2f);
        // Four strips, at −0.6, −0.2, 0.2 and 0.6. The bound is 0.61 because adding 0.4 repeatedly
        // in floats may end just above 0.6 and would then lose the last strip.
        for (float x = -0.6f; x <= 0.61f; x += 0.4f)
            Put(near, UBox, new Vector3(x, 1.05f, wz - 0.52f), new Vector3(0.05f, 2.05f, 0.04f), Hex("#6E4422"), 0f, 0.2f);
        Put(near, UBox, new Vector3(0f, 2.25f, wz - 0.5f), new Vector3(2.2f, 0.34f, 0.14f), stoneDark, 0f, 0.1f);

        // Towers at the ends with pointed roofs, banners in the two team colours between.
        foreach (int s in new[] { -1, 1 })
        {
            // Radius 1 around wz − 0.2 puts the tower's front at wz − 1.2. The dark window below
            // is centred at wz − 1.21 so that it just breaks through the curved surface.
            var tx = s * 6.4f;
            Put(near, UCyl, new Vector3(tx, 2.4f, wz - 0.2f), new Vector3(2f, 4.8f, 2f), Color.Lerp(stone, Color.white, 0.05f), 0f, 0.1f);
            Put(near, UCyl, new Vector3(tx, 4.85f, wz - 0.2f), new Vector3(2.3f, 0.3f, 2.3f), stoneDark, 0f, 0.1f);
            Put(near, UCone, new Vector3(tx, 5.9f, wz - 0.2f), new Vector3(2.5f, 1.9f, 2.5f), s < 0 ? Hex("#4B7BE5") : Hex("#E5574B"), 0f, 0.3f);
            Put(near, UBox, new Vector3(tx, 2.8f, wz - 1.21f), new Vector3(0.3f, 0.6f, 0.05f), ContentKit.Ink, 0f, 0.2f);
            var team = s < 0 ? Palette.TeamBlue : Palette.TeamRed;
            // Out towards the towers, so that a character standing high in the action is not seen against
            // a banner of his own colour.
            Banner(near, new Vector3(s * 5.0f, wh - 0.2f, wz - 0.48f), team);
            Torch(near, new Vector3(s * 1.5f, 1.9f, wz - 0.5f));
        }
        // Barrels and crates at the sides, pebbles in front.
        foreach (var p in Sides(rng, 2, -2.5f, 3.5f, 5f, 8f))
        {
            // A crate uses a second draw for its turn and a barrel does not, so the outcome here
            // also shifts the later draws. Both meshes are 0.8 m tall and are lifted by 0.4 to
            // stand on the floor.
            if (rng.Next(2) == 0) Put(near, Traps.BarrelMesh(0.34f, 0.8f), p + new Vector3(0f, 0.4f, 0f), Vector3.One, Color.white, 0f, 0.25f);
            else Put(near, Traps.CrateMesh(0.8f), p + new Vector3(0f, 0.4f, 0f), Vector3.One, Color.white, rng.Next(60), 0.2f);
        }
        foreach (var p in FrontCorners(rng, 3))
            Put(near, URock, p + new Vector3(0f, 0.08f, 0f), new Vector3(R(rng, 0.25f, 0.5f), 0.25f, 0.35f), stoneDark, rng.Next(360), 0.1f);
    }

    /// <summary>
    /// Hangs from its top edge: the point passed in is where the cloth begins, and the tip ends 1.8
    /// m below it. From the castle's 3.0 m the banner therefore reaches down to 1.2 m. The rod is
    /// 1.4 m long for 1.1 m of cloth and shows 0.15 m on either side.
    /// </summary>
    private static void Banner(MeshBatch b, Vector3 top, Color c)
    {
        Put(b, UCyl, top + new Vector3(0f, 0.05f, 0f), new Vector3(0.06f, 1.4f, 0.06f), Palette.Gold, 0f, 0.6f, new Vector3(0f, 0f, 90f));
        Put(b, UBox, top + new Vector3(0f, -0.7f, 0f), new Vector3(1.1f, 1.4f, 0.04f), c, 0f, 0.3f);
        // The triangle has the cloth's full width and its flat side at y = 0, so placing it at
        // −1.4, the lower edge of the cloth, continues the outline without a step.
        var tip = ContentKit.Cached("banner tip", () => MeshFactory.Extrude([new Vector2(-0.55f, 0f), new Vector2(0.55f, 0f), new Vector2(0f, -0.4f)], 0.04f));
        Put(b, tip, top + new Vector3(0f, -1.4f, 0f), Vector3.One, c, 0f, 0.3f);
        // A ball flattened to 4 cm and set 3 cm forwards, so that it stands out from the cloth as
        // a round emblem.
        Put(b, USphere, top + new Vector3(0f, -0.62f, -0.03f), new Vector3(0.42f, 0.42f, 0.04f), Palette.Gold, 0f, 0.6f);
    }

    /// <summary>
    /// The shaft leans away from the wall, so the bowl and flames are offset by −0.1 in z to meet
    /// its head. The flames are unlit and cast no shadow, which keeps them bright at any lighting;
    /// they are only shapes, and no light is created here.
    /// </summary>
    private static void Torch(MeshBatch b, Vector3 at)
    {
        Put(b, UCyl, at, new Vector3(0.08f, 0.5f, 0.08f), ContentKit.WoodDark, 0f, 0.2f, new Vector3(-20f, 0f, 0f));
        Put(b, UCyl, at + new Vector3(0f, 0.27f, -0.1f), new Vector3(0.18f, 0.14f, 0.18f), ContentKit.MetalDark, 0f, 0.6f);
        b.Add(UCone, PropKit.Trs(at + new Vector3(0f, 0.5f, -0.1f), Vector3.Zero, new Vector3(0.2f, 0.36f, 0.2f)), Hex("#FFB43C"), 0f, shadows: false, unlit: true);
        b.Add(UCone, PropKit.Trs(at + new Vector3(0f, 0.46f, -0.15f), Vector3.Zero, new Vector3(0.11f, 0.22f, 0.11f)), Hex("#FFF0A0"), 0f, shadows: false, unlit: true);
    }

    // ---- Harbour: pier, bollards, crates, lighthouse, boats, sea -----------------------------------------

    private static void Harbour(MeshBatch near, MeshBatch far, Random rng)
    {
        // Pier posts under the edge and a railing with rope across the back.
        for (float x = -8.6f; x <= 8.7f; x += 1.45f)
        {
            // Follows FloorFront, the slab's front edge, so the posts move with it if the floor
            // depth changes. They span y = −0.8 to 0.2 and rise a little above the floor.
            Put(near, UCyl, new Vector3(x, -0.3f, FloorFront + 0.1f), new Vector3(0.34f, 1f, 0.34f), Hex("#7A4E2A"));
            Put(near, UCyl, new Vector3(x, 0.45f, 6.3f), new Vector3(0.22f, 0.9f, 0.22f), Hex("#8F5A2C"));
            Put(near, USphere, new Vector3(x, 0.93f, 6.3f), new Vector3(0.26f, 0.16f, 0.26f), Hex("#8F5A2C"));
        }
        for (float x = -8.6f; x < 8.6f; x += 1.45f)
        {
            // Seven points describe one rope span in world coordinates. The list is new for each
            // span because the lambda below captures it.
            var pts = new List<Vector3>();
            for (int i = 0; i <= 6; i++)
            {
                float t = i / 6f;
                // Half a sine wave gives the sag: both ends stay at y = 0.8 and the middle hangs
                // at 0.64.
                pts.Add(new Vector3(x + t * 1.45f, 0.8f - MathF.Sin(t * MathF.PI) * 0.16f, 6.3f));
            }
            // The points already hold the final position, so the transform is the identity and the
            // key has to include x. With one shared key the spans would all ask for the same mesh
            // in the same place.
            near.Add(ContentKit.Cached($"harbour rope {x:0.#}", () => MeshFactory.Tube(pts, 0.03f, 6)), Matrix4x4.Identity, ContentKit.Rope, 0.15f);
        }
        // Bollards, crate stacks, barrels, a coil of rope, a life ring.
        foreach (int s in new[] { -1, 1 })
        {
            Bollard(near, new Vector3(s * 5.2f, 0f, 3.8f));
            var baseP = new Vector3(s * 7f, 0f, 3.6f);
            // Offsets and turns are multiplied by s, so the right-hand stack mirrors the left. The
            // small crate further down rests at y = 1.28: half its 0.75 m puts its underside at
            // about 0.905, just on the lower crates, and its x lies between the two.
            Put(near, Traps.CrateMesh(0.9f), baseP + new Vector3(0f, 0.45f, 0f), Vector3.One, Color.white, 8f * s);
            Put(near, Traps.CrateMesh(0.9f), baseP + new Vector3(s * -1f, 0.45f, 0.2f), Vector3.One, Color.white, -12f * s);
            Put(near, Traps.CrateMesh(0.75f), baseP + new Vector3(s * -0.4f, 1.28f, 0.1f), Vector3.One, Color.white, 25f);
            Put(near, Traps.BarrelMesh(0.32f, 0.8f), new Vector3(s * 6.2f, 0.4f, 0.2f), Vector3.One, Color.white);
            Put(near, Traps.BarrelMesh(0.32f, 0.8f), new Vector3(s * 6.9f, 0.4f, -0.6f), Vector3.One, Color.white);
        }
        // A torus lies flat, so a height equal to its tube radius of 0.07 rests it on the floor.
        // The smaller ring sinks slightly into it to look like a wound coil.
        Put(near, ContentKit.Cached("rope coil", () => MeshFactory.Torus(0.28f, 0.07f, 18, 8)), new Vector3(-3.2f, 0.07f, -3.6f), Vector3.One, ContentKit.Rope, 0f, 0.15f);
        Put(near, ContentKit.Cached("rope coil small", () => MeshFactory.Torus(0.18f, 0.07f, 16, 8)), new Vector3(-3.2f, 0.18f, -3.6f), Vector3.One, ContentKit.Rope, 0f, 0.15f);
        // The quarter turn about x stands the ring upright, facing the camera, in front of the
        // railing.
        Put(near, ContentKit.Cached("life ring", () => MeshFactory.Torus(0.36f, 0.11f, 20, 8)), new Vector3(2.1f, 0.95f, 6.2f), Vector3.One, Hex("#F2545B"), 0f, 0.4f, new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // Bands at 45°, 135°, 225° and 315°. Turning a box by its own angle lines its local x
            // up with the ring's radius, so it wraps the tube in the same way at the four places.
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            Put(near, UCube, new Vector3(2.1f + MathF.Cos(a) * 0.36f, 0.95f + MathF.Sin(a) * 0.36f, 6.1f), new Vector3(0.1f, 0.24f, 0.24f), Color.white, 0f, 0.4f, new Vector3(0f, 0f, a * Mathf.Rad2Deg));
        }

        // The lighthouse and boats on the sea.
        var lx = new Vector3(9f, -0.4f, 18f);
        Far(far, URock, lx + new Vector3(0f, 0.2f, 0f), new Vector3(5f, 1.6f, 4f), Hex("#9A98AE"));
        // The drums taper by 0.12 m per step, from 1.8 m to 1.32 m across, and alternate so that
        // both the lowest and the highest are white.
        for (int i = 0; i < 5; i++)
            Far(far, UCyl, lx + new Vector3(0f, 1.2f + i * 1.2f, 0f), new Vector3(1.8f - i * 0.12f, 1.2f, 1.8f - i * 0.12f), i % 2 == 0 ? Color.white : Hex("#F2545B"));
        Far(far, UCyl, lx + new Vector3(0f, 7.3f, 0f), new Vector3(1.6f, 0.3f, 1.6f), ContentKit.Ink);
        // Unlit, so the lamp room looks as if it glows; Far cannot do that, hence the direct call.
        far.Add(UCyl, PropKit.Trs(lx + new Vector3(0f, 7.9f, 0f), Vector3.Zero, new Vector3(1f, 0.9f, 1f)), Hex("#FFE9A0"), 0f, shadows: false, unlit: true);
        Far(far, UCone, lx + new Vector3(0f, 8.8f, 0f), new Vector3(1.7f, 0.9f, 1.7f), Hex("#F2545B"));
        Boat(far, new Vector3(-8f, -0.35f, 16f), 1.4f, Hex("#5B8DEF"), Hex("#FFF6E8"));
        Boat(far, new Vector3(-16f, -0.35f, 26f), 1.8f, Hex("#FFB43C"), Hex("#FFFFFF"));
        Boat(far, new Vector3(17f, -0.35f, 30f), 1.6f, Hex("#7BD87B"), Hex("#FFF0F0"));
        foreach (var p in new[] { new Vector3(-3f, -0.3f, 11f), new Vector3(4f, -0.3f, 12.5f) })
        {
            Far(far, USphere, p, new Vector3(0.5f), Hex("#F2545B"));
            Far(far, UCyl, p + new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.5f, 0.12f), Color.white);
        }
        // Far headlands.
        for (int i = 0; i < 4; i++)
        {
            // Low on the horizon: with its centre at −3 and a height of 0.3 s, a headland of s =
            // 20 only just touches y = 0 and one of s = 30 rises 1.5 m.
            float s = R(rng, 20f, 30f);
            Far(far, UBall, new Vector3(-40f + i * 26f, -3f, R(rng, 60f, 75f)), new Vector3(s, s * 0.3f, s * 0.5f), Hex("#9BC59A"));
        }
        Clouds(far, rng, 6, Color.white);
    }

    /// <summary>
    /// The head covers the shaft's top at 0.6 m, and the rope ring's inner radius of 0.15 is
    /// smaller than the shaft's 0.18, so it looks pulled tight.
    /// </summary>
    private static void Bollard(MeshBatch b, Vector3 at)
    {
        Put(b, UCyl, at + new Vector3(0f, 0.3f, 0f), new Vector3(0.36f, 0.6f, 0.36f), ContentKit.MetalDark, 0f, 0.5f);
        Put(b, USphere, at + new Vector3(0f, 0.62f, 0f), new Vector3(0.5f, 0.26f, 0.5f), ContentKit.MetalDark, 0f, 0.5f);
        Put(b, ContentKit.Cached("bollard rope", () => MeshFactory.Torus(0.2f, 0.05f, 16, 6)), at + new Vector3(0f, 0.38f, 0f), Vector3.One, ContentKit.Rope, 0f, 0.15f);
    }

    /// <summary>
    /// Mixes two kinds of part. Hull and sail are drawn in one common boat frame, so both go to the
    /// same point with scale s, their offsets being part of the outline. Deck and mast are unit
    /// primitives, so their offsets and sizes are multiplied by s by hand; a change to the hull
    /// outline must be carried over to them.
    /// </summary>
    private static void Boat(MeshBatch far, Vector3 at, float s, Color hull, Color sail)
    {
        var hullMesh = ContentKit.Cached("boat hull", () => MeshFactory.Extrude([new Vector2(-1.3f, 0.4f), new Vector2(1.5f, 0.4f), new Vector2(0.9f, -0.25f), new Vector2(-1f, -0.25f)], 0.9f, 20f));
        Far(far, hullMesh, at, new Vector3(s), hull);
        Far(far, UBox, at + new Vector3(0f, 0.45f * s, 0f), new Vector3(2.6f * s, 0.1f * s, 0.8f * s), Color.Lerp(hull, Color.white, 0.5f));
        Far(far, UCyl, at + new Vector3(0f, 1.6f * s, 0f), new Vector3(0.08f * s, 2.4f * s, 0.08f * s), ContentKit.WoodDark);
        // The sail starts at x = 0.05, just clear of the mast's 0.04 radius, and ends at 2.7, a
        // little below the mast top at 2.8.
        var sailMesh = ContentKit.Cached("boat sail", () => MeshFactory.Extrude([new Vector2(0.05f, 0.55f), new Vector2(0.05f, 2.7f), new Vector2(1.2f, 0.55f)], 0.04f));
        Far(far, sailMesh, at, new Vector3(s), sail);
    }

    // ---- Night carnival: striped tent, ferris wheel, string lights, stalls -------------------------------

    private static void Carnival(MeshBatch near, MeshBatch far, Random rng)
    {
        var bulbs = new[] { Hex("#FFE47A"), Hex("#FF8FC8"), Hex("#7FE8FF"), Hex("#B8FF8A"), Hex("#FFB35C") };

        // The big top, behind on the left: striped walls and roof, a pennant on the pole.
        var tent = new Vector3(-5.4f, 0f, 8.6f);
        var wall = ContentKit.Cached("tent wall", () => StripedLathe([new(3.4f, 0f), new(3.4f, 2.6f)], 16, Hex("#F2545B"), Hex("#FFF1DC")));
        // The roof starts at the height where the wall ends, but at radius 3.7 against 3.4, which
        // makes the eaves. Both use 16 stripes, so their colours line up.
        var roof = ContentKit.Cached("tent roof", () => StripedLathe([new(3.7f, 2.6f), new(2.2f, 3.6f), new(0.12f, 5.3f)], 16, Hex("#F2545B"), Hex("#FFF1DC")));
        // The stripes are baked into the vertices, so the batch colour is white to leave them
        // untinted. The profiles are in metres, which is why the tent needs only a translation.
        near.Add(wall, PropKit.At(tent), Color.white, 0.25f);
        near.Add(roof, PropKit.At(tent), Color.white, 0.25f);
        Put(near, UCyl, tent + new Vector3(0f, 5.7f, 0f), new Vector3(0.08f, 1f, 0.08f), Palette.Gold, 0f, 0.6f);
        Put(near, ContentKit.Cached("pennant", () => MeshFactory.Extrude([new Vector2(0f, 0f), new Vector2(0.8f, -0.2f), new Vector2(0f, -0.42f)], 0.03f)),
            tent + new Vector3(0.04f, 6.15f, 0f), Vector3.One, Palette.Gold, 0f, 0.3f);
        Put(near, UBox, tent + new Vector3(0.6f, 1f, -3.3f), new Vector3(1.4f, 2f, 0.3f), Hex("#5A2E6E"), 20f, 0.2f);
        for (int i = 0; i < 16; i++)
        {
            // One bulb per stripe, at the angle where the stripe begins, and just outside the
            // eaves at radius 3.72.
            float a = i / 16f * MathF.Tau;
            near.Add(USmall, PropKit.Trs(tent + new Vector3(MathF.Cos(a) * 3.72f, 2.62f, MathF.Sin(a) * 3.72f), Vector3.Zero, new Vector3(0.16f)), bulbs[i % bulbs.Length], 0f, shadows: false, unlit: true);
        }

        // The ferris wheel, far right behind, lit along its rim.
        var hub = new Vector3(6.4f, 6.2f, 13f);
        const float wheelR = 4.6f;
        // The torus lies in x–z: turned by 90° about x it stands facing the camera.
        far.Add(ContentKit.Cached("wheel rim", () => MeshFactory.Torus(wheelR, 0.12f, 48, 6)), PropKit.Trs(hub, new Vector3(90f, 0f, 0f), Vector3.One), Hex("#C9B8FF"), 0.2f, shadows: false);
        far.Add(ContentKit.Cached("wheel rim inner", () => MeshFactory.Torus(wheelR * 0.55f, 0.08f, 36, 6)), PropKit.Trs(hub, new Vector3(90f, 0f, 0f), Vector3.One), Hex("#C9B8FF"), 0.2f, shadows: false);
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // The box is centred, so a spoke as long as the radius sits halfway out. Its angle is
            // converted to degrees because the matrix helper takes degrees while Cos and Sin take
            // radians.
            far.Add(UCube, PropKit.Trs(hub + dir * wheelR * 0.5f, new Vector3(0f, 0f, a * Mathf.Rad2Deg), new Vector3(wheelR, 0.07f, 0.07f)), Hex("#E6DCFF"), 0.2f, shadows: false);
            // The cabin hangs half a metre below its rim point and is not turned with the spoke,
            // so it stays upright all round the wheel.
            far.Add(UBox, PropKit.Trs(hub + dir * wheelR + new Vector3(0f, -0.5f, 0f), Vector3.Zero, new Vector3(0.8f, 0.7f, 0.7f)), bulbs[i % bulbs.Length], 0.3f, shadows: false);
            for (int k = 0; k < 3; k++)
            {
                // Three bulbs per spoke interval make 36, one every 10°; i = 1 and k = 2 give 50°.
                float b = (i + k / 3f) / 12f * MathF.Tau;
                // The −0.02 is inside the vector that wheelR multiplies, so the bulbs sit about 9
                // cm in front of the rim, not 2 cm.
                far.Add(USmall, PropKit.Trs(hub + new Vector3(MathF.Cos(b), MathF.Sin(b), -0.02f) * wheelR, Vector3.Zero, new Vector3(0.22f)), bulbs[(i + k) % bulbs.Length], 0f, shadows: false, unlit: true);
            }
        }
        far.Add(USphere, PropKit.At(hub, 0.8f), Palette.Gold, 0.5f, shadows: false);
        // The legs form an A under the hub. Half of 7.4 m at 27° covers 1.68 m sideways and 3.3 m
        // in height, which matches the offset, so the upper ends meet at the hub and the feet
        // stand 3.4 m out, slightly below the floor. Length, angle and offset have to be changed
        // together.
        foreach (int s in new[] { -1, 1 })
            far.Add(UCube, PropKit.Trs(hub + new Vector3(s * 1.7f, -3.3f, 0.3f), new Vector3(0f, 0f, s * 27f), new Vector3(0.3f, 7.4f, 0.3f)), Hex("#9C8AE0"), 0.2f, shadows: false);

        // String lights sagging between poles across the back.
        float[] poles = [-8.4f, -4.2f, 0f, 4.2f, 8.4f];
        foreach (float px in poles)
        {
            Put(near, UCyl, new Vector3(px, 1.6f, 5.2f), new Vector3(0.12f, 3.2f, 0.12f), Hex("#5A4A7A"), 0f, 0.4f);
            Put(near, USphere, new Vector3(px, 3.25f, 5.2f), new Vector3(0.2f), Palette.Gold, 0f, 0.6f);
        }
        // One span per pair of neighbouring poles, four in total.
        for (int p = 0; p + 1 < poles.Length; p++)
        {
            var wire = new List<Vector3>();
            for (int i = 0; i <= 10; i++)
            {
                float t = i / 10f;
                // The ends hang at 3.1 m, just under the pole tops, and the middle drops 0.7 m to
                // 2.4.
                var q = new Vector3(Mathf.Lerp(poles[p], poles[p + 1], t), 3.1f - MathF.Sin(t * MathF.PI) * 0.7f, 5.2f);
                wire.Add(q);
                // No bulb at the first and last point, where the poles are, so a span carries
                // nine. That is why the colour index advances by 9 per span: span 0 ends at 9,
                // span 1 starts at 10, and the colour order runs on across the pole.
                if (i > 0 && i < 10)
                    near.Add(USmall, PropKit.Trs(q + new Vector3(0f, -0.1f, 0f), Vector3.Zero, new Vector3(0.17f, 0.22f, 0.17f)), bulbs[(p * 9 + i) % bulbs.Length], 0f, shadows: false, unlit: true);
            }
            near.Add(ContentKit.Cached($"light wire {p}", () => MeshFactory.Tube(wire, 0.015f, 4)), Matrix4x4.Identity, Hex("#3A3158"), 0.2f, shadows: false);
        }

        // Stalls with striped awnings at the sides; paper lanterns in the front corners.
        foreach (int s in new[] { -1, 1 })
        {
            var st = new Vector3(s * 7.2f, 0f, 2.6f);
            Put(near, UBox, st + new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 1.1f, 1.1f), s < 0 ? Hex("#5B8DEF") : Hex("#7BD87B"), 0f, 0.3f);
            Put(near, UBox, st + new Vector3(0f, 1.14f, -0.05f), new Vector3(1.9f, 0.08f, 1.2f), Hex("#FFF1DC"), 0f, 0.3f);
            foreach (float x in new[] { -0.85f, 0.85f })
                Put(near, UCyl, st + new Vector3(x, 1.6f, -0.5f), new Vector3(0.07f, 1.2f, 0.07f), Hex("#FFF1DC"), 0f, 0.3f);
            // Six slats 0.33 m wide on a 0.32 m step overlap by a centimetre, so the awning has no
            // slits. They share one tilt about x and so stay in a common plane.
            for (int i = 0; i < 6; i++)
                Put(near, UBox, st + new Vector3(-0.8f + i * 0.32f, 2.25f, -0.2f), new Vector3(0.33f, 0.1f, 1.4f), i % 2 == 0 ? Hex("#F2545B") : Hex("#FFF1DC"), 0f, 0.3f, new Vector3(-12f, 0f, 0f));
            near.Add(USphere, PropKit.Trs(st + new Vector3(0f, 1.5f, -0.52f), Vector3.Zero, new Vector3(0.5f)), bulbs[s < 0 ? 0 : 1], 0f, shadows: false, unlit: true);
        }
        foreach (var p in FrontCorners(rng, 2))
        {
            Put(near, UCyl, p + new Vector3(0f, 0.2f, 0f), new Vector3(0.06f, 0.4f, 0.06f), Hex("#5A4A7A"), 0f, 0.4f);
            near.Add(USphere, PropKit.Trs(p + new Vector3(0f, 0.45f, 0f), Vector3.Zero, new Vector3(0.3f, 0.26f, 0.3f)), bulbs[rng.Next(bulbs.Length)], 0f, shadows: false, unlit: true);
        }
        // Stars.
        for (int i = 0; i < 40; i++)
        {
            // Placed behind and above the wheel's hub. The stars use the coarse sphere, since at
            // this distance its corners cannot be made out, and are unlit so that the night
            // lighting does not darken them.
            var p = new Vector3(R(rng, -45f, 45f), R(rng, 12f, 30f), R(rng, 50f, 60f));
            far.Add(USmall, PropKit.At(p, R(rng, 0.15f, 0.35f)), Hex("#FFF6D0"), 0f, shadows: false, unlit: true);
        }
    }

    /// <summary>A surface of revolution of a (radius, y) profile in alternating vertical stripes, the
    /// colours baked into the vertices (tents). Each stripe is flat-coloured, so it has its own vertices.</summary>
    private static Mesh StripedLathe(List<Vector2> profile, int stripes, Color a, Color b) => Stripes(profile, stripes, a, b);

    /// <summary>
    /// Turns the profile around the y axis: each profile edge becomes a ring of stripes × 3 quads,
    /// and a quad has four vertices of its own. The tent wall, with one edge and 16 stripes, gives
    /// 48 quads and 192 vertices. Neighbouring profile points must differ, as an edge without
    /// length has no normal, and the stripe count should be even, or two stripes of colour a meet
    /// where the circle closes. A profile of fewer than two points yields an empty mesh.
    /// </summary>
    private static Mesh Stripes(List<Vector2> profile, int stripes, Color a, Color b)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Quads per stripe. It only makes the circle rounder, 7.5° per quad with 16 stripes, and
        // does not change the number of colour bands.
        int sub = 3;
        int n = stripes * sub;
        for (int j = 0; j + 1 < profile.Count; j++)
        {
            var p0 = profile[j];
            var p1 = profile[j + 1];
            var edge = p1 - p0;
            // Outward normal in the (radius, y) plane.
            var nr = new Vector2(edge.Y, -edge.X);
            // Makes the normal point away from the axis whichever way the profile runs. The roof's
            // first edge (−1.5, 1) gives (1, 1.5), outwards and up, and needs no change. A level
            // edge has X = 0 and keeps its sign, so there the direction of the profile decides:
            // inwards faces up, outwards faces down.
            if (nr.X < 0f) nr = -nr;
            nr = Vector2.Normalize(nr);
            for (int s = 0; s < stripes; s++)
            {
                var colour = s % 2 == 0 ? a : b;
                for (int k = 0; k < sub; k++)
                {
                    // The quad's number around the whole circle, so that stripes join without a
                    // gap: the end angle of one quad is the start angle of the next.
                    int i = s * sub + k;
                    float a0 = i / (float)n * MathF.Tau, a1 = (i + 1) / (float)n * MathF.Tau;
                    int first = verts.Count;
                    // The corners go round the quad, two on p0 and two on p1. The triangle indices
                    // below rely on this order.
                    foreach (var (ang, pr) in new[] { (a0, p0), (a1, p0), (a1, p1), (a0, p1) })
                    {
                        var dir = new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang));
                        verts.Add(dir * pr.X + Vector3.UnitY * pr.Y);
                        // The normal uses the corner's own angle, not the quad's middle, so quads
                        // that meet side by side agree on it and the tent shades as round.
                        // Different profile edges keep different normals, which leaves a crease
                        // between them.
                        norms.Add(Vector3.Normalize(dir * nr.X + Vector3.UnitY * nr.Y));
                        cols.Add(colour);
                        uvs.Add(Vector2.Zero);
                    }
                    // Outward winding: cross(v1 - v0, v2 - v0) along the normal.
                    var c = Vector3.Cross(verts[first + 1] - verts[first], verts[first + 2] - verts[first]);
                    // The winding depends on whether the profile runs up or down, so it is tested
                    // for each quad. For the tent, whose profiles run upwards, the cross product
                    // points inwards and the triangles are reversed. The test needs p0 off the
                    // axis, because at radius 0 its first two corners coincide.
                    bool flip = Vector3.Dot(c, norms[first]) < 0f;
                    if (flip) tris.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
                    else tris.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
                }
            }
        }
        // The lists grew together, one entry per vertex, so the arrays have equal lengths. The
        // texture coordinates are all zero, as the colour comes from the vertices.
        return new Mesh("Stripes") { vertices = verts.ToArray(), normals = norms.ToArray(), colors = cols.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    // ---- Snow: pines, snowmen, ice, mountains, snowfall --------------------------------------------------

    private static void Snow(MeshBatch near, MeshBatch far, Random rng)
    {
        var snow = Hex("#F4F8FF");
        for (int i = 0; i < 8; i++)
        {
            // Width follows height by a factor of 1.1 to 1.5, so tall mountains are also broad and
            // the slopes stay similar.
            float x = -42f + i * 12f + R(rng, -3f, 3f), z = R(rng, 36f, 50f), h = R(rng, 12f, 20f), w = h * R(rng, 1.1f, 1.5f);
            Far(far, UCone, new Vector3(x, h * 0.5f - 1f, z), new Vector3(w, h, w * 0.6f), Color.Lerp(Hex("#9DB3DA"), Hex("#B9C5E8"), (float)rng.NextDouble()));
            // The cap spans 0.56 h to h, so its tip meets the mountain's. At 0.56 h the rock cone
            // is still 0.44 w wide, and the cap's 0.46 w is just enough to cover it; the three
            // factors belong together.
            Far(far, UCone, new Vector3(x, h * 0.78f - 1f, z - 0.3f), new Vector3(w * 0.46f, h * 0.44f, w * 0.3f), snow);
        }
        for (int i = 0; i < 8; i++)
        {
            // Sunken like the desert dunes: s = 18 gives a ball 4.5 m tall around −1.6, of which
            // 0.65 m shows.
            float s = R(rng, 14f, 22f);
            Far(far, UBall, new Vector3(R(rng, -32f, 32f), -1.6f, R(rng, 18f, 28f)), new Vector3(s, s * 0.25f, s * 0.6f), Color.Lerp(snow, Hex("#DCE7F8"), (float)rng.NextDouble()));
        }
        for (int i = 0; i < 12; i++) Pine(far, new Vector3(R(rng, -24f, 24f), -0.5f, R(rng, 14f, 22f)), R(rng, 1.8f, 2.6f), shadows: false);
        Clouds(far, rng, 4, Color.white);

        // Pines behind and at the sides, snowmen, ice blocks, mounds.
        foreach (var p in new[] { new Vector3(-6.2f, 0f, 4.4f), new Vector3(-7.8f, 0f, 6f), new Vector3(6.4f, 0f, 4.8f), new Vector3(8f, 0f, 3.2f), new Vector3(-1.8f, 0f, 7.6f), new Vector3(2.6f, 0f, 8.4f), new Vector3(-8.2f, 0f, 0.8f) })
            Pine(near, p, R(rng, 1.5f, 2.2f), shadows: true);
        Snowman(near, new Vector3(5.6f, 0f, 0.9f), 1f);
        Snowman(near, new Vector3(-5.3f, 0f, 3.2f), 0.8f);
        foreach (var p in new[] { new Vector3(7.2f, 0f, -1.6f), new Vector3(-7f, 0f, -2.4f), new Vector3(3.8f, 0f, 4.6f) })
        {
            Put(near, UBox, p + new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.7f, 0.8f), Hex("#BCE8FF"), 20f, 0.8f);
            // The small block's centre at 0.95 less half its size gives 0.7, the top of the large
            // one, so it rests on it.
            Put(near, UBox, p + new Vector3(0.3f, 0.95f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f), Hex("#D4F1FF"), -15f, 0.8f);
        }
        for (int i = 0; i < 10; i++)
        {
            float s = R(rng, 0.8f, 1.6f);
            // Centred at floor level, so only the upper half shows: s = 1 gives a mound 1.6 m wide
            // and 0.3 m high.
            Put(near, USphere, new Vector3(R(rng, -8.5f, 8.5f), 0f, R(rng, 4.6f, 6.6f)), new Vector3(s * 1.6f, s * 0.6f, s), Color.Lerp(snow, Hex("#E2ECFA"), (float)rng.NextDouble()), 0f, 0.3f);
        }
        foreach (var p in FrontCorners(rng, 3))
            Put(near, USphere, p, new Vector3(R(rng, 0.6f, 1f), R(rng, 0.3f, 0.5f), R(rng, 0.5f, 0.8f)), Color.Lerp(snow, Hex("#E2ECFA"), 0.5f), 0f, 0.3f);
    }

    /// <summary>
    /// Stands on the given point and scales with s, reaching about 2.46 s. Like Tree it serves both
    /// batches, so it passes the shadow flag on to MeshBatch.Add itself.
    /// </summary>
    private static void Pine(MeshBatch b, Vector3 at, float s, bool shadows)
    {
        var green = Hex("#3E9A84");
        var snow = Hex("#F4F8FF");
        b.Add(UCyl, PropKit.Trs(at + new Vector3(0f, 0.3f * s, 0f), Vector3.Zero, new Vector3(0.22f * s, 0.6f * s, 0.22f * s)), Hex("#8A5A3A"), 0.15f, shadows);
        for (int i = 0; i < 3; i++)
        {
            // The tiers narrow by 0.32 s and rise by 0.55 s. As a tier is 0.9 s tall, it overlaps
            // the next by 0.35 s and no trunk shows between them.
            float w = (1.3f - i * 0.32f) * s, y = (0.9f + i * 0.55f) * s;
            b.Add(UCone, PropKit.Trs(at + new Vector3(0f, y, 0f), Vector3.Zero, new Vector3(w, 0.9f * s, w)), Color.Lerp(green, Hex("#2F7D6E"), i * 0.2f), 0.2f, shadows);
            // The snow is a smaller cone over the tier's tip. Its base is 0.55 w wide where the
            // green is about 0.43 w, so the green stays covered there.
            b.Add(UCone, PropKit.Trs(at + new Vector3(0f, y + 0.26f * s, 0f), Vector3.Zero, new Vector3(w * 0.55f, 0.4f * s, w * 0.55f)), snow, 0.3f, shadows);
        }
    }

    /// <summary>
    /// Three balls that sink into each other, facing the camera: nose and eyes lie towards negative
    /// z. Sizes and offsets are multiplied by s, so the figure keeps its proportions at 0.8 as well
    /// as at 1.
    /// </summary>
    private static void Snowman(MeshBatch b, Vector3 at, float s)
    {
        var snow = Hex("#F7FAFF");
        Put(b, USphere, at + new Vector3(0f, 0.42f * s, 0f), new Vector3(0.9f * s), snow, 0f, 0.3f);
        Put(b, USphere, at + new Vector3(0f, 1.05f * s, 0f), new Vector3(0.64f * s), snow, 0f, 0.3f);
        Put(b, USphere, at + new Vector3(0f, 1.55f * s, 0f), new Vector3(0.46f * s), snow, 0f, 0.3f);
        // A cone points up along y; −90° about x turns its tip towards negative z.
        Put(b, UCone, at + new Vector3(0f, 1.55f * s, -0.32f * s), new Vector3(0.09f * s, 0.3f * s, 0.09f * s), Hex("#FF8A2A"), 0f, 0.3f, new Vector3(-90f, 0f, 0f));
        foreach (float x in new[] { -0.09f, 0.09f })
            Put(b, USmall, at + new Vector3(x * s, 1.62f * s, -0.2f * s), new Vector3(0.06f * s), ContentKit.Ink, 0f, 0.5f);
        Put(b, ContentKit.Cached("scarf", () => MeshFactory.Torus(0.24f, 0.07f, 18, 6)), at + new Vector3(0f, 1.33f * s, 0f), new Vector3(s), Hex("#F2545B"), 0f, 0.2f);
        Put(b, UCyl, at + new Vector3(0f, 1.8f * s, 0f), new Vector3(0.34f * s, 0.06f * s, 0.34f * s), Hex("#3A3F66"), 0f, 0.3f);
        Put(b, UCyl, at + new Vector3(0f, 1.95f * s, 0f), new Vector3(0.24f * s, 0.28f * s, 0.24f * s), Hex("#3A3F66"), 0f, 0.3f);
    }

    private static ParticleSystem Snowfall(Transform rt)
    {
        // Sets up the emitter 9 m above the stage and hands the system back to the caller. At 30
        // flakes a second living 7 to 9 s, about 240 are in the air once the flow is steady.
        var ps = Emitters.Stream.With(ps =>
        {
            ps.duration = 2f;
            ps.rateOverTime = 30f;
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = 9f;
            ps.spreadAngle = 10f;
            ps.startSpeed = new(0.5f, 1f);
            ps.startLifetime = new(7f, 9f);
            ps.startSize = new(0.05f, 0.1f);
            ps.gravityModifier = 0.02f;
            ps.drag = 0.2f;
            ps.endColor = new Color(1f, 1f, 1f, 0.6f);
            // Above the highest steady count, 30 × 9 = 270, so the cap does not thin the snow.
            // Raise it along with the rate or the lifetime.
            ps.maxParticles = 300;
        }).Add(rt, "Snowfall", new Vector3(0f, 9f, 2f), new Vector3(90f, 0f, 0f));
        // The prewarm covers 8 s, the middle of the lifetime range, which is about the time the
        // flow needs to fill up. It should follow a change of startLifetime.
        var go = ps.gameObject;
        // Already falling everywhere when the level opens.
        go.AddComponent<ParticlePrewarm>().seconds = 8f;
        return ps;
    }
}
