using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.PhysicsTests;

/// <summary>Small builders for physics test worlds.</summary>
internal static class PhysicsKit
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool kinematic = false, bool trigger = false, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (body) AddBody(go, kinematic, mass);
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = false, bool kinematic = false, bool trigger = false, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body) AddBody(go, kinematic, mass);
        return go;
    }

    public static Rigidbody AddBody(GameObject go, bool kinematic = false, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static GameObject Floor(float size = 20f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>Runs whole fixed steps' worth of frames at the given rate.</summary>
    public static void Steps(this Runtime rt, int fixedSteps, float fps = 50f)
    {
        float seconds = fixedSteps * 0.02f;
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) rt.Step(1f / fps);
    }
}

/// <summary>Writes every contact callback of its object to a shared log ("Name:Kind:Other").</summary>
public sealed class ContactLog : Behaviour
{
    public List<string>? log;
    public List<Collision> collisions = new();
    private string N => gameObject.name;
    protected override void OnTriggerEnter(Collider other) => log?.Add($"{N}:TriggerEnter:{other.gameObject.name}");
    protected override void OnTriggerExit(Collider other) => log?.Add($"{N}:TriggerExit:{other.gameObject.name}");
    protected override void OnCollisionEnter(Collision c) { collisions.Add(c); log?.Add($"{N}:CollisionEnter:{c.gameObject.name}"); }
    protected override void OnCollisionExit(Collision c) => log?.Add($"{N}:CollisionExit:{c.gameObject.name}");

    public static ContactLog On(GameObject go, List<string> log)
    {
        var c = go.AddComponent<ContactLog>();
        c.log = log;
        return c;
    }
}

/// <summary>Moves its transform at a constant velocity every frame (how the game moves bullets).</summary>
public sealed class Mover : Behaviour
{
    public Vector3 velocity;
    protected override void Update() => transform.position += velocity * Time.deltaTime;
}

/// <summary>Switches its object off on the first trigger contact.</summary>
public sealed class DeactivateOnTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => gameObject.SetActive(false);
}
