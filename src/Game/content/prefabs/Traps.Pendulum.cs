namespace GrimGuess.Game;

/// <summary>The parts of a blade pendulum, as <see cref="Traps.Pendulum"/> wires them.</summary>
public sealed class PendulumTrap
{
    public required GameObject root;
    /// <summary>The swinging arm and blade: kinematic, held raised, until <see cref="Release"/>.</summary>
    public required Rigidbody body;
    public required HingeJoint hinge;
    /// <summary>The pivot (world).</summary>
    public required Vector3 pivot;

    /// <summary>Lets it swing: from here on it is gravity's.</summary>
    public void Release()
    {
        body.isKinematic = false;
        body.useGravity = true;
    }
}

public static partial class Traps
{
    /// <summary>
    /// A scythe blade on an iron arm <paramref name="length"/> long, hanging from a pivot at
    /// <paramref name="pivot"/> in a stone clock arch, held raised <paramref name="raised"/> degrees to one
    /// side (positive: to the right) until it is released, then swinging freely about the pivot in the
    /// flight plane. The blade kills what it sweeps through (it carries a stone's harm); the stone frame is
    /// dressing only, with an iron rail behind that traces the arc the blade's edge will follow.
    /// </summary>
    public static PendulumTrap Pendulum(Vector3 pivot, float length = 3.3f, float raised = 70f, Transform? parent = null)
    {
        var root = new GameObject("Pendulum");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(pivot.X, 0f, pivot.Z);
        var rt = root.transform;
        float top = pivot.Y;

        // The frame: two stone piers behind the flight plane, a beam over the pivot, and an iron arc rail on brackets tracing the way the blade's edge will go.
        var stone = Color.FromHex("#A9ABB6");
        var iron = ContentKit.MetalDark;
        var b = new MeshBatch();
        float span = length * MathF.Sin(raised * Mathf.Deg2Rad) + 0.7f;
        const float z = 0.6f;
        foreach (int s in new[] { -1, 1 })
        {
            b.Add(MeshFactory.RoundedBox(new Vector3(0.45f, top + 0.3f, 0.45f), 0.05f, 2), PropKit.At(new Vector3(s * span, (top + 0.3f) * 0.5f, z)), stone, 0.1f);
            b.Add(MeshFactory.RoundedBox(new Vector3(0.6f, 0.18f, 0.6f), 0.05f, 2), PropKit.At(new Vector3(s * span, 0.09f, z)), Color.Lerp(stone, Color.FromHex("#8E90A0"), 0.4f), 0.1f);
            b.Add(MeshFactory.Cone(0.26f, 0.5f, 4), PropKit.Trs(new Vector3(s * span, top + 0.7f, z), new Vector3(0f, 45f, 0f), Vector3.One), Color.FromHex("#6E6A86"), 0.2f);
        }
        b.Add(MeshFactory.RoundedBox(new Vector3(span * 2f + 0.45f, 0.3f, 0.4f), 0.05f, 2), PropKit.At(new Vector3(0f, top + 0.3f, z)), stone, 0.1f);
        var arc = new List<Vector3>();
        for (int i = 0; i <= 40; i++)
        {
            float a = Mathf.Lerp(-raised, raised, i / 40f) * Mathf.Deg2Rad;
            arc.Add(new Vector3(MathF.Sin(a) * (length + 0.15f), top - MathF.Cos(a) * (length + 0.15f), z - 0.1f));
        }
        b.Add(MeshFactory.Tube(arc, 0.035f, 6), Matrix4x4.Identity, iron, 0.5f);
        foreach (float a0 in new[] { -raised, -raised * 0.5f, 0f, raised * 0.5f, raised })
        {
            float a = a0 * Mathf.Deg2Rad;
            var on = new Vector3(MathF.Sin(a) * (length + 0.15f), top - MathF.Cos(a) * (length + 0.15f), z - 0.1f);
            b.Add(MeshFactory.Tube([on, on + new Vector3(0f, 0f, 0.3f)], 0.025f, 5), Matrix4x4.Identity, iron, 0.5f);
        }
        b.Add(MeshFactory.Cylinder(0.1f, 0.7f, 14), PropKit.Trs(new Vector3(0f, top, 0.3f), new Vector3(90f, 0f, 0f), Vector3.One), iron, 0.6f);
        b.Build(rt, "Frame");

        // The arm and blade: the body's origin is the pivot, the arm hangs along its −y.
        var armGo = new GameObject("Pendulum Arm");
        armGo.transform.SetParent(rt, false);
        armGo.transform.localPosition = new Vector3(0f, top, 0f);
        armGo.transform.localRotation = Rotation.AngleAxis(raised, Vector3.UnitZ);
        var at = armGo.transform;
        var ironMat = ContentKit.Mat(ContentKit.MetalDark, 0.6f);
        ContentKit.Part(at, "Rod", ContentKit.Cached($"pendulum rod {length:0.##}", () => MeshFactory.Cylinder(0.045f, length - 0.2f, 10)), ironMat, new Vector3(0f, -(length - 0.2f) * 0.5f, 0f));
        ContentKit.Part(at, "Hub", ContentKit.Cached("pendulum hub", () => MeshFactory.Sphere(0.14f, 14, 8)), ironMat, Vector3.Zero);
        var blade = ContentKit.Cached("scythe blade", () => MeshFactory.Extrude(CrescentOutline(0.62f, 0.22f), 0.05f, 40f));
        ContentKit.Part(at, "Blade", blade, ContentKit.Mat(Color.FromHex("#DCE3F2"), 0.9f), new Vector3(0f, -length, 0f));
        ContentKit.Part(at, "Blade Back", ContentKit.Cached("scythe back", () => MeshFactory.RoundedBox(new Vector3(0.5f, 0.12f, 0.08f), 0.03f, 2)), ironMat, new Vector3(0f, -length + 0.14f, 0f));
        var body = armGo.AddComponent<Rigidbody>();
        body.mass = 8f;
        body.isKinematic = true;
        body.useGravity = false;
        body.angularDrag = 0.05f;
        body.drag = 0f;
        var weight = armGo.AddComponent<SphereCollider>();
        weight.center = new Vector3(0f, -length + 0.1f, 0f);
        weight.radius = 0.12f;
        var harmGo = ContentKit.Node(at, "Harm", new Vector3(0f, -length + 0.02f, 0f));
        var harm = harmGo.gameObject.AddComponent<BoxCollider>();
        harm.size = new Vector3(1.1f, 0.32f, 0.4f);
        harm.isTrigger = true;
        var harmOf = armGo.AddComponent<Stone>();
        harmOf.mrigidbody = body;
        harmOf.pushAlongSwing = true;
        var hinge = armGo.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        return new PendulumTrap { root = root, body = body, hinge = hinge, pivot = rt.TransformPoint(new Vector3(0f, top, 0f)) };
    }

    /// <summary>A crescent blade in the x–y plane, its edge curving down below y = 0.</summary>
    private static List<Vector2> CrescentOutline(float half, float depth)
    {
        var pts = new List<Vector2>();
        const int n = 14;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, x = Mathf.Lerp(-half, half, t);
            pts.Add(new Vector2(x, -depth * (1f - (2f * t - 1f) * (2f * t - 1f))));
        }
        for (int i = n - 1; i >= 1; i--)
        {
            float t = i / (float)n, x = Mathf.Lerp(-half, half, t) * 0.9f;
            pts.Add(new Vector2(x, 0.08f - depth * 0.35f * (1f - (2f * t - 1f) * (2f * t - 1f))));
        }
        return pts;
    }
}
