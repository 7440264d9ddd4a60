using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.ContentKit;
using static GrimGuess.Game.Palette;

namespace GrimGuess.Game;

/// <summary>
/// The weapons' effects, built as parts of the weapon prefabs: muzzle flashes, bullet streaks, impacts
/// and the bomb's blast. Particles are alpha-blended (added light only turns white on a bright set) and
/// cast no shadows; glowing meshes are unlit.
/// </summary>
public static class WeaponEffects
{

    // ---- muzzle flash -------------------------------------------------------------------------------

    /// <summary>An inactive muzzle flash at <paramref name="at"/> under <paramref name="model"/> (the
    /// gun's model, which the recoil kicks), pointing along +Z.</summary>
    public static MuzzleFlash Muzzle(Transform model, Vector3 at, float size, string shotSound)
    {
        var root = Node(model, "Muzzle", at);
        var fx = root.gameObject.AddComponent<MuzzleFlash>();
        fx.kick = model;
        fx.shot = GameSounds.Source(root.gameObject, shotSound, 0.9f);

        var flash = Node(root, "Flash");
        var star = Cached("fx/muzzleStar", () => MeshFactory.Extrude(MeshFactory.StarOutline(6, 0.16f, 0.06f), 0.02f));
        var cone = Cached("fx/muzzleCone", () => MeshFactory.Cone(0.07f, 0.3f, 12));
        NoShadow(Part(flash, "Star", star, Mat(FlashYellow, 0f, unlit: true), new Vector3(0f, 0f, 0.02f), default, new Vector3(size)));
        NoShadow(Part(flash, "Core", star, Mat(FlashCore, 0f, unlit: true), new Vector3(0f, 0f, 0.01f), new Vector3(0f, 0f, 30f), new Vector3(size * 0.55f)));
        NoShadow(Part(flash, "Tongue", cone, Mat(FlashYellow, 0f, unlit: true), new Vector3(0f, 0f, 0.15f * size), new Vector3(-90f, 0f, 0f), new Vector3(size)));
        fx.flash = flash.gameObject;

        // A tight cone of quick sparks and a wisp of smoke out of the barrel.
        var sparks = Emitters.Sparks.With(ps =>
        {
            ps.burstCount = 10;
            ps.spreadAngle = 18f;
            ps.startSpeed = new(3f, 6f);
            ps.startLifetime = new(0.08f, 0.18f);
            ps.startSize = new(0.03f, 0.05f);
            ps.gravityModifier = 0f;
            ps.drag = 0f;
            ps.velocityScale = 0.03f;
        }).Add(root, "Sparks");
        var smoke = Emitters.Smoke.With(ps =>
        {
            ps.burstCount = 6;
            ps.shape = ParticleShape.Point;
            ps.shapeRadius = 0f;
            ps.spreadAngle = 35f;
            ps.startSpeed = new(0.4f, 1.1f);
            ps.startLifetime = new(0.35f, 0.6f);
            ps.startSize = new(0.08f, 0.13f);
            ps.sizeOverLife = new(0.8f, 2.6f);
            ps.drag = 3f;
            ps.gravityModifier = -0.05f;
            ps.startColor = Color.FromBytes(235, 230, 225, 170);
            ps.endColor = Color.FromBytes(235, 230, 225, 0);
        }).Add(root, "Smoke", new Vector3(0f, 0f, 0.03f));
        fx.bursts = [sparks, smoke];
        root.gameObject.SetActive(false);
        return fx;
    }

    // ---- bullets --------------------------------------------------------------------------------------

    /// <summary>The look of a bullet in flight: a small slug, a long glowing tracer behind it and a trail
    /// that lingers a moment, so the line of a shot reads even in one frame.</summary>
    public static void Streak(Transform bullet, float length)
    {
        float tracer = length * 1.8f;
        var glow = Mat(Color.FromHex("#FFF1A8"), 0f, unlit: true);
        NoShadow(Part(bullet, "Slug", Cached("fx/slug", () => MeshFactory.Capsule(0.03f, 0.1f, 10, 4)), Mat(Gold, 0.7f),
            Vector3.Zero, new Vector3(90f, 0f, 0f)));
        NoShadow(Part(bullet, "Streak", Cached($"fx/streak{tracer}", () => MeshFactory.Capsule(0.026f, tracer, 10, 4)), glow,
            new Vector3(0f, 0f, -tracer * 0.5f), new Vector3(90f, 0f, 0f)));
        var halo = new Material("Tracer Glow") { color = Color.FromHex("#FFD77A").WithAlpha(0.35f), unlit = true, transparent = true };
        NoShadow(Part(bullet, "Glow", Cached($"fx/streakGlow{tracer}", () => MeshFactory.Capsule(0.06f, tracer * 0.9f, 10, 4)), halo,
            new Vector3(0f, 0f, -tracer * 0.5f), new Vector3(90f, 0f, 0f)));
        Emitters.Stream.With(ps =>
        {
            ps.rateOverTime = 220f;
            ps.startSpeed = new(0f, 0.15f);
            ps.startLifetime = new(0.14f, 0.26f);
            ps.startSize = new(0.06f, 0.1f);
            ps.sizeOverLife = new(1f, 0.15f);
            ps.startColor = Color.FromBytes(255, 236, 160, 220);
            ps.endColor = Color.FromBytes(255, 170, 70, 0);
        }).Add(bullet, "Trail", new Vector3(0f, 0f, -tracer * 0.6f));
    }

    /// <summary>An inactive impact template under <paramref name="parent"/>: a flash and a puff on every hit,
    /// then by what was hit sparks (metal), splinters (wood), chips and dust (stone), glints (glass, ice),
    /// a pop of stars (a body) or a soft puff (the ground). Each hit plays a copy that removes itself.</summary>
    public static GameObject Impact(Transform parent)
    {
        var root = Node(parent, "Impact");
        root.gameObject.AddComponent<EffectLifetime>().seconds = 1.4f;
        var fx = root.gameObject.AddComponent<ImpactFx>();
        // Every burst waits for the hit to say which plays (the dust and chip presets play on their own).
        static Emitter Wait(Emitter e) => e.With(ps => ps.playOnAwake = false);
        fx.always =
        [
            Emitters.Flash.With(ps => { ps.startSize = new(0.5f); ps.startLifetime = new(0.09f); }).Add(root, "Pop"),
            Emitters.Smoke.With(ps => { ps.burstCount = 6; ps.shape = ParticleShape.Point; ps.spreadAngle = 60f; ps.startSpeed = new(0.4f, 1.2f); }).Add(root, "Puff"),
        ];
        fx.metal =
        [
            Emitters.Sparks.With(ps => { ps.burstCount = 26; ps.spreadAngle = 70f; ps.startSpeed = new(3.5f, 8f); ps.startSize = new(0.035f, 0.06f); ps.velocityScale = 0.05f; }).Add(root, "Metal Sparks"),
        ];
        fx.wood =
        [
            Emitters.Splinters(ContentKit.Wood).Add(root, "Splinters"),
            Wait(Emitters.Dust(6, 0.45f, Color.FromHex("#D9B382"))).With(ps => ps.spreadAngle = 55f).Add(root, "Wood Dust"),
        ];
        fx.stone =
        [
            Wait(Emitters.Chips(ContentKit.Stone)).With(ps => { ps.burstCount = 10; ps.startSize = new(0.04f, 0.09f); ps.spreadAngle = 60f; }).Add(root, "Chips"),
            Wait(Emitters.Dust(9, 0.55f, Color.FromHex("#D8D2C8"))).With(ps => ps.spreadAngle = 60f).Add(root, "Stone Dust"),
            Emitters.Sparks.With(ps => { ps.burstCount = 8; ps.spreadAngle = 60f; }).Add(root, "Stone Sparks"),
        ];
        fx.glass =
        [
            Emitters.Glints.Add(root, "Glints"),
            Wait(Emitters.Chips(Color.FromHex("#DFF4FF"))).With(ps => { ps.burstCount = 12; ps.startSize = new(0.03f, 0.07f); ps.spreadAngle = 65f; }).Add(root, "Shards"),
        ];
        fx.body =
        [
            Emitters.Stars.Add(root, "Stars"),
            Emitters.Flash.With(ps => { ps.startSize = new(0.8f); ps.startLifetime = new(0.12f); }).Add(root, "Big Pop"),
        ];
        fx.soft = [Wait(Emitters.Dust(10, 0.6f, Color.FromHex("#E2D6C0"))).With(ps => ps.spreadAngle = 60f).Add(root, "Ground Dust")];
        fx.other = [Emitters.Sparks.With(ps => { ps.burstCount = 14; ps.spreadAngle = 70f; }).Add(root, "Sparks")];
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The blow that kills, on a ragdoll: a pop of white stars at the hips and a shake.</summary>
    public static DeathHit DeathPop(GameObject ragdoll, Rigidbody hips)
    {
        var hit = ragdoll.AddComponent<DeathHit>();
        hit.hips = hips;
        var node = Node(ragdoll.transform, "Death Pop");
        hit.bursts =
        [
            Emitters.Stars.With(ps => { ps.burstCount = 16; ps.shape = ParticleShape.Sphere; ps.shapeRadius = 0.1f; }).AddTo(node.gameObject),
            Emitters.Flash.With(ps => { ps.startSize = new(0.9f); ps.startLifetime = new(0.1f); }).Add(node, "Flash"),
        ];
        return hit;
    }

    // ---- the parry ---------------------------------------------------------------------------------

    /// <summary>The parry's flash on a sword: a white star that swells, a ring, sparks and the clang.</summary>
    public static ParryFlash Parry(GameObject sword)
    {
        var fx = sword.AddComponent<ParryFlash>();
        fx.clang = GameSounds.Source(sword, SoundNames.Ricochet, 1f);
        var flash = Node(sword.transform, "Parry Flash");
        var star = Cached("fx/parryStar", () => MeshFactory.Extrude(MeshFactory.StarOutline(8, 0.34f, 0.1f), 0.02f));
        fx.star = NoShadow(Part(flash, "Star", star, Mat(FlashCore, 0f, unlit: true)));
        var ringMat = new Material("Parry Ring") { color = Color.white, unlit = true, transparent = true };
        // The ring stands across the view (the flash turns to face the lens).
        fx.ring = NoShadow(Part(flash, "Ring", Cached("fx/parryRing", () => MeshFactory.Torus(0.34f, 0.03f, 32, 6)), ringMat, Vector3.Zero, new Vector3(90f, 0f, 0f)));
        fx.bursts =
        [
            Emitters.Sparks.With(ps => { ps.burstCount = 34; ps.startSpeed = new(3f, 8f); ps.startLifetime = new(0.2f, 0.5f); ps.useUnscaledTime = true; }).Add(flash, "Sparks"),
            Emitters.Glints.With(ps => { ps.burstCount = 14; ps.spreadAngle = 180f; ps.useUnscaledTime = true; }).Add(flash, "Glints"),
        ];
        fx.flash = flash;
        flash.gameObject.SetActive(false);
        return fx;
    }

    // ---- a steered shot's way -----------------------------------------------------------------------

    /// <summary>The dotted line a steered shot will follow, from <paramref name="shot"/> (at the muzzle)
    /// through <paramref name="waypoints"/>, under <paramref name="parent"/>.</summary>
    public static ShotPathDots ShotPath(Transform? parent, Transform shooter, Transform shot, List<Transform> waypoints)
    {
        var root = Node(parent, "Shot Path");
        var dots = root.gameObject.AddComponent<ShotPathDots>();
        dots.shot = shot;
        dots.shooter = shooter;
        dots.waypoints = waypoints;
        var mesh = Cached("fx/pathDot", () => MeshFactory.Sphere(0.045f, 12, 8));
        var mat = Mat(Color.FromHex("#FFE066"), 0f, unlit: true);
        for (int i = 0; i < 40; i++)
        {
            var d = NoShadow(Part(root, "Dot", mesh, mat));
            dots.dots.Add(d.transform);
        }
        return dots;
    }

    // ---- the blast ------------------------------------------------------------------------------------

    /// <summary>An inactive blast under the bomb: flash, fireball, smoke, sparks, shock ring and the bang.</summary>
    public static ExplosionEffect Explosion(Transform bomb)
    {
        var root = Node(bomb, "Explosion");
        var fx = root.gameObject.AddComponent<ExplosionEffect>();
        fx.bang = GameSounds.Source(root.gameObject, SoundNames.Explosion);
        fx.flashSize = 2.8f;
        fx.ringSize = 5f;

        var flashMat = new Material("Blast Flash") { color = Color.FromHex("#FFF0A0"), unlit = true, transparent = true };
        fx.flash = NoShadow(Part(root, "Flash", Cached("fx/flash", () => MeshFactory.Sphere(0.5f, 24, 12)), flashMat));
        var ringMat = new Material("Shock Ring") { color = Color.FromHex("#FFF3D0"), unlit = true, transparent = true };
        fx.ring = NoShadow(Part(root, "Ring", Cached("fx/ring", () => MeshFactory.Torus(0.5f, 0.035f, 48, 6)), ringMat, new Vector3(0f, -0.1f, 0f)));

        // The fireball: hot and bright at first, burning down to deep orange-red as it fades.
        var fire = Emitters.Smoke.With(ps =>
        {
            ps.burstCount = 70;
            ps.shapeRadius = 0.25f;
            ps.startSpeed = new(1.5f, 5.5f);
            ps.startLifetime = new(0.55f, 1.05f);
            ps.startSize = new(0.45f, 0.85f);
            ps.sizeOverLife = new(0.9f, 1.7f);
            ps.drag = 3.2f;
            ps.gravityModifier = -0.12f;
            ps.palette = [Color.white, Color.white, Color.FromHex("#FFE9A0"), Color.FromHex("#FFCB7A")];
            ps.startColor = Color.FromHex("#FFE680");
            ps.endColor = Color.FromBytes(214, 60, 36, 0);
        }).Add(root, "Fireball");
        var core = Emitters.Flash.With(ps =>
        {
            ps.burstCount = 14;
            ps.shape = ParticleShape.Sphere;
            ps.shapeRadius = 0.15f;
            ps.startSpeed = new(0.4f, 1.5f);
            ps.startLifetime = new(0.2f, 0.35f);
            ps.startSize = new(0.8f, 1.25f);
            ps.sizeOverLife = new(1f, 1.5f);
            ps.drag = 2f;
        }).Add(root, "Core");
        var smoke = Emitters.Smoke.With(ps =>
        {
            ps.burstCount = 34;
            ps.shapeRadius = 0.35f;
            ps.startSpeed = new(0.6f, 2.4f);
            ps.startLifetime = new(1.4f, 2.4f);
            ps.startSize = new(0.45f, 0.8f);
            ps.sizeOverLife = new(0.7f, 2.6f);
            ps.drag = 1.6f;
            ps.gravityModifier = -0.09f;
            ps.palette = [Color.white, Color.FromHex("#F1ECEF"), Color.FromHex("#DCD5DC")];
            ps.startColor = Color.FromBytes(178, 168, 170, 190);
            ps.endColor = Color.FromBytes(226, 222, 226, 0);
        }).Add(root, "Smoke", new Vector3(0f, 0.1f, 0f));
        var sparks = Emitters.Sparks.With(ps =>
        {
            ps.burstCount = 45;
            ps.startSpeed = new(5f, 11f);
            ps.startLifetime = new(0.4f, 0.9f);
            ps.startSize = new(0.04f, 0.08f);
            ps.gravityModifier = 1f;
            ps.drag = 0.8f;
        }).Add(root, "Sparks");

        // Debris: dark chunks and bits of the ground thrown up and out, tumbling down again.
        var debris = Emitters.Chips(Color.FromHex("#5B4A42")).With(ps =>
        {
            ps.playOnAwake = false;
            ps.burstCount = 22;
            ps.shape = ParticleShape.Sphere;
            ps.shapeRadius = 0.2f;
            ps.spreadAngle = 180f;
            ps.startSpeed = new(4f, 9f);
            ps.startLifetime = new(0.9f, 1.5f);
            ps.startSize = new(0.08f, 0.2f);
            ps.gravityModifier = 1.4f;
        }).Add(root, "Debris");
        var embers = Emitters.Sparks.With(ps =>
        {
            ps.burstCount = 30;
            ps.shape = ParticleShape.Sphere;
            ps.shapeRadius = 0.3f;
            ps.startSpeed = new(1f, 4f);
            ps.startLifetime = new(0.8f, 1.6f);
            ps.startSize = new(0.03f, 0.06f);
            ps.gravityModifier = -0.15f;
            ps.drag = 1.5f;
            ps.startColor = Palette.Fire;
            ps.endColor = Palette.FireDeep.WithAlpha(0f);
        }).Add(root, "Embers");
        fx.bursts = [core, fire, sparks, debris];
        fx.delayed = [smoke, embers];
        root.gameObject.SetActive(false);
        return fx;
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private static MeshRenderer NoShadow(MeshRenderer r)
    {
        r.castShadows = false;
        r.receiveShadows = false;
        return r;
    }

}
