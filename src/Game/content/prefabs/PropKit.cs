using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Helpers behind the trap, prop, effect and stage factories: matrices for baked meshes, smooth-edged
/// shapes for procedural textures, and a batch that merges many small static parts into one mesh per
/// finish (one draw instead of dozens for a stage's dressing).
/// </summary>
internal static class PropKit
{
    /// <summary>Row-vector transform: scale, then rotate (Euler degrees), then move.</summary>
    public static Matrix4x4 Trs(Vector3 position, Vector3 euler, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, float uniformScale = 1f) => Trs(position, Vector3.Zero, new Vector3(uniformScale));

    // ---- texture painting ------------------------------------------------------------------------------

    /// <summary>Coverage of a shape at signed distance <paramref name="dist"/> (negative inside) with an
    /// anti-aliased edge <paramref name="aa"/> wide.</summary>
    public static float Cover(float dist, float aa) => Mathf.Clamp01(0.5f - dist / aa);

    /// <summary>A texture painted per pixel: <paramref name="paint"/> gets u (right) and v (up) in 0..1.</summary>
    public static Texture2D Paint(int width, int height, string name, Func<float, float, Color> paint, WrapMode wrap = WrapMode.Repeat)
    {
        var tex = new Texture2D(width, height, name) { wrapMode = wrap };
        for (int y = 0; y < height; y++)
        {
            float v = 1f - (y + 0.5f) / height;
            for (int x = 0; x < width; x++) tex.SetPixel(x, y, paint((x + 0.5f) / width, v));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Distance from p to the segment a–b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-8f, ab.LengthSquared()));
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to an axis-aligned box of half size <paramref name="half"/> around c,
    /// with corners rounded by r.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Cheap repeatable value noise in 0..1 (tileable over <paramref name="period"/> cells).</summary>
    public static float Noise2(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    public static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144269504);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

/// <summary>
/// Collects static parts (mesh, transform, colour) and merges them into one mesh per finish, with the
/// colours baked into the vertices and a shared white material. Parts that should not throw shadows
/// (far backdrops) go into their own group so the shadow map is not stretched over the horizon.
/// </summary>
internal sealed class MeshBatch
{
    private readonly record struct Key(float smoothness, bool unlit, bool shadows, Color emission);

    private readonly Dictionary<Key, List<(Mesh mesh, Matrix4x4 transform, Color? color)>> groups = new();

    public int partCount { get; private set; }

    public void Add(Mesh mesh, Matrix4x4 transform, Color color, float smoothness = 0.25f, bool shadows = true, bool unlit = false, Color? emission = null)
    {
        var key = new Key(smoothness, unlit, shadows, emission ?? new Color(0f, 0f, 0f, 1f));
        if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
        list.Add((mesh, transform, color));
        partCount++;
    }

    public void Add(Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color, float smoothness = 0.25f, bool shadows = true, bool unlit = false)
        => Add(mesh, PropKit.Trs(position, euler, scale), color, smoothness, shadows, unlit);

    /// <summary>One renderer per group under <paramref name="parent"/>; the batch is emptied.</summary>
    public List<MeshRenderer> Build(Transform parent, string name)
    {
        var made = new List<MeshRenderer>();
        int n = 0;
        foreach (var (key, parts) in groups)
        {
            var mesh = MeshFactory.Combine(parts.ToArray());
            mesh.name = $"{name} {n}";
            var mat = key.emission.r + key.emission.g + key.emission.b > 0f
                ? new Material($"{name} glow") { color = Color.white, smoothness = key.smoothness, unlit = key.unlit, emission = key.emission }
                : ContentKit.Mat(Color.white, key.smoothness, key.unlit);
            var r = MeshRenderer.Create($"{name} {n++}", mesh, mat, parent);
            r.castShadows = key.shadows;
            made.Add(r);
        }
        groups.Clear();
        partCount = 0;
        return made;
    }
}
