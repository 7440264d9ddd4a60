using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.ContentKit;
using static GrimGuess.Game.Palette;

namespace GrimGuess.Game;

/// <summary>
/// The five weapons, built under a character's weapon mount. Every weapon has its own axes: origin in the
/// fist, +Z along the barrel, the arrow or the blade, +Y up. Models are a little oversized so that they
/// read at phone size. Each weapon's model can also be built alone (no behaviour), for the hand of a ragdoll.
/// </summary>
public static class WeaponFactory
{
    public const float PistolSpeed = 18f;
    public const float RifleSpeed = 30f;
    public const float ArrowMass = 0.4f;
    /// <summary>Muzzles and the bow's arrow, in the weapon's axes.</summary>
    public static readonly Vector3 PistolMuzzle = new(0f, 0.085f, 0.3f);
    public static readonly Vector3 RifleMuzzle = new(0f, 0.07f, 0.75f);
    /// <summary>Arrow centre on the string, from the nock.</summary>
    public const float ArrowHalf = 0.33f;

    public static readonly Color Leather = Color.FromHex("#5B3A29");
    public static readonly Color Steel = Color.FromHex("#DCE4F0");
    public static readonly Color StringColor = Color.FromHex("#F4EEDC");
    public static readonly Color Shaft = Color.FromHex("#E3B77C");

    /// <summary>What a weapon needs to know about its owner.</summary>
    internal readonly record struct Owner(Transform root, string tag, Color team, CharacterSetup setup);

    /// <summary>The weapons by weapon value, all inactive, under <paramref name="grip"/>.</summary>
    internal static List<GameObject> BuildAll(Transform grip, Owner o) =>
    [
        Gun(grip, o, rifle: false),
        Gun(grip, o, rifle: true),
        BowWeapon(grip, o),
        SwordWeapon(grip, o),
        BombWeapon(grip, o),
    ];

    // ---- guns -----------------------------------------------------------------------------------------

    private static GameObject Gun(Transform grip, Owner o, bool rifle)
    {
        var root = Node(grip, rifle ? "Rifle" : "Pistol");
        root.gameObject.tag = o.tag;
        var gun = root.gameObject.AddComponent<Gun>();
        var model = Node(root, "Model");
        if (rifle) RifleModel(model); else PistolModel(model);
        var muzzleAt = rifle ? RifleMuzzle : PistolMuzzle;
        gun.muzzle = WeaponEffects.Muzzle(model, muzzleAt, rifle ? 1.25f : 1f, rifle ? SoundNames.RifleCrack : SoundNames.PistolShot).gameObject;
        gun.muzzle.GetComponent<MuzzleFlash>()!.kickDegrees = rifle ? 7f : 16f;

        var sound = new GameObject("Impact Sound");
        sound.transform.SetParent(root, false);
        var impactSound = GameSounds.Source(sound, SoundNames.BulletImpact, 0.8f);

        var bulletGo = Node(root, "Bullet", muzzleAt).gameObject;
        bulletGo.tag = o.tag;
        var setup = bulletGo.AddComponent<ShotSetup>();
        Bullet bullet = o.setup.curvePath is { Count: > 0 } path
            ? Add<CurveBullet>(bulletGo, b => b.path = new List<Transform>(path))
            : bulletGo.AddComponent<Bullet>();
        bullet.speed = o.setup.bulletSpeed ?? (rifle ? RifleSpeed : PistolSpeed);
        bullet.canThrought = o.setup.bulletCanThrought;
        bullet.impactSound = impactSound;
        bullet.impact = WeaponEffects.Impact(bulletGo.transform);
        var col = bulletGo.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.06f;
        setup.pitch = o.setup.gunPitch;
        // Only its own gun is out of the bullet's reach: a shot that comes back (off a mirror) can hit its shooter.
        setup.owner = root;
        setup.shotCollider = col;
        setup.soundHolder = sound;
        WeaponEffects.Streak(bulletGo.transform, rifle ? 0.6f : 0.4f);
        bulletGo.SetActive(false);
        gun.bullet = bulletGo;
        // A steered shot of the weapon in hand shows its way as a dotted line from the muzzle.
        if (bullet is CurveBullet steered && o.setup.weapon == (rifle ? TypeWeapon.Rifle : TypeWeapon.Pistol))
            WeaponEffects.ShotPath(o.root.parent, o.root, bulletGo.transform, steered.path);

        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    public static void PistolModel(Transform m)
    {
        var dark = Mat(MetalDark, 0.55f);
        var metal = Mat(Metal, 0.7f);
        var wood = Mat(WoodDark, 0.35f);
        var ink = Mat(Ink, 0.5f);
        Part(m, "Slide", Cached("gun/pSlide", () => MeshFactory.RoundedBox(new Vector3(0.06f, 0.08f, 0.27f), 0.022f, 3)), dark, new Vector3(0f, 0.078f, 0.085f));
        Part(m, "Barrel", Cached("gun/pBarrel", () => MeshFactory.Cylinder(0.024f, 0.1f, 14)), metal, new Vector3(0f, 0.085f, 0.245f), new Vector3(90f, 0f, 0f));
        Part(m, "Handle", Cached("gun/pGrip", () => MeshFactory.RoundedBox(new Vector3(0.052f, 0.14f, 0.075f), 0.02f, 3)), wood, new Vector3(0f, 0.0f, -0.025f), new Vector3(-14f, 0f, 0f));
        Part(m, "Guard", Cached("gun/pGuard", () => MeshFactory.Torus(0.032f, 0.009f, 16, 6)), dark, new Vector3(0f, 0.02f, 0.05f), new Vector3(0f, 0f, 90f));
        Part(m, "Sight", Cached("gun/pSight", () => MeshFactory.Box(new Vector3(0.014f, 0.026f, 0.02f))), ink, new Vector3(0f, 0.128f, 0.2f));
        Part(m, "Hammer", Cached("gun/pHammer", () => MeshFactory.RoundedBox(new Vector3(0.02f, 0.04f, 0.03f), 0.008f, 2)), ink, new Vector3(0f, 0.12f, -0.04f), new Vector3(-25f, 0f, 0f));
    }

    public static void RifleModel(Transform m)
    {
        var dark = Mat(MetalDark, 0.55f);
        var metal = Mat(Metal, 0.7f);
        var wood = Mat(Wood, 0.35f);
        var woodDark = Mat(WoodDark, 0.35f);
        var ink = Mat(Ink, 0.6f);
        Part(m, "Stock", Cached("gun/rStock", () => MeshFactory.RoundedBox(new Vector3(0.062f, 0.12f, 0.22f), 0.03f, 3)), wood, new Vector3(0f, 0.028f, -0.17f), new Vector3(7f, 0f, 0f));
        Part(m, "Butt", Cached("gun/rButt", () => MeshFactory.RoundedBox(new Vector3(0.066f, 0.135f, 0.03f), 0.012f, 2)), woodDark, new Vector3(0f, 0.014f, -0.275f), new Vector3(7f, 0f, 0f));
        Part(m, "Receiver", Cached("gun/rBody", () => MeshFactory.RoundedBox(new Vector3(0.062f, 0.085f, 0.28f), 0.02f, 3)), dark, new Vector3(0f, 0.06f, 0.06f));
        Part(m, "Fore-end", Cached("gun/rFore", () => MeshFactory.RoundedBox(new Vector3(0.058f, 0.064f, 0.26f), 0.024f, 3)), wood, new Vector3(0f, 0.045f, 0.31f));
        Part(m, "Barrel", Cached("gun/rBarrel", () => MeshFactory.Cylinder(0.019f, 0.48f, 14)), metal, new Vector3(0f, 0.07f, 0.48f), new Vector3(90f, 0f, 0f));
        Part(m, "Brake", Cached("gun/rBrake", () => MeshFactory.Cylinder(0.027f, 0.06f, 14)), dark, new Vector3(0f, 0.07f, 0.715f), new Vector3(90f, 0f, 0f));
        Part(m, "Handle", Cached("gun/rGrip", () => MeshFactory.RoundedBox(new Vector3(0.048f, 0.11f, 0.06f), 0.018f, 3)), woodDark, new Vector3(0f, -0.012f, -0.005f), new Vector3(-18f, 0f, 0f));
        Part(m, "Magazine", Cached("gun/rMag", () => MeshFactory.RoundedBox(new Vector3(0.04f, 0.1f, 0.065f), 0.014f, 2)), dark, new Vector3(0f, -0.005f, 0.13f), new Vector3(8f, 0f, 0f));
        Part(m, "Scope", Cached("gun/rScope", () => MeshFactory.Cylinder(0.03f, 0.24f, 16)), ink, new Vector3(0f, 0.14f, 0.07f), new Vector3(90f, 0f, 0f));
        var bell = Cached("gun/rBell", () => MeshFactory.Cylinder(0.04f, 0.05f, 16));
        Part(m, "Scope Front", bell, ink, new Vector3(0f, 0.14f, 0.19f), new Vector3(90f, 0f, 0f));
        Part(m, "Scope Back", bell, ink, new Vector3(0f, 0.14f, -0.05f), new Vector3(90f, 0f, 0f));
        Part(m, "Lens", Cached("gun/rLens", () => MeshFactory.Cylinder(0.032f, 0.052f, 16)), Mat(Color.FromHex("#7FE3FF"), 0.9f), new Vector3(0f, 0.14f, 0.192f), new Vector3(90f, 0f, 0f));
        var mount = Cached("gun/rMount", () => MeshFactory.Box(new Vector3(0.02f, 0.04f, 0.025f)));
        Part(m, "Mount", mount, dark, new Vector3(0f, 0.105f, 0.0f));
        Part(m, "Mount", mount, dark, new Vector3(0f, 0.105f, 0.13f));
    }

    // ---- bow ------------------------------------------------------------------------------------------

    private static readonly Vector3 TopTip = new(0f, 0.43f, -0.03f), BottomTip = new(0f, -0.43f, -0.03f);

    private static GameObject BowWeapon(Transform grip, Owner o)
    {
        var root = Node(grip, "Bow");
        root.gameObject.tag = o.tag;
        var bow = root.gameObject.AddComponent<Bow>();
        bow.forceFly = o.setup.bowForce;
        BowModel(Node(root, "Model"));

        var strand = Cached("bow/strand", () => MeshFactory.Cylinder(0.006f, 1f, 6));
        var strMat = Mat(StringColor, 0.2f);
        var top = Part(root, "String Top", strand, strMat).transform;
        var bottom = Part(root, "String Bottom", strand, strMat).transform;
        var nock = Node(root, "Nock", Pose.NockRest);
        var str = root.gameObject.AddComponent<BowString>();
        str.top = top; str.bottom = bottom; str.nock = nock;
        str.topTip = TopTip; str.bottomTip = BottomTip;

        // The arrow on the string, shown while the bow is out; each shot looses a copy of the template.
        var onString = Node(nock, "String Arrow", new Vector3(0f, 0f, ArrowHalf));
        onString.gameObject.tag = o.tag;
        ArrowModel(onString, o.team);
        bow.bullet = onString.gameObject;
        str.stringArrow = onString.gameObject;

        var tpl = Node(root, "Arrow", Pose.NockRest + new Vector3(0f, 0f, ArrowHalf));
        var go = tpl.gameObject;
        go.tag = o.tag;
        ArrowModel(tpl, o.team);
        var (rb, col) = ArrowBody(go);
        var flight = go.AddComponent<ArrowFlight>();
        var arrow = go.AddComponent<Arrow>();
        arrow.mRigidbody = rb;
        arrow.mCollider = col;
        arrow.flySound = GameSounds.Source(go, SoundNames.ArrowWhoosh, 0.7f);
        flight.arrow = arrow;
        flight.body = rb;
        flight.twang = GameSounds.Source(go, SoundNames.BowTwang);
        flight.pitch = o.setup.bowPitch;
        flight.owner = o.root;
        flight.tip = ArrowHalf;
        go.SetActive(false);
        bow.arrow = go;

        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    public static void BowModel(Transform m)
    {
        var wood = Mat(Wood, 0.4f);
        var dark = Mat(WoodDark, 0.35f);
        var gold = Mat(Gold, 0.7f);
        Part(m, "Riser", Cached("bow/riser", () => MeshFactory.RoundedBox(new Vector3(0.045f, 0.22f, 0.055f), 0.018f, 3)), dark, Vector3.Zero);
        var limb = Cached("bow/limb", () => MeshFactory.Tube(
            [new(0f, 0.08f, 0.005f), new(0f, 0.19f, 0.05f), new(0f, 0.31f, 0.045f), new(0f, 0.43f, -0.03f)], 0.018f, 8));
        Part(m, "Upper Limb", limb, wood, Vector3.Zero);
        Part(m, "Lower Limb", limb, wood, Vector3.Zero, new Vector3(0f, 0f, 180f));
        var tip = Cached("bow/tip", () => MeshFactory.Sphere(0.024f, 10, 6));
        Part(m, "Tip", tip, gold, TopTip);
        Part(m, "Tip", tip, gold, BottomTip);
        Part(m, "Wrap", Cached("bow/wrap", () => MeshFactory.Cylinder(0.03f, 0.07f, 12)), Mat(WeaponFactory.Leather, 0.3f), Vector3.Zero);
    }

    /// <summary>An arrow's body on <paramref name="go"/>: kinematic and weightless until loosed, with a
    /// trigger capsule the length of the shaft along its local z.</summary>
    public static (Rigidbody body, CapsuleCollider collider) ArrowBody(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = ArrowMass;
        rb.isKinematic = true;
        rb.useGravity = false;
        var col = go.AddComponent<CapsuleCollider>();
        col.isTrigger = true;
        col.direction = 2;
        col.radius = 0.035f;
        col.height = ArrowHalf * 2f;
        return (rb, col);
    }

    /// <summary>An arrow centred on <paramref name="a"/>'s origin, its tip at +<see cref="ArrowHalf"/> along Z.</summary>
    public static void ArrowModel(Transform a, Color team)
    {
        Part(a, "Shaft", Cached("arrow/shaft", () => MeshFactory.Cylinder(0.012f, ArrowHalf * 2f - 0.06f, 8)), Mat(Shaft, 0.35f),
            new Vector3(0f, 0f, -0.03f), new Vector3(90f, 0f, 0f));
        Part(a, "Head", Cached("arrow/head", () => MeshFactory.Cone(0.032f, 0.1f, 10)), Mat(Metal, 0.75f),
            new Vector3(0f, 0f, ArrowHalf - 0.05f), new Vector3(90f, 0f, 0f));
        var fin = Cached("arrow/fin", () => MeshFactory.Extrude([new(0f, 0f), new(0.045f, 0.02f), new(0.04f, 0.12f), new(0f, 0.1f)], 0.006f));
        var finMat = Mat(team, 0.35f);
        for (int i = 0; i < 3; i++)
        {
            var holder = Node(a, "Fletch", new Vector3(0f, 0f, -ArrowHalf + 0.02f), new Vector3(0f, 0f, 120f * i));
            // The fin's outline lies in XY; turn its long side (Y) along the shaft (+Z).
            Part(holder, "Fin", fin, finMat, Vector3.Zero, new Vector3(90f, 0f, 0f));
        }
        Part(a, "Nock", Cached("arrow/nock", () => MeshFactory.Sphere(0.018f, 8, 6)), Mat(Ink, 0.5f), new Vector3(0f, 0f, -ArrowHalf + 0.005f));
    }

    // ---- sword ----------------------------------------------------------------------------------------

    private static GameObject SwordWeapon(Transform grip, Owner o)
    {
        var root = Node(grip, "Sword");
        var go = root.gameObject;
        go.tag = o.tag;
        SwordModel(Node(root, "Model"));
        // The blade's hit box rides on its own kinematic body: an animated child collider on the
        // character's body would make the physics rebuild that body's shapes every step.
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, 0f, 0.5f);
        col.size = new Vector3(0.07f, 0.13f, 0.8f);
        var sword = go.AddComponent<Sword>();
        sword.hitBody = GameSounds.Source(go, SoundNames.SwordHit);
        WeaponEffects.Parry(go);
        go.SetActive(false);
        return go;
    }

    public static void SwordModel(Transform m)
    {
        var gold = Mat(Gold, 0.7f);
        Part(m, "Handle", Cached("sword/grip", () => MeshFactory.Cylinder(0.026f, 0.16f, 12)), Mat(Leather, 0.3f), Vector3.Zero, new Vector3(90f, 0f, 0f));
        Part(m, "Pommel", Cached("sword/pommel", () => MeshFactory.Sphere(0.038f, 12, 8)), gold, new Vector3(0f, 0f, -0.1f));
        Part(m, "Guard", Cached("sword/guard", () => MeshFactory.RoundedBox(new Vector3(0.055f, 0.25f, 0.045f), 0.02f, 3)), gold, new Vector3(0f, 0f, 0.095f));
        // The blade is an outline (width along X, length along Y) extruded thin; turned so its length runs
        // along +Z and its flat faces look sideways (towards the camera when a character faces across).
        var blade = Cached("sword/blade", () => MeshFactory.Extrude(
            [new(-0.048f, 0f), new(0.048f, 0f), new(0.046f, 0.6f), new(0f, 0.74f), new(-0.046f, 0.6f)], 0.024f, 30f));
        Part(m, "Blade", blade, Mat(Steel, 0.85f), new Vector3(0f, 0f, 0.115f), Facing(Vector3.UnitX, Vector3.UnitZ));
        var fuller = Cached("sword/fuller", () => MeshFactory.Box(new Vector3(0.028f, 0.016f, 0.5f)));
        Part(m, "Fuller", fuller, Mat(Metal, 0.6f), new Vector3(0f, 0f, 0.42f));
        Part(m, "Gem", Cached("sword/gem", () => MeshFactory.Sphere(0.022f, 10, 6)), Mat(Color.FromHex("#FF5A8A"), 0.8f), new Vector3(0f, 0f, 0.095f), default, new Vector3(1.6f, 1f, 1f));
    }

    /// <summary>Euler angles of the rotation that turns local +Z onto <paramref name="forward"/> and +Y onto <paramref name="up"/>.</summary>
    private static Vector3 Facing(Vector3 forward, Vector3 up) => Rotation.ToEuler(Rotation.LookRotation(forward, up));

    // ---- bomb -----------------------------------------------------------------------------------------

    /// <summary>The bomb's centre above the fist, in the weapon's axes.</summary>
    public static readonly Vector3 BombCenter = new(0f, 0.175f, 0.02f);
    public const float BombRadius = 0.16f;

    private static GameObject BombWeapon(Transform grip, Owner o)
    {
        var go = Node(grip, "Bomb", BombCenter).gameObject;
        go.tag = o.tag;
        var spark = BombModel(go.transform);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = o.setup.bombMass;
        // Heavy rolling drag: a bomb that lands stops close to where it fell, which levels can rely on.
        rb.angularDrag = 8f;
        rb.drag = 0.2f;
        var col = go.AddComponent<SphereCollider>();
        col.radius = BombRadius;
        col.sharedMaterial = new PhysicsMaterial("Bomb") { bounciness = 0.2f, dynamicFriction = 0.9f };
        col.enabled = false;
        // Thrown, it must not bounce off the one who threw it.
        Physics.IgnoreCollisionWithHierarchy(col, o.root);
        var bomb = go.AddComponent<Bomb>();
        bomb.mRigidbody = rb;
        bomb.effect = WeaponEffects.Explosion(go.transform).gameObject;

        var fuse = go.AddComponent<BombFuse>();
        fuse.body = rb;
        fuse.shell = col;
        fuse.spark = spark;
        // The fuse spits a steady trickle of sparks.
        fuse.sparks = Emitters.Sparks.With(ps =>
        {
            ps.playOnAwake = true;
            ps.loop = true;
            ps.burstCount = 0;
            ps.rateOverTime = 26f;
            ps.spreadAngle = 70f;
            ps.startSpeed = new(0.6f, 1.6f);
            ps.startLifetime = new(0.12f, 0.3f);
            ps.startSize = new(0.022f, 0.04f);
            ps.gravityModifier = 0.5f;
            ps.drag = 0f;
            ps.velocityScale = 0.03f;
        }).AddTo(spark.gameObject);
        go.SetActive(false);
        return go;
    }

    /// <summary>The bomb's look around its centre; returns the spark at the end of the fuse.</summary>
    public static Transform BombModel(Transform b)
    {
        Part(b, "Shell", Cached("bomb/shell", () => MeshFactory.Sphere(BombRadius, 28, 14)), Mat(Ink, 0.75f), Vector3.Zero);
        Part(b, "Cap", Cached("bomb/cap", () => MeshFactory.Cylinder(0.058f, 0.06f, 16)), Mat(MetalDark, 0.6f), new Vector3(0f, 0.15f, 0f));
        Part(b, "Fuse", Cached("bomb/fuse", () => MeshFactory.Tube(
            [new(0f, 0.17f, 0f), new(0.012f, 0.22f, 0f), new(0.035f, 0.255f, 0.01f), new(0.068f, 0.272f, 0.02f)], 0.012f, 6)), Mat(ContentKit.Rope, 0.2f), Vector3.Zero);
        var spark = Node(b, "Spark", new Vector3(0.072f, 0.275f, 0.02f));
        var glow = Part(spark, "Glow", Cached("bomb/glow", () => MeshFactory.Sphere(0.032f, 10, 6)), Mat(Palette.FlashYellow, 0f, unlit: true), Vector3.Zero);
        glow.castShadows = false;
        var core = Part(spark, "Core", Cached("bomb/core", () => MeshFactory.Sphere(0.018f, 8, 6)), Mat(Palette.FlashCore, 0f, unlit: true), Vector3.Zero);
        core.castShadows = false;
        return spark;
    }

    /// <summary>A weapon's look alone (no behaviour, no collider): what a ragdoll still holds.</summary>
    public static GameObject Visual(TypeWeapon w, Transform grip, Color team)
    {
        var m = Node(grip, w + " Look");
        switch (w)
        {
            case TypeWeapon.Pistol: PistolModel(m); break;
            case TypeWeapon.Rifle: RifleModel(m); break;
            case TypeWeapon.Bow:
                BowModel(m);
                var s = Part(m, "String", Cached("bow/strand", () => MeshFactory.Cylinder(0.006f, 1f, 6)), Mat(StringColor, 0.2f),
                    (TopTip + BottomTip) * 0.5f + new Vector3(0f, 0f, -0.02f));
                s.transform.localScale = new Vector3(1f, TopTip.Y - BottomTip.Y, 1f);
                break;
            case TypeWeapon.Sword: SwordModel(m); break;
            case TypeWeapon.Bomb:
                var b = Node(m, "Bomb", BombCenter);
                BombModel(b);
                break;
        }
        m.gameObject.SetActive(false);
        return m.gameObject;
    }

    private static T Add<T>(GameObject go, Action<T> set) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        set(c);
        return c;
    }
}
