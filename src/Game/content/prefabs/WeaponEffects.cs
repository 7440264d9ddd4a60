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

        var sparks = Particles(root, "Sparks", Vector3.Zero);
        sparks.burstCount = 10;
        sparks.spreadAngle = 18f;
        sparks.startSpeed = new FloatRange(3f, 6f);
        sparks.startLifetime = new FloatRange(0.08f, 0.18f);
        sparks.startSize = new FloatRange(0.03f, 0.05f);
        sparks.startColor = FlashYellow;
        sparks.endColor = Fire.WithAlpha(0f);
        sparks.renderMode = ParticleRenderMode.StretchedBillboard;
        sparks.velocityScale = 0.03f;

        var smoke = Particles(root, "Smoke", new Vector3(0f, 0f, 0.03f));
        smoke.burstCount = 6;
        smoke.spreadAngle = 35f;
        smoke.startSpeed = new FloatRange(0.4f, 1.1f);
        smoke.startLifetime = new FloatRange(0.35f, 0.6f);
        smoke.startSize = new FloatRange(0.08f, 0.13f);
        smoke.sizeOverLife = new Vector2(0.8f, 2.6f);
        smoke.drag = 3f;
        smoke.gravityModifier = -0.05f;
        smoke.startColor = Color.FromBytes(235, 230, 225, 170);
        smoke.endColor = Color.FromBytes(235, 230, 225, 0);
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
        var trail = Particles(bullet, "Trail", new Vector3(0f, 0f, -length * 0.6f));
        trail.loop = true;
        trail.playOnAwake = true;
        trail.burstCount = 0;
        trail.rateOverTime = 160f;
        trail.startSpeed = new FloatRange(0f, 0.2f);
        trail.startLifetime = new FloatRange(0.08f, 0.14f);
        trail.startSize = new FloatRange(0.05f, 0.08f);
        trail.sizeOverLife = new Vector2(1f, 0.2f);
        trail.startColor = Color.FromBytes(255, 236, 160, 210);
        trail.endColor = Color.FromBytes(255, 170, 70, 0);
    }

    /// <summary>An inactive impact template (sparks and a puff) under <paramref name="parent"/>; each hit
    /// plays a copy that removes itself.</summary>
    public static GameObject Impact(Transform parent)
    {
        var root = Node(parent, "Impact");
        root.gameObject.AddComponent<EffectLifetime>().seconds = 1.2f;
        var sparks = Particles(root, "Sparks", Vector3.Zero);
        sparks.burstCount = 22;
        sparks.startSpeed = new FloatRange(2.5f, 6.5f);
        sparks.startLifetime = new FloatRange(0.18f, 0.4f);
        sparks.startSize = new FloatRange(0.03f, 0.055f);
        sparks.gravityModifier = 0.9f;
        sparks.drag = 1.2f;
        sparks.startColor = FlashYellow;
        sparks.endColor = Fire.WithAlpha(0f);
        sparks.renderMode = ParticleRenderMode.StretchedBillboard;
        sparks.velocityScale = 0.04f;

        var puff = Particles(root, "Puff", Vector3.Zero);
        puff.burstCount = 7;
        puff.shape = ParticleShape.Sphere;
        puff.shapeRadius = 0.05f;
        puff.startSpeed = new FloatRange(0.3f, 0.9f);
        puff.startLifetime = new FloatRange(0.4f, 0.75f);
        puff.startSize = new FloatRange(0.12f, 0.2f);
        puff.sizeOverLife = new Vector2(0.7f, 2.2f);
        puff.drag = 2.5f;
        puff.startColor = Color.FromBytes(240, 232, 222, 200);
        puff.endColor = Color.FromBytes(240, 232, 222, 0);

        var pop = Particles(root, "Pop", Vector3.Zero);
        pop.burstCount = 1;
        pop.startSpeed = new FloatRange(0f);
        pop.startLifetime = new FloatRange(0.08f);
        pop.startSize = new FloatRange(0.35f);
        pop.sizeOverLife = new Vector2(0.6f, 1.4f);
        pop.startColor = FlashCore;
        pop.endColor = FlashYellow.WithAlpha(0f);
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

        var fire = Particles(root, "Fireball", Vector3.Zero);
        fire.burstCount = 70;
        fire.shape = ParticleShape.Sphere;
        fire.shapeRadius = 0.25f;
        fire.startSpeed = new FloatRange(1.5f, 5.5f);
        fire.startLifetime = new FloatRange(0.55f, 1.05f);
        fire.startSize = new FloatRange(0.45f, 0.85f);
        fire.sizeOverLife = new Vector2(0.9f, 1.7f);
        fire.drag = 3.2f;
        fire.gravityModifier = -0.12f;
        // Hot and bright at first, burning down to deep orange-red as it fades.
        fire.palette = [Color.white, Color.white, Color.FromHex("#FFE9A0"), Color.FromHex("#FFCB7A")];
        fire.startColor = Color.FromHex("#FFE680");
        fire.endColor = Color.FromBytes(214, 60, 36, 0);

        var core = Particles(root, "Core", Vector3.Zero);
        core.burstCount = 14;
        core.shape = ParticleShape.Sphere;
        core.shapeRadius = 0.15f;
        core.startSpeed = new FloatRange(0.4f, 1.5f);
        core.startLifetime = new FloatRange(0.2f, 0.35f);
        core.startSize = new FloatRange(0.8f, 1.25f);
        core.sizeOverLife = new Vector2(1f, 1.5f);
        core.drag = 2f;
        core.startColor = FlashCore;
        core.endColor = FlashYellow.WithAlpha(0f);

        var smoke = Particles(root, "Smoke", new Vector3(0f, 0.1f, 0f));
        smoke.burstCount = 34;
        smoke.shape = ParticleShape.Sphere;
        smoke.shapeRadius = 0.35f;
        smoke.startSpeed = new FloatRange(0.6f, 2.4f);
        smoke.startLifetime = new FloatRange(1.4f, 2.4f);
        smoke.startSize = new FloatRange(0.45f, 0.8f);
        smoke.sizeOverLife = new Vector2(0.7f, 2.6f);
        smoke.drag = 1.6f;
        smoke.gravityModifier = -0.09f;
        smoke.palette = [Color.white, Color.FromHex("#F1ECEF"), Color.FromHex("#DCD5DC")];
        smoke.startColor = Color.FromBytes(178, 168, 170, 190);
        smoke.endColor = Color.FromBytes(226, 222, 226, 0);

        var sparks = Particles(root, "Sparks", Vector3.Zero);
        sparks.burstCount = 45;
        sparks.startSpeed = new FloatRange(5f, 11f);
        sparks.startLifetime = new FloatRange(0.4f, 0.9f);
        sparks.startSize = new FloatRange(0.04f, 0.08f);
        sparks.gravityModifier = 1f;
        sparks.drag = 0.8f;
        sparks.startColor = FlashYellow;
        sparks.endColor = Fire.WithAlpha(0f);
        sparks.renderMode = ParticleRenderMode.StretchedBillboard;
        sparks.velocityScale = 0.04f;

        fx.bursts = [core, fire, sparks];
        fx.delayed = [smoke];
        root.gameObject.SetActive(false);
        return fx;
    }

    // ---- helpers --------------------------------------------------------------------------------------

    /// <summary>A burst-only particle system that waits to be played.</summary>
    private static ParticleSystem Particles(Transform parent, string name, Vector3 at)
    {
        var go = Node(parent, name, at).gameObject;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.spreadAngle = 180f;
        ps.castShadows = false;
        return ps;
    }

    private static MeshRenderer NoShadow(MeshRenderer r)
    {
        r.castShadows = false;
        r.receiveShadows = false;
        return r;
    }

}
