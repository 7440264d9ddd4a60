using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>A body resting on an end of a seesaw's plank.</summary>
public enum SeesawLoad
{
    None,
    /// <summary>A wooden crate, 0.55 m, 1 kg.</summary>
    Crate,
    /// <summary>An iron weight, 0.5 m, 8 kg: slams its end down when released.</summary>
    Weight,
    /// <summary>A small barrel, 0.5 m, 2 kg.</summary>
    Barrel,
}

/// <summary>What a stone landing on the plank throws straight up (the seesaw's objectToUp).</summary>
public enum SeesawLaunch
{
    None,
    /// <summary>An iron anvil, 0.7 × 0.47 m.</summary>
    Anvil,
    /// <summary>A spiked iron ball, 0.6 m across.</summary>
    SpikeBall,
}

/// <summary>The parts of a seesaw, as <see cref="Traps.Seesaw"/> wires them.</summary>
public sealed class SeesawTrap
{
    public required GameObject root;
    /// <summary>On the plank's object, with the plank's body and solid box collider (what bullets collide with).</summary>
    public required Seesaw seesaw;
    public required Rigidbody plank;
    /// <summary>Plank to world at the plank's centre, about z; limits ±8° until released (then ±80°).</summary>
    public required HingeJoint hinge;
    /// <summary>The loads on the ends (held still by FreezeAll until released); null where none.</summary>
    public Rigidbody? left, right;
    /// <summary>The launched body (kinematic until a stone lands) and what arms its harm; null without one.</summary>
    public Rigidbody? objectToUp;
    public LaunchedHazard? hazard;
    /// <summary>Top of the plank above its left and right ends (world): where to drop a stone.</summary>
    public required Vector3 leftEnd, rightEnd;
}

public static partial class Traps
{
    /// <summary>
    /// A plank of <paramref name="length"/> on a wedge fulcrum, <paramref name="pivotHeight"/> high, centred
    /// on <paramref name="position"/> (on the floor; the plank runs along x). A "Stone"-tagged body landing
    /// on it launches <paramref name="launch"/> (on the right end, or the left with
    /// <paramref name="launchOnRight"/> false) straight up with an impulse of <paramref name="force"/>: the
    /// launched body weighs 1 kg, so that is its launch speed in m/s, plus <paramref name="launchSideways"/>
    /// (a velocity change) so it can come down beside the seesaw. It is harmless until it falls, then kills
    /// what it lands on. A bullet's solid contact with the plank loosens the hinge from ±8° to ±80° and
    /// frees the loads. With <paramref name="anyHitReleases"/> every hit on the plank releases it too
    /// (trigger bullets, arrows — and a falling stone's harm).
    /// </summary>
    public static SeesawTrap Seesaw(Vector3 position, float length = 3.2f, float force = 9f,
        SeesawLoad left = SeesawLoad.None, SeesawLoad right = SeesawLoad.None, SeesawLaunch launch = SeesawLaunch.None,
        bool launchOnRight = true, float pivotHeight = 0.55f, Vector3 launchSideways = default, bool anyHitReleases = false,
        Transform? parent = null)
    {
        length = MathF.Max(1f, length);
        const float thick = 0.14f, width = 0.7f;
        var root = new GameObject("Seesaw");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        var rt = root.transform;

        // The fulcrum: a wedge with an iron pin, and a narrow collider kept clear of the turning plank.
        var wedge = ContentKit.Cached($"fulcrum {pivotHeight:0.##}", () => MeshFactory.Extrude(
            [new Vector2(-0.42f, 0f), new Vector2(0.42f, 0f), new Vector2(0.09f, pivotHeight), new Vector2(-0.09f, pivotHeight)], 0.5f));
        var fulcrum = ContentKit.Part(rt, "Fulcrum", wedge, ContentKit.Mat(Color.FromHex("#5B8DEF"), 0.3f));
        var fc = fulcrum.gameObject.AddComponent<BoxCollider>();
        fc.center = new Vector3(0f, (pivotHeight - 0.1f) * 0.5f, 0f);
        fc.size = new Vector3(0.26f, pivotHeight - 0.1f, 0.5f);
        ContentKit.Part(rt, "Pin", ContentKit.Cached("seesaw pin", () => MeshFactory.Cylinder(0.06f, 0.62f, 12)),
            ContentKit.Mat(ContentKit.MetalDark, 0.6f), new Vector3(0f, pivotHeight, 0f), new Vector3(90f, 0f, 0f));

        // The plank: a dynamic body on a hinge at its centre (so it has no side it falls to by itself).
        float plankY = pivotHeight + thick * 0.5f;
        var plankGo = ContentKit.Node(rt, "Plank", new Vector3(0f, plankY, 0f)).gameObject;
        var plankLook = ContentKit.Cached($"plank {length:0.##}", () => PlankMesh(length, thick, width));
        ContentKit.Part(plankGo.transform, "Boards", plankLook, ContentKit.Mat(Color.white, 0.2f));
        var plank = plankGo.AddComponent<Rigidbody>();
        plank.mass = 3f;
        plank.angularDrag = 0.3f;
        var box = plankGo.AddComponent<BoxCollider>();
        box.size = new Vector3(length, thick, width);
        var hinge = plankGo.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-8f, 8f);
        var seesaw = plankGo.AddComponent<Seesaw>();
        seesaw.hJoint = hinge;
        seesaw.force = force;
        if (anyHitReleases) plankGo.AddComponent<SeesawTarget>().seesaw = seesaw;

        float endX = length * 0.5f - 0.38f;
        float plankTop = pivotHeight + thick;
        Rigidbody? l = null, r = null, up = null;
        LaunchedHazard? hazard = null;
        if (launch != SeesawLaunch.None)
        {
            (up, hazard) = LaunchBody(rt, launch, new Vector3(launchOnRight ? endX : -endX, plankTop, 0f), launchSideways);
            seesaw.objectToUp = up;
        }
        if (left != SeesawLoad.None && !(up != null && !launchOnRight)) l = Load(rt, left, new Vector3(-endX, plankTop, 0f));
        if (right != SeesawLoad.None && !(up != null && launchOnRight)) r = Load(rt, right, new Vector3(endX, plankTop, 0f));
        seesaw.leftObj = l;
        seesaw.rightObj = r;

        return new SeesawTrap
        {
            root = root, seesaw = seesaw, plank = plank, hinge = hinge, left = l, right = r, objectToUp = up, hazard = hazard,
            leftEnd = rt.TransformPoint(new Vector3(-endX, plankTop, 0f)),
            rightEnd = rt.TransformPoint(new Vector3(endX, plankTop, 0f)),
        };
    }

    /// <summary>Boards of the plank with baked colours: warm wood, darker seams, iron bands and yellow ends.</summary>
    private static Mesh PlankMesh(float length, float thick, float width)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var board = MeshFactory.RoundedBox(new Vector3(length, thick, width / 3f - 0.01f), 0.03f, 3);
        for (int i = -1; i <= 1; i++)
            parts.Add((board, PropKit.At(new Vector3(0f, 0f, i * width / 3f)), i == 0 ? ContentKit.Wood : Color.Lerp(ContentKit.Wood, ContentKit.WoodDark, 0.25f)));
        var band = MeshFactory.RoundedBox(new Vector3(0.09f, thick + 0.03f, width + 0.03f), 0.02f, 2);
        foreach (float x in new[] { -0.3f, 0.3f })
            parts.Add((band, PropKit.At(new Vector3(x, 0f, 0f)), ContentKit.MetalDark));
        var cap = MeshFactory.RoundedBox(new Vector3(0.16f, thick + 0.02f, width + 0.02f), 0.03f, 2);
        foreach (float x in new[] { -length * 0.5f + 0.08f, length * 0.5f - 0.08f })
            parts.Add((cap, PropKit.At(new Vector3(x, 0f, 0f)), Palette.Gold));
        return MeshFactory.Combine(parts.ToArray());
    }

    /// <summary>A load resting on the plank at <paramref name="at"/> (its bottom), held still until released.</summary>
    private static Rigidbody Load(Transform rt, SeesawLoad kind, Vector3 at)
    {
        var go = new GameObject(kind.ToString());
        go.transform.SetParent(rt, false);
        var body = go.AddComponent<Rigidbody>();
        Vector3 size;
        switch (kind)
        {
            case SeesawLoad.Weight:
                size = new Vector3(0.5f, 0.42f, 0.42f);
                ContentKit.Part(go.transform, "Iron", ContentKit.Cached("weight", WeightMesh), ContentKit.Mat(Color.white, 0.55f));
                body.mass = 8f;
                break;
            case SeesawLoad.Barrel:
                size = new Vector3(0.42f, 0.5f, 0.42f);
                ContentKit.Part(go.transform, "Barrel", ContentKit.Cached("small barrel", () => BarrelMesh(0.21f, 0.5f)), ContentKit.Mat(Color.white, 0.25f));
                body.mass = 2f;
                break;
            default:
                size = new Vector3(0.55f, 0.55f, 0.55f);
                ContentKit.Part(go.transform, "Crate", ContentKit.Cached("crate 0.55", () => CrateMesh(0.55f)), ContentKit.Mat(Color.white, 0.2f));
                body.mass = 1f;
                break;
        }
        go.transform.localPosition = at + new Vector3(0f, size.Y * 0.5f + 0.01f, 0f);
        go.AddComponent<BoxCollider>().size = size;
        // Held where it is until the seesaw is released (Seesaw.ActiveObjectOnIt frees it).
        body.constraints = RigidbodyConstraints.FreezeAll;
        return body;
    }

    /// <summary>The launched body: kinematic on the plank, harmless until it falls (then its harm trigger
    /// is on and it hurts like a stone), dust and a clang when it lands.</summary>
    private static (Rigidbody, LaunchedHazard) LaunchBody(Transform rt, SeesawLaunch kind, Vector3 at, Vector3 sideways)
    {
        var go = new GameObject(kind.ToString());
        go.transform.SetParent(rt, false);
        // Forward down, as for a stone: what it crushes is pushed into the floor.
        go.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var look = ContentKit.Node(go.transform, "Look", default, new Vector3(-90f, 0f, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.isKinematic = true;
        body.useGravity = false;
        float half;
        var harmGo = ContentKit.Node(go.transform, "Harm").gameObject;
        Collider harm;
        if (kind == SeesawLaunch.Anvil)
        {
            const float s = 1.3f;
            half = 0.18f * s;
            ContentKit.Part(look, "Iron", ContentKit.Cached("anvil", AnvilMesh), ContentKit.Mat(Color.white, 0.55f), default, default, new Vector3(s));
            // In the object's turned frame world y is local -z: sizes swap y and z.
            go.AddComponent<BoxCollider>().size = new Vector3(0.56f, 0.3f, 0.36f) * s;
            var hb = harmGo.AddComponent<BoxCollider>();
            hb.size = new Vector3(0.64f, 0.38f, 0.44f) * s;
            harm = hb;
        }
        else
        {
            const float s = 1.2f;
            half = 0.25f * s;
            ContentKit.Part(look, "Ball", ContentKit.Cached("spike ball", SpikeBallMesh), ContentKit.Mat(Color.white, 0.6f), default, default, new Vector3(s));
            go.AddComponent<SphereCollider>().radius = 0.2f * s;
            var hs = harmGo.AddComponent<SphereCollider>();
            hs.radius = 0.3f * s;
            harm = hs;
        }
        harm.isTrigger = true;
        harm.enabled = false;
        go.transform.localPosition = at + new Vector3(0f, half + 0.01f, 0f);
        var hazard = go.AddComponent<LaunchedHazard>();
        hazard.body = body;
        hazard.harm = harm;
        hazard.sideways = sideways;
        var fx = go.AddComponent<LandingFx>();
        fx.effect = Effects.Dust(Vector3.Zero, go.transform, end: EffectEnd.Destroy);
        fx.sound = GameSounds.Source(go, SoundNames.SwordHit, volume: 0.8f);
        return (body, hazard);
    }

    // ---- meshes of the loads ------------------------------------------------------------------------

    internal static Mesh CrateMesh(float s)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshFactory.RoundedBox(new Vector3(s * 0.94f), s * 0.05f, 2), Matrix4x4.Identity, ContentKit.Wood),
        };
        // Darker slats on the edges and a cross brace on the front and back faces.
        var edge = MeshFactory.RoundedBox(new Vector3(s, s * 0.14f, s * 0.14f), s * 0.03f, 2);
        var dark = ContentKit.WoodDark;
        float o = s * 0.5f - s * 0.07f;
        foreach (float y in new[] { -o, o })
            foreach (float z in new[] { -o, o })
                parts.Add((edge, PropKit.At(new Vector3(0f, y, z)), dark));
        foreach (float x in new[] { -o, o })
            foreach (float z in new[] { -o, o })
                parts.Add((edge, PropKit.Trs(new Vector3(x, 0f, z), new Vector3(0f, 0f, 90f), Vector3.One), dark));
        foreach (float x in new[] { -o, o })
            foreach (float y in new[] { -o, o })
                parts.Add((edge, PropKit.Trs(new Vector3(x, y, 0f), new Vector3(0f, 90f, 0f), Vector3.One), dark));
        var brace = MeshFactory.RoundedBox(new Vector3(s * 1.18f, s * 0.12f, s * 0.06f), s * 0.02f, 2);
        foreach (float z in new[] { -s * 0.48f, s * 0.48f })
            parts.Add((brace, PropKit.Trs(new Vector3(0f, 0f, z), new Vector3(0f, 0f, 45f), Vector3.One), Color.Lerp(ContentKit.Wood, dark, 0.5f)));
        return MeshFactory.Combine(parts.ToArray());
    }

    private static Mesh WeightMesh()
    {
        var iron = Color.FromHex("#4E5670");
        var body = MeshFactory.Extrude([new Vector2(-0.25f, -0.21f), new Vector2(0.25f, -0.21f), new Vector2(0.17f, 0.13f), new Vector2(-0.17f, 0.13f)], 0.42f, 20f);
        var handle = MeshFactory.Torus(0.1f, 0.035f, 16, 8);
        var label = MeshFactory.RoundedBox(new Vector3(0.26f, 0.14f, 0.02f), 0.02f, 2);
        return MeshFactory.Combine(
            (body, Matrix4x4.Identity, iron),
            (handle, PropKit.Trs(new Vector3(0f, 0.15f, 0f), new Vector3(90f, 0f, 0f), Vector3.One), iron),
            (label, PropKit.At(new Vector3(0f, -0.05f, -0.215f)), Palette.Gold));
    }

    internal static Mesh BarrelMesh(float r, float h)
    {
        var profile = new List<Vector2> { new(0f, -h / 2), new(r * 0.86f, -h / 2), new(r, 0f), new(r * 0.86f, h / 2), new(0f, h / 2) };
        var staves = MeshFactory.Lathe(profile, 16, 60f);
        var hoop = MeshFactory.Torus(r * 0.95f, 0.018f, 20, 6);
        return MeshFactory.Combine(
            (staves, Matrix4x4.Identity, Color.FromHex("#B8733E")),
            (hoop, PropKit.At(new Vector3(0f, h * 0.3f, 0f)), ContentKit.MetalDark),
            (hoop, PropKit.At(new Vector3(0f, -h * 0.3f, 0f)), ContentKit.MetalDark));
    }

    private static Mesh AnvilMesh()
    {
        var iron = Color.FromHex("#555E7A");
        var top = MeshFactory.RoundedBox(new Vector3(0.46f, 0.1f, 0.3f), 0.03f, 2);
        var horn = MeshFactory.Cone(0.07f, 0.2f, 12);
        var waist = MeshFactory.RoundedBox(new Vector3(0.18f, 0.12f, 0.18f), 0.02f, 2);
        var foot = MeshFactory.Extrude([new Vector2(-0.22f, 0f), new Vector2(0.22f, 0f), new Vector2(0.14f, 0.08f), new Vector2(-0.14f, 0.08f)], 0.3f, 20f);
        return MeshFactory.Combine(
            (foot, PropKit.At(new Vector3(0f, -0.18f, 0f)), iron),
            (waist, PropKit.At(new Vector3(0f, -0.04f, 0f)), iron),
            (top, PropKit.At(new Vector3(0f, 0.08f, 0f)), Color.Lerp(iron, ContentKit.Metal, 0.35f)),
            (horn, PropKit.Trs(new Vector3(0.31f, 0.09f, 0f), new Vector3(0f, 0f, -90f), Vector3.One), iron));
    }

    private static Mesh SpikeBallMesh()
    {
        var iron = Color.FromHex("#4A5270");
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (MeshFactory.Sphere(0.19f, 20, 12), Matrix4x4.Identity, iron) };
        var spike = MeshFactory.Cone(0.055f, 0.14f, 8);
        // Spikes along the icosahedron's corners: evenly spread, no pole crowding.
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] dirs =
        [
            new(-1, g, 0), new(1, g, 0), new(-1, -g, 0), new(1, -g, 0), new(0, -1, g), new(0, 1, g),
            new(0, -1, -g), new(0, 1, -g), new(g, 0, -1), new(g, 0, 1), new(-g, 0, -1), new(-g, 0, 1),
        ];
        foreach (var d0 in dirs)
        {
            var d = Vector3.Normalize(d0);
            parts.Add((spike, PropKit.Trs(d * 0.24f, Rotation.FromTo(Vector3.UnitY, d), Vector3.One), Color.Lerp(iron, ContentKit.Metal, 0.6f)));
        }
        return MeshFactory.Combine(parts.ToArray());
    }
}
