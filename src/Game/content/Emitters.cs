using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Every setting of a particle emitter but its place in the scene. The game's emitters start from one of
/// the presets in <see cref="Emitters"/> and change only what differs:
/// <c>(Emitters.Sparks with { burstCount = 45, drag = 0.8f }).Add(root, "Sparks")</c>.
/// The defaults are the particle system's own.
/// </summary>
public sealed record Emitter
{
    public bool playOnAwake = true;
    public bool loop;
    public float duration = 1f;
    public int burstCount = 20;
    public float rateOverTime;
    public int maxParticles = 1000;
    public FloatRange startLifetime = new(0.6f, 1f);
    public FloatRange startSpeed = new(2f, 4f);
    public FloatRange startSize = new(0.08f, 0.16f);
    public FloatRange angularSpeed = new(0f);
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public Color[]? palette;
    public Vector2 sizeOverLife = Vector2.One;
    public float gravityModifier;
    public float drag;
    public ParticleShape shape = ParticleShape.Point;
    public float shapeRadius;
    public float spreadAngle = 180f;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    public float velocityScale = 0.05f;
    public Mesh? mesh;
    public Material? meshMaterial;
    public bool castShadows;

    /// <summary>Sets these settings on <paramref name="ps"/>.</summary>
    public ParticleSystem ApplyTo(ParticleSystem ps)
    {
        ps.playOnAwake = playOnAwake;
        ps.loop = loop;
        ps.duration = duration;
        ps.burstCount = burstCount;
        ps.rateOverTime = rateOverTime;
        ps.maxParticles = maxParticles;
        ps.startLifetime = startLifetime;
        ps.startSpeed = startSpeed;
        ps.startSize = startSize;
        ps.angularSpeed = angularSpeed;
        ps.startColor = startColor;
        ps.endColor = endColor;
        ps.palette = palette;
        ps.sizeOverLife = sizeOverLife;
        ps.gravityModifier = gravityModifier;
        ps.drag = drag;
        ps.shape = shape;
        ps.shapeRadius = shapeRadius;
        ps.spreadAngle = spreadAngle;
        ps.renderMode = renderMode;
        ps.velocityScale = velocityScale;
        ps.mesh = mesh;
        ps.meshMaterial = meshMaterial;
        ps.castShadows = castShadows;
        return ps;
    }

    /// <summary>An emitter on <paramref name="go"/>.</summary>
    public ParticleSystem AddTo(GameObject go) => ApplyTo(go.AddComponent<ParticleSystem>());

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
    public static readonly Emitter Burst = new() { playOnAwake = false };

    /// <summary>Hot sparks: short streaks along their flight, flash yellow burning out, that fall and slow.</summary>
    public static readonly Emitter Sparks = Burst with
    {
        burstCount = 22,
        startSpeed = new(2.5f, 6.5f),
        startLifetime = new(0.18f, 0.4f),
        startSize = new(0.03f, 0.055f),
        gravityModifier = 0.9f,
        drag = 1.2f,
        startColor = Palette.FlashYellow,
        endColor = Palette.Fire.WithAlpha(0f),
        renderMode = ParticleRenderMode.StretchedBillboard,
        velocityScale = 0.04f,
    };

    /// <summary>A puff of smoke: soft dots thrown out of a small ball that swell and slow as they fade.</summary>
    public static readonly Emitter Smoke = Burst with
    {
        burstCount = 7,
        shape = ParticleShape.Sphere,
        shapeRadius = 0.05f,
        startSpeed = new(0.3f, 0.9f),
        startLifetime = new(0.4f, 0.75f),
        startSize = new(0.12f, 0.2f),
        sizeOverLife = new(0.7f, 2.2f),
        drag = 2.5f,
        startColor = Color.FromBytes(240, 232, 222, 200),
        endColor = Color.FromBytes(240, 232, 222, 0),
    };

    /// <summary>A white-hot flash that swells and fades at once.</summary>
    public static readonly Emitter Flash = Burst with
    {
        burstCount = 1,
        startSpeed = new(0f),
        startLifetime = new(0.08f),
        startSize = new(0.35f),
        sizeOverLife = new(0.6f, 1.4f),
        startColor = Palette.FlashCore,
        endColor = Palette.FlashYellow.WithAlpha(0f),
    };

    /// <summary>A steady flow while its object is active (a trail, bubbles, snowfall): no burst, a rate.</summary>
    public static readonly Emitter Stream = new() { loop = true, burstCount = 0, rateOverTime = 20f };

    /// <summary>A puff of dust on the ground about <paramref name="size"/> × 1.2 m across, a shade darker than
    /// the floor colour <paramref name="tint"/> it rises from, so it reads on sand and snow alike.</summary>
    public static Emitter Dust(int count, float size, Color tint)
    {
        var shade = Color.Lerp(tint, Color.FromHex("#8C7A6A"), 0.35f);
        return new Emitter
        {
            burstCount = count,
            shape = ParticleShape.Cone,
            shapeRadius = 0.3f * size,
            spreadAngle = 78f,
            startLifetime = new(0.8f, 1.3f),
            startSpeed = new(0.8f * size, 1.8f * size),
            startSize = new(0.3f * size, 0.5f * size),
            sizeOverLife = new(0.6f, 1.9f),
            drag = 2.6f,
            gravityModifier = -0.02f,
            startColor = shade.WithAlpha(0.85f),
            endColor = Color.Lerp(shade, Color.white, 0.25f).WithAlpha(0f),
        };
    }

    private static Emitter? paper;
    private static Material? paperMaterial;

    /// <summary>Paper bits of the confetti colours that tumble and flutter down.</summary>
    public static Emitter Paper => paper ??= new Emitter
    {
        startSize = new(0.15f, 0.23f),
        angularSpeed = new(180f, 560f),
        gravityModifier = 0.4f,
        drag = 1.6f,
        endColor = Color.white,
        sizeOverLife = new(1f, 0.7f),
        palette = Palette.Confetti,
        renderMode = ParticleRenderMode.Mesh,
        mesh = ContentKit.Cached("confetti paper", () => MeshFactory.Quad(1f, 0.6f)),
        meshMaterial = paperMaterial ??= new Material("Confetti") { doubleSided = true, smoothness = 0.4f },
        maxParticles = 240,
    };

    /// <summary>Chips of stone thrown up from a hit: small tumbling rocks that fall fast.</summary>
    public static Emitter Chips(Color stone) => new()
    {
        burstCount = 14,
        spreadAngle = 65f,
        startSpeed = new(2.5f, 5f),
        startLifetime = new(0.6f, 1f),
        startSize = new(0.07f, 0.14f),
        gravityModifier = 1.2f,
        angularSpeed = new(200f, 600f),
        renderMode = ParticleRenderMode.Mesh,
        mesh = ContentKit.Cached("chip rock", () => MeshFactory.Rock(0.5f, 0, 11)),
        meshMaterial = ContentKit.Mat(stone, 0.15f),
        endColor = Color.white,
    };
}
