using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>The parts of a dock crane, as <see cref="Props.Crane"/> builds them.</summary>
public sealed class CraneProp
{
    public required GameObject root;
    /// <summary>The cargo pallet on the hook (its top at its origin's height + <see cref="Props.PalletHeight"/>):
    /// animate it to hoist the load; whatever stands on it rides along as its child.</summary>
    public required Transform pallet;
    /// <summary>The cable from the jib's tip down to the hook, one unit long before scaling: scale its y to
    /// the cable's length (<see cref="Props.CableLength"/>).</summary>
    public required Transform cable;
    /// <summary>The tip of the jib the cable hangs from (local to the crane's parent).</summary>
    public required Vector3 jibTip;
}

/// <summary>Harbour pieces: a dock crane with a pallet on its hook, a barrel of gunpowder, a shed wall with a
/// porthole.</summary>
public static partial class Props
{
    public const float PalletHeight = 0.16f;
    /// <summary>How high the hook rides above the pallet's top.</summary>
    public const float HookAbovePallet = 2.05f;

    /// <summary>
    /// A red dock crane: its tower stands at <paramref name="towerX"/> behind the flight plane, its jib reaches
    /// out at <paramref name="jibHeight"/> to over <paramref name="hookX"/>, where a cable hangs down to a hook
    /// with four slings holding a pallet on the floor. The tower has a solid base that stops shots; the
    /// pallet is solid (a bullet under it flies on, one at its height stops). Positions are in the parent's
    /// space; the pallet and cable are children of the crane's root, named "Pallet" and "Cable".
    /// </summary>
    public static CraneProp Crane(float towerX, float hookX, float jibHeight = 4.4f, float z = 1f, Transform? parent = null)
    {
        var root = Root("Crane", Vector3.Zero, 0f, parent);
        var rt = root.transform;
        var red = ContentKit.Mat(Color.FromHex("#E25A45"), 0.35f);
        var dark = ContentKit.Mat(ContentKit.MetalDark, 0.55f);
        var yellow = ContentKit.Mat(Color.FromHex("#FFC23D"), 0.4f);
        const float towerZ = 1.9f;

        // Base block, tower of four legs with cross braces, cab and counterweight.
        var baseGo = ContentKit.Part(rt, "Base", ContentKit.Cached("crane base", () => MeshFactory.RoundedBox(new Vector3(1.3f, 0.6f, 1.3f), 0.08f, 3)), dark,
            new Vector3(towerX, 0.3f, towerZ)).gameObject;
        baseGo.AddComponent<BoxCollider>().size = new Vector3(1.3f, 0.6f, 1.3f);
        float legH = jibHeight - 0.6f;
        var leg = ContentKit.Cached($"crane leg {legH:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.1f, legH, 0.1f), 0.02f, 2));
        foreach (float dx in new[] { -0.35f, 0.35f })
            foreach (float dz in new[] { -0.35f, 0.35f })
                ContentKit.Part(rt, "Leg", leg, red, new Vector3(towerX + dx, 0.6f + legH * 0.5f, towerZ + dz));
        var brace = ContentKit.Cached("crane brace", () => MeshFactory.RoundedBox(new Vector3(0.06f, 0.95f, 0.06f), 0.015f, 2));
        for (float y = 1.0f; y < jibHeight - 0.4f; y += 0.7f)
            foreach (float dz in new[] { -0.36f, 0.36f })
                ContentKit.Part(rt, "Brace", brace, red, new Vector3(towerX, y + 0.35f, towerZ + dz), new Vector3(0f, 0f, 42f));
        ContentKit.Part(rt, "Cab", ContentKit.Cached("crane cab", () => MeshFactory.RoundedBox(new Vector3(0.9f, 0.7f, 0.8f), 0.08f, 3)), yellow,
            new Vector3(towerX, jibHeight + 0.1f, towerZ));
        ContentKit.Part(rt, "Window", ContentKit.Cached("crane window", () => MeshFactory.RoundedBox(new Vector3(0.5f, 0.3f, 0.04f), 0.05f, 2)),
            ContentKit.Mat(Color.FromHex("#9FD8FF"), 0.9f), new Vector3(towerX, jibHeight + 0.2f, towerZ - 0.41f));

        // The jib: from the cab out over the hook and a little beyond, with a counter-jib behind.
        float side = MathF.Sign(hookX - towerX);
        var jibFrom = new Vector3(towerX + side * -0.55f, jibHeight + 0.5f, towerZ);
        var jibTo = new Vector3(hookX + side * 0.35f, jibHeight + 0.5f, z);
        Girder(rt, jibFrom, jibTo, red);
        ContentKit.Part(rt, "Counterweight", ContentKit.Cached("crane counterweight", () => MeshFactory.RoundedBox(new Vector3(0.45f, 0.5f, 0.6f), 0.06f, 3)), dark,
            jibFrom + new Vector3(0f, -0.3f, 0f));
        var tip = new Vector3(hookX, jibHeight + 0.42f, z);
        ContentKit.Part(rt, "Trolley", ContentKit.Cached("crane trolley", () => MeshFactory.RoundedBox(new Vector3(0.36f, 0.16f, 0.36f), 0.04f, 2)), dark, tip + new Vector3(0f, -0.02f, 0f));

        // The cable: a unit tube hanging from the trolley, scaled to length by whoever hoists.
        var cable = ContentKit.Node(rt, "Cable", tip);
        ContentKit.Part(cable, "Wire", ContentKit.Cached("crane cable", () => MeshFactory.Tube([Vector3.Zero, new Vector3(0f, -1f, 0f)], 0.025f, 6)), dark);
        cable.localScale = new Vector3(1f, tip.Y - PalletHeight - HookAbovePallet, 1f);

        // The pallet with its hook and slings.
        var pallet = ContentKit.Node(rt, "Pallet", new Vector3(hookX, 0f, z));
        var boards = ContentKit.Part(pallet, "Boards", ContentKit.Cached("pallet", PalletMesh), ContentKit.Mat(Color.white, 0.2f));
        // Hoisted by animation: a kinematic body carries its collider.
        var pb = pallet.gameObject.AddComponent<Rigidbody>();
        pb.isKinematic = true;
        pb.useGravity = false;
        var pc = pallet.gameObject.AddComponent<BoxCollider>();
        pc.center = new Vector3(0f, PalletHeight * 0.5f, 0f);
        pc.size = new Vector3(1.2f, PalletHeight, 1.0f);
        _ = boards;
        var hook = new Vector3(0f, PalletHeight + HookAbovePallet, 0f);
        ContentKit.Part(pallet, "Hook Block", ContentKit.Cached("hook block crane", () => MeshFactory.RoundedBox(new Vector3(0.24f, 0.2f, 0.16f), 0.04f, 2)), yellow, hook + new Vector3(0f, -0.04f, 0f));
        ContentKit.Part(pallet, "Hook", ContentKit.Cached("crane hook", () => MeshFactory.Torus(0.09f, 0.025f, 14, 6)), dark, hook + new Vector3(0f, -0.2f, 0f), new Vector3(90f, 0f, 0f));
        var sling = ContentKit.Cached("crane sling", () => MeshFactory.Tube([Vector3.Zero, new Vector3(0f, 1f, 0f)], 0.014f, 5));
        foreach (float sx in new[] { -0.52f, 0.52f })
            foreach (float sz in new[] { -0.42f, 0.42f })
            {
                var from = new Vector3(sx, PalletHeight, sz);
                var to = hook + new Vector3(0f, -0.26f, 0f);
                var s = ContentKit.Part(pallet, "Sling", sling, dark, from);
                s.transform.localRotation = Rotation.FromTo(Vector3.UnitY, Vector3.Normalize(to - from));
                s.transform.localScale = new Vector3(1f, Vector3.Distance(from, to), 1f);
            }
        return new CraneProp { root = root, pallet = pallet, cable = cable, jibTip = tip };
    }

    /// <summary>Length of the crane's cable when its pallet's origin is at <paramref name="palletY"/>.</summary>
    public static float CableLength(CraneProp crane, float palletY) => crane.jibTip.Y - palletY - PalletHeight - HookAbovePallet;

    /// <summary>A lattice girder: two chords with diagonals between them.</summary>
    private static void Girder(Transform parent, Vector3 from, Vector3 to, Material mat)
    {
        var d = to - from;
        float len = d.Length();
        var t = ContentKit.Node(parent, "Jib", (from + to) * 0.5f);
        t.localRotation = Rotation.FromTo(Vector3.UnitX, d / len);
        var chord = ContentKit.Cached($"girder chord {len:0.##}", () => MeshFactory.RoundedBox(new Vector3(len, 0.08f, 0.08f), 0.02f, 2));
        ContentKit.Part(t, "Chord", chord, mat, new Vector3(0f, 0.14f, 0f));
        ContentKit.Part(t, "Chord", chord, mat, new Vector3(0f, -0.14f, 0f));
        var diag = ContentKit.Cached("girder diagonal", () => MeshFactory.RoundedBox(new Vector3(0.05f, 0.36f, 0.05f), 0.012f, 2));
        int n = Math.Max(2, (int)(len / 0.32f));
        for (int i = 0; i <= n; i++)
            ContentKit.Part(t, "Diagonal", diag, mat, new Vector3(-len * 0.5f + len * i / n, 0f, 0f), new Vector3(0f, 0f, i % 2 == 0 ? 35f : -35f));
    }

    /// <summary>Slats on three runners, in two woods.</summary>
    private static Mesh PalletMesh()
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var slat = MeshFactory.RoundedBox(new Vector3(1.2f, 0.04f, 0.17f), 0.015f, 2);
        for (int i = 0; i < 5; i++)
            parts.Add((slat, PropKit.At(new Vector3(0f, PalletHeight - 0.02f, -0.4f + i * 0.2f)), i % 2 == 0 ? ContentKit.Wood : Color.Lerp(ContentKit.Wood, ContentKit.WoodDark, 0.3f)));
        var runner = MeshFactory.RoundedBox(new Vector3(0.14f, PalletHeight - 0.04f, 1.0f), 0.02f, 2);
        foreach (float x in new[] { -0.5f, 0f, 0.5f })
            parts.Add((runner, PropKit.At(new Vector3(x, (PalletHeight - 0.04f) * 0.5f, 0f)), ContentKit.WoodDark));
        return MeshFactory.Combine(parts.ToArray());
    }

    // ---- the powder barrel ----------------------------------------------------------------------------

    public const float KegHeight = 0.85f, KegRadius = 0.32f;

    /// <summary>
    /// A black barrel of gunpowder standing at <paramref name="position"/>: red hoops, a skull-and-crossbones
    /// label turned to the camera and a short fuse on its lid. It stops shots like any barrel, but any hit sets
    /// it off (<see cref="PowderKeg"/>): a blast that kills every character within 2 m and sets off the other
    /// barrels in reach. With <paramref name="onTop"/> it stands on that barrel instead (its lid).
    /// </summary>
    public static PowderKeg PowderKeg(Vector3 position, Transform? parent = null, PowderKeg? onTop = null)
    {
        var root = Root("Powder Keg", position, 0f, parent);
        if (onTop != null) root.transform.position = onTop.transform.position + new Vector3(0f, KegHeight, 0f);
        var rt = root.transform;
        ContentKit.Part(rt, "Barrel", ContentKit.Cached("powder keg", KegMesh), ContentKit.Mat(Color.white, 0.35f), new Vector3(0f, KegHeight * 0.5f, 0f));
        var label = ContentKit.Part(rt, "Label", ContentKit.Cached("keg label", () => MeshFactory.Plane(0.4f, 0.4f, 1, 1)),
            new Material("Keg Label") { mainTexture = KegLabel, smoothness = 0.2f }, new Vector3(0f, KegHeight * 0.52f, -KegRadius - 0.012f), new Vector3(-90f, 0f, 0f));
        label.castShadows = false;
        ContentKit.Part(rt, "Fuse", ContentKit.Cached("keg fuse", () => MeshFactory.Tube([Vector3.Zero, new Vector3(0.03f, 0.1f, 0f), new Vector3(0.09f, 0.16f, 0f)], 0.014f, 6)),
            ContentKit.Mat(ContentKit.Rope, 0.2f), new Vector3(0.08f, KegHeight, -0.05f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, KegHeight * 0.5f, 0f);
        c.size = new Vector3(KegRadius * 1.9f, KegHeight, KegRadius * 1.9f);
        var keg = root.AddComponent<PowderKeg>();
        var fx = WeaponEffects.Explosion(rt);
        fx.transform.localPosition = new Vector3(0f, KegHeight * 0.5f, 0f);
        fx.transform.localScale = new Vector3(1.5f);
        keg.effect = fx.gameObject;
        return keg;
    }

    /// <summary>Dark staves with red hoops.</summary>
    private static Mesh KegMesh()
    {
        float r = KegRadius, h = KegHeight;
        var profile = new List<Vector2> { new(0f, -h / 2), new(r * 0.85f, -h / 2), new(r, 0f), new(r * 0.85f, h / 2), new(0f, h / 2) };
        var staves = MeshFactory.Lathe(profile, 18, 60f);
        var hoop = MeshFactory.Torus(r * 0.97f, 0.022f, 22, 6);
        var hoopMid = MeshFactory.Torus(r * 1.005f, 0.022f, 22, 6);
        var red = Color.FromHex("#E0453C");
        return MeshFactory.Combine(
            (staves, Matrix4x4.Identity, Color.FromHex("#3A3442")),
            (hoop, PropKit.At(new Vector3(0f, h * 0.36f, 0f)), red),
            (hoopMid, PropKit.At(new Vector3(0f, 0f, 0f)), red),
            (hoop, PropKit.At(new Vector3(0f, -h * 0.36f, 0f)), red));
    }

    private static Texture2D? kegLabel;

    /// <summary>A skull and crossbones on a cream disc with a red rim.</summary>
    private static Texture2D KegLabel => kegLabel ??= PropKit.Paint(64, 64, "Keg Label", (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        float disc = p.Length();
        var ink = Color.FromHex("#2A2533");
        var c = Color.Lerp(Color.FromHex("#F6E7C8"), Color.FromHex("#E0453C"), PropKit.Cover(0.4f - disc, 0.03f));
        // Crossbones behind the skull.
        float bones = MathF.Min(PropKit.Segment(p, new Vector2(-0.24f, -0.22f), new Vector2(0.24f, 0.14f)),
                                PropKit.Segment(p, new Vector2(0.24f, -0.22f), new Vector2(-0.24f, 0.14f))) - 0.035f;
        c = Color.Lerp(c, ink, PropKit.Cover(bones, 0.02f));
        // The skull: a round cranium and a jaw, with two eyes and a nose left in cream.
        float skull = MathF.Min((p - new Vector2(0f, 0.05f)).Length() - 0.17f, PropKit.RoundBox(p, new Vector2(0f, -0.1f), new Vector2(0.1f, 0.07f), 0.03f));
        c = Color.Lerp(c, ink, PropKit.Cover(skull, 0.02f));
        float eyes = MathF.Min((p - new Vector2(-0.07f, 0.05f)).Length(), (p - new Vector2(0.07f, 0.05f)).Length()) - 0.045f;
        float nose = (p - new Vector2(0f, -0.03f)).Length() - 0.022f;
        c = Color.Lerp(c, Color.FromHex("#F6E7C8"), PropKit.Cover(MathF.Min(eyes, nose), 0.02f));
        return disc > 0.46f ? Color.FromHex("#3A3442") : c;
    }, WrapMode.Clamp);

    // ---- the porthole wall ----------------------------------------------------------------------------

    /// <summary>
    /// A boat shed's plank wall standing across the line of fire at <paramref name="position"/> (its foot),
    /// <paramref name="depth"/> deep along z and <paramref name="height"/> tall, with an open round window of
    /// <paramref name="windowRadius"/> whose centre is <paramref name="windowHeight"/> up on the flight plane.
    /// Shots through the window fly on; the rest of the wall stops them (the opening that lets them through
    /// is the square inside the round window). Seen from the front such a wall is edge-on, so its look is
    /// turned <paramref name="turnToCamera"/> degrees to show its face and window; the colliders stay square
    /// to the line of fire.
    /// </summary>
    public static PropPiece PortholeWall(Vector3 position, float windowHeight, float windowRadius = 0.22f, float height = 2.0f, float depth = 1.4f,
        float turnToCamera = 38f, Transform? parent = null)
    {
        var root = Root("Porthole Wall", position, 0f, parent);
        var rt = root.transform;
        const float thick = 0.12f;
        float zw = Bullet.FlightPlaneZ - position.Z;    // the window sits on the flight plane
        float h = windowRadius * 0.7071f;               // half the square that lets shots through
        float lo = windowHeight - h, hi = windowHeight + h;
        float back = depth * 0.5f, front = -depth * 0.5f;
        Collider? first = null;
        void Solid(string name, Vector3 centre, Vector3 size)
        {
            var go = ContentKit.Node(rt, name, centre).gameObject;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            first ??= box;
        }
        Solid("Below Window", new Vector3(0f, lo * 0.5f, 0f), new Vector3(thick, lo, depth));
        Solid("Above Window", new Vector3(0f, (hi + height) * 0.5f, 0f), new Vector3(thick, height - hi, depth));
        Solid("Before Window", new Vector3(0f, windowHeight, (front + zw - h) * 0.5f), new Vector3(thick, 2f * h, zw - h - front));
        Solid("Behind Window", new Vector3(0f, windowHeight, (back + zw + h) * 0.5f), new Vector3(thick, 2f * h, back - zw - h));

        var look = ContentKit.Node(rt, "Look", Vector3.Zero, new Vector3(0f, turnToCamera, 0f));
        ContentKit.Part(look, "Planks", ContentKit.Cached($"porthole wall {windowHeight:0.##} {windowRadius:0.##} {height:0.##} {depth:0.##} {zw:0.##}",
            () => PortholePlanks(windowHeight, windowRadius, height, depth, zw, thick)), ContentKit.Mat(Color.white, 0.2f));
        var brass = ContentKit.Mat(Color.FromHex("#E0B04A"), 0.7f);
        foreach (float side in new[] { -1f, 1f })
            ContentKit.Part(look, "Porthole", ContentKit.Cached($"porthole ring {windowRadius:0.##}", () => MeshFactory.Torus(windowRadius + 0.03f, 0.055f, 28, 8)), brass,
                new Vector3(side * (thick * 0.5f + 0.01f), windowHeight, zw), new Vector3(0f, 0f, 90f));
        return new PropPiece(root, first!, rt.TransformPoint(new Vector3(0f, height, 0f)));
    }

    /// <summary>Vertical planks across the wall's depth, each broken around the window, with a roof-edge board on top.</summary>
    private static Mesh PortholePlanks(float windowHeight, float radius, float height, float depth, float zw, float thick)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var rng = new Random(3);
        int n = Math.Max(4, (int)MathF.Round(depth / 0.17f));
        float pw = depth / n;
        for (int i = 0; i < n; i++)
        {
            float z = -depth * 0.5f + pw * (i + 0.5f);
            var c = Color.Lerp(Color.FromHex("#B9794A"), Color.FromHex("#9A6238"), (float)rng.NextDouble() * 0.7f);
            float dz = MathF.Abs(z - zw);
            if (dz >= radius) { parts.Add((MeshFactory.RoundedBox(new Vector3(thick, height, pw - 0.02f), 0.02f, 2), PropKit.At(new Vector3(0f, height * 0.5f, z)), c)); continue; }
            // Around the round opening: the plank stops where the circle is at this depth.
            float half = MathF.Sqrt(MathF.Max(0f, radius * radius - dz * dz));
            float a = windowHeight - half, b = windowHeight + half;
            parts.Add((MeshFactory.RoundedBox(new Vector3(thick, a, pw - 0.02f), 0.02f, 2), PropKit.At(new Vector3(0f, a * 0.5f, z)), c));
            parts.Add((MeshFactory.RoundedBox(new Vector3(thick, height - b, pw - 0.02f), 0.02f, 2), PropKit.At(new Vector3(0f, (b + height) * 0.5f, z)), c));
        }
        parts.Add((MeshFactory.RoundedBox(new Vector3(thick + 0.08f, 0.12f, depth + 0.1f), 0.03f, 2), PropKit.At(new Vector3(0f, height + 0.03f, 0f)), Color.FromHex("#F2F4F8")));
        parts.Add((MeshFactory.RoundedBox(new Vector3(thick + 0.06f, 0.1f, depth + 0.06f), 0.03f, 2), PropKit.At(new Vector3(0f, 0.05f, 0f)), Color.FromHex("#F2F4F8")));
        return MeshFactory.Combine(parts.ToArray());
    }
}
