using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Every pet of the catalogue, by item name: a small floating friend about a third of a metre tall, its
/// centre at its object's origin, facing +Z. A pet is pure dressing: renderers only, no collider, no body.
/// Its object holds "Body", the moving parts the follower animates ("Wing L"/"Wing R" flap about their
/// own Z, "Spin" turns about its own Y) and two faces, "Happy" (shown) and "Sad" (shown once its owner has
/// died, with a tear).
/// </summary>
public static class PetBook
{
    public const string HappyName = "Happy", SadName = "Sad", WingL = "Wing L", WingR = "Wing R", SpinName = "Spin", BodyName = "Body";

    private static readonly Color Ink = ContentKit.Ink, White = SkinKit.White;

    /// <summary>A pet in the making.</summary>
    public sealed class Kit
    {
        public readonly MeshParts body = new(), glow = new();
        /// <summary>Wings: the left one's pieces, mirrored for the right, and where they hinge.</summary>
        public readonly MeshParts wing = new();
        public Vector3 wingAt;
        public readonly List<(MeshParts parts, Vector3 at)> spins = new();
        /// <summary>Where the eyes sit and how big they are.</summary>
        public Vector3 eyesAt = new(0f, 0.03f, 0.12f);
        public float eyeSpacing = 0.05f, eyeSize = 1f;
        public Color eyeWhite = White, pupil = Ink;
        public bool eyes = true;
    }

    public static readonly (string name, Action<Kit> build)[] All =
    [
        ("NoPet", static k => k.eyes = false),
        ("Ghost", Ghost),
        ("Bat", Bat),
        ("Bee", Bee),
        ("Drone", Drone),
        ("Ufo", Ufo),
        ("Chick", Chick),
        ("Jellyfish", Jellyfish),
        ("Dragon", Dragon),
        ("Owl", Owl),
        ("Slime", Slime),
        ("Wisp", Wisp),
    ];

    private static void Ghost(Kit k)
    {
        var sheet = Color.FromHex("#F2F4FF");
        k.body.Add(Shapes.Lathe("pet/ghost", () =>
        [
            new(0f, 0.15f), new(0.08f, 0.135f), new(0.125f, 0.08f), new(0.14f, 0f), new(0.145f, -0.08f), new(0.16f, -0.14f), new(0.12f, -0.13f),
            new(0.09f, -0.15f), new(0.05f, -0.12f), new(0f, -0.13f),
        ], 24), sheet, Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
            k.body.Add(Shapes.Capsule(0.03f, 0.1f, 8), sheet, new Vector3(0.145f * s, -0.02f, 0.02f), new Vector3(0f, 0f, 50f * s));
        k.body.Add(Shapes.Ball(0.02f, 8), SkinKit.Blush, new Vector3(0.075f, -0.02f, 0.12f));
        k.body.Add(Shapes.Ball(0.02f, 8), SkinKit.Blush, new Vector3(-0.075f, -0.02f, 0.12f));
        k.body.Add(Shapes.Ball(0.022f, 8), Ink, new Vector3(0f, -0.045f, 0.13f), default, new Vector3(1f, 1.3f, 0.5f));
        k.eyesAt = new Vector3(0f, 0.03f, 0.125f);
    }

    private static void Bat(Kit k)
    {
        var fur = Color.FromHex("#4B3A6B"); var wing = Color.FromHex("#2E2442");
        k.body.Add(Shapes.Ball(0.11f, 16), fur, Vector3.Zero);
        for (int s = -1; s <= 1; s += 2)
        {
            k.body.Add(Shapes.Cone(0.035f, 0.08f, 8), fur, new Vector3(0.06f * s, 0.12f, 0f), new Vector3(0f, 0f, -15f * s));
            k.body.Add(Shapes.Cone(0.01f, 0.025f, 6), White, new Vector3(0.022f * s, -0.05f, 0.095f), new Vector3(180f, 0f, 0f));
        }
        k.wing.Add(Shapes.Extrude("pet/bat/wing", () => [new(0f, 0.03f), new(0.12f, 0.09f), new(0.2f, 0.05f), new(0.19f, -0.01f), new(0.15f, 0.02f), new(0.12f, -0.03f), new(0.08f, 0.0f), new(0.04f, -0.04f), new(0f, -0.02f)], 0.012f), wing, Vector3.Zero);
        k.wingAt = new Vector3(0.08f, 0.01f, -0.02f);
        k.eyeWhite = Color.FromHex("#FFE45C");
        k.eyesAt = new Vector3(0f, 0.025f, 0.095f);
    }

    private static void Bee(Kit k)
    {
        var yellow = Color.FromHex("#FFD23F"); var stripe = Color.FromHex("#2A2D3E");
        k.body.Add(Shapes.Ball(0.11f, 18), yellow, Vector3.Zero, default, new Vector3(1f, 0.95f, 1.15f));
        k.body.Add(Shapes.Ring(0.105f, 0.016f, 24), stripe, new Vector3(0f, 0f, -0.03f), new Vector3(90f, 0f, 0f));
        k.body.Add(Shapes.Ring(0.085f, 0.016f, 24), stripe, new Vector3(0f, 0f, -0.085f), new Vector3(90f, 0f, 0f));
        k.body.Add(Shapes.Cone(0.03f, 0.06f, 8), stripe, new Vector3(0f, 0f, -0.15f), new Vector3(-90f, 0f, 0f));
        for (int s = -1; s <= 1; s += 2)
        {
            k.body.Add(Shapes.Tube("pet/bee/antenna", () => [new(0f, 0f, 0f), new(0.01f, 0.06f, 0.02f), new(0.03f, 0.09f, 0.03f)], 0.006f), stripe, Matrix4x4.CreateScale(s, 1f, 1f) * Matrix4x4.CreateTranslation(new Vector3(0.03f * s, 0.09f, 0.06f)));
            k.body.Add(Shapes.Ball(0.014f, 6), stripe, new Vector3(0.06f * s, 0.18f, 0.09f));
        }
        k.wing.Add(Shapes.Ball(0.08f, 12), Color.FromHex("#DFF6FF"), new Vector3(0.06f, 0.03f, 0f), new Vector3(0f, 0f, 30f), new Vector3(1f, 0.25f, 0.6f));
        k.wingAt = new Vector3(0.03f, 0.09f, -0.02f);
        k.eyesAt = new Vector3(0f, 0.02f, 0.115f);
    }

    private static void Drone(Kit k)
    {
        var shell = Color.FromHex("#E8ECF4"); var dark = Color.FromHex("#3A4258");
        k.body.Add(Shapes.Rounded(new Vector3(0.2f, 0.08f, 0.2f), 0.035f), shell, Vector3.Zero);
        k.body.Add(Shapes.Rounded(new Vector3(0.12f, 0.07f, 0.03f), 0.02f), dark, new Vector3(0f, -0.005f, 0.1f));
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + 90f * i) * Mathf.Deg2Rad;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            k.body.Add(Shapes.Capsule(0.014f, 0.14f, 8), dark, d * 0.12f, new Vector3(0f, 45f + 90f * i, 90f));
            k.body.Add(Shapes.Cylinder(0.018f, 0.03f, 10), dark, d * 0.18f + new Vector3(0f, 0.02f, 0f));
            var rotor = new MeshParts();
            rotor.Add(Shapes.Rounded(new Vector3(0.13f, 0.006f, 0.022f), 0.004f), Color.FromHex("#FF5A5A"), Vector3.Zero);
            rotor.Add(Shapes.Rounded(new Vector3(0.022f, 0.006f, 0.13f), 0.004f), Color.FromHex("#FF5A5A"), Vector3.Zero);
            k.spins.Add((rotor, d * 0.18f + new Vector3(0f, 0.04f, 0f)));
        }
        k.glow.Add(Shapes.Ball(0.012f, 6), Color.FromHex("#54E36B"), new Vector3(0.07f, 0.03f, 0.1f));
        k.eyeWhite = Color.FromHex("#8FE8FF");
        k.eyeSize = 0.7f;
        k.eyeSpacing = 0.03f;
        k.eyesAt = new Vector3(0f, -0.005f, 0.115f);
    }

    private static void Ufo(Kit k)
    {
        var hull = Color.FromHex("#B9C3D6"); var glass = Color.FromHex("#9FEBFF");
        var saucer = new MeshParts();
        saucer.Add(Shapes.Ball(0.17f, 24), hull, Vector3.Zero, default, new Vector3(1f, 0.28f, 1f));
        saucer.Add(Shapes.Ring(0.16f, 0.015f, 28), Color.FromHex("#5D6784"), Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            saucer.Add(Shapes.Ball(0.016f, 6), i % 2 == 0 ? Color.FromHex("#FFD23F") : Color.FromHex("#FF5AA5"), new Vector3(MathF.Sin(a) * 0.145f, -0.02f, MathF.Cos(a) * 0.145f));
        }
        k.spins.Add((saucer, new Vector3(0f, -0.03f, 0f)));
        k.body.Add(Shapes.Ball(0.085f, 18), glass, new Vector3(0f, 0.035f, 0f), default, new Vector3(1f, 0.9f, 1f));
        k.body.Add(Shapes.Ball(0.05f, 14), Color.FromHex("#A7F07A"), new Vector3(0f, 0.04f, 0f));
        k.eyeSize = 0.55f;
        k.eyeSpacing = 0.02f;
        k.eyeWhite = Color.FromHex("#1B1E33");
        k.pupil = Color.FromHex("#1B1E33");
        k.eyesAt = new Vector3(0f, 0.05f, 0.045f);
    }

    private static void Chick(Kit k)
    {
        var yellow = Color.FromHex("#FFE066"); var orange = Color.FromHex("#FF9A3C");
        k.body.Add(Shapes.Ball(0.12f, 18), yellow, Vector3.Zero);
        k.body.Add(Shapes.Cone(0.03f, 0.05f, 8), orange, new Vector3(0f, -0.01f, 0.13f), new Vector3(90f, 0f, 0f));
        k.body.Add(Shapes.Tube("pet/chick/tuft", () => [new(0f, 0f, 0f), new(0.01f, 0.04f, 0.01f), new(0.03f, 0.06f, 0.02f)], 0.012f), yellow, new Vector3(0f, 0.115f, 0.01f));
        for (int s = -1; s <= 1; s += 2) k.body.Add(Shapes.Ball(0.018f, 8), SkinKit.Blush, new Vector3(0.07f * s, -0.02f, 0.1f), default, new Vector3(1f, 0.6f, 0.4f));
        k.wing.Add(Shapes.Ball(0.05f, 12), Color.FromHex("#FFD23F"), new Vector3(0.03f, -0.02f, 0f), default, new Vector3(0.45f, 1f, 0.8f));
        k.wingAt = new Vector3(0.1f, 0f, -0.01f);
        k.eyesAt = new Vector3(0f, 0.035f, 0.105f);
    }

    private static void Jellyfish(Kit k)
    {
        var bell = Color.FromHex("#FF9AD5"); var tentacle = Color.FromHex("#E36BB5");
        k.body.Add(Shapes.Lathe("pet/jelly", () => [new(0f, 0.11f), new(0.08f, 0.1f), new(0.13f, 0.05f), new(0.15f, -0.02f), new(0.12f, -0.03f), new(0f, -0.01f)], 24), bell, Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Sin(a) * 0.09f, -0.03f, MathF.Cos(a) * 0.09f);
            k.body.Add(Shapes.Tube("pet/jelly/tentacle" + (i % 2), () => i % 2 == 0
                ? [new(0f, 0f, 0f), new(0.015f, -0.06f, 0f), new(-0.01f, -0.12f, 0f), new(0.01f, -0.18f, 0f)]
                : [new(0f, 0f, 0f), new(-0.015f, -0.05f, 0f), new(0.012f, -0.1f, 0f), new(-0.008f, -0.15f, 0f)], 0.012f), tentacle, at);
        }
        k.glow.Add(Shapes.Ball(0.018f, 8), White, new Vector3(-0.05f, 0.08f, 0.07f));
        k.eyesAt = new Vector3(0f, 0.02f, 0.13f);
    }

    private static void Dragon(Kit k)
    {
        var green = Color.FromHex("#3CCB7A"); var belly = Color.FromHex("#FFE9A8"); var horn = Color.FromHex("#FFF4DA");
        k.body.Add(Shapes.Ball(0.11f, 18), green, Vector3.Zero, default, new Vector3(1f, 0.95f, 1.05f));
        k.body.Add(Shapes.Ball(0.07f, 14), belly, new Vector3(0f, -0.03f, 0.06f), default, new Vector3(1f, 1f, 0.6f));
        k.body.Add(Shapes.Ball(0.05f, 12), green, new Vector3(0f, -0.02f, 0.11f), default, new Vector3(1.1f, 0.8f, 1f));
        for (int s = -1; s <= 1; s += 2)
        {
            k.body.Add(Shapes.Cone(0.022f, 0.07f, 8), horn, new Vector3(0.05f * s, 0.11f, -0.01f), new Vector3(-20f, 0f, -18f * s));
            k.body.Add(Shapes.Ball(0.008f, 6), Ink, new Vector3(0.02f * s, -0.01f, 0.155f));
        }
        foreach (var z in new[] { 0.02f, -0.04f, -0.09f }) k.body.Add(Shapes.Cone(0.018f, 0.04f, 6), Color.FromHex("#FF8A2A"), new Vector3(0f, 0.105f - MathF.Abs(z) * 0.3f, z), new Vector3(-20f, 0f, 0f));
        k.body.Add(Shapes.Tube("pet/dragon/tail", () => [new(0f, 0f, 0f), new(0f, -0.04f, -0.08f), new(0.04f, -0.02f, -0.15f), new(0.07f, 0.03f, -0.18f)], 0.022f), green, new Vector3(0f, -0.04f, -0.08f));
        k.body.Add(Shapes.Cone(0.03f, 0.05f, 3), Color.FromHex("#FF8A2A"), new Vector3(0.08f, 0.05f, -0.27f), new Vector3(0f, 0f, -60f));
        k.wing.Add(Shapes.Extrude("pet/dragon/wing", () => [new(0f, 0.02f), new(0.08f, 0.12f), new(0.16f, 0.1f), new(0.13f, 0.05f), new(0.15f, 0.0f), new(0.09f, 0.02f), new(0.05f, -0.03f)], 0.012f), Color.FromHex("#FF8A2A"), Vector3.Zero);
        k.wingAt = new Vector3(0.07f, 0.05f, -0.04f);
        k.eyesAt = new Vector3(0f, 0.045f, 0.09f);
    }

    private static void Owl(Kit k)
    {
        var brown = Color.FromHex("#9A6B44"); var cream = Color.FromHex("#F3E2C3");
        k.body.Add(Shapes.Ball(0.12f, 18), brown, Vector3.Zero, default, new Vector3(1f, 1.05f, 0.95f));
        k.body.Add(Shapes.Ball(0.08f, 14), cream, new Vector3(0f, -0.04f, 0.07f), default, new Vector3(1f, 1f, 0.55f));
        for (int s = -1; s <= 1; s += 2)
        {
            k.body.Add(Shapes.Cone(0.03f, 0.07f, 6), brown, new Vector3(0.07f * s, 0.12f, 0f), new Vector3(0f, 0f, -22f * s));
            k.body.Add(Shapes.Ring(0.038f, 0.01f, 16), Color.FromHex("#FFB03A"), new Vector3(0.045f * s, 0.035f, 0.105f), new Vector3(90f, 0f, 0f));
        }
        k.body.Add(Shapes.Cone(0.018f, 0.04f, 6), Color.FromHex("#FFB03A"), new Vector3(0f, -0.005f, 0.12f), new Vector3(150f, 0f, 0f));
        k.wing.Add(Shapes.Ball(0.06f, 12), Color.FromHex("#7A5232"), new Vector3(0.02f, -0.03f, 0f), default, new Vector3(0.4f, 1f, 0.8f));
        k.wingAt = new Vector3(0.11f, 0.01f, -0.01f);
        k.eyeSpacing = 0.045f;
        k.eyeSize = 1.05f;
        k.eyesAt = new Vector3(0f, 0.035f, 0.11f);
    }

    private static void Slime(Kit k)
    {
        var goo = Color.FromHex("#6BE38B");
        k.body.Add(Shapes.Lathe("pet/slime", () => [new(0f, 0.09f), new(0.07f, 0.08f), new(0.12f, 0.03f), new(0.15f, -0.05f), new(0.14f, -0.09f), new(0f, -0.09f)], 24), goo, Vector3.Zero);
        k.body.Add(Shapes.Ball(0.03f, 10), Color.FromHex("#A9F5BE"), new Vector3(-0.06f, 0.05f, 0.07f), default, new Vector3(1f, 0.7f, 0.5f));
        k.glow.Add(Shapes.Ball(0.015f, 6), White, new Vector3(-0.07f, 0.06f, 0.085f));
        k.body.Add(Shapes.Ball(0.02f, 8), Color.FromHex("#2E7A4A"), new Vector3(0f, -0.03f, 0.13f), default, new Vector3(1.4f, 0.7f, 0.5f));
        k.eyesAt = new Vector3(0f, 0.02f, 0.12f);
    }

    private static void Wisp(Kit k)
    {
        var core = Color.FromHex("#7CF7FF");
        k.glow.Add(Shapes.Ball(0.1f, 18), core, Vector3.Zero);
        k.glow.Add(Shapes.Cone(0.07f, 0.14f, 12), core, new Vector3(0f, 0.12f, -0.02f), new Vector3(-20f, 0f, 0f));
        k.body.Add(Shapes.Ball(0.13f, 18), Color.FromHex("#3AA7D6"), new Vector3(0f, -0.01f, -0.03f), default, new Vector3(1f, 0.9f, 0.6f));
        foreach (var (x, y, z) in new[] { (0.14f, 0.08f, 0f), (-0.13f, -0.06f, 0.02f), (0.05f, -0.14f, 0.03f) })
            k.glow.Add(Shapes.Ball(0.014f, 6), White, new Vector3(x, y, z));
        k.eyeWhite = Color.FromHex("#1B1E33");
        k.pupil = Color.FromHex("#1B1E33");
        k.eyeSize = 0.75f;
        k.eyesAt = new Vector3(0f, 0.01f, 0.095f);
    }

    // ---- building --------------------------------------------------------------------------------------

    private sealed class Made
    {
        public Mesh? body, glow, wing, wingRight, happy, happyGlints, sad, tear;
        public Vector3 wingAt;
        public readonly List<(Mesh mesh, Vector3 at)> spins = new();
        public IEnumerable<Mesh?> meshes => spins.Select(s => (Mesh?)s.mesh).Concat([body, glow, wing, wingRight, happy, happyGlints, sad, tear]);
    }

    /// <summary>Pets made lately or still shown somewhere.</summary>
    private static readonly ModelCache<string, Made> made = new(TimeSpan.FromSeconds(3), m => m.meshes, StringComparer.Ordinal);
    private static readonly Dictionary<string, Action<Kit>> byName = All.ToDictionary(e => e.name, e => e.build, StringComparer.Ordinal);

    public static bool Has(string name) => byName.ContainsKey(name);

    private static Made Make(string name) => made.Get(name, static name =>
    {
        var k = new Kit();
        byName[name](k);
        var m = new Made { wingAt = k.wingAt };
        if (!k.body.isEmpty) m.body = k.body.Build(name);
        if (!k.glow.isEmpty) m.glow = k.glow.Build(name + " glow");
        if (!k.wing.isEmpty)
        {
            m.wing = k.wing.Build(name + " wing");
            // The right wing is the left one seen in a mirror (merging turns its triangles round).
            m.wingRight = new MeshParts().Add(k.wing, Matrix4x4.CreateScale(-1f, 1f, 1f)).Build(name + " wing right");
        }
        foreach (var (parts, at) in k.spins) m.spins.Add((parts.Build(name + " spin"), at));
        if (k.eyes)
        {
            var happy = new MeshParts(); var glints = new MeshParts(); var sad = new MeshParts(); var tear = new MeshParts();
            float e = k.eyeSize;
            for (int s = -1; s <= 1; s += 2)
            {
                var at = k.eyesAt + new Vector3(k.eyeSpacing * s, 0f, 0f);
                happy.Add(Shapes.Ball(0.03f, 12), k.eyeWhite, at, default, new Vector3(1f, 1.15f, 0.55f) * e);
                happy.Add(Shapes.Ball(0.018f, 10), k.pupil, at + new Vector3(0f, -0.004f, 0.014f) * e, default, new Vector3(1f, 1.1f, 0.5f) * e);
                glints.Add(Shapes.Ball(0.007f, 6), White, at + new Vector3(0.007f, 0.011f, 0.022f) * e);
                // Sad: the eyes closed to downturned arcs under brows tipped up towards the middle.
                sad.Add(Shapes.Capsule(0.007f, 0.045f, 6), Ink, at + new Vector3(0f, -0.004f, 0.01f), new Vector3(0f, 0f, 90f + 18f * s), Vector3.One * e);
                sad.Add(Shapes.Capsule(0.006f, 0.04f, 6), Ink, at + new Vector3(0f, 0.03f, 0.006f) * e, new Vector3(0f, 0f, 90f - 25f * s), Vector3.One * e);
            }
            tear.Add(Shapes.Ball(0.014f, 8), Color.FromHex("#7FD4FF"), k.eyesAt + new Vector3(k.eyeSpacing + 0.006f, -0.035f, 0.012f), default, new Vector3(1f, 1.4f, 0.8f));
            m.happy = happy.Build(name + " happy");
            m.happyGlints = glints.Build(name + " glints");
            m.sad = sad.Build(name + " sad");
            m.tear = tear.Build(name + " tear");
        }
        return m;
    });

    /// <summary>The pet <paramref name="name"/> under <paramref name="pet"/>, its origin the pet's centre.</summary>
    public static void Build(string name, Transform pet)
    {
        var m = Make(name);
        var lit = ContentKit.Mat(Color.white, 0.5f);
        var glowMat = ContentKit.Mat(Color.white, 0f, unlit: true);
        if (m.body != null) MeshRenderer.Create(BodyName, m.body, lit, pet, Vector3.Zero);
        if (m.glow != null) MeshRenderer.Create("Glow", m.glow, glowMat, pet, Vector3.Zero).castShadows = false;
        if (m.wing != null)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // The kit's wing reaches out along +X, the pet's right.
                var hinge = ContentKit.Node(pet, s > 0 ? WingR : WingL, new Vector3(m.wingAt.X * s, m.wingAt.Y, m.wingAt.Z));
                MeshRenderer.Create("Wing", s > 0 ? m.wing : m.wingRight!, lit, hinge, Vector3.Zero);
            }
        }
        foreach (var (mesh, at) in m.spins)
        {
            var spin = ContentKit.Node(pet, SpinName, at);
            MeshRenderer.Create("Rotor", mesh, lit, spin, Vector3.Zero);
        }
        if (m.happy != null)
        {
            var happy = ContentKit.Node(pet, HappyName);
            MeshRenderer.Create("Eyes", m.happy, ContentKit.Mat(Color.white, 0.6f), happy, Vector3.Zero);
            MeshRenderer.Create("Glints", m.happyGlints!, glowMat, happy, Vector3.Zero).castShadows = false;
            var sad = ContentKit.Node(pet, SadName);
            MeshRenderer.Create("Eyes", m.sad!, ContentKit.Mat(Color.white, 0.4f), sad, Vector3.Zero);
            MeshRenderer.Create("Tear", m.tear!, ContentKit.Mat(Color.white, 0.7f), sad, Vector3.Zero);
            sad.gameObject.SetActive(false);
        }
    }
}
