using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>Carnival props for levels: a lit arch to hang mirrors from, a shooting gallery (tin ducks, lamp boards, the booth's back).</summary>
public static partial class Props
{
    private static readonly Color[] CarnivalBulbs = [Color.FromHex("#FFE47A"), Color.FromHex("#FF8FC8"), Color.FromHex("#7FE8FF"), Color.FromHex("#B8FF8A"), Color.FromHex("#FFB35C")];

    /// <summary>
    /// An arch of two candy-striped posts behind the flight plane (z 1.6) from <paramref name="left"/> to
    /// <paramref name="right"/>, a beam at <paramref name="beamY"/> studded with bulbs, and
    /// a chain down from the beam to each of <paramref name="hung"/> (the roots of things hanging under it).
    /// Dressing only: nothing of it is in the flight plane.
    /// </summary>
    public static GameObject MirrorArch(Transform parent, float left, float right, float beamY, IReadOnlyList<Transform> hung)
    {
        var root = new GameObject("Mirror Arch");
        root.transform.SetParent(parent, false);
        var rt = root.transform;
        const float z = 1.6f;
        var batch = new MeshBatch();
        var ring = MeshFactory.Cylinder(0.5f, 1f, 14);
        var red = Color.FromHex("#F2545B");
        var cream = Color.FromHex("#FFF1DC");
        foreach (float x in new[] { left, right })
        {
            int n = (int)(beamY / 0.3f);
            for (int i = 0; i < n; i++)
                batch.Add(ring, PropKit.Trs(new Vector3(x, (i + 0.5f) * beamY / n, z), Vector3.Zero, new Vector3(0.16f, beamY / n, 0.16f)), i % 2 == 0 ? red : cream, 0.35f);
            batch.Add(MeshFactory.Sphere(0.5f, 14, 8), PropKit.Trs(new Vector3(x, beamY + 0.12f, z), Vector3.Zero, new Vector3(0.3f)), Palette.Gold, 0.6f);
            batch.Add(MeshFactory.RoundedBox(new Vector3(0.5f, 0.12f, 0.5f), 0.04f, 2), PropKit.At(new Vector3(x, 0.06f, z)), Color.FromHex("#5A4A7A"), 0.3f);
        }
        batch.Add(MeshFactory.RoundedBox(new Vector3(right - left + 0.3f, 0.24f, 0.22f), 0.06f, 3), PropKit.At(new Vector3((left + right) * 0.5f, beamY, z)), Color.FromHex("#7B4FB8"), 0.35f);
        batch.Add(MeshFactory.RoundedBox(new Vector3(right - left + 0.34f, 0.05f, 0.24f), 0.02f, 2), PropKit.At(new Vector3((left + right) * 0.5f, beamY - 0.13f, z - 0.01f)), Palette.Gold, 0.6f);
        foreach (var h in hung)
        {
            var top = new Vector3(h.position.X, beamY - 0.12f, z - 0.05f);
            var end = h.position + new Vector3(0f, 0.1f, 0.12f);
            batch.Add(MeshFactory.Tube([top, Vector3.Lerp(top, end, 0.5f) + new Vector3(0f, 0f, -0.15f), end], 0.02f, 5), Matrix4x4.Identity, ContentKit.MetalDark, 0.6f);
        }
        batch.Build(rt, "Arch");
        // Bulbs along the beam, lit.
        var bulbs = new MeshBatch();
        var bulb = MeshFactory.Sphere(0.5f, 8, 5);
        int count = Math.Max(4, (int)((right - left) / 0.32f));
        for (int i = 0; i <= count; i++)
            bulbs.Add(bulb, PropKit.Trs(new Vector3(Mathf.Lerp(left, right, i / (float)count), beamY, z - 0.13f), Vector3.Zero, new Vector3(0.11f)), CarnivalBulbs[i % CarnivalBulbs.Length], 0f, shadows: false, unlit: true);
        foreach (var r in bulbs.Build(rt, "Bulbs")) r.receiveShadows = false;
        return root;
    }

    /// <summary>
    /// A row of tin ducks on a gallery shelf along the flight plane, one at each of <paramref name="xs"/>,
    /// their hit boxes around <paramref name="shotHeight"/>: a shot along the row knocks over the nearest
    /// one still standing. The shelf sits behind the flight plane and stops nothing.
    /// </summary>
    public static List<TinTarget> TinDucks(Transform parent, IReadOnlyList<float> xs, float shotHeight = 1.1f)
    {
        var row = new GameObject("Tin Ducks");
        row.transform.SetParent(parent, false);
        var rt = row.transform;
        float foot = shotHeight - 0.3f;
        float left = xs.Min() - 0.45f, right = xs.Max() + 0.45f;
        var shelf = new MeshBatch();
        shelf.Add(MeshFactory.RoundedBox(new Vector3(right - left, 0.08f, 0.34f), 0.03f, 2), PropKit.At(new Vector3((left + right) * 0.5f, foot - 0.04f, 1.25f)), Color.FromHex("#7B4FB8"), 0.35f);
        shelf.Add(MeshFactory.RoundedBox(new Vector3(right - left, 0.05f, 0.36f), 0.02f, 2), PropKit.At(new Vector3((left + right) * 0.5f, foot - 0.1f, 1.25f)), Palette.Gold, 0.6f);
        foreach (float x in new[] { left + 0.12f, right - 0.12f })
            shelf.Add(MeshFactory.Cylinder(0.5f, 1f, 10), PropKit.Trs(new Vector3(x, (foot - 0.12f) * 0.5f, 1.3f), Vector3.Zero, new Vector3(0.08f, foot - 0.12f, 0.08f)), Color.FromHex("#5A4A7A"), 0.4f);
        shelf.Build(rt, "Shelf");

        var duck = ContentKit.Cached("tin duck", () => MeshFactory.Combine(
            (MeshFactory.Extrude(DuckOutline(), 0.04f), Matrix4x4.Identity, Color.FromHex("#FFD23F")),
            (MeshFactory.Cylinder(0.09f, 0.05f, 20), PropKit.Trs(new Vector3(-0.02f, 0.2f, -0.01f), new Vector3(90f, 0f, 0f), Vector3.One), Color.FromHex("#F2545B")),
            (MeshFactory.Cylinder(0.05f, 0.055f, 16), PropKit.Trs(new Vector3(-0.02f, 0.2f, -0.015f), new Vector3(90f, 0f, 0f), Vector3.One), Color.white),
            (MeshFactory.Sphere(0.025f, 8, 5), PropKit.At(new Vector3(0.14f, 0.46f, -0.025f)), ContentKit.Ink),
            (MeshFactory.RoundedBox(new Vector3(0.2f, 0.04f, 0.1f), 0.015f, 2), PropKit.At(new Vector3(0f, 0.02f, 0f)), ContentKit.MetalDark)));
        var mat = ContentKit.Mat(Color.white, 0.55f);
        var targets = new List<TinTarget>();
        for (int i = 0; i < xs.Count; i++)
        {
            var go = new GameObject($"Tin Duck {i + 1}");
            go.transform.SetParent(rt, false);
            go.transform.localPosition = new Vector3(xs[i], foot, 1f);
            var pivot = ContentKit.Node(go.transform, "Pivot", new Vector3(0f, 0f, 0.02f));
            // Facing the camera, each looks toward the middle of the row.
            float flip = xs[i] < (left + right) * 0.5f ? -1f : 1f;
            ContentKit.Part(pivot, "Duck", duck, mat, Vector3.Zero, default, new Vector3(flip, 1f, 1f));
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.3f, 0f);
            box.size = new Vector3(0.36f, 0.55f, 0.3f);
            var t = go.AddComponent<TinTarget>();
            t.hitBox = box;
            t.pivot = pivot;
            t.clang = GameSounds.Source(go, SoundNames.BulletImpact, 0.7f);
            targets.Add(t);
        }
        return targets;
    }

    /// <summary>A duck's profile standing on y = 0, beak to the right (+x), about 0.45 wide and 0.6 tall.</summary>
    private static List<Vector2> DuckOutline() =>
    [
        new(-0.2f, 0.04f), new(0.14f, 0.04f), new(0.2f, 0.14f), new(0.16f, 0.3f), new(0.08f, 0.34f),
        new(0.2f, 0.38f), new(0.2f, 0.5f), new(0.12f, 0.58f), new(0.02f, 0.56f), new(-0.02f, 0.46f),
        new(0.02f, 0.36f), new(-0.12f, 0.34f), new(-0.24f, 0.4f), new(-0.22f, 0.22f),
    ];

    /// <summary>A board of lamps for a gallery shooter, one lit for each shot left: how many are left is
    /// plain to see from across the room (a spent lamp is dark). Its middle is at <paramref name="position"/>;
    /// with <paramref name="post"/> it stands on a post from the floor, else it hangs on a wall.</summary>
    public static ShotLamps ShotBoard(Transform parent, Vector3 position, int lamps, int lit, Color team, bool post = true)
    {
        var root = new GameObject("Shot Board");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(position.X, 0f, position.Z);
        var b = new MeshBatch();
        float h = position.Y;
        float w = lamps * 0.26f + 0.12f;
        if (post)
        {
            b.Add(MeshFactory.Cylinder(0.5f, 1f, 10), PropKit.Trs(new Vector3(0f, h * 0.5f, 0.05f), Vector3.Zero, new Vector3(0.08f, h, 0.08f)), Color.FromHex("#5A4A7A"), 0.4f);
            b.Add(MeshFactory.RoundedBox(new Vector3(0.4f, 0.06f, 0.4f), 0.02f, 2), PropKit.At(new Vector3(0f, 0.03f, 0.05f)), Color.FromHex("#5A4A7A"), 0.4f);
        }
        b.Add(MeshFactory.RoundedBox(new Vector3(w, 0.34f, 0.08f), 0.05f, 3), PropKit.At(new Vector3(0f, h, 0f)), ContentKit.Ink, 0.35f);
        b.Add(MeshFactory.RoundedBox(new Vector3(w + 0.06f, 0.4f, 0.05f), 0.06f, 3), PropKit.At(new Vector3(0f, h, 0.03f)), team, 0.35f);
        b.Build(root.transform, "Board");
        var board = root.AddComponent<ShotLamps>();
        board.lit = ContentKit.Mat(Color.FromHex("#FFE47A"), 0f, unlit: true);
        board.spent = ContentKit.Mat(Color.FromHex("#4A4466"), 0.5f);
        var bulb = ContentKit.Cached("shot lamp", () => MeshFactory.Sphere(0.09f, 14, 8));
        for (int i = 0; i < lamps; i++)
        {
            var r = ContentKit.Part(root.transform, "Lamp", bulb, board.lit, new Vector3((i - (lamps - 1) * 0.5f) * 0.26f, h, -0.06f));
            r.castShadows = false;
            board.lamps.Add(r);
        }
        board.Show(lit);
        return board;
    }

    /// <summary>
    /// The back of a shooting gallery between <paramref name="left"/> and <paramref name="right"/> (z 2.6):
    /// a striped canvas wall with a scalloped pelmet and bulbs, and a big round target on a spindle,
    /// made under <paramref name="wheelParent"/> as "Wheel" so a rig's clips can spin it. Dressing only.
    /// </summary>
    public static Transform GalleryBack(Transform parent, Transform wheelParent, float left, float right, float height = 3.2f)
    {
        var root = new GameObject("Gallery Back");
        root.transform.SetParent(parent, false);
        const float z = 2.7f;
        var b = new MeshBatch();
        int stripes = Math.Max(6, (int)((right - left) / 0.5f));
        float w = (right - left) / stripes;
        for (int i = 0; i < stripes; i++)
            b.Add(MeshFactory.Box(new Vector3(w, height, 0.08f)), PropKit.At(new Vector3(left + w * (i + 0.5f), height * 0.5f, z)), i % 2 == 0 ? Color.FromHex("#F2545B") : Color.FromHex("#FFF1DC"), 0.25f);
        for (int i = 0; i < stripes; i++)
            b.Add(MeshFactory.Sphere(0.5f, 12, 6), PropKit.Trs(new Vector3(left + w * (i + 0.5f), height, z - 0.06f), Vector3.Zero, new Vector3(w, w * 0.7f, 0.1f)), i % 2 == 0 ? Color.FromHex("#FFD23F") : Color.FromHex("#7B4FB8"), 0.3f);
        b.Add(MeshFactory.RoundedBox(new Vector3(right - left + 0.2f, 0.22f, 0.2f), 0.05f, 2), PropKit.At(new Vector3((left + right) * 0.5f, height + 0.1f, z)), Color.FromHex("#7B4FB8"), 0.35f);
        b.Build(root.transform, "Canvas");
        var lit = new MeshBatch();
        int bulbs = Math.Max(6, (int)((right - left) / 0.35f));
        for (int i = 0; i <= bulbs; i++)
            lit.Add(MeshFactory.Sphere(0.5f, 8, 5), PropKit.Trs(new Vector3(Mathf.Lerp(left, right, i / (float)bulbs), height + 0.1f, z - 0.12f), Vector3.Zero, new Vector3(0.1f)), CarnivalBulbs[i % CarnivalBulbs.Length], 0f, shadows: false, unlit: true);
        foreach (var r in lit.Build(root.transform, "Bulbs")) r.receiveShadows = false;

        // The wheel: rings of red and white round a gold bull's-eye, on a spindle through the canvas.
        var wheel = ContentKit.Node(wheelParent, "Wheel", new Vector3((left + right) * 0.5f, 2.25f, z - 0.12f));
        var face = new MeshBatch();
        float[] radii = [0.62f, 0.5f, 0.38f, 0.26f, 0.14f];
        for (int i = 0; i < radii.Length; i++)
            face.Add(MeshFactory.Cylinder(radii[i], 0.04f, 32), PropKit.Trs(new Vector3(0f, 0f, -0.02f * i), new Vector3(90f, 0f, 0f), Vector3.One),
                i == radii.Length - 1 ? Palette.Gold : i % 2 == 0 ? Color.FromHex("#F2545B") : Color.white, 0.35f);
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * 360f, rad = a * Mathf.Deg2Rad;
            var dir = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f);
            face.Add(MeshFactory.RoundedBox(new Vector3(0.04f, 0.26f, 0.02f), 0.01f, 2), PropKit.Trs(dir * 0.33f + new Vector3(0f, 0f, -0.1f), new Vector3(0f, 0f, a), Vector3.One),
                Color.FromHex("#7B4FB8"), 0.35f);
        }
        face.Build(wheel, "Target");
        return wheel;
    }
}
