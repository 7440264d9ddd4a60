using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Dev scenes that show the trap, prop, effect and stage prefabs at work: "PropLab" (an overview of
/// everything on one stage) and one scene per subject, "PropLab.Stone", "PropLab.Theme.Snow" and so on
/// (see <see cref="Subjects"/>), each with two stand-in figures and a short scripted play (a shot at a
/// rope, a drop onto a pad…) so a screenshot after N frames catches the moment.
/// </summary>
public static class PropLab
{
    public const string Name = "PropLab";

    /// <summary>Subject scenes, registered as "PropLab." + key.</summary>
    public static readonly IReadOnlyDictionary<string, Action> Subjects = new Dictionary<string, Action>(StringComparer.Ordinal)
    {
        ["Stone"] = StoneScene,
        ["Pulley"] = PulleyScene,
        ["Seesaw"] = SeesawScene,
        ["Catapult"] = CatapultScene,
        ["LaunchPad"] = LaunchPadScene,
        ["Spikes"] = () => KillZoneScene(KillZoneStyle.Spikes),
        ["Lava"] = () => KillZoneScene(KillZoneStyle.Lava),
        ["Mirror"] = MirrorScene,
        ["Cover"] = CoverScene,
        ["Emoji"] = EmojiScene,
        ["Confetti"] = ConfettiScene,
        ["Dust"] = DustScene,
        ["Theme.Meadow"] = () => ThemeScene(StageTheme.Meadow),
        ["Theme.Desert"] = () => ThemeScene(StageTheme.Desert),
        ["Theme.Castle"] = () => ThemeScene(StageTheme.Castle),
        ["Theme.Harbour"] = () => ThemeScene(StageTheme.Harbour),
        ["Theme.NightCarnival"] = () => ThemeScene(StageTheme.NightCarnival),
        ["Theme.Snow"] = () => ThemeScene(StageTheme.Snow),
        ["Theme.Jungle"] = () => ThemeScene(StageTheme.Jungle),
        ["Theme.Graveyard"] = () => ThemeScene(StageTheme.Graveyard),
    };

    public static void RegisterScenes()
    {
        SceneManager.Register(Name, Overview);
        foreach (var (key, build) in Subjects) SceneManager.Register(Name + "." + key, build);
    }

    // ---- common set-up ------------------------------------------------------------------------------

    /// <summary>Camera, key light and the stage of a theme, with the stage's look applied.</summary>
    private static StageSet Set(StageTheme theme, Vector3? cameraPosition = null, Vector3? target = null, float fov = Stage.CameraFieldOfView)
    {
        var stage = Stage.Build(theme);
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 120f;
        camGo.transform.position = cameraPosition ?? Stage.CameraPosition;
        camGo.transform.LookAt(target ?? Stage.CameraTarget);
        var sun = new GameObject("Sun").AddComponent<Light>();
        stage.look.Apply(cam, sun);
        return stage;
    }

    private static LabScript Director() => new GameObject("Lab Director").AddComponent<LabScript>();

    /// <summary>A bullet (trigger sphere, gold slug) that leaves <paramref name="from"/> toward
    /// <paramref name="to"/> when activated; flies on the flight plane at 18 m/s.</summary>
    private static GameObject Shot(Vector3 from, Vector3 to)
    {
        var go = new GameObject("Lab Bullet");
        go.SetActive(false);
        go.transform.position = from;
        var d = to - from;
        float yaw = d.X >= 0f ? 90f : 270f;
        float pitch = -MathF.Atan2(d.Y, MathF.Abs(d.X)) * Mathf.Rad2Deg;
        go.transform.eulerAngles = new Vector3(pitch, yaw, 0f);
        var c = go.AddComponent<SphereCollider>();
        c.radius = 0.06f;
        c.isTrigger = true;
        var b = go.AddComponent<Bullet>();
        b.angleY = yaw;
        b.speed = 18f;
        ContentKit.Part(go.transform, "Slug", ContentKit.Cached("lab slug", () => MeshFactory.Capsule(0.05f, 0.3f, 10, 3)),
            ContentKit.Mat(Palette.Gold, 0.8f, unlit: true), default, new Vector3(90f, 0f, 0f));
        return go;
    }

    // ---- subjects -----------------------------------------------------------------------------------

    private static void StoneScene()
    {
        Set(StageTheme.Castle);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.6f, 0f, 1f), 90f);
        var red = LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.6f, 0f, 1f), 270f);
        var trap = Traps.StoneOnRope(new Vector3(2.6f, 3.3f, 1f), 1.2f, StoneHold.SpringJoint);
        Props.EmojiBubble(red.transform, [Emoji.Smirk, Emoji.Fear], [0.2f, 0.75f]);
        var shot = Shot(new Vector3(-2.2f, 1.3f, Bullet.FlightPlaneZ), trap.aimPoint);
        Director().At(0.5f, () => shot.SetActive(true));
    }

    private static void PulleyScene()
    {
        Set(StageTheme.Harbour);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.6f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.6f, 0f, 1f), 270f);
        var trap = Traps.StoneOnRope(new Vector3(2.6f, 3.1f, 1f), 1.1f, StoneHold.Delayed, ropeThrough: new Vector3(0.4f, 1.3f, 1f));
        var shot = Shot(new Vector3(-2.2f, 1.3f, Bullet.FlightPlaneZ), trap.aimPoint);
        Director().At(0.4f, () => shot.SetActive(true));
    }

    private static void SeesawScene()
    {
        Set(StageTheme.Meadow);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.8f, 0f, 1f), 90f);
        var red = LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.9f, 0f, 1f), 270f);
        var saw = Traps.Seesaw(new Vector3(0.5f, 0f, 1f), 3f, force: 9f, launch: SeesawLaunch.Anvil, launchSideways: new Vector3(0.5f, 0f, 0f));
        // The rope runs over pulleys and down between the figures, where a level shot can cut it.
        var trap = Traps.StoneOnRope(new Vector3(saw.leftEnd.X, 3.1f, 1f), 0.9f, StoneHold.SpringJoint, ropeThrough: new Vector3(-1.7f, 1.3f, 1f), radius: 0.38f);
        Props.EmojiBubble(red.transform, [Emoji.Laugh, Emoji.Surprise], [0.2f, 1.1f]);
        var shot = Shot(new Vector3(-2.4f, 1.3f, Bullet.FlightPlaneZ), trap.aimPoint);
        Director().At(0.4f, () => shot.SetActive(true));
    }

    private static void CatapultScene()
    {
        Set(StageTheme.Desert);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-3f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(3f, 0f, 1f), 270f);
        Traps.Seesaw(new Vector3(0f, 0f, 1f), 3.2f, left: SeesawLoad.Crate, right: SeesawLoad.Weight, anyHitReleases: true);
        // Low along the plank, under the crate: any hit on the plank releases this one.
        var shot = Shot(new Vector3(-2.6f, 0.62f, Bullet.FlightPlaneZ), new Vector3(0f, 0.62f, 1f));
        Director().At(0.4f, () => shot.SetActive(true));
    }

    private static void LaunchPadScene()
    {
        Set(StageTheme.Desert);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-3f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(3f, 0f, 1f), 270f);
        Traps.LaunchPad(new Vector3(-1.2f, 0f, 1f), 90f, force: 4f);
        Props.Crate(new Vector3(1.6f, 0f, 1.6f), 0.8f);
        var ball = LabBall(new Vector3(-1.2f, 2.4f, 1f), Palette.Gold);
        Director().At(0.1f, () => ball.SetActive(true));
    }

    private static void KillZoneScene(KillZoneStyle style)
    {
        Set(style == KillZoneStyle.Lava ? StageTheme.NightCarnival : StageTheme.Castle);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.8f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.8f, 0f, 1f), 270f);
        Traps.KillZone(new Vector3(0f, 0f, 1f), style, 2.4f, 1.3f);
        var ball = LabBall(new Vector3(0.3f, 2.6f, 1f), Palette.TeamRed);
        Director().At(0.2f, () => ball.SetActive(true));
    }

    private static void MirrorScene()
    {
        Set(StageTheme.Castle);
        var blue = LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.6f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.9f, 0f, 1f), 270f);
        // A mirror leaning back toward the shooter: the shot comes straight back.
        Props.Mirror(new Vector3(0.9f, 1.3f, 1f), new Vector3(-1f, 0f, 0f));
        Props.Mirror(new Vector3(-0.5f, 3.3f, 1f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), 0.9f, 0.9f);
        var shot = Shot(new Vector3(-2.2f, 1.3f, Bullet.FlightPlaneZ), new Vector3(2f, 1.3f, 1f));
        Props.EmojiBubble(blue.transform, [Emoji.Smirk, Emoji.Surprise], [0.2f, 0.6f]);
        Director().At(0.3f, () => shot.SetActive(true));
    }

    private static void CoverScene()
    {
        Set(StageTheme.Meadow, new Vector3(0f, 4.4f, -12.5f), new Vector3(0f, 1.3f, 1.5f));
        Props.Crate(new Vector3(-3f, 0f, 0.2f));
        Props.Crate(new Vector3(-2.8f, 0.9f, 0.25f), 0.6f, yaw: 20f);
        Props.Wall(new Vector3(-1.3f, 0f, 0.3f), 1.3f, 1.4f, style: WallStyle.Brick);
        Props.Wall(new Vector3(0.3f, 0f, 0.3f), 1.3f, 1.4f, style: WallStyle.Wood);
        Props.Wall(new Vector3(1.9f, 0f, 0.3f), 1.3f, 1.4f, style: WallStyle.Stone);
        Props.Barrier(new Vector3(3.4f, 0f, 0.4f), 1.2f);
        Props.Pillar(new Vector3(-3f, 0f, 2.6f));
        var plat = Props.Platform(new Vector3(-1.3f, 0f, 2.6f));
        Props.Tower(new Vector3(0.8f, 0f, 2.8f));
        Props.Beam(new Vector3(2f, 2f, 2.6f), new Vector3(3.8f, 2.3f, 2.6f));
        Props.Pillar(new Vector3(2f, 0f, 2.6f), 2f, 0.18f);
        Props.Pillar(new Vector3(3.8f, 0f, 2.6f), 2.3f, 0.18f);
        LabDummy.Create("Blue", Palette.TeamBlue, plat.top, 180f);
    }

    private static void EmojiScene()
    {
        Set(StageTheme.Meadow, new Vector3(0f, 3.6f, -10.5f), new Vector3(0f, 1.8f, 1f));
        var all = Enum.GetValues<Emoji>();
        for (int i = 0; i < all.Length; i++)
        {
            float x = (i - (all.Length - 1) * 0.5f) * 1.05f;
            var d = LabDummy.Create("Figure " + all[i], i % 2 == 0 ? Palette.TeamBlue : Palette.TeamRed, new Vector3(x, 0f, 1f), 180f);
            Props.EmojiBubble(d.transform, [all[i]], [0f], height: 2.05f, size: 0.85f);
        }
    }

    private static void ConfettiScene()
    {
        Set(StageTheme.NightCarnival);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.6f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.6f, 0f, 1f), 270f);
        var confetti = Effects.Confetti(new Vector3(0f, 4f, 1f));
        Director().At(0.1f, () => confetti.SetActive(true));
    }

    private static void DustScene()
    {
        Set(StageTheme.Desert);
        var dust = Effects.Dust(new Vector3(-1.6f, 0.05f, 1f), tint: Stage.Look(StageTheme.Desert).floorColor);
        var hit = Effects.StoneHit(new Vector3(1.4f, 0.05f, 1f), end: EffectEnd.Deactivate);
        Director().At(0.1f, () => { dust.SetActive(true); hit.SetActive(true); });
    }

    private static void ThemeScene(StageTheme theme)
    {
        Set(theme);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-2.6f, 0f, 1f), 90f);
        LabDummy.Create("Red", Palette.TeamRed, new Vector3(2.6f, 0f, 1f), 270f);
    }

    /// <summary>Everything at once on a meadow, seen wide: the stone falls on the seesaw and throws the
    /// anvil, a ball bounces off the pad onto the spikes, a shot comes back off the mirror, confetti at 4 s.</summary>
    private static void Overview()
    {
        Set(StageTheme.Meadow, new Vector3(0f, 6.5f, -14f), new Vector3(0f, 1.4f, 1.5f), 55f);
        LabDummy.Create("Blue", Palette.TeamBlue, new Vector3(-3.2f, 0f, 1f), 90f);
        var red = LabDummy.Create("Red", Palette.TeamRed, new Vector3(3.6f, 0f, 1f), 270f);
        var saw = Traps.Seesaw(new Vector3(0.6f, 0f, 1f), 3f, launch: SeesawLaunch.SpikeBall, launchSideways: new Vector3(0.5f, 0f, 0f));
        var trap = Traps.StoneOnRope(new Vector3(saw.leftEnd.X, 3.4f, 1f), 1f, StoneHold.Delayed, postSide: -1f, radius: 0.38f);
        Traps.LaunchPad(new Vector3(-2.2f, 0f, -1.6f), 90f, force: 3f);
        Traps.KillZone(new Vector3(1.2f, 0f, -1.8f), KillZoneStyle.Spikes, 1.6f, 1f);
        Traps.KillZone(new Vector3(-5.5f, 0f, 2.2f), KillZoneStyle.Lava, 1.6f, 1.2f);
        Props.Mirror(new Vector3(5.6f, 1.3f, 1f), new Vector3(-1f, 0f, 0f));
        Props.Tower(new Vector3(-5.6f, 0f, -0.6f), 1.8f, 1.1f);
        Props.Crate(new Vector3(4.6f, 0f, 2.4f));
        Props.Barrier(new Vector3(2.4f, 0f, 3.2f));
        Props.EmojiBubble(red.transform, [Emoji.Smirk, Emoji.Fear, Emoji.Skull], [0.3f, 1.2f, 2.6f]);
        var shot = Shot(new Vector3(-2.8f, 1.3f, Bullet.FlightPlaneZ), trap.aimPoint);
        var ball = LabBall(new Vector3(-2.2f, 2.2f, -1.6f), Palette.Gold);
        var confetti = Effects.Confetti(new Vector3(0f, 4.5f, 1f));
        Director().At(0.4f, () => shot.SetActive(true)).At(0.6f, () => ball.SetActive(true)).At(4f, () => confetti.SetActive(true));
    }

    /// <summary>A bouncy ball that drops when activated (inactive until then).</summary>
    private static GameObject LabBall(Vector3 at, Color color)
    {
        var go = new GameObject("Lab Ball");
        go.SetActive(false);
        go.transform.position = at;
        ContentKit.Part(go.transform, "Ball", ContentKit.Cached("lab ball", () => MeshFactory.Sphere(0.22f, 20, 12)), ContentKit.Mat(color, 0.5f));
        go.AddComponent<SphereCollider>().radius = 0.22f;
        go.AddComponent<Rigidbody>().mass = 1f;
        return go;
    }
}

/// <summary>
/// A stand-in figure for the lab (the real characters are built elsewhere): a body and head in a team
/// colour on a static capsule collider. A hit makes it a loose body that topples along the hit.
/// </summary>
public sealed class LabDummy : Behaviour, ITakeDamage
{
    [NonSerialized] private int hitCount;

    public int hits => hitCount;

    public static LabDummy Create(string name, Color team, Vector3 position, float yaw)
    {
        var go = new GameObject(name) { tag = name == "Blue" || name == "Red" ? name : "Untagged" };
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var t = go.transform;
        var body = ContentKit.Mat(team, 0.45f);
        ContentKit.Part(t, "Body", ContentKit.Cached("dummy body", () => MeshFactory.Capsule(0.3f, 1.05f, 16, 6)), body, new Vector3(0f, 0.55f, 0f));
        ContentKit.Part(t, "Head", ContentKit.Cached("dummy head", () => MeshFactory.Sphere(0.3f, 24, 12)), ContentKit.Mat(ContentKit.Skin, 0.3f), new Vector3(0f, 1.36f, 0f));
        var eye = ContentKit.Cached("dummy eye", () => MeshFactory.Sphere(0.06f, 12, 6));
        foreach (float s in new[] { -1f, 1f })
            ContentKit.Part(t, "Eye", eye, ContentKit.Mat(ContentKit.Ink, 0.6f), new Vector3(0.1f * s, 1.4f, 0.26f));
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, 0.85f, 0f);
        c.height = 1.7f;
        c.radius = 0.32f;
        return go.AddComponent<LabDummy>();
    }

    public void TakeDamage(Vector3 _dir)
    {
        hitCount++;
        if (GetComponent<Rigidbody>() != null) return;
        var rb = gameObject.AddComponent<Rigidbody>();
        rb.mass = 3f;
        var push = new Vector3(_dir.X, 0f, _dir.Z);
        if (push.LengthSquared() < 1e-4f) push = -transform.forward;
        rb.AddForceAtPosition(Vector3.Normalize(push) * 6f, transform.position + new Vector3(0f, 1.4f, 0f), ForceMode.Impulse);
    }

    public void TakeDamage(Vector3 _dir, GameObject go) => TakeDamage(_dir);
}
