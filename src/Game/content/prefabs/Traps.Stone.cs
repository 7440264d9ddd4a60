using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>How a hanging stone is held, which decides how soon it drops once its rope is hit.</summary>
public enum StoneHold
{
    /// <summary>On a <see cref="SpringJoint"/>: drops at once.</summary>
    SpringJoint,
    /// <summary>Without a joint: the rope frays (sways and creaks) and the stone drops 2.5 s after the hit.</summary>
    Delayed,
}

/// <summary>What the rope of a stone hangs from.</summary>
public enum StoneFrame
{
    /// <summary>One post behind the flight plane with a beam reaching over the stone.</summary>
    Gallows,
    /// <summary>Two posts with a crossbar between them.</summary>
    Crossbar,
    /// <summary>Only a hook block: the level puts a ceiling, tower or beam there.</summary>
    Hook,
}

/// <summary>The parts of a stone on a rope, as <see cref="Traps.StoneOnRope"/> wires them.</summary>
public sealed class StoneTrap
{
    public required GameObject root;
    /// <summary>On the boulder's object, tagged "Stone"; its forward points down, so a victim is crushed into the floor.</summary>
    public required Stone stone;
    /// <summary>The boulder's body: kinematic and without gravity while it hangs.</summary>
    public required Rigidbody body;
    /// <summary>The solid sphere the stone lands, rolls and launches seesaws with.</summary>
    public required SphereCollider solid;
    /// <summary>The slightly larger trigger (child "Harm") that hurts whatever it touches.</summary>
    public required SphereCollider harm;
    /// <summary>The inactive drop-sound object (rope snap and a falling whistle, played on activation).</summary>
    public required GameObject dropSound;
    /// <summary>One per straight piece of rope that a shot can hit (trigger capsules, 0.09 m radius).</summary>
    public required Rope[] ropes;
    public required RopeSnap snap;
    /// <summary>A point on the rope on the flight plane to aim a shot at (world).</summary>
    public required Vector3 aimPoint;
    /// <summary>Where the stone side of the rope is tied at the top (world).</summary>
    public required Vector3 anchor;
}

/// <summary>
/// Trap prefabs built from primitive meshes, wired exactly as the components in actors/ expect. Each
/// factory takes its position in the parent's space (world space without a parent) and returns its parts.
/// </summary>
public static partial class Traps
{
    public const string StoneTag = "Stone";

    /// <summary>Radius of the rope's hit capsules: thick enough for a bullet or an arrow on the flight plane.</summary>
    public const float RopeHitRadius = 0.09f;

    private const float RopeRadius = 0.035f;
    private const float SpringCoilHeight = 0.26f;
    private const float FrameDepth = 0.42f;

    /// <summary>
    /// A boulder hanging by a rope from a frame. The stone's centre is <paramref name="stonePosition"/>
    /// (keep z near 1 so the rope crosses the flight plane z = 0.99); the rope rises
    /// <paramref name="ropeLength"/> from the stone's top to its hook.
    /// With <paramref name="ropeThrough"/> the rope passes through that point: straight above the stone
    /// (the hook is raised if needed) when the point's x is within 0.25 of the stone's, otherwise over two
    /// pulleys — up from the stone, along the beam, and down through the point to a peg below it — so a
    /// shot can cut it away from the stone. <paramref name="postSide"/> −1 / +1 puts the gallows post left
    /// or right of the stone; 0 picks the side away from the stage centre (or away from the pulley).
    /// </summary>
    public static StoneTrap StoneOnRope(Vector3 stonePosition, float ropeLength = 1.4f, StoneHold hold = StoneHold.SpringJoint,
        Vector3? ropeThrough = null, StoneFrame frame = StoneFrame.Gallows, float radius = 0.45f, float mass = 10f,
        float postSide = 0f, Transform? parent = null, int seed = 5)
    {
        if (radius <= 0.05f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A stone needs a radius above 0.05.");
        ropeLength = MathF.Max(0.3f, ropeLength);

        var root = new GameObject("Stone Trap");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(stonePosition.X, 0f, stonePosition.Z);
        var rt = root.transform;

        // Trap space: x and y as in the parent, the stone's centre above the origin, the rope in z = 0.
        var rockMesh = ContentKit.Cached($"boulder {radius:0.###} {seed}", () => MeshFactory.Rock(radius, 2, seed));
        var rb = rockMesh.bounds;
        float sy = stonePosition.Y;
        float top = sy + rb.max.Y * 0.92f;       // where the rope meets the rock
        // A stone on a spring joint shows a coil spring between rock and rope, so that it reads apart from one
        // on a plain knot (which frays before it lets go); the rope starts at the coil's top.
        bool spring = hold == StoneHold.SpringJoint;
        float ropeFoot = spring ? top + SpringCoilHeight : top;
        float harmRadius = radius * 1.05f;
        // The rope's hit capsule starts a little above the stone's harm (so the stone never cuts its own
        // rope) and needs some length above that.
        float hitBottom = sy + harmRadius + 0.08f;
        float hookY = MathF.Max(top + ropeLength, hitBottom + 0.35f);

        bool pulley = false;
        Vector3 through = default;
        if (ropeThrough is { } p)
        {
            through = p - new Vector3(stonePosition.X, 0f, stonePosition.Z);
            if (MathF.Abs(through.X) < 0.25f) hookY = MathF.Max(hookY, through.Y + 0.3f);
            else
            {
                pulley = true;
                hookY = MathF.Max(hookY, through.Y + 0.5f);
            }
        }
        float side = postSide != 0f ? MathF.Sign(postSide)
            : pulley ? -MathF.Sign(through.X)
            : stonePosition.X != 0f ? MathF.Sign(stonePosition.X) : 1f;

        // ---- the frame --------------------------------------------------------------------------------
        const float wheel = 0.11f;
        float dirB = pulley ? MathF.Sign(through.X) : 0f;
        var hangXs = pulley ? new[] { wheel * dirB, through.X - wheel * dirB } : new[] { 0f };
        BuildFrame(rt, frame, hangXs, hookY, side, pulley);

        // ---- the swing: stone-side rope and stone, turning about the hook while a delayed stone waits ----
        var swing = ContentKit.Node(rt, "Swing", new Vector3(0f, hookY, 0f));

        // The stone-side rope, visual and hit capsule.
        var stoneSide = ContentKit.Node(swing, "Rope Stone Side");
        GameObject? ropeRun = null;
        RopePiece(stoneSide, "Rope Look", [new Vector3(0f, ropeFoot - hookY, 0f), Vector3.Zero]);
        var ropes = new List<Rope>();
        var colliders = new List<Collider>();
        ropes.Add(RopeHit(swing, "Rope Hit", new Vector3(0f, hitBottom - hookY, 0f), new Vector3(0f, -0.02f, 0f), colliders));

        // Over the pulleys and down to the peg.
        float pegY = 0f;
        if (pulley)
        {
            float runY = hookY + wheel;
            pegY = Math.Clamp(through.Y - 0.5f, 0.2f, MathF.Max(0.2f, through.Y - 0.2f));
            var run = new List<Vector3> { new(0f, hookY, 0f) };
            Arc(run, new Vector2(wheel * dirB, hookY), wheel, dirB > 0 ? 180f : 0f, 90f);
            Arc(run, new Vector2(through.X - wheel * dirB, hookY), wheel, 90f, dirB > 0 ? 0f : 180f);
            run.Add(new Vector3(through.X, pegY + 0.06f, 0f));
            run.Add(new Vector3(through.X, pegY, 0.12f));
            ropeRun = RopePiece(rt, "Rope Run", run).gameObject;
            ropes.Add(RopeHit(rt, "Rope Hit Top", new Vector3(wheel * dirB, runY, 0f), new Vector3(through.X - wheel * dirB, runY, 0f), colliders));
            ropes.Add(RopeHit(rt, "Rope Hit Down", new Vector3(through.X, pegY + 0.12f, 0f), new Vector3(through.X, hookY - 0.02f, 0f), colliders));
            // The peg the rope is tied to: a stake just behind the flight plane (no collider, so low
            // shots pass), with a cleat across it.
            var wood = ContentKit.Mat(ContentKit.WoodDark, 0.2f);
            ContentKit.Part(rt, "Peg", ContentKit.Cached($"rope peg {pegY:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.12f, pegY + 0.18f, 0.12f), 0.03f, 2)),
                wood, new Vector3(through.X, (pegY + 0.18f) * 0.5f, 0.2f));
            ContentKit.Part(rt, "Cleat", ContentKit.Cached("rope cleat", () => MeshFactory.Capsule(0.035f, 0.3f, 8, 3)),
                ContentKit.Mat(ContentKit.MetalDark, 0.5f), new Vector3(through.X, pegY, 0.13f), new Vector3(0f, 0f, 90f));
        }

        // What is left after the cut.
        var snappedGo = ContentKit.Node(rt, "Rope Snapped").gameObject;
        if (pulley)
        {
            Stub(snappedGo.transform, new Vector3(through.X, hookY, 0f), 0.32f, down: true);
            Stub(snappedGo.transform, new Vector3(through.X, pegY, 0.06f), MathF.Min(0.45f, through.Y - pegY), down: false);
        }
        else Stub(snappedGo.transform, new Vector3(0f, hookY, 0f), MathF.Min(0.35f, ropeLength * 0.4f), down: true);
        snappedGo.SetActive(false);

        // ---- the stone ---------------------------------------------------------------------------------
        var stoneGo = new GameObject("Stone") { tag = StoneTag };
        stoneGo.transform.SetParent(swing, false);
        stoneGo.transform.localPosition = new Vector3(0f, sy - hookY, 0f);
        // Forward down: Stone hurts along its forward, so a victim is pushed into the floor.
        stoneGo.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var look = ContentKit.Node(stoneGo.transform, "Look", default, new Vector3(-90f, 0f, 0f));
        ContentKit.Part(look, "Rock", rockMesh, ContentKit.Mat(Color.FromHex("#A3A9BC"), 0.12f));
        ContentKit.Part(look, "Ring", ContentKit.Cached("stone ring", () => MeshFactory.Torus(0.075f, 0.022f, 16, 8)),
            ContentKit.Mat(ContentKit.MetalDark, 0.6f), new Vector3(0f, top - sy + 0.02f, 0f), new Vector3(90f, 0f, 0f));
        if (spring)
            ContentKit.Part(look, "Spring", ContentKit.Cached("stone spring", () => Coil(0.095f, SpringCoilHeight + 0.03f, 5f, 0.024f)),
                ContentKit.Mat(ContentKit.Metal, 0.8f), new Vector3(0f, top - sy, 0f));

        var body = stoneGo.AddComponent<Rigidbody>();
        body.mass = mass;
        body.isKinematic = true;
        body.useGravity = false;
        body.angularDrag = 0.4f;
        var solid = stoneGo.AddComponent<SphereCollider>();
        solid.radius = radius * 0.82f;
        solid.sharedMaterial = StoneMaterial;
        var harmGo = ContentKit.Node(stoneGo.transform, "Harm");
        var harm = harmGo.gameObject.AddComponent<SphereCollider>();
        harm.radius = harmRadius;
        harm.isTrigger = true;

        var stone = stoneGo.AddComponent<Stone>();
        stone.mrigidbody = body;
        foreach (var rope in ropes) rope.stone = stone;
        if (hold == StoneHold.SpringJoint)
        {
            var joint = stoneGo.AddComponent<SpringJoint>();
            // Tied at the top of the rock to the world where it hangs; harmless while the stone is
            // kinematic, and destroyed by the drop.
            joint.anchor = stoneGo.transform.InverseTransformPoint(rt.TransformPoint(new Vector3(0f, top, 0f)));
            joint.spring = 1200f;
            joint.damper = 40f;
            stone.springJoint = joint;
        }

        var drop = ContentKit.Node(stoneGo.transform, "Drop Sound").gameObject;
        drop.SetActive(false);
        GameSounds.Source(drop, SoundNames.RopeSnap, playOnAwake: true);
        GameSounds.Source(drop, SoundNames.FallingWhistle, playOnAwake: true, volume: 0.5f);
        stone.audioSource = drop;

        // A frayed end that falls with the stone.
        var tail = ContentKit.Node(look, "Rope Tail", new Vector3(0f, ropeFoot - sy, 0f)).gameObject;
        Stub(tail.transform, Vector3.Zero, pulley ? 0.5f : 0.28f, down: false, named: "Tail");
        tail.SetActive(false);

        // Dust, chips and a thud where it lands.
        var fx = stoneGo.AddComponent<LandingFx>();
        fx.effect = Effects.StoneHit(Vector3.Zero, stoneGo.transform);
        fx.sound = GameSounds.Source(stoneGo, SoundNames.StoneDrop);
        fx.minSpeed = 2.5f;

        var snap = root.AddComponent<RopeSnap>();
        snap.stone = stone;
        snap.intact = ropeRun != null ? [stoneSide.gameObject, ropeRun] : [stoneSide.gameObject];
        snap.snapped = snappedGo;
        snap.tail = tail;
        snap.swing = hold == StoneHold.Delayed ? swing : null;
        snap.ropeColliders = colliders.ToArray();
        snap.creak = GameSounds.Source(root, SoundNames.SeesawCreak, volume: 0.7f);

        Vector3 aimLocal = pulley ? new Vector3(through.X, through.Y, 0f)
            : ropeThrough != null ? new Vector3(0f, Math.Clamp(through.Y, hitBottom + 0.1f, hookY - 0.1f), 0f)
            : new Vector3(0f, (hitBottom + hookY) * 0.5f, 0f);

        return new StoneTrap
        {
            root = root, stone = stone, body = body, solid = solid, harm = harm, dropSound = drop,
            ropes = ropes.ToArray(), snap = snap,
            aimPoint = rt.TransformPoint(aimLocal), anchor = rt.TransformPoint(new Vector3(0f, hookY, 0f)),
        };
    }

    private static PhysicsMaterial? stoneMaterial;
    private static PhysicsMaterial StoneMaterial => stoneMaterial ??= new PhysicsMaterial("Stone") { dynamicFriction = 0.7f, bounciness = 0.2f };

    /// <summary>The frame: posts and a beam behind the flight plane, an arm reaching forward to each
    /// hanging point with a hook or a pulley wheel.</summary>
    private static void BuildFrame(Transform rt, StoneFrame frame, float[] xs, float hookY, float side, bool pulley)
    {
        var wood = ContentKit.Mat(ContentKit.Wood, 0.2f);
        var woodDark = ContentKit.Mat(ContentKit.WoodDark, 0.2f);
        var metal = ContentKit.Mat(ContentKit.MetalDark, 0.6f);
        var f = ContentKit.Node(rt, "Frame");
        float beamY = hookY + 0.24f;
        float minX = xs.Min(), maxX = xs.Max();

        if (frame == StoneFrame.Hook)
        {
            foreach (float x in xs)
            {
                var block = ContentKit.Part(f, "Hook Block", ContentKit.Cached("hook block", () => MeshFactory.RoundedBox(new Vector3(0.5f, 0.22f, 0.5f), 0.05f, 3)),
                    wood, new Vector3(x, beamY, 0f));
                StaticBox(block.gameObject, new Vector3(0.5f, 0.22f, 0.5f));
                Hook(f, x, hookY, metal, pulley);
            }
            if (pulley) Beam(f, "Beam", new Vector3(minX, beamY, FrameDepth * 0.5f), new Vector3(maxX, beamY, FrameDepth * 0.5f), 0.18f, wood);
            return;
        }

        var posts = frame == StoneFrame.Crossbar
            ? new[] { minX - 0.75f, maxX + 0.75f }
            : new[] { side > 0 ? maxX + 0.75f : minX - 0.75f };
        float beamFrom = MathF.Min(minX - 0.3f, posts.Min() - 0.12f), beamTo = MathF.Max(maxX + 0.3f, posts.Max() + 0.12f);
        float postH = beamY + 0.1f;
        foreach (float px in posts)
        {
            var post = ContentKit.Part(f, "Post", ContentKit.Cached($"post {postH:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.24f, postH, 0.24f), 0.05f, 3)),
                wood, new Vector3(px, postH * 0.5f, FrameDepth));
            StaticBox(post.gameObject, new Vector3(0.24f, postH, 0.24f));
            ContentKit.Part(f, "Foot", ContentKit.Cached("post foot", () => MeshFactory.RoundedBox(new Vector3(0.62f, 0.14f, 0.62f), 0.05f, 3)),
                woodDark, new Vector3(px, 0.07f, FrameDepth));
            // A diagonal brace from the post up to the beam, on the inner side.
            float inward = px > (minX + maxX) * 0.5f ? -1f : 1f;
            Beam(f, "Brace", new Vector3(px, beamY - 0.62f, FrameDepth), new Vector3(px + inward * 0.6f, beamY - 0.04f, FrameDepth), 0.12f, woodDark);
        }
        var beam = Beam(f, "Beam", new Vector3(beamFrom, beamY, FrameDepth), new Vector3(beamTo, beamY, FrameDepth), 0.22f, wood);
        StaticBox(beam, new Vector3(beamTo - beamFrom, 0.22f, 0.22f));
        foreach (float x in xs)
        {
            // The arm from the beam forward to the rope.
            ContentKit.Part(f, "Arm", ContentKit.Cached("frame arm", () => MeshFactory.RoundedBox(new Vector3(0.16f, 0.14f, FrameDepth + 0.16f), 0.04f, 3)),
                woodDark, new Vector3(x, beamY - 0.02f, FrameDepth * 0.5f - 0.04f));
            Hook(f, x, hookY, metal, pulley);
        }
    }

    private static void Hook(Transform f, float x, float hookY, Material metal, bool pulley)
    {
        if (pulley)
        {
            // A pulley wheel on the rope plane; the rope runs over its top.
            ContentKit.Part(f, "Pulley", ContentKit.Cached("pulley", () => MeshFactory.Torus(0.11f, 0.035f, 20, 8)),
                metal, new Vector3(x + 0f, hookY, 0f), new Vector3(90f, 0f, 0f));
            ContentKit.Part(f, "Axle", ContentKit.Cached("pulley axle", () => MeshFactory.Cylinder(0.03f, 0.2f, 10)),
                metal, new Vector3(x, hookY, 0.06f), new Vector3(90f, 0f, 0f));
            ContentKit.Part(f, "Hanger", ContentKit.Cached("pulley hanger", () => MeshFactory.Box(new Vector3(0.05f, 0.2f, 0.05f))),
                metal, new Vector3(x, hookY + 0.12f, 0.12f));
        }
        else
        {
            ContentKit.Part(f, "Hook", ContentKit.Cached("hook ring", () => MeshFactory.Torus(0.06f, 0.018f, 16, 6)),
                metal, new Vector3(x, hookY + 0.05f, 0f), new Vector3(90f, 0f, 0f));
        }
    }

    /// <summary>A wooden beam between two points (a rounded box turned along the line).</summary>
    private static GameObject Beam(Transform parent, string name, Vector3 from, Vector3 to, float thickness, Material material)
    {
        var d = to - from;
        float len = d.Length();
        var mesh = ContentKit.Cached($"beam {len:0.##} {thickness:0.##}", () => MeshFactory.RoundedBox(new Vector3(len, thickness, thickness), thickness * 0.2f, 3));
        var r = ContentKit.Part(parent, name, mesh, material, (from + to) * 0.5f);
        r.transform.localRotation = Rotation.FromTo(Vector3.UnitX, d / len);
        return r.gameObject;
    }

    private static void StaticBox(GameObject go, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
    }

    /// <summary>Points of an arc around <paramref name="centre"/> from one angle to another (degrees, in the rope plane).</summary>
    private static void Arc(List<Vector3> into, Vector2 centre, float r, float fromDeg, float toDeg)
    {
        const int steps = 4;
        for (int i = 0; i <= steps; i++)
        {
            float a = Mathf.Lerp(fromDeg, toDeg, i / (float)steps) * Mathf.Deg2Rad;
            into.Add(new Vector3(centre.X + MathF.Cos(a) * r, centre.Y + MathF.Sin(a) * r, 0f));
        }
    }

    /// <summary>A rope tube along a path (local to <paramref name="parent"/>), with a twisted-strand texture.</summary>
    private static MeshRenderer RopePiece(Transform parent, string name, List<Vector3> path)
    {
        float len = 0f;
        for (int i = 1; i < path.Count; i++) len += Vector3.Distance(path[i - 1], path[i]);
        var r = ContentKit.Part(parent, name, MeshFactory.Tube(path, RopeRadius, 8), RopeMaterial(len));
        r.castShadows = true;
        return r;
    }

    /// <summary>A trigger capsule between two points (local to <paramref name="parent"/>) carrying a Rope for hits.</summary>
    private static Rope RopeHit(Transform parent, string name, Vector3 a, Vector3 b, List<Collider> colliders)
    {
        var t = ContentKit.Node(parent, name, (a + b) * 0.5f);
        var d = b - a;
        float len = d.Length();
        if (len > 1e-4f) t.localRotation = Rotation.FromTo(Vector3.UnitY, d / len);
        var c = t.gameObject.AddComponent<CapsuleCollider>();
        c.radius = RopeHitRadius;
        c.height = MathF.Max(len, 2f * RopeHitRadius);
        c.isTrigger = true;
        colliders.Add(c);
        return t.gameObject.AddComponent<Rope>();
    }

    /// <summary>A short piece of rope hanging from (down) or standing on (up) a point, ending in a few
    /// splayed strands. Its object's origin is the tied end, so scaling it springs from there.</summary>
    private static void Stub(Transform parent, Vector3 at, float length, bool down, string named = "Stub")
    {
        var t = ContentKit.Node(parent, named, at);
        float s = down ? -1f : 1f;
        RopePiece(t, "Piece", [Vector3.Zero, new Vector3(0.015f, s * length, 0f)]);
        var strand = ContentKit.Cached("rope strand", () => MeshFactory.Tube([Vector3.Zero, new Vector3(0f, 0.09f, 0f)], 0.012f, 5));
        var mat = RopeMaterial(0.1f);
        for (int i = 0; i < 3; i++)
        {
            float a = (i - 1) * 28f;
            ContentKit.Part(t, "Strand", strand, mat, new Vector3(0.015f, s * length, 0f), new Vector3(0f, i * 50f, down ? 180f + a : a));
        }
    }

    private static readonly Dictionary<int, Material> ropeMaterials = new();
    private static Texture2D? ropeTexture;

    /// <summary>Rope material whose strand pattern repeats every 7 cm along a tube of this length
    /// (tube UVs run 0..1 along the whole path); cached per 5 cm of length.</summary>
    private static Material RopeMaterial(float length)
    {
        int key = Math.Max(1, (int)MathF.Round(length / 0.05f));
        lock (ropeMaterials)
        {
            if (ropeMaterials.TryGetValue(key, out var m)) return m;
            ropeTexture ??= PropKit.Paint(16, 64, "Rope Strands", (u, v) =>
            {
                // Diagonal strands: bright rounded bands with a darker groove between them.
                float band = (u * 2f + v * 8f) % 1f;
                float shade = 0.78f + 0.22f * MathF.Sin(band * MathF.PI);
                return new Color(shade, shade, shade, 1f);
            });
            m = new Material("Rope") { color = ContentKit.Rope, mainTexture = ropeTexture, smoothness = 0.15f, mainTextureScale = new Vector2(1f, key * 0.05f / 0.07f / 8f) };
            ropeMaterials[key] = m;
            return m;
        }
    }
}
