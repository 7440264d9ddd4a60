using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Jungle props for levels: a tree with a branch to hang things from, a stepped temple, a waterfall, and
/// liana and coconut dressing for stone traps.
/// </summary>
public static partial class Props
{
    public static readonly Color Moss = Color.FromHex("#6FB25A");
    public static readonly Color Liana = Color.FromHex("#B08850");
    private static readonly Color RuinStone = Color.FromHex("#B3B08F");

    /// <summary>
    /// A jungle tree standing at <paramref name="position"/>, its trunk (which stops shots)
    /// <paramref name="height"/> tall, with a thick branch reaching out sideways by <paramref name="reach"/>
    /// (negative to the left) at <paramref name="branchHeight"/> to hang things from, and a leafy crown.
    /// The branch's tip reaches <paramref name="branchForward"/> toward the camera (−z), so a tree standing
    /// behind the flight plane can hold something over it. Returns the piece whose top is the underside of
    /// the branch's tip, where a rope or chain is tied.
    /// </summary>
    public static PropPiece JungleTree(Vector3 position, float height = 4.6f, float reach = 2f, float branchHeight = 4f, float radius = 0.34f,
        float branchForward = 0f, Transform? parent = null)
    {
        var root = Root("Jungle Tree", position, 0f, parent);
        var rt = root.transform;
        var batch = new MeshBatch();
        var bark = Color.FromHex("#8C6A4A");
        var barkDark = Color.FromHex("#6E5238");
        batch.Add(MeshFactory.Lathe([new(0f, 0f), new(radius * 1.9f, 0f), new(radius * 1.3f, 0.35f), new(radius * 1.05f, 1f), new(radius, height), new(0f, height)], 14),
            Matrix4x4.Identity, bark, 0.12f);
        var root3 = MeshFactory.Extrude([new(0f, 0f), new(radius * 2.6f, 0f), new(radius * 0.2f, radius * 3.4f), new(0f, radius * 3.4f)], 0.12f);
        for (int i = 0; i < 4; i++) batch.Add(root3, PropKit.Trs(Vector3.Zero, new Vector3(0f, 30f + i * 90f, 0f), Vector3.One), barkDark, 0.12f);
        // The branch: a tube curving out and a little up, with leaf tufts along it.
        float s = MathF.Sign(reach == 0f ? 1f : reach);
        var b0 = new Vector3(0f, branchHeight - 0.5f, 0f);
        var b1 = new Vector3(reach * 0.45f, branchHeight + 0.05f, -branchForward * 0.5f);
        var b2 = new Vector3(reach, branchHeight + 0.15f, -branchForward);
        batch.Add(MeshFactory.Tube([b0, b1, b2], 0.14f, 10), Matrix4x4.Identity, bark, 0.12f);
        batch.Add(MeshFactory.Tube([b2, b2 + new Vector3(s * 0.4f, 0.25f, 0f)], 0.08f, 8), Matrix4x4.Identity, bark, 0.12f);
        var greens = new[] { Color.FromHex("#4FA04F"), Color.FromHex("#3E8C4C"), Color.FromHex("#68B456") };
        var tuft = MeshFactory.Sphere(0.5f, 14, 8);
        foreach (var (p, k) in new[] { (b1 + new Vector3(0f, 0.35f, 0.2f), 0.8f), (b2 + new Vector3(s * 0.3f, 0.45f, 0.25f), 0.9f), (b0 + new Vector3(-s * 0.3f, 0.6f, 0.3f), 0.7f) })
            batch.Add(tuft, PropKit.Trs(p, Vector3.Zero, new Vector3(k, k * 0.7f, k)), greens[(int)(k * 10) % 3], 0.15f);
        // The crown over the top of the trunk.
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            batch.Add(tuft, PropKit.Trs(new Vector3(MathF.Cos(a) * 0.9f, height + 0.3f + (i % 2) * 0.3f, MathF.Sin(a) * 0.6f + 0.5f), Vector3.Zero, new Vector3(1.8f, 1.3f, 1.6f)), greens[i % 3], 0.15f);
        }
        batch.Add(tuft, PropKit.Trs(new Vector3(0f, height + 0.9f, 0.5f), Vector3.Zero, new Vector3(2.4f, 1.6f, 2f)), greens[1], 0.15f);
        batch.Build(rt, "Tree Look");
        var c = root.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.height = height;
        c.radius = radius * 1.1f;
        return new PropPiece(root, c, World(root, b2 - new Vector3(0f, 0.14f, 0f)));
    }

    /// <summary>Turns a stone trap's ropes into thick lianas with a few leaves (looks only): a warm brown
    /// that stands out against the green behind.</summary>
    public static void Vines(StoneTrap trap)
    {
        var vine = ContentKit.Mat(Liana, 0.2f);
        var leaf = ContentKit.Cached("vine leaf", () => MeshFactory.Sphere(0.5f, 8, 5));
        var leafMat = ContentKit.Mat(Color.FromHex("#72B84E"), 0.2f);
        foreach (var r in trap.root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.sharedMaterial?.name != "Rope") continue;
            r.sharedMaterial = vine;
            var b = r.mesh!.bounds;
            // Thicker than a rope: widen the straight hanging pieces across their length.
            if (b.size.Y > 3f * MathF.Max(b.size.X, b.size.Z)) r.transform.localScale = new Vector3(1.7f, 1f, 1.7f);
            // A leaf or two on the longer pieces.
            if (b.size.Length() < 0.4f) continue;
            int n = Math.Min(4, (int)(b.size.Length() / 0.45f));
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Lerp(b.min, b.max, (i + 0.5f) / n);
                var l = ContentKit.Part(r.transform, "Leaf", leaf, leafMat, p + new Vector3(0.05f, 0f, -0.03f), new Vector3(0f, 30f * i, 35f), new Vector3(0.2f, 0.07f, 0.12f));
                l.castShadows = false;
            }
        }
    }

    /// <summary>Dresses a stone trap's boulder as a bunch of coconuts in their husk (looks only: the
    /// stone's body, colliders and harm stay as they are).</summary>
    public static void Coconuts(StoneTrap trap)
    {
        var look = trap.stone.transform.Find("Look");
        if (look == null) return;
        var rock = look.Find("Rock");
        if (rock != null) rock.gameObject.SetActive(false);
        float r = trap.solid.radius / 0.82f;
        var nut = ContentKit.Cached("coconut", () => MeshFactory.Sphere(0.5f, 16, 10));
        var shell = ContentKit.Mat(Color.FromHex("#8A5A32"), 0.25f);
        var husk = ContentKit.Mat(Color.FromHex("#A7C65A"), 0.2f);
        var spots = new[] { new Vector3(-0.42f, -0.1f, -0.2f), new Vector3(0.42f, -0.12f, -0.15f), new Vector3(0f, -0.2f, -0.38f), new Vector3(0f, 0.05f, 0.3f), new Vector3(0f, 0.35f, 0f) };
        for (int i = 0; i < spots.Length; i++)
            ContentKit.Part(look, "Coconut", nut, i == spots.Length - 1 ? husk : shell, spots[i] * r * 0.95f, new Vector3(i * 40f, i * 70f, 0f), new Vector3(r * (i == spots.Length - 1 ? 0.8f : 0.95f), r * 0.88f, r * 0.88f));
        ContentKit.Part(look, "Stalk", ContentKit.Cached("coconut stalk", () => MeshFactory.Cylinder(0.5f, 1f, 8)), ContentKit.Mat(Color.FromHex("#7C9A3E"), 0.2f),
            new Vector3(0f, r * 0.62f, 0f), default, new Vector3(0.12f * r, 0.4f * r, 0.12f * r));
    }

    /// <summary>
    /// A small stepped temple standing on the floor at <paramref name="position"/>: <paramref name="steps"/>
    /// layers up to <paramref name="height"/>, a flat top <paramref name="topWidth"/> wide with a little
    /// shrine on it, each layer <paramref name="run"/> wider than the one above on both sides. Its two
    /// faces are smooth slopes through the step noses, so what lands on one rolls down it and out along the
    /// floor on that side; it stops shots like a wall. Returns the piece whose top is the middle of the top.
    /// </summary>
    public static PropPiece StepTemple(Vector3 position, float height = 1.6f, int steps = 8, float run = 0.27f, float topWidth = 0.7f,
        float depth = 1.8f, Transform? parent = null)
    {
        steps = Math.Max(2, steps);
        var root = Root("Step Temple", position, 0f, parent);
        var rt = root.transform;
        float h = height / steps, topHalf = topWidth * 0.5f;
        var mesh = ContentKit.Cached($"step temple {height:0.##} {steps} {run:0.##} {topWidth:0.##} {depth:0.##}", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>();
            var rng = new Random(23);
            for (int i = 0; i < steps; i++)
            {
                float half = topHalf + (steps - 1 - i) * run;
                var c = Color.Lerp(RuinStone, Color.FromHex("#9C9C7A"), (float)rng.NextDouble() * 0.5f + (i % 2) * 0.2f);
                parts.Add((MeshFactory.RoundedBox(new Vector3(half * 2f, h, depth - i * 0.06f), 0.03f, 2), PropKit.At(new Vector3(0f, h * (i + 0.5f), 0f)), c));
                // Moss on the treads, here and there.
                if (i % 3 == 1)
                    parts.Add((MeshFactory.Sphere(0.5f, 10, 6), PropKit.Trs(new Vector3((i % 2 == 0 ? -1 : 1) * (half - run * 0.5f), h * (i + 1), -depth * 0.2f), Vector3.Zero, new Vector3(run * 1.4f, 0.08f, depth * 0.4f)), Moss));
            }
            // The shrine: a block with a dark doorway and a slab roof.
            float sw = MathF.Min(0.45f, topWidth * 0.6f);
            parts.Add((MeshFactory.RoundedBox(new Vector3(sw, 0.42f, 0.5f), 0.03f, 2), PropKit.At(new Vector3(0f, height + 0.21f, 0.2f)), Color.FromHex("#C2BE9C")));
            parts.Add((MeshFactory.RoundedBox(new Vector3(sw * 0.4f, 0.26f, 0.02f), 0.02f, 2), PropKit.At(new Vector3(0f, height + 0.15f, -0.06f)), Color.FromHex("#4A4F3E")));
            parts.Add((MeshFactory.RoundedBox(new Vector3(sw + 0.14f, 0.08f, 0.64f), 0.03f, 2), PropKit.At(new Vector3(0f, height + 0.46f, 0.2f)), Color.FromHex("#A9A684")));
            parts.Add((MeshFactory.Sphere(0.5f, 10, 6), PropKit.Trs(new Vector3(0f, height + 0.52f, 0.2f), Vector3.Zero, new Vector3(sw + 0.1f, 0.1f, 0.6f)), Moss));
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(rt, "Temple Look", mesh, ContentKit.Mat(Color.white, 0.1f));

        // Colliders: the core under the top, and a slab on each face whose top lies on the line through
        // the step noses, from the top's edge down to the floor.
        var core = root.AddComponent<BoxCollider>();
        core.center = new Vector3(0f, height * 0.5f, 0f);
        core.size = new Vector3(topWidth, height, depth);
        float baseHalf = topHalf + steps * run;
        float len = MathF.Sqrt(height * height + (baseHalf - topHalf) * (baseHalf - topHalf));
        float angle = MathF.Atan2(height, baseHalf - topHalf) * Mathf.Rad2Deg;
        const float slab = 0.3f;
        foreach (int side in new[] { -1, 1 })
        {
            var mid = new Vector3(side * (topHalf + baseHalf) * 0.5f, height * 0.5f, 0f);
            var face = ContentKit.Node(rt, side < 0 ? "Left Face" : "Right Face", mid, new Vector3(0f, 0f, side < 0 ? angle : -angle));
            var c = face.gameObject.AddComponent<BoxCollider>();
            c.center = new Vector3(0f, -slab * 0.5f, 0f);
            c.size = new Vector3(len, slab, depth);
            c.sharedMaterial = TempleStone;
        }
        return new PropPiece(root, core, World(root, new Vector3(0f, height, 0f)));
    }

    private static PhysicsMaterial? templeStone;
    private static PhysicsMaterial TempleStone => templeStone ??= new PhysicsMaterial("Temple Stone") { dynamicFriction = 0.8f, bounciness = 0.1f };

    /// <summary>
    /// A waterfall pouring from a rock ledge <paramref name="height"/> up into a shallow pool, its column of
    /// water <paramref name="width"/> wide along x at <paramref name="position"/> (on the floor, on the flight
    /// plane). It looks like cover but is only water: nothing on it has a collider, so shots fly through.
    /// The cliff it falls from stands behind the flight plane.
    /// </summary>
    public static GameObject Waterfall(Vector3 position, float width = 0.7f, float height = 3.3f, Transform? parent = null)
    {
        var root = new GameObject("Waterfall");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        var rt = root.transform;
        var rock = Color.FromHex("#8F9384");
        var rockDark = Color.FromHex("#777B6E");
        var b = new MeshBatch();
        var boulder = MeshFactory.Rock(0.5f, 1, 31);
        // The cliff behind: stacked rocks up to the ledge, moss and ferns on top.
        for (int i = 0; i < 3; i++)
        {
            float y = 0.6f + i * (height / 3f);
            b.Add(boulder, PropKit.Trs(new Vector3(((i % 2) - 0.5f) * 0.35f, y, 1.25f), new Vector3(0f, i * 47f, 0f), new Vector3(1.9f, height / 2.2f, 1.2f)), Color.Lerp(rock, rockDark, (i % 3) * 0.4f), 0.1f);
        }
        b.Add(MeshFactory.Sphere(0.5f, 12, 8), PropKit.Trs(new Vector3(-0.6f, height * 0.55f, 1f), Vector3.Zero, new Vector3(0.5f, 0.9f, 0.4f)), Moss, 0.15f);
        // The ledge the water spills over, reaching forward over the flight plane.
        b.Add(boulder, PropKit.Trs(new Vector3(0f, height, 0.4f), new Vector3(0f, 20f, 0f), new Vector3(1.4f, 0.5f, 1.8f)), rock, 0.1f);
        b.Add(MeshFactory.Sphere(0.5f, 12, 8), PropKit.Trs(new Vector3(0.1f, height + 0.22f, 0.5f), Vector3.Zero, new Vector3(1.3f, 0.25f, 1.5f)), Moss, 0.15f);
        // The pool: a ring of stones round a shallow basin.
        int n = 12;
        for (int i = 0; i < n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            var p = new Vector3(MathF.Cos(a) * (width * 0.5f + 0.35f), 0.06f, MathF.Sin(a) * 0.75f);
            if (p.Z < -0.3f && MathF.Abs(p.X) < 0.2f) continue;
            b.Add(boulder, PropKit.Trs(p, new Vector3(0f, i * 31f, 0f), new Vector3(0.36f, 0.2f, 0.3f)), Color.Lerp(rock, rockDark, (i % 2) * 0.5f), 0.1f);
        }
        b.Build(rt, "Cliff");
        var pool = ContentKit.Part(rt, "Pool", ContentKit.Cached("waterfall pool", () => MeshFactory.Cylinder(1f, 0.02f, 28)),
            new Material("Pool Water") { color = Color.FromHex("#5FC8D8").WithAlpha(0.85f), smoothness = 0.8f, transparent = true }, new Vector3(0f, 0.03f, 0f), default, new Vector3(width * 0.5f + 0.3f, 1f, 0.72f));
        pool.castShadows = false;

        // The falling water: a column of streaming, see-through water from the ledge to the pool.
        var water = ContentKit.Part(rt, "Falling Water", ContentKit.Cached($"waterfall column {width:0.##} {height:0.##}", () => MeshFactory.RoundedBox(new Vector3(width, height, 1.1f), 0.2f, 3)),
            WaterfallMaterial, new Vector3(0f, height * 0.5f, 0.35f));
        water.castShadows = false;
        var scroll = water.gameObject.AddComponent<ScrollUV>();
        scroll.mRender = water;
        scroll.speed = new Vector2(0f, -1.2f);
        // Foam where it lands, and a fine spray.
        var foam = new MeshBatch();
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.Tau;
            foam.Add(MeshFactory.Sphere(0.5f, 10, 6), PropKit.Trs(new Vector3(MathF.Cos(a) * width * 0.45f, 0.08f, 0.35f + MathF.Sin(a) * 0.45f), Vector3.Zero, new Vector3(0.34f, 0.16f, 0.34f)), Color.white, 0.3f, shadows: false);
        }
        foam.Build(rt, "Foam");
        var spray = ContentKit.Node(rt, "Spray", new Vector3(0f, 0.1f, 0.35f), new Vector3(-90f, 0f, 0f)).gameObject.AddComponent<ParticleSystem>();
        spray.loop = true;
        spray.duration = 1f;
        spray.burstCount = 0;
        spray.rateOverTime = 14f;
        spray.shape = ParticleShape.Cone;
        spray.shapeRadius = width * 0.5f;
        spray.spreadAngle = 35f;
        spray.startSpeed = new FloatRange(0.3f, 0.8f);
        spray.startLifetime = new FloatRange(0.5f, 1f);
        spray.startSize = new FloatRange(0.12f, 0.25f);
        spray.startColor = new Color(1f, 1f, 1f, 0.55f);
        spray.endColor = new Color(1f, 1f, 1f, 0f);
        spray.maxParticles = 30;
        spray.gameObject.AddComponent<ParticlePrewarm>().seconds = 1f;
        return root;
    }

    private static Material? waterfallMaterial;

    /// <summary>Streaks of white in clear blue water, half see-through; the texture scrolls down the column.</summary>
    private static Material WaterfallMaterial => waterfallMaterial ??= new Material("Falling Water")
    {
        transparent = true,
        smoothness = 0.7f,
        mainTextureScale = new Vector2(2f, 3f),
        mainTexture = PropKit.Paint(32, 64, "Falling Water", (u, v) =>
        {
            float streak = 0.5f + 0.5f * MathF.Sin((u * 6f + PropKit.Noise2(u, v, 4, 3) * 1.5f) * MathF.Tau);
            float n = PropKit.Noise2(u, v, 3, 8);
            var c = Color.Lerp(Color.FromHex("#7FD6EA"), Color.white, Mathf.Clamp01(streak * 0.7f + n * 0.3f));
            return c.WithAlpha(0.38f + 0.3f * streak);
        }),
    };
}
