using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// One-shot effects. Each factory returns the effect's root object, inactive unless asked otherwise:
/// activating it plays it (its particle systems play on awake) and an <see cref="EffectPlayer"/> on the
/// root ends it by itself — deactivated, ready to play again, or destroyed when it is a copy made from a
/// template at a hit point. All of it runs in scaled time and allocates nothing per frame.
/// </summary>
public static class Effects
{
    /// <summary>
    /// The right-answer burst: a pop of paper thrown up from <paramref name="at"/> and a shower falling
    /// from a disc 6 m wide around it, about 300 tumbling bits, over in about 5 s. Put it about 4 m above
    /// the stage centre (the pop rises a further 2–3 m, the shower falls through the whole view), or as a
    /// child of the camera about (0, 2.5, 5) in front of it so it is seen whatever the camera looks at.
    /// The camera director's <c>confeti</c> field takes the returned (inactive) object.
    /// </summary>
    public static GameObject Confetti(Vector3 at, Transform? parent = null, bool active = false)
    {
        var root = Root("Confetti", at, parent);
        var mesh = ContentKit.Cached("confetti paper", () => MeshFactory.Quad(1f, 0.6f));
        var mat = ConfettiMaterial;

        var pop = System(root, "Pop", Rotation.LookRotation(Vector3.UnitY));
        pop.burstCount = 150;
        pop.spreadAngle = 55f;
        pop.startSpeed = new FloatRange(4f, 8.5f);
        pop.startLifetime = new FloatRange(2.6f, 3.6f);
        Paper(pop, mesh, mat);

        var rain = System(root, "Shower", Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        rain.burstCount = 0;
        rain.rateOverTime = 80f;
        rain.duration = 1.8f;
        rain.shape = ParticleShape.Cone;
        rain.shapeRadius = 3.2f;
        rain.spreadAngle = 20f;
        rain.startSpeed = new FloatRange(0.3f, 1.4f);
        rain.startLifetime = new FloatRange(2.8f, 3.8f);
        Paper(rain, mesh, mat);
        rain.gravityModifier = 0.16f;
        rain.drag = 1.1f;

        return Finish(root, EffectEnd.Deactivate, 8f, active);
    }

    /// <summary>A soft puff of dust on the ground at <paramref name="at"/> (a landing, a step, a thud),
    /// about 1.2 m across, over in about 1.4 s. <paramref name="tint"/> matches the floor (sand, snow…).</summary>
    public static GameObject Dust(Vector3 at, Transform? parent = null, bool active = false, EffectEnd end = EffectEnd.Deactivate, float size = 1f, Color? tint = null)
    {
        var root = Root("Dust", at, parent);
        var ps = System(root, "Puff", Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        DustPuff(ps, 14, size, tint ?? Color.FromBytes(222, 204, 178));
        return Finish(root, end, 3f, active);
    }

    /// <summary>A boulder hitting the ground: a wide ring of dust and chips of stone thrown up, over in
    /// about 1.5 s. Made as a template for <see cref="LandingFx"/> (copies destroy themselves).</summary>
    public static GameObject StoneHit(Vector3 at, Transform? parent = null, bool active = false, EffectEnd end = EffectEnd.Destroy, Color? chips = null)
    {
        var root = Root("Stone Hit", at, parent);
        var dust = System(root, "Dust", Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        DustPuff(dust, 20, 1.5f, Color.FromBytes(214, 200, 180));

        var bits = System(root, "Chips", Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        bits.burstCount = 14;
        bits.spreadAngle = 65f;
        bits.startSpeed = new FloatRange(2.5f, 5f);
        bits.startLifetime = new FloatRange(0.6f, 1f);
        bits.startSize = new FloatRange(0.07f, 0.14f);
        bits.gravityModifier = 1.2f;
        bits.angularSpeed = new FloatRange(200f, 600f);
        bits.renderMode = ParticleRenderMode.Mesh;
        bits.mesh = ContentKit.Cached("chip rock", () => MeshFactory.Rock(0.5f, 0, 11));
        bits.meshMaterial = ContentKit.Mat(chips ?? ContentKit.Stone, 0.15f);
        bits.endColor = Color.white;
        return Finish(root, end, 3f, active);
    }

    // ---- shared pieces ----------------------------------------------------------------------------------

    private static Material? confettiMaterial;

    private static Material ConfettiMaterial => confettiMaterial ??= new Material("Confetti") { doubleSided = true, smoothness = 0.4f };

    private static GameObject Root(string name, Vector3 at, Transform? parent)
    {
        var root = new GameObject(name);
        // Inactive before anything is added, so nothing plays until the owner activates it.
        root.SetActive(false);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        return root;
    }

    private static ParticleSystem System(GameObject root, string name, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localRotation = rotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        return ps;
    }

    private static void Paper(ParticleSystem ps, Mesh mesh, Material mat)
    {
        ps.startSize = new FloatRange(0.15f, 0.23f);
        ps.angularSpeed = new FloatRange(180f, 560f);
        ps.gravityModifier = 0.4f;
        ps.drag = 1.6f;
        ps.endColor = Color.white;
        ps.sizeOverLife = new Vector2(1f, 0.7f);
        ps.palette = Palette.Confetti;
        ps.renderMode = ParticleRenderMode.Mesh;
        ps.mesh = mesh;
        ps.meshMaterial = mat;
        ps.maxParticles = 240;
    }

    private static void DustPuff(ParticleSystem ps, int count, float size, Color tint)
    {
        ps.burstCount = count;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.3f * size;
        ps.spreadAngle = 78f;
        ps.startLifetime = new FloatRange(0.8f, 1.3f);
        ps.startSpeed = new FloatRange(0.8f * size, 1.8f * size);
        ps.startSize = new FloatRange(0.3f * size, 0.5f * size);
        ps.sizeOverLife = new Vector2(0.6f, 1.9f);
        ps.drag = 2.6f;
        ps.gravityModifier = -0.02f;
        // A shade darker than the floor it rises from, so it reads on sand and snow alike.
        var shade = Color.Lerp(tint, Color.FromHex("#8C7A6A"), 0.35f);
        ps.startColor = shade.WithAlpha(0.85f);
        ps.endColor = Color.Lerp(shade, Color.white, 0.25f).WithAlpha(0f);
    }

    private static GameObject Finish(GameObject root, EffectEnd end, float maxDuration, bool active)
    {
        var player = root.AddComponent<EffectPlayer>();
        player.systems = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        player.end = end;
        player.maxDuration = maxDuration;
        if (active) root.SetActive(true);
        return root;
    }
}
