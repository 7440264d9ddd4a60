using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// A dev scene for the characters: Blue and Red on a plain floor in front of the camera. "CharacterLab"
/// cycles the weapons (intro, aim, action, a death) every few seconds; "CharacterLab:WEAPON:MODE" holds
/// one moment for screenshots and tests — MODE is Idle, Walk, Intro, Pose, Action or Duel — and
/// "CharacterLab:Blast" and "CharacterLab:Ragdoll" show a bomb going off and a body with an arrow in it.
/// </summary>
public static class CharacterLabScene
{
    public const string Name = "CharacterLab";
    public static readonly string[] Modes = ["Idle", "Walk", "Intro", "Pose", "Action", "Duel"];

    public static void Register()
    {
        SceneManager.Register(Name, BuildCycle);
        foreach (var w in Enum.GetValues<TypeWeapon>())
            foreach (var m in Modes)
            {
                var (weapon, mode) = (w, m);
                SceneManager.Register($"{Name}:{w}:{m}", () => BuildMoment(weapon, mode));
            }
        SceneManager.Register($"{Name}:Blast", BuildBlast);
        SceneManager.Register($"{Name}:Ragdoll", BuildRagdoll);
        SceneManager.Register($"{Name}:DeadFace", BuildDeadFace);
    }

    /// <summary>Floor and back wall (with colliders), warm key light from the upper left, camera in front.</summary>
    public static Camera Stage(Vector3 camera, Vector3 lookAt, float fov = 40f)
    {
        RenderSettings.ambientSkyColor = Color.FromBytes(150, 164, 196);
        RenderSettings.ambientGroundColor = Color.FromBytes(150, 128, 112);
        RenderSettings.fogDensity = 0.04f;
        RenderSettings.fogStartDistance = 14f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 80f;
        cam.skyTopColor = Color.FromBytes(120, 190, 240);
        cam.skyBottomColor = Color.FromBytes(226, 244, 252);
        camGo.transform.position = camera;
        camGo.transform.LookAt(lookAt);
        camGo.AddComponent<Platform.Audio.AudioListener>();

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Rotation.Euler(48f, 32f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = Color.FromBytes(255, 238, 212);
        sun.intensity = 0.7f;
        sun.shadowStrength = 0.7f;

        var floor = MeshRenderer.Create("Floor", ContentKit.Cached("lab/floor", () => MeshFactory.Plane(60f, 60f, 1, 1)), ContentKit.Mat(Color.FromBytes(242, 222, 190), 0.1f));
        floor.castShadows = false;
        var floorBody = new GameObject("Floor Collider");
        var box = floorBody.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 1f, 60f);
        box.center = new Vector3(0f, -0.5f, 0f);

        var wall = MeshRenderer.Create("Back Wall", ContentKit.Cached("lab/wall", () => MeshFactory.RoundedBox(new Vector3(14f, 3f, 0.5f), 0.2f, 4)), ContentKit.Mat(Color.FromBytes(168, 216, 206), 0.15f));
        wall.transform.position = new Vector3(0f, 1.5f, 5.5f);
        var wallBox = wall.gameObject.AddComponent<BoxCollider>();
        wallBox.size = new Vector3(14f, 3f, 0.5f);
        return cam;
    }

    private static readonly Vector3 CloseCamera = new(0f, 1.75f, -6.2f), CloseTarget = new(0f, 0.95f, 1f);

    /// <summary>One moment of one weapon, both characters armed alike and close together.</summary>
    public static void BuildMoment(TypeWeapon weapon, string mode)
    {
        bool duel = mode == "Duel";
        Stage(duel ? new Vector3(0f, 2.4f, -8.4f) : CloseCamera, CloseTarget);
        float x = duel ? 1.5f : 1.0f;
        var blue = new CharacterSetup { player = 1, weapon = weapon, position = new Vector3(-x, 0f, 1f), delayAction = duel ? 0.5f : 30f };
        var red = new CharacterSetup { player = 2, weapon = weapon, position = new Vector3(x, 0f, 1f), delayAction = duel ? 1.2f : 30f, actionWhenBegin = TypeActionWhenBegin.PoseAction };
        if (weapon == TypeWeapon.Sword)
        {
            blue.posTargetSword = new Vector3(x - 0.95f, 0f, 1f);
            red.posTargetSword = new Vector3(-x + 0.95f, 0f, 1f);
        }
        if (mode == "Walk")
        {
            blue.isMoveIntro = true;
            // Across the view at the walk's own pace (about 1.2 m/s).
            blue.position = new Vector3(-x - 1.3f, 0f, 1f);
            blue.pointIntro = new Vector3(-x + 0.8f, 0f, 1f);
            blue.durationMoveIntro = 1.75f;
        }
        if (mode == "Pose") blue.actionWhenBegin = TypeActionWhenBegin.PoseAction;
        var b = CharacterFactory.Create(blue);
        var r = CharacterFactory.Create(red);
        var script = new GameObject("Lab Script").AddComponent<LabScript>();
        switch (mode)
        {
            case "Intro": script.At(0.4f, b.ShowIntro); break;
            case "Action": script.At(0.4f, b.Shoot); break;
            case "Duel":
                script.At(0.3f, b.ShowIntro);
                script.At(1.0f, r.ShowIntro);
                script.At(2.6f, () => { b.Shoot(); r.Shoot(); });
                break;
        }
    }

    /// <summary>Weapons in turn: intros, the action, a death; a new pair every few seconds.</summary>
    private static void BuildCycle()
    {
        Stage(new Vector3(0f, 2.1f, -6.6f), CloseTarget);
        new GameObject("Lab Cycle").AddComponent<LabCycle>();
    }

    /// <summary>Blue lobs a bomb at Red; the blast goes off three seconds after the throw.</summary>
    private static void BuildBlast()
    {
        Stage(new Vector3(0.6f, 1.9f, -5.8f), new Vector3(1.0f, 0.9f, 1f));
        var b = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Bomb, position = new Vector3(-1.6f, 0f, 1f), actionWhenBegin = TypeActionWhenBegin.PoseAction });
        CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, position = new Vector3(1.6f, 0f, 1f), delayAction = 30f });
        new GameObject("Lab Script").AddComponent<LabScript>().At(0.3f, b.Shoot);
    }

    /// <summary>Blue's arrow takes Red down; the body comes to rest with the arrow in it.</summary>
    /// <summary>Both characters drop dead where they stand, seen close from above: the faces of the dead.</summary>
    private static void BuildDeadFace()
    {
        Stage(new Vector3(0f, 2.4f, 0.6f), new Vector3(0f, 0.25f, 1.85f), fov: 38f);
        var b = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, position = new Vector3(-0.6f, 0f, 1f), yaw = 180f });
        var r = CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Sword, position = new Vector3(0.6f, 0f, 1f), yaw = 180f });
        new GameObject("Lab Script").AddComponent<LabScript>()
            .At(0.5f, () => b.Die(new Vector3(0f, 0f, 0.25f)))
            .At(0.5f, () => r.Die(new Vector3(0f, 0f, 0.25f)));
    }

    private static void BuildRagdoll()
    {
        Stage(new Vector3(1.5f, 2.1f, -3.1f), new Vector3(2.5f, 0.3f, 1f));
        var b = CharacterFactory.Create(new CharacterSetup { player = 1, weapon = TypeWeapon.Bow, position = new Vector3(-1.2f, 0f, 1f), delayAction = 0.5f, actionWhenBegin = TypeActionWhenBegin.PoseAction, bowForce = 6f, bowPitch = 2f });
        CharacterFactory.Create(new CharacterSetup { player = 2, weapon = TypeWeapon.Sword, position = new Vector3(1.2f, 0f, 1f) });
        new GameObject("Lab Script").AddComponent<LabScript>().At(0.3f, b.Shoot);
    }
}

/// <summary>Runs scripted calls at set times (scaled seconds after the scene starts).</summary>
public sealed class LabScript : Behaviour
{
    [NonSerialized] private readonly List<(float time, Action call)> steps = new();
    [NonSerialized] private float clock;
    [NonSerialized] private int next;

    public LabScript At(float time, Action call)
    {
        steps.Add((time, call));
        steps.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        while (next < steps.Count && steps[next].time <= clock) steps[next++].call();
    }
}

/// <summary>The cycling lab: each weapon in turn, Blue acting first so that Red falls.</summary>
public sealed class LabCycle : Behaviour
{
    public float period = 7.5f;
    [NonSerialized] private float clock;
    [NonSerialized] private int weapon = -1;
    [NonSerialized] private readonly List<GameObject> made = new();

    protected override void Update()
    {
        clock -= Time.deltaTime;
        if (clock > 0f) return;
        clock = period;
        Time.timeScale = 1f;
        foreach (var go in made) if (go != null) Destroy(go);
        made.Clear();
        foreach (var c in FindObjectsOfType<Ragdoll>()) Destroy(c.gameObject);
        foreach (var a in FindObjectsOfType<Arrow>()) Destroy(a.gameObject);
        weapon = (weapon + 1) % 5;
        var w = (TypeWeapon)weapon;
        var blue = new CharacterSetup { player = 1, weapon = w, delayAction = 0.5f };
        var red = new CharacterSetup { player = 2, weapon = w, delayAction = 2.5f };
        if (w == TypeWeapon.Sword)
        {
            blue.posTargetSword = new Vector3(0.55f, 0f, 1f);
            red.delayAction = 30f;
        }
        var b = CharacterFactory.Create(blue);
        var r = CharacterFactory.Create(red);
        made.Add(b.gameObject);
        made.Add(r.gameObject);
        if (b.posTargetSword != null) made.Add(b.posTargetSword.gameObject);
        var script = new GameObject("Lab Script").AddComponent<LabScript>();
        made.Add(script.gameObject);
        script.At(0.2f, b.ShowIntro).At(1.2f, r.ShowIntro).At(3.2f, () => { if (b != null) b.Shoot(); if (r != null) r.Shoot(); });
    }
}
