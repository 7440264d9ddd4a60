using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;

namespace GrimGuess.Game;

/// <summary>
/// Pieces gathered into one mesh with baked vertex colours: a look made of dozens of shapes becomes one
/// renderer per bone, so a model that carries every skin, hat and pet of the catalogue stays cheap to build
/// and to draw. Positions, angles (Euler degrees) and scales are in the space the pieces are added in.
/// </summary>
public sealed class MeshParts
{
    private readonly List<(Mesh mesh, Matrix4x4 transform, Color? color)> items = new();

    public bool isEmpty => items.Count == 0;

    public MeshParts Add(Mesh mesh, Color color, Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        items.Add((mesh, m, color));
        return this;
    }

    /// <summary>Adds a piece placed by a full transform (row-vector, v * M).</summary>
    public MeshParts Add(Mesh mesh, Color color, Matrix4x4 transform)
    {
        items.Add((mesh, transform, color));
        return this;
    }

    /// <summary>Every piece of <paramref name="other"/>, moved by <paramref name="transform"/>.</summary>
    public MeshParts Add(MeshParts other, Matrix4x4 transform)
    {
        foreach (var (mesh, m, c) in other.items) items.Add((mesh, m * transform, c));
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = MeshFactory.Combine(items.ToArray());
        mesh.name = name;
        return mesh;
    }
}

/// <summary>
/// Where looks may go on the head, so that any hat fits on any skin: a skin keeps its head within the
/// seat sphere (hair included), except in front of the face, under the chin, at the ears and low on the
/// nape; a hat keeps outside the seat sphere and away from those four places. Both are in the Head bone's space.
/// </summary>
public static class HeadSpace
{
    public static Vector3 Center => SkullCenter;
    /// <summary>The sphere hats rest on: the skull plus room for hair.</summary>
    public const float Seat = HeadRadius + 0.025f;

    /// <summary>In front of the face: eyes, brows, nose, mouth, glasses, beards.</summary>
    public static bool InFace(Vector3 headPoint)
    {
        var p = headPoint - SkullCenter;
        return p.Z > 0.16f && p.Y < 0.16f;
    }

    public static bool UnderChin(Vector3 headPoint) => headPoint.Y - SkullCenter.Y < -0.16f;

    public static bool AtEars(Vector3 headPoint)
    {
        var p = headPoint - SkullCenter;
        return MathF.Abs(p.X) > 0.2f && p.Y < 0.12f && MathF.Abs(p.Z) < 0.2f;
    }

    /// <summary>Low on the back of the head: knots, tails, long hair.</summary>
    public static bool AtNape(Vector3 headPoint)
    {
        var p = headPoint - SkullCenter;
        return p.Z < -0.16f && p.Y < 0.1f;
    }
}

/// <summary>Small shapes the skins, hats and pets share (meshes made once per size).</summary>
public static class Shapes
{
    public static Mesh Ball(float r, int seg = 16) => ContentKit.Cached($"look/ball/{r}/{seg}", () => MeshFactory.Sphere(r, seg, Math.Max(6, seg / 2)));
    public static Mesh Box(Vector3 size) => ContentKit.Cached($"look/box/{size}", () => MeshFactory.Box(size));
    public static Mesh Rounded(Vector3 size, float radius) => ContentKit.Cached($"look/rbox/{size}/{radius}", () => MeshFactory.RoundedBox(size, radius, 3));
    public static Mesh Capsule(float r, float h, int seg = 14) => ContentKit.Cached($"look/capsule/{r}/{h}/{seg}", () => MeshFactory.Capsule(r, h, seg, 5));
    public static Mesh Cylinder(float r, float h, int seg = 20) => ContentKit.Cached($"look/cyl/{r}/{h}/{seg}", () => MeshFactory.Cylinder(r, h, seg));
    public static Mesh Cone(float r, float h, int seg = 20) => ContentKit.Cached($"look/cone/{r}/{h}/{seg}", () => MeshFactory.Cone(r, h, seg));
    public static Mesh Ring(float r, float tube, int seg = 28) => ContentKit.Cached($"look/torus/{r}/{tube}/{seg}", () => MeshFactory.Torus(r, tube, seg, 8));

    /// <summary>A solid of revolution from a (radius, y) profile, cached under <paramref name="key"/>.</summary>
    public static Mesh Lathe(string key, Func<List<Vector2>> profile, int seg = 32) => ContentKit.Cached("look/lathe/" + key, () => MeshFactory.Lathe(profile(), seg));

    public static Mesh Tube(string key, Func<List<Vector3>> path, float r, int seg = 10) => ContentKit.Cached("look/tube/" + key, () => MeshFactory.Tube(path(), r, seg));

    public static Mesh Extrude(string key, Func<List<Vector2>> outline, float depth) => ContentKit.Cached("look/extrude/" + key, () => MeshFactory.Extrude(outline(), depth));

    /// <summary>A five-pointed star outline of outer radius <paramref name="r"/>.</summary>
    public static List<Vector2> Star(float r, float inner = 0.45f)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float k = i % 2 == 0 ? r : r * inner;
            list.Add(new Vector2(MathF.Cos(a) * k, MathF.Sin(a) * k));
        }
        return list;
    }

    /// <summary>A heart outline about 2r wide, point down.</summary>
    public static List<Vector2> Heart(float r)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < 28; i++)
        {
            float t = i / 28f * MathF.Tau;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            list.Add(new Vector2(x, y) * (r / 16f));
        }
        return list;
    }

    /// <summary>Points of an arc of <paramref name="radius"/> around the skull centre, between two angles
    /// (degrees, 0 = straight ahead, positive to the character's left), at height <paramref name="y"/> above
    /// the centre.</summary>
    public static List<Vector3> AroundHead(float radius, float y, float fromDeg, float toDeg, int steps = 12)
    {
        var list = new List<Vector3>();
        float r = MathF.Sqrt(MathF.Max(0f, radius * radius - y * y));
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Mathf.Deg2Rad;
            list.Add(SkullCenter + new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r));
        }
        return list;
    }

    /// <summary>Profile of a closed spherical shell cap of half-angle <paramref name="degrees"/> about +Y.</summary>
    public static List<Vector2> ShellCap(float outer, float inner, float degrees)
    {
        const int n = 12;
        var list = new List<Vector2>(2 * n + 2);
        float a = degrees * Mathf.Deg2Rad;
        for (int i = 0; i <= n; i++) { float t = a * i / n; list.Add(new Vector2(outer * MathF.Sin(t), outer * MathF.Cos(t))); }
        for (int i = n; i >= 0; i--) { float t = a * i / n; list.Add(new Vector2(inner * MathF.Sin(t), inner * MathF.Cos(t))); }
        return list;
    }
}
