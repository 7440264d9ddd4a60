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

    /// <summary>The look of a bullet in flight: a small slug, a stretched glowing streak and a short trail.</summary>
    public static void Streak(Transform bullet, float length)
    {
        var glow = Mat(Color.FromHex("#FFF1A8"), 0f, unlit: true);
        NoShadow(Part(bullet, "Slug", Cached("fx/slug", () => MeshFactory.Capsule(0.03f, 0.1f, 10, 4)), Mat(Gold, 0.7f),
            Vector3.Zero, new Vector3(90f, 0f, 0f)));
        NoShadow(Part(bullet, "Streak", Cached($"fx/streak{length}", () => MeshFactory.Capsule(0.024f, length, 10, 4)), glow,
            new Vector3(0f, 0f, -length * 0.5f), new Vector3(90f, 0f, 0f)));
        Emitters.Stream.With(ps =>
        {
            ps.rateOverTime = 160f;
            ps.startSpeed = new(0f, 0.2f);
            ps.startLifetime = new(0.08f, 0.14f);
            ps.startSize = new(0.05f, 0.08f);
            ps.sizeOverLife = new(1f, 0.2f);
            ps.startColor = Color.FromBytes(255, 236, 160, 210);
            ps.endColor = Color.FromBytes(255, 170, 70, 0);
        }).Add(bullet, "Trail", new Vector3(0f, 0f, -length * 0.6f));
    }

    /// <summary>An inactive impact template (sparks and a puff) under <paramref name="parent"/>; each hit
    /// plays a copy that removes itself.</summary>
    public static GameObject Impact(Transform parent)
    {
        var root = Node(parent, "Impact");
        root.gameObject.AddComponent<EffectLifetime>().seconds = 1.2f;
        Emitters.Sparks.Add(root, "Sparks");
        Emitters.Smoke.Add(root, "Puff");
        Emitters.Flash.Add(root, "Pop");
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    // ---- the blast ------------------------------------------------------------------------------------

    /// <summary>An inactive blast under the bomb: flash, fireball, smoke, sparks, shock ring and the bang.</summary>
    public static ExplosionEffect Explosion(Transform bomb)
    {
        var root = Node(bomb, "Explosion");
        var fx = root.gameObject.AddComponent<ExplosionEffect>();
        fx.bang = GameSounds.Source(root.gameObject, SoundNames.Explosion);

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

        fx.bursts = [core, fire, sparks];
        fx.delayed = [smoke];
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
