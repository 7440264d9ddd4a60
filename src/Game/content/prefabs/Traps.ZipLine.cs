namespace GrimGuess.Game;

/// <summary>The parts of a zip-line, as <see cref="Traps.ZipLine"/> wires them.</summary>
public sealed class ZipLineTrap
{
    public required GameObject root;
    public required ZipRider rider;
    /// <summary>The tether that holds the trolley at the top: a hit on it lets the trolley go.</summary>
    public required Rope tether;
}

public static partial class Traps
{
    /// <summary>
    /// A cable slung from <paramref name="upper"/> down to a post at <paramref name="lower"/> (world, on the
    /// flight plane) with a trolley at its top end carrying a heavy net of coconuts <paramref name="drop"/>
    /// below the cable. A liana tethers the trolley down to a peg at <paramref name="peg"/> (on the floor);
    /// a hit on the liana lets the trolley go and it runs down the cable, the coconuts sweeping through
    /// whatever stands under the cable's low end.
    /// </summary>
    public static ZipLineTrap ZipLine(Vector3 upper, Vector3 lower, Vector3 peg, float drop = 0.6f, Transform? parent = null)
    {
        var root = new GameObject("Zip Line");
        if (parent != null) root.transform.SetParent(parent, false);
        var rt = root.transform;
        var iron = ContentKit.Mat(ContentKit.MetalDark, 0.6f);

        // The cable and the post at its low end.
        var b = new MeshBatch();
        b.Add(MeshFactory.Tube([upper, lower], 0.025f, 6), Matrix4x4.Identity, Color.FromHex("#4A4F5E"), 0.5f);
        float postH = lower.Y + 0.35f;
        b.Add(MeshFactory.RoundedBox(new Vector3(0.18f, postH, 0.18f), 0.04f, 2), PropKit.At(new Vector3(lower.X - 0.1f, postH * 0.5f, lower.Z + 0.05f)), Color.FromHex("#8C6A4A"), 0.15f);
        b.Add(MeshFactory.RoundedBox(new Vector3(0.26f, 0.1f, 0.26f), 0.03f, 2), PropKit.At(new Vector3(lower.X - 0.1f, postH, lower.Z + 0.05f)), Color.FromHex("#6E5238"), 0.15f);
        b.Add(MeshFactory.Sphere(0.5f, 10, 6), PropKit.Trs(new Vector3(lower.X - 0.1f, 0.08f, lower.Z + 0.05f), Vector3.Zero, new Vector3(0.5f, 0.16f, 0.5f)), Props.Moss, 0.15f);
        b.Add(MeshFactory.Torus(0.08f, 0.02f, 12, 6), PropKit.Trs(upper, new Vector3(90f, 0f, 0f), Vector3.One), iron.color, 0.6f);
        b.Build(rt, "Cable");

        // The trolley: a pulley on the cable, a hanger and a net of coconuts with the harm of a stone.
        var go = new GameObject("Zip Trolley");
        go.transform.SetParent(rt, false);
        go.transform.position = upper - new Vector3(0f, drop, 0f);
        var slope = Vector3.Normalize(lower - upper);
        float tilt = MathF.Atan2(slope.Y, slope.X) * Mathf.Rad2Deg;
        ContentKit.Part(go.transform, "Pulley", ContentKit.Cached("zip pulley", () => MeshFactory.Torus(0.1f, 0.035f, 16, 6)), iron, new Vector3(0f, drop, 0f), new Vector3(90f, 0f, tilt));
        ContentKit.Part(go.transform, "Hanger", ContentKit.Cached($"zip hanger {drop:0.##}", () => MeshFactory.Cylinder(0.02f, drop - 0.2f, 6)), iron, new Vector3(0f, drop * 0.5f + 0.1f, 0f));
        var nut = ContentKit.Cached("coconut", () => MeshFactory.Sphere(0.5f, 16, 10));
        var shell = ContentKit.Mat(Color.FromHex("#8A5A32"), 0.25f);
        foreach (var p in new[] { new Vector3(-0.2f, -0.06f, -0.1f), new Vector3(0.2f, -0.08f, -0.08f), new Vector3(0f, -0.26f, -0.14f), new Vector3(0f, 0.02f, 0.14f), new Vector3(0f, 0.16f, -0.06f), new Vector3(-0.1f, -0.3f, 0.1f) })
            ContentKit.Part(go.transform, "Coconut", nut, shell, p, new Vector3(p.X * 90f, p.Y * 120f, 0f), new Vector3(0.36f, 0.33f, 0.33f));
        // The net: a few cords round the bunch.
        var cord = ContentKit.Cached("zip net cord", () => MeshFactory.Torus(0.3f, 0.015f, 20, 4));
        var cordMat = ContentKit.Mat(ContentKit.Rope, 0.2f);
        foreach (var e in new[] { new Vector3(90f, 0f, 0f), new Vector3(90f, 60f, 0f), new Vector3(90f, 120f, 0f) })
            ContentKit.Part(go.transform, "Net Cord", cord, cordMat, new Vector3(0f, -0.06f, 0f), e).castShadows = false;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 6f;
        body.isKinematic = true;
        body.useGravity = false;
        var harm = ContentKit.Node(go.transform, "Harm", new Vector3(0f, -0.04f, 0f)).gameObject.AddComponent<SphereCollider>();
        harm.radius = 0.4f;
        harm.isTrigger = true;
        var stone = go.AddComponent<Stone>();
        stone.mrigidbody = body;
        stone.springJoint = go.AddComponent<SpringJoint>();
        var rider = go.AddComponent<ZipRider>();
        rider.stone = stone;
        rider.upper = upper;
        rider.lower = lower;
        rider.drop = drop;
        var whizz = ContentKit.Node(go.transform, "Release Sound").gameObject;
        whizz.SetActive(false);
        GameSounds.Source(whizz, SoundNames.RopeSnap, playOnAwake: true);
        GameSounds.Source(whizz, SoundNames.ArrowWhoosh, playOnAwake: true, volume: 0.6f);
        stone.audioSource = whizz;

        // The tether: a liana from the net down to a peg; the part a shot can hit keeps clear of the net.
        var from = go.transform.position + new Vector3(0.1f, -0.3f, 0f);
        var along = Vector3.Normalize(peg - from);
        var start = from + along * 0.5f;
        var ropeRoot = ContentKit.Node(rt, "Tether");
        var look = ContentKit.Part(ropeRoot, "Liana", MeshFactory.Tube([from, peg + new Vector3(0f, 0.25f, 0f)], 0.04f, 8), ContentKit.Mat(Props.Liana, 0.2f));
        var hit = ContentKit.Node(ropeRoot, "Tether Hit", (start + peg) * 0.5f);
        hit.localRotation = Rotation.FromTo(Vector3.UnitY, along);
        var cap = hit.gameObject.AddComponent<CapsuleCollider>();
        cap.radius = RopeHitRadius;
        cap.height = Vector3.Distance(start, peg);
        cap.isTrigger = true;
        Physics.IgnoreCollision(cap, harm);
        var tether = hit.gameObject.AddComponent<Rope>();
        tether.stone = stone;
        ContentKit.Part(ropeRoot, "Peg", ContentKit.Cached("tie stake", () => MeshFactory.RoundedBox(new Vector3(0.1f, 0.45f, 0.1f), 0.03f, 2)),
            ContentKit.Mat(ContentKit.WoodDark, 0.2f), peg + new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, -15f));
        var snap = root.AddComponent<RopeSnap>();
        snap.stone = stone;
        snap.intact = [look.gameObject];
        snap.ropeColliders = [cap];
        return new ZipLineTrap { root = root, rider = rider, tether = tether };
    }
}
