using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

public static partial class Props
{
    private static readonly Color Hull = Color.FromHex("#E6EAF4");
    private static readonly Color HullShade = Color.FromHex("#B9C0D4");
    private static readonly Color Trim = Color.FromHex("#FF9F43");
    private static readonly Color LaserRed = Color.FromHex("#FF4A4A");
    private static readonly Color LaserCore = Color.FromHex("#FFD0D0");

    /// <summary>
    /// A glass dome of <paramref name="radius"/> over the floor at <paramref name="center"/>, on a low white
    /// ring. The glass is solid where the flight plane crosses it: a slab on each side, standing where the
    /// dome's wall is at shot height (<paramref name="shotHeight"/>), stops an ordinary shot and holds a
    /// body in; a shot that may pass through goes on. <paramref name="roof"/> adds slabs along the roof,
    /// tangent to the glass at those angles (degrees from +x over the top, 0…180), for shots coming from
    /// above. Returns the dome with the slab on its +x side.
    /// </summary>
    public static PropPiece GlassDome(Vector3 center, float radius = 1.8f, float shotHeight = 1.1f, IReadOnlyList<float>? roof = null, Transform? parent = null)
    {
        var root = Root("Glass Dome", center, 0f, parent);
        const float ring = 0.22f;
        var shell = ContentKit.Cached($"glass dome {radius:0.##}", () => MeshFactory.Lathe(Arc(radius, 0f, 90f, 14), 36));
        var glass = ContentKit.Part(root.transform, "Glass", shell, DomeGlass, new Vector3(0f, ring, 0f));
        glass.castShadows = false;
        var frame = ContentKit.Cached($"dome frame {radius:0.##}", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (MeshFactory.Cylinder(radius + 0.08f, ring, 40), PropKit.At(new Vector3(0f, ring * 0.5f, 0f)), Hull),
                (MeshFactory.Torus(radius + 0.05f, 0.05f, 40, 6), PropKit.At(new Vector3(0f, ring, 0f)), Trim),
            };
            // Ribs over the glass, and a ring round its top.
            var rib = MeshFactory.Torus(radius * 1.005f, 0.022f, 40, 5);
            for (int i = 0; i < 3; i++)
                parts.Add((rib, PropKit.Trs(new Vector3(0f, ring, 0f), new Vector3(90f, i * 60f, 0f), Vector3.One), HullShade));
            parts.Add((MeshFactory.Torus(radius * 0.5f, 0.025f, 28, 5), PropKit.At(new Vector3(0f, ring + radius * 0.866f, 0f)), HullShade));
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(root.transform, "Dome Frame", frame, ContentKit.Mat(Color.white, 0.45f));
        // A shine on the glass, up on the camera side.
        var shine = ContentKit.Part(root.transform, "Shine", ContentKit.Cached($"dome shine {radius:0.##}", () => MeshFactory.Tube(
            Arc(radius * 1.01f, 35f, 70f, 6).Select(p => new Vector3(-p.X * 0.45f, p.Y, -p.X * 0.89f)).ToList(), 0.03f, 5)),
            ContentKit.Mat(Color.white, 0f, unlit: true), new Vector3(0f, ring, 0f));
        shine.castShadows = false;

        // The solid slabs where the glass crosses the flight plane at shot height (the glass rises from the ring).
        float dy = MathF.Max(0.05f, shotHeight - ring);
        float dx = MathF.Sqrt(MathF.Max(0.01f, radius * radius - dy * dy));
        BoxCollider? right = null;
        foreach (int side in new[] { -1, 1 })
        {
            var slab = ContentKit.Node(root.transform, side > 0 ? "Glass Right" : "Glass Left", new Vector3(side * dx, ring + dy, 0f)).gameObject;
            var box = slab.AddComponent<BoxCollider>();
            box.size = new Vector3(0.08f, 1.2f, 0.8f);
            if (side > 0) right = box;
        }
        foreach (float deg in roof ?? [])
        {
            float a = deg * Mathf.Deg2Rad;
            // Thick, its outer face on the glass: a shot moving fast from above still ends a frame inside it.
            const float thick = 0.3f;
            float r = radius - thick * 0.5f + 0.04f;
            var slab = ContentKit.Node(root.transform, $"Glass Roof {deg:0}", new Vector3(MathF.Cos(a) * r, ring + MathF.Sin(a) * r, 0f), new Vector3(0f, 0f, deg - 90f)).gameObject;
            slab.AddComponent<BoxCollider>().size = new Vector3(0.7f, thick, 0.8f);
        }
        return new PropPiece(root, right!, World(root, new Vector3(0f, ring + radius, 0f)));
    }

    /// <summary>Points (radius, y) of a quarter circle from <paramref name="from"/> to <paramref name="to"/> degrees above the ground.</summary>
    private static List<Vector2> Arc(float r, float from, float to, int steps)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = Mathf.Lerp(from, to, i / (float)steps) * Mathf.Deg2Rad;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    private static Material? domeGlass;

    private static Material DomeGlass => domeGlass ??= new Material("Dome Glass")
    {
        color = new Color(0.66f, 0.92f, 1f, 0.26f), smoothness = 0.95f, transparent = true, doubleSided = true,
    };

    /// <summary>
    /// Turns a character's rifle into a laser rifle, as a look: a glowing coil along the barrel, a red
    /// aiming beam <paramref name="sightLength"/> long from the muzzle (it follows the aim, and goes out once
    /// the shot is fired) and a red bolt for the shot. Whether the shot passes through glass is the
    /// character's own setting (<see cref="CharacterSetup.bulletCanThrought"/>).
    /// </summary>
    public static void LaserRifle(CharacterControl character, float sightLength)
    {
        var gunGo = character.listWeapon[(int)TypeWeapon.Rifle];
        var gun = gunGo.GetComponent<Gun>()!;
        var model = gunGo.transform.Find("Model") ?? gunGo.transform;
        var glow = ContentKit.Mat(Color.FromHex("#7DF9FF"), 0f, unlit: true);
        foreach (float z in new[] { 0.32f, 0.44f, 0.56f })
            NoShadows(ContentKit.Part(model, "Laser Coil", ContentKit.Cached("laser coil", () => MeshFactory.Torus(0.045f, 0.014f, 14, 5)), glow,
                WeaponFactory.RifleMuzzle + new Vector3(0f, 0f, z - 0.75f), new Vector3(90f, 0f, 0f)));
        NoShadows(ContentKit.Part(model, "Laser Lens", ContentKit.Cached("laser lens", () => MeshFactory.Sphere(0.032f, 10, 6)), ContentKit.Mat(LaserRed, 0f, unlit: true),
            WeaponFactory.RifleMuzzle));

        var beam = ContentKit.Node(model, "Laser Sight", WeaponFactory.RifleMuzzle).gameObject;
        NoShadows(ContentKit.Part(beam.transform, "Beam", ContentKit.Cached($"laser beam {sightLength:0.##}", () => MeshFactory.Tube([Vector3.Zero, new Vector3(0f, 0f, sightLength)], 0.018f, 6)),
            ContentKit.Mat(LaserRed, 0f, unlit: true)));
        NoShadows(ContentKit.Part(beam.transform, "Dot", ContentKit.Cached("laser dot", () => MeshFactory.Sphere(0.06f, 12, 8)), ContentKit.Mat(LaserRed, 0f, unlit: true),
            new Vector3(0f, 0f, sightLength)));
        var sight = gunGo.AddComponent<LaserSight>();
        sight.gun = gun;
        sight.beam = beam;

        if (gun.bullet != null)
        {
            var bolt = gun.bullet.transform;
            NoShadows(ContentKit.Part(bolt, "Bolt", ContentKit.Cached("laser bolt", () => MeshFactory.Capsule(0.04f, 0.7f, 10, 4)), ContentKit.Mat(LaserRed, 0f, unlit: true),
                new Vector3(0f, 0f, -0.3f), new Vector3(90f, 0f, 0f)));
            NoShadows(ContentKit.Part(bolt, "Bolt Core", ContentKit.Cached("laser bolt core", () => MeshFactory.Capsule(0.02f, 0.72f, 8, 3)), ContentKit.Mat(LaserCore, 0f, unlit: true),
                new Vector3(0f, 0f, -0.3f), new Vector3(90f, 0f, 0f)));
        }
    }

    private static void NoShadows(MeshRenderer r) => r.castShadows = false;

    /// <summary>
    /// A polished metal panel centred on <paramref name="position"/>, its face looking along
    /// <paramref name="normal"/> (in the x–y plane): shots rebound off it as off a mirror. The plate is shown
    /// turned <paramref name="turnToCamera"/> degrees toward the camera about its up, like a mirror; the
    /// collider stays as asked. <paramref name="hangFrom"/> above the plate draws two rods up to that height.
    /// </summary>
    public static MirrorProp MetalPanel(Vector3 position, Vector3 normal, float width = 1f, float height = 0.8f, float hangFrom = 0f,
        float turnToCamera = 28f, Transform? parent = null)
    {
        var (root, wallGo, collider, lookT, n, upFace) = ReflectingFace("Metal Panel", position, normal, new Vector2(width, height), turnToCamera, parent);
        // A mirror-bright face in a steel frame with bolts at the corners.
        var frame = ContentKit.Cached($"metal panel {width:0.##} {height:0.##}", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (MeshFactory.RoundedBox(new Vector3(width, 0.07f, height), 0.03f, 2), PropKit.At(new Vector3(0f, -0.045f, 0f)), Color.FromHex("#6F7A9E")),
            };
            var bolt = MeshFactory.Sphere(0.03f, 8, 5);
            foreach (float x in new[] { -1f, 1f })
                foreach (float z in new[] { -1f, 1f })
                    parts.Add((bolt, PropKit.At(new Vector3(x * (width * 0.5f - 0.045f), 0.0f, z * (height * 0.5f - 0.045f))), Color.FromHex("#DDE3F0")));
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(lookT, "Frame", frame, ContentKit.Mat(Color.white, 0.7f));
        ContentKit.Part(lookT, "Face", ContentKit.Cached($"metal panel face {width:0.##} {height:0.##}", () => MeshFactory.RoundedBox(new Vector3(width - 0.12f, 0.02f, height - 0.12f), 0.01f, 2)),
            GlassMaterial, new Vector3(0f, -0.002f, 0f));
        if (hangFrom > position.Y)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                var corner = Vector3.Transform(new Vector3(s * width * 0.4f, 0f, height * 0.45f), wallGo.transform.localRotation);
                var top = new Vector3(corner.X, hangFrom - position.Y, corner.Z);
                if (top.Y - corner.Y > 0.05f)
                    ContentKit.Part(root.transform, "Rod", MeshFactory.Tube([corner, top], 0.018f, 6), ContentKit.Mat(HullShade, 0.6f));
            }
        }
        return new MirrorProp { root = root, wall = wallGo, collider = collider, normal = n };
    }

    /// <summary>
    /// A sentry turret on a pedestal at <paramref name="position"/> with a barrel for each of
    /// <paramref name="aims"/> (directions in the x–y plane): a gun per barrel, each with one shot of
    /// <paramref name="speed"/> m/s on the flight plane, fired by whatever calls <see cref="Gun.Fire"/>
    /// (a prop level's cue). Returns the guns in the order of the aims.
    /// </summary>
    /// <summary>A round moon robot on the floor at <paramref name="position"/>, hopping on the spot (see <see cref="MoonHopper"/>).</summary>
    public static MoonHopper HoppingRobot(Vector3 position, float height = 0.9f, Transform? parent = null)
    {
        var root = Root("Hopping Robot", position, 200f, parent);
        var body = ContentKit.Node(root.transform, "Body");
        var look = ContentKit.Cached("hopping robot", () => MeshFactory.Combine(
            (MeshFactory.Sphere(0.26f, 20, 12), PropKit.At(new Vector3(0f, 0.3f, 0f)), Hull),
            (MeshFactory.Torus(0.25f, 0.03f, 20, 5), PropKit.At(new Vector3(0f, 0.26f, 0f)), Trim),
            (MeshFactory.RoundedBox(new Vector3(0.28f, 0.12f, 0.06f), 0.03f, 2), PropKit.At(new Vector3(0f, 0.36f, 0.23f)), Color.FromHex("#3A4A8A")),
            (MeshFactory.Sphere(0.03f, 8, 5), PropKit.At(new Vector3(-0.06f, 0.37f, 0.265f)), Color.FromHex("#9EE8FF")),
            (MeshFactory.Sphere(0.03f, 8, 5), PropKit.At(new Vector3(0.06f, 0.37f, 0.265f)), Color.FromHex("#9EE8FF")),
            (MeshFactory.Cylinder(0.015f, 0.22f, 6), PropKit.At(new Vector3(0f, 0.64f, 0f)), HullShade),
            (MeshFactory.Sphere(0.045f, 8, 5), PropKit.At(new Vector3(0f, 0.76f, 0f)), Color.FromHex("#FF5C5C")),
            (MeshFactory.Cylinder(0.1f, 0.06f, 12), PropKit.At(new Vector3(0f, 0.03f, 0f)), HullShade)));
        ContentKit.Part(body, "Robot Look", look, ContentKit.Mat(Color.white, 0.5f));
        var hop = root.AddComponent<MoonHopper>();
        hop.body = body;
        hop.height = height;
        return hop;
    }

    /// <summary>From a turret barrel's pivot to its muzzle.</summary>
    public const float TurretBarrel = 0.9f;

    public static List<Gun> SentryTurret(Vector3 position, IReadOnlyList<Vector3> aims, float speed = 12f, float barrelHeight = 1.3f, Transform? parent = null)
    {
        var root = Root("Sentry Turret", position, 0f, parent);
        var rt = root.transform;
        var baseMesh = ContentKit.Cached("turret base", () => MeshFactory.Combine(
            (MeshFactory.Cylinder(0.42f, 0.16f, 24), PropKit.At(new Vector3(0f, 0.08f, 0f)), HullShade),
            (MeshFactory.Cylinder(0.16f, barrelHeight - 0.3f, 16), PropKit.At(new Vector3(0f, (barrelHeight - 0.3f) * 0.5f + 0.1f, 0f)), Color.FromHex("#8A93B3")),
            (MeshFactory.Sphere(0.38f, 24, 12), PropKit.Trs(new Vector3(0f, barrelHeight, 0f), Vector3.Zero, new Vector3(1f, 0.8f, 1f)), Hull),
            (MeshFactory.Torus(0.38f, 0.035f, 24, 5), PropKit.At(new Vector3(0f, barrelHeight - 0.03f, 0f)), Trim),
            (MeshFactory.Sphere(0.11f, 12, 8), PropKit.At(new Vector3(0f, barrelHeight + 0.06f, -0.34f)), Color.FromHex("#FF5C5C"))));
        ContentKit.Part(rt, "Turret Body", baseMesh, ContentKit.Mat(Color.white, 0.5f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, barrelHeight * 0.5f, 0f);
        c.size = new Vector3(0.5f, barrelHeight + 0.25f, 0.5f);

        var guns = new List<Gun>();
        var barrel = ContentKit.Cached("turret barrel", () => MeshFactory.Combine(
            (MeshFactory.Cylinder(0.085f, 0.8f, 16), PropKit.Trs(new Vector3(0f, 0f, 0.42f), new Vector3(90f, 0f, 0f), Vector3.One), Color.FromHex("#5D6784")),
            (MeshFactory.Cylinder(0.11f, 0.12f, 16), PropKit.Trs(new Vector3(0f, 0f, 0.8f), new Vector3(90f, 0f, 0f), Vector3.One), Color.FromHex("#3E4766")),
            (MeshFactory.Torus(0.09f, 0.02f, 16, 5), PropKit.Trs(new Vector3(0f, 0f, 0.25f), new Vector3(90f, 0f, 0f), Vector3.One), Trim)));
        for (int i = 0; i < aims.Count; i++)
        {
            var dir = Vector3.Normalize(new Vector3(aims[i].X, aims[i].Y, 0f));
            float yaw = dir.X >= 0f ? 90f : 270f;
            float pitch = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Mathf.Rad2Deg;
            var mount = ContentKit.Node(rt, "Barrel " + (i + 1), new Vector3(0f, barrelHeight, 0f));
            mount.localRotation = Rotation.Euler(-pitch, yaw, 0f);
            ContentKit.Part(mount, "Barrel Look", barrel, ContentKit.Mat(Color.white, 0.6f));
            var gun = mount.gameObject.AddComponent<Gun>();
            var muzzleAt = new Vector3(0f, 0f, TurretBarrel);
            gun.muzzle = WeaponEffects.Muzzle(mount, muzzleAt, 1f, SoundNames.PistolShot).gameObject;

            var sound = new GameObject("Impact Sound");
            sound.transform.SetParent(mount, false);
            var impactSound = GameSounds.Source(sound, SoundNames.BulletImpact, 0.8f);
            var bulletGo = ContentKit.Node(mount, "Bullet", muzzleAt).gameObject;
            var setup = bulletGo.AddComponent<ShotSetup>();
            var bullet = bulletGo.AddComponent<Bullet>();
            bullet.speed = speed;
            bullet.angleY = yaw;
            bullet.impactSound = impactSound;
            bullet.impact = WeaponEffects.Impact(bulletGo.transform);
            var col = bulletGo.AddComponent<SphereCollider>();
            col.isTrigger = true;
            col.radius = 0.06f;
            setup.pitch = pitch;
            setup.owner = rt;
            setup.shotCollider = col;
            setup.soundHolder = sound;
            WeaponEffects.Streak(bulletGo.transform, 0.4f);
            bulletGo.SetActive(false);
            gun.bullet = bulletGo;
            guns.Add(gun);
        }
        return guns;
    }

    /// <summary>
    /// A moon rover with its engine running, facing +x, its wheels on the floor at <paramref name="position"/>
    /// (local to <paramref name="parent"/>): a tall cargo cabin that stops shots (its solid box is
    /// 1.8 × 1.9 × 1.1 m), big wheels, headlights on, a robot at the wheel and exhaust puffing from the back.
    /// A look and a collider only; a rig or a tween drives it.
    /// </summary>
    public static PropPiece MoonRover(Vector3 position, Transform? parent = null)
    {
        var root = Root("Rover", position, 0f, parent);
        var body = ContentKit.Cached("moon rover", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (MeshFactory.RoundedBox(new Vector3(1.9f, 0.45f, 1.15f), 0.1f, 3), PropKit.At(new Vector3(0f, 0.62f, 0f)), Color.FromHex("#FFC13B")),
                (MeshFactory.RoundedBox(new Vector3(1.96f, 0.1f, 1.2f), 0.04f, 2), PropKit.At(new Vector3(0f, 0.42f, 0f)), Color.FromHex("#5B6BA8")),
                (MeshFactory.RoundedBox(new Vector3(1.2f, 1.05f, 1.05f), 0.12f, 3), PropKit.At(new Vector3(-0.3f, 1.35f, 0f)), Hull),
                (MeshFactory.RoundedBox(new Vector3(0.5f, 0.6f, 1.0f), 0.1f, 3), PropKit.At(new Vector3(0.6f, 1.1f, 0f)), Color.FromHex("#FFC13B")),
                (MeshFactory.RoundedBox(new Vector3(1.24f, 0.12f, 1.1f), 0.04f, 2), PropKit.At(new Vector3(-0.3f, 1.9f, 0f)), Trim),
                (MeshFactory.Cylinder(0.03f, 0.7f, 8), PropKit.At(new Vector3(-0.7f, 2.3f, 0.3f)), HullShade),
                (MeshFactory.Sphere(0.07f, 10, 6), PropKit.At(new Vector3(-0.7f, 2.66f, 0.3f)), Trim),
                (MeshFactory.Cylinder(0.07f, 0.4f, 10), PropKit.Trs(new Vector3(-1.0f, 0.75f, -0.35f), new Vector3(0f, 0f, 90f), Vector3.One), HullShade),
            };
            var wheel = MeshFactory.Cylinder(0.34f, 0.22f, 20);
            var hub = MeshFactory.Cylinder(0.14f, 0.24f, 12);
            foreach (float x in new[] { -0.62f, 0.62f })
                foreach (float z in new[] { -0.6f, 0.6f })
                {
                    parts.Add((wheel, PropKit.Trs(new Vector3(x, 0.34f, z), new Vector3(90f, 0f, 0f), Vector3.One), Color.FromHex("#4B5270")));
                    parts.Add((hub, PropKit.Trs(new Vector3(x, 0.34f, z), new Vector3(90f, 0f, 0f), Vector3.One), HullShade));
                }
            // The driver: a little robot behind the windscreen.
            parts.Add((MeshFactory.RoundedBox(new Vector3(0.26f, 0.24f, 0.26f), 0.06f, 2), PropKit.At(new Vector3(0.55f, 1.55f, 0f)), Color.FromHex("#9FB4E0")));
            parts.Add((MeshFactory.RoundedBox(new Vector3(0.06f, 0.08f, 0.18f), 0.02f, 2), PropKit.At(new Vector3(0.69f, 1.57f, 0f)), Color.FromHex("#3A4A8A")));
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(root.transform, "Rover Body", body, ContentKit.Mat(Color.white, 0.45f));
        var windscreen = ContentKit.Part(root.transform, "Windscreen", ContentKit.Cached("rover windscreen", () => MeshFactory.RoundedBox(new Vector3(0.04f, 0.5f, 0.9f), 0.02f, 2)),
            DomeGlass, new Vector3(0.86f, 1.6f, 0f), new Vector3(0f, 0f, 18f));
        windscreen.castShadows = false;
        foreach (float z in new[] { -0.38f, 0.38f })
            NoShadows(ContentKit.Part(root.transform, "Headlight", ContentKit.Cached("rover headlight", () => MeshFactory.Sphere(0.09f, 12, 8)),
                ContentKit.Mat(Color.FromHex("#FFF3B0"), 0f, unlit: true), new Vector3(0.96f, 0.72f, z)));
        NoShadows(ContentKit.Part(root.transform, "Beacon", ContentKit.Cached("rover beacon", () => MeshFactory.Sphere(0.08f, 10, 6)),
            ContentKit.Mat(Color.FromHex("#FF9F43"), 0f, unlit: true), new Vector3(-0.3f, 2.02f, 0f)));

        // Exhaust puffs from the pipe at the back: the engine is running.
        var ps = Emitters.Stream.With(ps =>
        {
            ps.duration = 0.5f;
            ps.rateOverTime = 9f;
            ps.spreadAngle = 15f;
            ps.startSpeed = new FloatRange(0.4f, 0.8f);
            ps.startLifetime = new FloatRange(0.8f, 1.2f);
            ps.startSize = new FloatRange(0.14f, 0.22f);
            ps.sizeOverLife = new Vector2(0.8f, 2.2f);
            ps.drag = 0.8f;
            ps.gravityModifier = -0.02f;
            ps.startColor = new Color(0.55f, 0.58f, 0.7f, 0.8f);
            ps.endColor = new Color(0.7f, 0.72f, 0.82f, 0f);
            ps.maxParticles = 30;
            ps.randomSeed = 43;
        }).Add(root.transform, "Exhaust", new Vector3(-1.22f, 0.75f, -0.35f), new Vector3(0f, -90f, 0f));

        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(-0.05f, 1.0f, 0f);
        c.size = new Vector3(1.8f, 1.9f, 1.1f);
        return new PropPiece(root, c, World(root, new Vector3(-0.3f, 1.96f, 0f)));
    }
}
