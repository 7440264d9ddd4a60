using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// A diorama that shows what the renderer does, for demos and the desktop smoke tests: a lit floor and back
/// wall with soft shadows, a few friendly shapes (rounded box, sphere, torus, cylinder, cone, rock, extruded
/// star), two toy figures facing each other, bursts of confetti and sparks every couple of seconds, a
/// floating billboard badge and an outlined prop. Pure Platform code.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    private static readonly Color Ink = Color.FromBytes(40, 46, 78);
    private static readonly Color Skin = Color.FromBytes(255, 226, 196);

    public static void Build()
    {
        RenderSettings.ambientSkyColor = Color.FromBytes(122, 136, 164);
        RenderSettings.ambientGroundColor = Color.FromBytes(124, 108, 96);
        RenderSettings.fogDensity = 0.05f;
        RenderSettings.fogStartDistance = 14f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 80f;
        cam.skyTopColor = Color.FromBytes(98, 178, 240);
        cam.skyBottomColor = Color.FromBytes(214, 240, 252);
        camGo.transform.position = new Vector3(0f, 4.4f, -9.5f);
        camGo.transform.LookAt(new Vector3(0f, 1.1f, 1.2f));

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Rotation.Euler(46f, 35f, 0f);   // from the upper left, in front
        var sun = sunGo.AddComponent<Light>();
        sun.color = Color.FromBytes(255, 240, 214);
        sun.intensity = 0.68f;
        sun.shadowStrength = 0.75f;

        // Stage: floor and a low back wall.
        var floor = Mat(Color.FromBytes(240, 218, 184), 0.1f);
        MeshRenderer.Create("Floor", MeshFactory.Plane(160f, 160f, 1, 1), floor).castShadows = false;
        var wall = MeshRenderer.Create("Back Wall", MeshFactory.RoundedBox(new Vector3(16f, 2.6f, 0.6f), 0.25f, 6), Mat(Color.FromBytes(150, 214, 200), 0.15f));
        wall.transform.position = new Vector3(0f, 1.3f, 6.5f);

        // Props.
        Prop("Rounded Box", MeshFactory.RoundedBox(new Vector3(1.1f, 1.1f, 1.1f), 0.22f, 6), Color.FromBytes(255, 160, 72), new Vector3(-2.1f, 0.55f, 4.4f), new Vector3(0f, 20f, 0f));
        Prop("Cylinder", MeshFactory.Cylinder(0.45f, 1.5f, 32), Color.FromBytes(120, 214, 120), new Vector3(-0.9f, 0.75f, 5.0f), Vector3.Zero);
        Prop("Cone", MeshFactory.Cone(0.55f, 1.3f, 32), Color.FromBytes(255, 140, 190), new Vector3(1.0f, 0.65f, 4.6f), Vector3.Zero);
        Prop("Rock", MeshFactory.Rock(0.7f, 2, 7), Color.FromBytes(160, 170, 196), new Vector3(2.2f, 0.4f, 4.2f), new Vector3(0f, 30f, 0f));
        Prop("Ball", MeshFactory.Sphere(0.42f, 32, 16), Color.FromBytes(255, 214, 64), new Vector3(-1.2f, 0.42f, -2.2f), Vector3.Zero, smooth: 0.6f);
        var pedestal = Prop("Pedestal", MeshFactory.Cylinder(0.5f, 0.5f, 32), Color.FromBytes(196, 170, 240), new Vector3(1.25f, 0.25f, -2.6f), Vector3.Zero);
        var star = Prop("Star", MeshFactory.Extrude(MeshFactory.StarOutline(5, 0.48f, 0.22f), 0.18f), Color.FromBytes(255, 200, 40), new Vector3(1.25f, 1.05f, -2.6f), Vector3.Zero, smooth: 0.7f);
        star.gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 60f, 0f);
        var outline = star.gameObject.AddComponent<Outline>();
        outline.color = Color.FromBytes(255, 255, 255);
        outline.width = 5f;
        _ = pedestal;

        var ring = Prop("Ring", MeshFactory.Torus(0.42f, 0.13f, 40, 16), Color.FromBytes(150, 110, 240), new Vector3(0f, 2.3f, 2.4f), new Vector3(90f, 0f, 0f), smooth: 0.5f);
        ring.gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 0f, 40f);
        ring.gameObject.AddComponent<Bob>().height = 0.15f;

        // The two figures, facing each other and a little toward the camera.
        ToyFigure("Blue", Palette.TeamBlue, new Vector3(-1.5f, 0f, 1f), 130f);
        ToyFigure("Red", Palette.TeamRed, new Vector3(1.5f, 0f, 1f), -130f);

        // A floating badge: a sprite that always faces the camera.
        var badge = new GameObject("Badge");
        badge.transform.position = new Vector3(0f, 3.4f, 1.4f);
        var sr = badge.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(BadgeTexture(128), "Badge");
        sr.size = new Vector2(0.75f, 0.75f);
        sr.faceCamera = true;
        badge.AddComponent<Bob>().height = 0.12f;

        // The UI part: a panel with a button, toggles, a slider, a dropdown and a snapping scroll view.
        ShowcaseUI.Build();

        // Effects, fired in turn.
        var effects = new GameObject("Effects").AddComponent<BurstEvery>();
        effects.interval = 2f;
        effects.firstDelay = 0.6f;
        effects.systems = [Confetti(new Vector3(0f, 1.2f, 1f)), Sparks(new Vector3(0f, 2.3f, 2.4f)), Dust(new Vector3(-1.2f, 0.1f, -2.2f))];
    }

    private static Material Mat(Color c, float smooth = 0.35f) => new(c) { smoothness = smooth };

    private static MeshRenderer Prop(string name, Mesh mesh, Color c, Vector3 pos, Vector3 euler, float smooth = 0.35f)
    {
        var r = MeshRenderer.Create(name, mesh, Mat(c, smooth));
        r.transform.position = pos;
        r.transform.eulerAngles = euler;
        return r;
    }

    /// <summary>A toy figure about 1.65 units tall: big round head (a third of the height) with eyes and a
    /// mouth, a rounded body in the team colour, capsule limbs, ball hands, rounded feet.</summary>
    private static GameObject ToyFigure(string name, Color team, Vector3 position, float yaw)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var t = root.transform;
        var body = Mat(team, 0.45f);
        var limb = Mat(Color.Lerp(team, Ink, 0.18f), 0.4f);
        var skin = Mat(Skin, 0.3f);
        var ink = Mat(Ink, 0.6f);
        var white = Mat(Color.white, 0.7f);

        var leg = MeshFactory.Capsule(0.1f, 0.52f, 16, 6);
        var foot = MeshFactory.RoundedBox(new Vector3(0.2f, 0.12f, 0.3f), 0.06f, 4);
        var arm = MeshFactory.Capsule(0.08f, 0.46f, 16, 6);
        var hand = MeshFactory.Sphere(0.1f, 16, 8);
        for (int s = -1; s <= 1; s += 2)
        {
            MeshRenderer.Create("Leg", leg, limb, t, new Vector3(0.13f * s, 0.3f, 0f));
            MeshRenderer.Create("Foot", foot, ink, t, new Vector3(0.13f * s, 0.06f, 0.05f));
            var a = MeshRenderer.Create("Arm", arm, limb, t, new Vector3(0.34f * s, 0.78f, 0f));
            a.transform.localEulerAngles = new Vector3(0f, 0f, 14f * s);
            MeshRenderer.Create("Hand", hand, skin, t, new Vector3(0.4f * s, 0.52f, 0f));
        }
        var torso = MeshRenderer.Create("Body", MeshFactory.RoundedBox(new Vector3(0.56f, 0.6f, 0.4f), 0.18f, 6), body, t, new Vector3(0f, 0.8f, 0f));
        torso.gameObject.AddComponent<Breathe>();

        var head = new GameObject("Head");
        head.transform.SetParent(t, false);
        head.transform.localPosition = new Vector3(0f, 1.36f, 0f);
        MeshRenderer.Create("Skull", MeshFactory.Sphere(0.3f, 32, 16), skin, head.transform);
        var eye = MeshFactory.Sphere(0.075f, 16, 8);
        var pupil = MeshFactory.Sphere(0.042f, 12, 6);
        for (int s = -1; s <= 1; s += 2)
        {
            MeshRenderer.Create("Eye", eye, white, head.transform, new Vector3(0.11f * s, 0.04f, 0.25f));
            MeshRenderer.Create("Pupil", pupil, ink, head.transform, new Vector3(0.11f * s, 0.045f, 0.31f));
        }
        MeshRenderer.Create("Mouth", MeshFactory.Tube(SmileOnSphere(0.3f), 0.022f, 8), ink, head.transform);
        MeshRenderer.Create("Hair", MeshFactory.Sphere(0.16f, 16, 8), limb, head.transform, new Vector3(0f, 0.26f, -0.04f));
        return root;
    }

    // The game's own effects, fired in turn by the showcase.
    private static ParticleSystem Confetti(Vector3 at) =>
        Emitters.Paper.With(ps =>
        {
            ps.playOnAwake = false;
            ps.burstCount = 90;
            ps.spreadAngle = 38f;
            ps.startSpeed = new(4f, 7.5f);
            ps.startLifetime = new(2.2f, 3.2f);
        }).Add(null, "Confetti", at, Rotation.LookRotation(Vector3.UnitY));

    private static ParticleSystem Sparks(Vector3 at) => Emitters.Sparks.With(ps => { ps.burstCount = 60; }).Add(null, "Sparks", at);

    private static ParticleSystem Dust(Vector3 at) =>
        Emitters.Dust(14, 1.2f, Color.FromBytes(222, 204, 178)).With(ps => { ps.playOnAwake = false; }).Add(null, "Dust", at, Rotation.LookRotation(Vector3.UnitY));

    /// <summary>A smile: an arc of points just outside a sphere of <paramref name="radius"/>, below its front.</summary>
    private static List<Vector3> SmileOnSphere(float radius)
    {
        var list = new List<Vector3>();
        for (int i = 0; i <= 8; i++)
        {
            float a = (i / 8f - 0.5f) * 2f * 1.05f;   // about ±60°
            float x = MathF.Sin(a) * 0.085f, y = -0.075f - MathF.Cos(a) * 0.045f;
            float z = MathF.Sqrt(MathF.Max(0f, radius * radius - x * x - y * y)) + 0.004f;
            list.Add(new Vector3(x, y, z));
        }
        return list;
    }

    /// <summary>A round yellow badge with an exclamation mark, drawn with smooth-edged distance shapes.</summary>
    private static Texture2D BadgeTexture(int size)
    {
        var tex = new Texture2D(size, size, "Badge");
        float aa = 1.5f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = 0.5f - (y + 0.5f) / size;   // v up
                float d = MathF.Sqrt(u * u + v * v);
                float disc = Cover(d - 0.47f, aa);
                var c = Color.Lerp(Ink, Color.FromBytes(255, 206, 64), Cover(d - 0.40f, aa));
                float bar = MathF.Max(MathF.Abs(u) - 0.055f, MathF.Abs(v - 0.08f) - 0.16f);
                float dot = MathF.Sqrt(u * u + (v + 0.2f) * (v + 0.2f)) - 0.065f;
                c = Color.Lerp(c, Color.white, Cover(MathF.Min(bar, dot), aa));
                c.a = disc;
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    private static float Cover(float dist, float aa) => Mathf.Clamp01(0.5f - dist / aa);
}

/// <summary>Turns its object at a steady rate (degrees per second about its own axes).</summary>
public sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond;
    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.Self);
}

/// <summary>Floats its object up and down around where it started.</summary>
public sealed class Bob : Behaviour
{
    public float height = 0.1f;
    public float period = 2.4f;
    [NonSerialized] private Vector3 home;
    [NonSerialized] private float phase;

    protected override void Start()
    {
        home = transform.localPosition;
        phase = home.X;
    }

    protected override void Update()
        => transform.localPosition = home + new Vector3(0f, MathF.Sin((Time.time / period + phase) * MathF.Tau) * height, 0f);
}

/// <summary>Idle breathing: a slow, slight stretch of the body.</summary>
public sealed class Breathe : Behaviour
{
    public float amount = 0.035f;
    public float period = 2.8f;
    [NonSerialized] private Vector3 baseScale;

    protected override void Start() => baseScale = transform.localScale;

    protected override void Update()
    {
        float s = MathF.Sin(Time.time / period * MathF.Tau) * amount;
        transform.localScale = new Vector3(baseScale.X * (1f - s * 0.5f), baseScale.Y * (1f + s), baseScale.Z * (1f - s * 0.5f));
    }
}

/// <summary>Plays its particle systems one after another, one every <see cref="interval"/> seconds.</summary>
public sealed class BurstEvery : Behaviour
{
    public float interval = 2f;
    public float firstDelay = 0.5f;
    public ParticleSystem[] systems = [];
    [NonSerialized] private float next;
    [NonSerialized] private int index;

    protected override void Start() => next = Time.time + firstDelay;

    protected override void Update()
    {
        if (systems.Length == 0 || Time.time < next) return;
        next += interval;
        var ps = systems[index++ % systems.Length];
        if (ps != null) ps.Play();
    }
}
