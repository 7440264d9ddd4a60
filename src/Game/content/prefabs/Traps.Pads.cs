using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>The parts of a launch pad, as <see cref="Traps.LaunchPad"/> wires them.</summary>
public sealed class LaunchPadTrap
{
    public required GameObject root;
    /// <summary>On the root, with the trigger and the animator; its forward is the throw direction.</summary>
    public required JumpPlane pad;
    public required Animator animator;
    /// <summary>The box above the top plate (0.03–0.47 m above it) that throws what enters it.</summary>
    public required BoxCollider trigger;
    public required AudioSource boing;
    /// <summary>Centre of the top plate's surface (world).</summary>
    public required Vector3 top;
}

/// <summary>How a kill zone looks.</summary>
public enum KillZoneStyle { Spikes, Lava }

/// <summary>The parts of a kill zone, as <see cref="Traps.KillZone"/> wires them.</summary>
public sealed class KillZoneTrap
{
    public required GameObject root;
    /// <summary>On the board object with the kinematic body and the trigger.</summary>
    public required DeadBoard board;
    /// <summary>The kinematic body the pinning character joints connect to.</summary>
    public required Rigidbody body;
    public required BoxCollider trigger;
    /// <summary>Lava only: the bubbles and the scrolling surface.</summary>
    public ParticleSystem? bubbles;
    public ScrollUV? scroll;
    /// <summary>Height of the deadly surface above the zone's base (spike tips, lava surface).</summary>
    public required float surfaceHeight;
}

public static partial class Traps
{
    public const float PadHeight = 0.42f;

    /// <summary>
    /// A spring pad on the floor at <paramref name="position"/>, <paramref name="size"/> wide, its top
    /// plate 0.42 m up. Whatever body enters the box above the plate gets an impulse of
    /// <paramref name="force"/> × (forward + 2 up), forward being <paramref name="yaw"/> (90 = +x, toward
    /// the right; 270 = toward the left): the speed it gains is force / mass × (1 forward, 2 up). The pad
    /// springs (a "Jump" clip on its animator) and boings every time.
    /// </summary>
    public static LaunchPadTrap LaunchPad(Vector3 position, float yaw = 90f, float force = 5f, float size = 1.1f, Transform? parent = null)
    {
        var root = new GameObject("Launch Pad");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var rt = root.transform;

        var baseMat = ContentKit.Mat(Color.FromHex("#4F5B93"), 0.35f);
        ContentKit.Part(rt, "Base", ContentKit.Cached($"pad base {size:0.##}", () => MeshFactory.RoundedBox(new Vector3(size, 0.14f, size), 0.06f, 4)),
            baseMat, new Vector3(0f, 0.07f, 0f));
        var spring = ContentKit.Node(rt, "Spring", new Vector3(0f, 0.12f, 0f));
        ContentKit.Part(spring, "Coil", ContentKit.Cached($"pad coil {size:0.##}", () => Coil(size * 0.3f, 0.2f, 4.5f, 0.028f)),
            ContentKit.Mat(ContentKit.Metal, 0.8f));
        var topT = ContentKit.Node(rt, "Top", new Vector3(0f, PadHeight - 0.05f, 0f));
        ContentKit.Part(topT, "Plate", ContentKit.Cached($"pad plate {size:0.##}", () => MeshFactory.RoundedBox(new Vector3(size * 0.92f, 0.1f, size * 0.92f), 0.05f, 4)),
            ContentKit.Mat(Color.FromHex("#FF9F1C"), 0.45f));
        // A chevron on the plate points where the pad throws.
        var chevron = ContentKit.Cached($"pad chevron {size:0.##}", () => MeshFactory.Extrude(Chevron(size * 0.3f), 0.03f));
        ContentKit.Part(topT, "Arrow", chevron, ContentKit.Mat(Color.white, 0.4f), new Vector3(0f, 0.055f, 0f), new Vector3(90f, 0f, 0f));

        // Solid where things rest; the throwing trigger sits above it, clear of every other collider,
        // so nothing resting there at the start sets it off.
        var solidGo = ContentKit.Node(rt, "Body").gameObject;
        var solid = solidGo.AddComponent<BoxCollider>();
        solid.center = new Vector3(0f, PadHeight * 0.5f, 0f);
        solid.size = new Vector3(size, PadHeight, size);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, PadHeight + 0.25f, 0f);
        trigger.size = new Vector3(size * 0.9f, 0.44f, size * 0.9f);

        var animator = root.AddComponent<Animator>();
        animator.controller = PadController;
        var boing = GameSounds.Source(root, SoundNames.LaunchPadBoing);
        var pad = root.AddComponent<JumpPlane>();
        pad.mAnimator = animator;
        pad.jumpAudio = boing;
        pad.force = force;
        return new LaunchPadTrap { root = root, pad = pad, animator = animator, trigger = trigger, boing = boing, top = rt.TransformPoint(new Vector3(0f, PadHeight, 0f)) };
    }

    private static AnimatorController? padController;

    /// <summary>Idle, and "Jump" on the trigger of the same name from any state (again while it plays):
    /// the plate squashes the coil, overshoots above its rest and settles, in 0.5 s.</summary>
    private static AnimatorController PadController
    {
        get
        {
            if (padController != null) return padController;
            float rest = PadHeight - 0.05f;
            var idle = new AnimationClip("Pad Idle", 0.5f, loop: true)
                .Move("Top", 0f, new Vector3(0f, rest, 0f)).Scale("Spring", 0f, Vector3.One);
            var jump = new AnimationClip("Jump", 0.5f)
                .Move("Top", 0f, new Vector3(0f, rest, 0f)).Scale("Spring", 0f, Vector3.One)
                .Move("Top", 0.06f, new Vector3(0f, rest - 0.1f, 0f)).Scale("Spring", 0.06f, new Vector3(1.08f, 0.45f, 1.08f))
                .Move("Top", 0.16f, new Vector3(0f, rest + 0.16f, 0f)).Scale("Spring", 0.16f, new Vector3(0.94f, 1.8f, 0.94f))
                .Move("Top", 0.3f, new Vector3(0f, rest - 0.03f, 0f)).Scale("Spring", 0.3f, new Vector3(1.02f, 0.85f, 1.02f))
                .Move("Top", 0.5f, new Vector3(0f, rest, 0f)).Scale("Spring", 0.5f, Vector3.One);
            var c = new AnimatorController("Launch Pad").AddTrigger(Constant.ANIM_JUMP);
            var idleState = c.AddState("Idle", idle);
            var jumpState = c.AddState("Jump", jump);
            c.AddAnyStateTransition(jumpState, 0f).When(Constant.ANIM_JUMP).ToSelf(true);
            jumpState.AddTransition(idleState, 0.05f).AtExitTime(1f);
            return padController = c;
        }
    }

    /// <summary>A coil spring standing on y = 0: a helix tube of <paramref name="turns"/> turns.</summary>
    private static Mesh Coil(float radius, float height, float turns, float wire)
    {
        var pts = new List<Vector3>();
        int n = (int)(turns * 14);
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, a = t * turns * MathF.Tau;
            pts.Add(new Vector3(MathF.Cos(a) * radius, wire + t * (height - 2f * wire), MathF.Sin(a) * radius));
        }
        return MeshFactory.Tube(pts, wire, 6);
    }

    /// <summary>An arrow head pointing up (+y) in the outline plane: laid flat it points forward.</summary>
    private static List<Vector2> Chevron(float s) =>
    [
        new(0f, s), new(s * 0.8f, -s * 0.1f), new(s * 0.42f, -s * 0.1f), new(s * 0.42f, -s * 0.8f),
        new(-s * 0.42f, -s * 0.8f), new(-s * 0.42f, -s * 0.1f), new(-s * 0.8f, -s * 0.1f),
    ];

    /// <summary>
    /// A deadly patch on the floor at <paramref name="position"/>, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z: a bed of steel spikes (tips 0.54 m up) or a lava pool (surface
    /// 0.16 m up, scrolling and bubbling). A live character touching its trigger dies without a push; a
    /// loose body (a ragdoll bone) is pinned where it touched by a character joint to the board's
    /// kinematic body. The trigger reaches from the surface 0.4 m up (lava) or covers the spikes.
    /// </summary>
    public static KillZoneTrap KillZone(Vector3 position, KillZoneStyle style, float width = 2f, float depth = 1.2f, Transform? parent = null, int seed = 3)
    {
        width = MathF.Max(0.6f, width);
        depth = MathF.Max(0.6f, depth);
        var root = new GameObject(style == KillZoneStyle.Lava ? "Lava Pool" : "Spike Bed");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        var rt = root.transform;

        var boardGo = ContentKit.Node(rt, "Board").gameObject;
        var body = boardGo.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var trigger = boardGo.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        var floor = boardGo.AddComponent<BoxCollider>();
        var board = boardGo.AddComponent<DeadBoard>();

        ParticleSystem? bubbles = null;
        ScrollUV? scroll = null;
        float surface;
        var batch = new MeshBatch();
        if (style == KillZoneStyle.Spikes)
        {
            const float plate = 0.12f, spikeH = 0.42f;
            surface = plate + spikeH;
            batch.Add(MeshFactory.RoundedBox(new Vector3(width, plate, depth), 0.04f, 3), PropKit.At(new Vector3(0f, plate * 0.5f, 0f)), Color.FromHex("#5D6784"), 0.5f);
            var cone = ContentKit.Cached("spike", () => MeshFactory.Cone(0.085f, spikeH, 10));
            var collar = ContentKit.Cached("spike collar", () => MeshFactory.Cylinder(0.1f, 0.04f, 10));
            int nx = Math.Max(2, (int)((width - 0.15f) / 0.26f)), nz = Math.Max(2, (int)((depth - 0.15f) / 0.26f));
            var rng = new Random(seed);
            for (int i = 0; i < nx; i++)
            {
                for (int k = 0; k < nz; k++)
                {
                    float x = (i - (nx - 1) * 0.5f) * ((width - 0.3f) / MathF.Max(1, nx - 1));
                    float z = (k - (nz - 1) * 0.5f) * ((depth - 0.3f) / MathF.Max(1, nz - 1)) + (i % 2) * 0.06f;
                    float h = 0.85f + 0.15f * (float)rng.NextDouble();
                    batch.Add(cone, PropKit.Trs(new Vector3(x, plate + spikeH * h * 0.5f, z), Vector3.Zero, new Vector3(1f, h, 1f)), Color.FromHex("#DCE3F2"), 0.9f);
                    batch.Add(collar, PropKit.At(new Vector3(x, plate + 0.02f, z)), Color.FromHex("#8A94B0"), 0.7f);
                }
            }
            batch.Build(rt, "Spikes");
            trigger.center = new Vector3(0f, plate + spikeH * 0.5f + 0.02f, 0f);
            trigger.size = new Vector3(width - 0.1f, spikeH - 0.02f, depth - 0.1f);
            floor.center = new Vector3(0f, plate * 0.5f, 0f);
            floor.size = new Vector3(width, plate, depth);
        }
        else
        {
            surface = 0.16f;
            // A basin of dark rocks around a glowing surface.
            var rock = ContentKit.Cached("lava rim rock", () => MeshFactory.Rock(0.5f, 1, 21));
            var rng = new Random(seed);
            float perimeter = 2f * (width + depth);
            int count = Math.Max(8, (int)(perimeter / 0.34f));
            for (int i = 0; i < count; i++)
            {
                var p = PerimeterPoint(i / (float)count * perimeter, width, depth);
                float s = 0.34f + 0.12f * (float)rng.NextDouble();
                batch.Add(rock, PropKit.Trs(new Vector3(p.X, 0.1f, p.Y), new Vector3(0f, rng.Next(360), 0f), new Vector3(s, s * 0.75f, s)),
                    Color.Lerp(Color.FromHex("#4B4560"), Color.FromHex("#6A5F7E"), (float)rng.NextDouble()), 0.15f);
            }
            batch.Add(MeshFactory.RoundedBox(new Vector3(width, 0.12f, depth), 0.05f, 3), PropKit.At(new Vector3(0f, 0.06f, 0f)), Color.FromHex("#3F3A55"), 0.1f);
            batch.Build(rt, "Basin");
            var lava = ContentKit.Part(rt, "Lava", MeshFactory.Plane(width - 0.2f, depth - 0.2f, 1, 1), LavaMaterial(width, depth), new Vector3(0f, surface, 0f));
            lava.castShadows = false;
            lava.receiveShadows = false;
            scroll = lava.gameObject.AddComponent<ScrollUV>();
            scroll.mRender = lava;
            scroll.speed = new Vector2(0.06f, 0.035f);
            bubbles = LavaBubbles(rt, new Vector3(0f, surface + 0.02f, 0f), width, depth);
            bubbles.gameObject.AddComponent<ParticlePrewarm>().seconds = 1f;
            trigger.center = new Vector3(0f, surface + 0.2f, 0f);
            trigger.size = new Vector3(width - 0.3f, 0.4f, depth - 0.3f);
            floor.center = new Vector3(0f, surface * 0.5f, 0f);
            floor.size = new Vector3(width - 0.2f, surface - 0.02f, depth - 0.2f);
        }

        return new KillZoneTrap { root = root, board = board, body = body, trigger = trigger, bubbles = bubbles, scroll = scroll, surfaceHeight = surface };
    }

    /// <summary>A point on the rim of a width × depth rectangle, <paramref name="d"/> along its perimeter.</summary>
    private static Vector2 PerimeterPoint(float d, float w, float h)
    {
        float hw = w * 0.5f, hh = h * 0.5f;
        if (d < w) return new Vector2(-hw + d, -hh);
        d -= w;
        if (d < h) return new Vector2(hw, -hh + d);
        d -= h;
        if (d < w) return new Vector2(hw - d, hh);
        return new Vector2(-hw, hh - (d - w));
    }

    private static Texture2D? lavaTexture;

    /// <summary>Unlit glowing lava: bright cells with darker crust between them, tiled about every metre.</summary>
    private static Material LavaMaterial(float width, float depth)
    {
        lavaTexture ??= PropKit.Paint(128, 128, "Lava", (u, v) =>
        {
            float n = PropKit.Noise2(u, v, 6, 7) * 0.65f + PropKit.Noise2(u, v, 14, 9) * 0.35f;
            float crust = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.38f, 0.62f, n));
            var hot = Color.Lerp(Color.FromHex("#FFE15A"), Color.FromHex("#FF8A1F"), Mathf.InverseLerp(0.3f, 0.55f, n));
            return Color.Lerp(hot, Color.FromHex("#C2312A"), crust);
        });
        return new Material("Lava") { mainTexture = lavaTexture, unlit = true, mainTextureScale = new Vector2(MathF.Max(1f, width / 1.2f), MathF.Max(1f, depth / 1.2f)) };
    }

    /// <summary>Slow bright bubbles rising a little from the surface: a steady trickle, cheap.</summary>
    private static ParticleSystem LavaBubbles(Transform parent, Vector3 at, float width, float depth)
    {
        return Emitters.Stream.With(ps =>
        {
            ps.rateOverTime = 5f * MathF.Max(1f, width * depth);
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = MathF.Min(width, depth) * 0.42f;
            ps.spreadAngle = 8f;
            ps.startSpeed = new(0.15f, 0.45f);
            ps.startLifetime = new(0.5f, 0.9f);
            ps.startSize = new(0.07f, 0.16f);
            ps.sizeOverLife = new(0.6f, 1.3f);
            ps.startColor = Color.FromHex("#FFE879");
            ps.endColor = Color.FromHex("#FF7A2A").WithAlpha(0f);
            ps.maxParticles = 60;
        }).Add(parent, "Bubbles", at, new Vector3(-90f, 0f, 0f));
    }
}
