using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// How a particle emitter looks and moves: the settings of a preset in <see cref="Emitters"/>, plus the
/// changes an effect makes to it. An effect takes a preset and sets only what differs:
/// <c>Emitters.Sparks.With(ps => { ps.burstCount = 45; ps.drag = 0.8f; }).Add(root, "Sparks")</c>.
/// What no step sets keeps the particle system's own default.
/// </summary>
public sealed class Emitter
{
    private readonly Action<ParticleSystem> setup;

    public Emitter(Action<ParticleSystem> setup) { this.setup = setup; }

    /// <summary>This emitter with more settings applied after its own.</summary>
    public Emitter With(Action<ParticleSystem> more) => new(ps => { setup(ps); more(ps); });

    /// <summary>Sets this emitter's settings on <paramref name="ps"/>.</summary>
    public ParticleSystem ApplyTo(ParticleSystem ps)
    {
        setup(ps);
        return ps;
    }

    /// <summary>An emitter on <paramref name="go"/>. On an object that is awake already (outside a scene
    /// build) the new system wakes at once with the default settings and plays their burst: it is
    /// cleared and started again with its own.</summary>
    public ParticleSystem AddTo(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        bool woke = ps.isPlaying;
        ApplyTo(ps);
        if (woke)
        {
            ps.Stop(clear: true);
            if (ps.playOnAwake) ps.Play();
        }
        return ps;
    }

    /// <summary>An emitter on a new child of <paramref name="parent"/> (or a new root) at a local pose.</summary>
    public ParticleSystem Add(Transform? parent, string name, Vector3 at = default, Vector3 euler = default)
        => AddTo(ContentKit.Node(parent, name, at, euler).gameObject);

    /// <summary>An emitter on a new child turned by <paramref name="rotation"/>.</summary>
    public ParticleSystem Add(Transform? parent, string name, Vector3 at, Quaternion rotation)
    {
        var node = ContentKit.Node(parent, name, at);
        node.localRotation = rotation;
        return AddTo(node.gameObject);
    }
}

/// <summary>
/// The game's emitter presets: the look and motion of each kind of particle effect, named once. Bursts wait
/// to be played (their effect plays them); streams flow while their object is active.
/// </summary>
public static class Emitters
{
    /// <summary>A burst that waits to be played.</summary>
    public static readonly Emitter Burst = new(ps => ps.playOnAwake = false);

    /// <summary>Hot sparks: short streaks along their flight, flash yellow burning out, that fall and slow.</summary>
    public static readonly Emitter Sparks = Burst.With(ps =>
    {
        ps.burstCount = 22;
        ps.startSpeed = new(2.5f, 6.5f);
        ps.startLifetime = new(0.18f, 0.4f);
        ps.startSize = new(0.03f, 0.055f);
        ps.gravityModifier = 0.9f;
        ps.drag = 1.2f;
        ps.startColor = Palette.FlashYellow;
        ps.endColor = Palette.Fire.WithAlpha(0f);
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.velocityScale = 0.04f;
    });

    /// <summary>A puff of smoke: soft dots thrown out of a small ball that swell and slow as they fade.</summary>
    public static readonly Emitter Smoke = Burst.With(ps =>
    {
        ps.burstCount = 7;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.05f;
        ps.startSpeed = new(0.3f, 0.9f);
        ps.startLifetime = new(0.4f, 0.75f);
        ps.startSize = new(0.12f, 0.2f);
        ps.sizeOverLife = new(0.7f, 2.2f);
        ps.drag = 2.5f;
        ps.startColor = Color.FromBytes(240, 232, 222, 200);
        ps.endColor = Color.FromBytes(240, 232, 222, 0);
    });

    /// <summary>A white-hot flash that swells and fades at once.</summary>
    public static readonly Emitter Flash = Burst.With(ps =>
    {
        ps.burstCount = 1;
        ps.startSpeed = new(0f);
        ps.startLifetime = new(0.08f);
        ps.startSize = new(0.35f);
        ps.sizeOverLife = new(0.6f, 1.4f);
        ps.startColor = Palette.FlashCore;
        ps.endColor = Palette.FlashYellow.WithAlpha(0f);
    });

    /// <summary>A steady flow while its object is active (a trail, bubbles, snowfall): no burst, a rate.</summary>
    public static readonly Emitter Stream = new(ps =>
    {
        ps.loop = true;
        ps.burstCount = 0;
        ps.rateOverTime = 20f;
    });

    /// <summary>Paper bits of the confetti colours that tumble and flutter down.</summary>
    public static readonly Emitter Paper = new(ps =>
    {
        ps.startSize = new(0.15f, 0.23f);
        ps.angularSpeed = new(180f, 560f);
        ps.gravityModifier = 0.4f;
        ps.drag = 1.6f;
        ps.endColor = Color.white;
        ps.sizeOverLife = new(1f, 0.7f);
        ps.palette = Palette.Confetti;
        ps.renderMode = ParticleRenderMode.Mesh;
        ps.mesh = ContentKit.Cached("confetti paper", () => MeshFactory.Quad(1f, 0.6f));
        ps.meshMaterial = paperMaterial ??= new Material("Confetti") { doubleSided = true, smoothness = 0.4f };
        ps.maxParticles = 240;
        // It falls all around the death view: no bit may cover the lens.
        ps.nearFade = 2.2f;
    });

    private static Material? paperMaterial;

    /// <summary>A puff of dust on the ground about <paramref name="size"/> × 1.2 m across, a shade darker than
    /// the floor colour <paramref name="tint"/> it rises from, so it reads on sand and snow alike.</summary>
    public static Emitter Dust(int count, float size, Color tint) => new(ps =>
    {
        ps.burstCount = count;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.3f * size;
        ps.spreadAngle = 78f;
        ps.startLifetime = new(0.8f, 1.3f);
        ps.startSpeed = new(0.8f * size, 1.8f * size);
        ps.startSize = new(0.3f * size, 0.5f * size);
        ps.sizeOverLife = new(0.6f, 1.9f);
        ps.drag = 2.6f;
        ps.gravityModifier = -0.02f;
        var shade = Color.Lerp(tint, Color.FromHex("#8C7A6A"), 0.35f);
        ps.startColor = shade.WithAlpha(0.85f);
        ps.endColor = Color.Lerp(shade, Color.white, 0.25f).WithAlpha(0f);
    });

    /// <summary>Glints off glass or ice: small white sparks that hang a moment and fade, hardly falling.</summary>
    public static readonly Emitter Glints = Burst.With(ps =>
    {
        ps.burstCount = 16;
        ps.spreadAngle = 75f;
        ps.startSpeed = new(1.5f, 4.5f);
        ps.startLifetime = new(0.25f, 0.55f);
        ps.startSize = new(0.035f, 0.07f);
        ps.gravityModifier = 0.25f;
        ps.drag = 3f;
        ps.startColor = Color.white;
        ps.endColor = Color.FromHex("#BFE9FF").WithAlpha(0f);
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.velocityScale = 0.03f;
    });

    /// <summary>Cartoon stars off a body that is hit: white and gold, thrown out, spinning, gone in half a second.</summary>
    public static readonly Emitter Stars = Burst.With(ps =>
    {
        ps.burstCount = 12;
        ps.spreadAngle = 80f;
        ps.startSpeed = new(2f, 4.5f);
        ps.startLifetime = new(0.3f, 0.55f);
        ps.startSize = new(0.08f, 0.14f);
        ps.sizeOverLife = new(1f, 0.2f);
        ps.gravityModifier = 0.3f;
        ps.drag = 2f;
        ps.palette = [Color.white, Palette.FlashCore, Palette.Gold];
        ps.endColor = Color.white.WithAlpha(0f);
        ps.angularSpeed = new(180f, 540f);
        ps.renderMode = ParticleRenderMode.Mesh;
        ps.mesh = ContentKit.Cached("fx/star", () => MeshFactory.Extrude(MeshFactory.StarOutline(5, 0.5f, 0.22f), 0.15f));
        ps.meshMaterial = starMaterial ??= new Material("Hit Star") { unlit = true, doubleSided = true };
    });

    private static Material? starMaterial;

    /// <summary>Splinters of <paramref name="wood"/> off a hit: thin sticks that tumble out and fall.</summary>
    public static Emitter Splinters(Color wood) => Burst.With(ps =>
    {
        ps.burstCount = 12;
        ps.spreadAngle = 60f;
        ps.startSpeed = new(2.5f, 5.5f);
        ps.startLifetime = new(0.5f, 0.9f);
        ps.startSize = new(0.08f, 0.16f);
        ps.gravityModifier = 1.2f;
        ps.angularSpeed = new(300f, 900f);
        ps.renderMode = ParticleRenderMode.Mesh;
        ps.mesh = ContentKit.Cached("fx/splinter", () => MeshFactory.Box(new Vector3(0.18f, 0.035f, 0.035f)));
        ps.meshMaterial = ContentKit.Mat(wood, 0.2f);
        ps.endColor = Color.white;
    });

    /// <summary>Chips of <paramref name="stone"/> thrown up from a hit: small tumbling rocks that fall fast.</summary>
    public static Emitter Chips(Color stone) => new(ps =>
    {
        ps.burstCount = 14;
        ps.spreadAngle = 65f;
        ps.startSpeed = new(2.5f, 5f);
        ps.startLifetime = new(0.6f, 1f);
        ps.startSize = new(0.07f, 0.14f);
        ps.gravityModifier = 1.2f;
        ps.angularSpeed = new(200f, 600f);
        ps.renderMode = ParticleRenderMode.Mesh;
        ps.mesh = ContentKit.Cached("chip rock", () => MeshFactory.Rock(0.5f, 0, 11));
        ps.meshMaterial = ContentKit.Mat(stone, 0.15f);
        ps.endColor = Color.white;
    });
}
