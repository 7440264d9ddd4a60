using System.Numerics;
using System.Reflection;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>A headless runtime with a floor (top at y = 0) and the log captured, stepped at 60 fps.</summary>
internal sealed class PropRig : IDisposable
{
    public readonly Runtime rt;
    public readonly Log.Capture log;
    public float time;

    public PropRig(bool floor = true)
    {
        log = Log.StartCapture();
        Log.toConsole = false;
        rt = new Runtime(seed: 7);
        if (floor)
        {
            rt.Build(() =>
            {
                var f = new GameObject("Floor");
                f.transform.position = new Vector3(0f, -0.25f, 0f);
                f.AddComponent<BoxCollider>().size = new Vector3(40f, 0.5f, 40f);
            });
        }
    }

    public void Build(Action make) => rt.Build(make);

    public T Build<T>(Func<T> make)
    {
        T result = default!;
        rt.Build(() => result = make());
        return result;
    }

    public void Step(int frames = 1, float fps = 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            rt.Step(1f / fps);
            time += 1f / fps;
        }
    }

    public void Run(float seconds, float fps = 60f) => Step((int)MathF.Round(seconds * fps), fps);

    /// <summary>Steps until <paramref name="done"/> holds; returns the seconds it took, or -1.</summary>
    public float RunUntil(Func<bool> done, float limit = 10f, float fps = 60f)
    {
        float t = 0f;
        while (t < limit)
        {
            Step(1, fps);
            t += 1f / fps;
            if (done()) return t;
        }
        return -1f;
    }

    public IEnumerable<string> Problems => log.Entries.Where(e => e.level != LogLevel.Info).Select(e => e.line);

    public void Dispose()
    {
        rt.Dispose();
        log.Dispose();
    }
}

/// <summary>Shots as the weapons make them: a trigger sphere moved by its transform, or a solid body
/// moved by its velocity (the kind that releases a seesaw through a collision).</summary>
internal static class Shots
{
    /// <summary>An inactive bullet at <paramref name="from"/> aimed at <paramref name="to"/>; activate it to fire.</summary>
    public static Bullet Aimed(Vector3 from, Vector3 to, float speed = 20f, bool solid = false)
    {
        var go = new GameObject("Test Bullet") { tag = "Blue" };
        go.SetActive(false);
        go.transform.position = from;
        var d = to - from;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        go.transform.eulerAngles = new Vector3(pitch, yaw, 0f);
        var c = go.AddComponent<SphereCollider>();
        c.radius = 0.05f;
        var b = go.AddComponent<Bullet>();
        b.angleY = yaw;
        b.speed = speed;
        if (solid)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.mass = 0.05f;
            b.isMoveByVelocity = true;
            b.mRigidbody = rb;
        }
        else c.isTrigger = true;
        return b;
    }
}

/// <summary>A character-like receiver of hits: a static capsule 1.7 m tall that records every hit.</summary>
public sealed class HitReceiver : Behaviour, ITakeDamage
{
    [NonSerialized] public readonly List<Vector3> hits = new();

    public static HitReceiver Create(Vector3 feet, string name = "Receiver")
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, 0.85f, 0f);
        c.height = 1.7f;
        c.radius = 0.3f;
        return go.AddComponent<HitReceiver>();
    }

    /// <summary>A box-shaped receiver that blocks nothing (a trigger): it counts whatever harm passes through it.</summary>
    public static HitReceiver Zone(Vector3 centre, Vector3 size, string name = "Zone")
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return go.AddComponent<HitReceiver>();
    }

    public void TakeDamage(Vector3 _dir) => hits.Add(_dir);

    public void TakeDamage(Vector3 _dir, GameObject go) => hits.Add(_dir);
}

/// <summary>
/// A minimal character: a root with a <see cref="CharacterControl"/> on a capsule collider, five inactive
/// weapon slots, and an inactive ragdoll child with a <see cref="Ragdoll"/> and its hip body.
/// </summary>
internal static class CharacterFixture
{
    public static CharacterControl Create(Vector3 feet)
    {
        var root = new GameObject("Character") { tag = "Red" };
        root.transform.position = feet;
        var c = root.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, 0.85f, 0f);
        c.height = 1.7f;
        c.radius = 0.3f;
        var cc = root.AddComponent<CharacterControl>();
        cc.isMoveIntro = false;
        for (int i = 0; i < 5; i++)
        {
            var w = new GameObject("Weapon " + i);
            w.transform.SetParent(root.transform, false);
            w.SetActive(false);
            cc.listWeapon.Add(w);
        }
        var ragdoll = new GameObject("Ragdoll");
        ragdoll.transform.SetParent(root.transform, false);
        ragdoll.SetActive(false);
        var hip = new GameObject("Hip");
        hip.transform.SetParent(ragdoll.transform, false);
        hip.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        hip.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = hip.AddComponent<Rigidbody>();
        rb.mass = 5f;
        var rd = ragdoll.AddComponent<Ragdoll>();
        rd.hipRigid = rb;
        rd.dontNeed = true;
        cc.ragdoll = ragdoll;
        return cc;
    }
}

/// <summary>Counts the launches of a body: frames whose upward speed jumped by more than <see cref="jump"/>.</summary>
public sealed class LaunchCounter : Behaviour
{
    public Rigidbody? body;
    public float jump = 4f;
    [NonSerialized] public int launches;
    [NonSerialized] private float lastVy;

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float vy = body.velocity.Y;
        if (vy - lastVy > jump) launches++;
        lastVy = vy;
    }
}

/// <summary>Finds references left unset on the game's components under a root.</summary>
internal static class Wiring
{
    private static readonly Type[] referenceKinds = [typeof(EngineObject), typeof(Mesh), typeof(Material), typeof(AudioClip), typeof(Sprite), typeof(Texture2D)];

    /// <summary>"Object/Path: Component.field" for every null reference field of the game's own components
    /// (and the engine parts that need one: renderers' meshes and materials, sources' clips, mesh particles),
    /// except the fields named in <paramref name="optional"/> ("Stone.springJoint").</summary>
    public static List<string> Missing(GameObject root, params string[] optional)
    {
        var missing = new List<string>();
        foreach (var comp in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            string where = Path(comp.transform);
            switch (comp)
            {
                case MeshRenderer mr:
                    if (mr.mesh == null) missing.Add($"{where}: MeshRenderer.mesh");
                    if (mr.sharedMaterial == null) missing.Add($"{where}: MeshRenderer.sharedMaterial");
                    continue;
                case AudioSource a:
                    if (a.clip == null) missing.Add($"{where}: AudioSource.clip");
                    continue;
                case ParticleSystem ps when ps.renderMode == ParticleRenderMode.Mesh:
                    if (ps.mesh == null || ps.meshMaterial == null) missing.Add($"{where}: ParticleSystem.mesh");
                    continue;
            }
            var type = comp.GetType();
            if (type.Assembly != typeof(Stone).Assembly) continue;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!referenceKinds.Any(k => k.IsAssignableFrom(f.FieldType))) continue;
                if (optional.Contains($"{type.Name}.{f.Name}")) continue;
                var v = f.GetValue(comp);
                if (v is null || (v is EngineObject eo && eo == null)) missing.Add($"{where}: {type.Name}.{f.Name}");
            }
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType.IsArray))
            {
                if (f.GetValue(comp) is Array arr)
                    for (int i = 0; i < arr.Length; i++)
                        if (arr.GetValue(i) is null or EngineObject { isDestroyed: true }) missing.Add($"{where}: {type.Name}.{f.Name}[{i}]");
            }
        }
        return missing;
    }

    private static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;
}
