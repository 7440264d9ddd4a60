using System.Numerics;
using System.Runtime.CompilerServices;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in the mesh's own space, so a ray meets a merged mesh of
/// thousands of triangles in a few dozen tests. Made on first use for a mesh and made again when the mesh
/// changes (<see cref="Mesh.version"/>); kept as long as the mesh lives.
/// </summary>
internal sealed class MeshBvh
{
    private const int LeafSize = 6;
    private static readonly ConditionalWeakTable<Mesh, MeshBvh> cache = new();

    private readonly int version;
    private readonly Vector3[] v;
    /// <summary>Triangle corner indices, reordered so each leaf's triangles are contiguous.</summary>
    private readonly int[] tri;
    private Vector3[] nodeMin = new Vector3[64], nodeMax = new Vector3[64];
    /// <summary>Inner node: its two children, count 0. Leaf: its first triangle and count.</summary>
    private int[] nodeFirst = new int[64], nodeRight = new int[64], nodeCount = new int[64];
    private int nodes;

    public static MeshBvh For(Mesh mesh)
    {
        lock (cache)
        {
            if (cache.TryGetValue(mesh, out var b) && b.version == mesh.version && ReferenceEquals(b.v, mesh.vertices)) return b;
            b = new MeshBvh(mesh);
            cache.AddOrUpdate(mesh, b);
            return b;
        }
    }

    private MeshBvh(Mesh mesh)
    {
        version = mesh.version;
        v = mesh.vertices;
        int n = mesh.triangles.Length / 3;
        var order = new int[n];
        var centre = new Vector3[n];
        var t = mesh.triangles;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            centre[i] = (v[t[i * 3]] + v[t[i * 3 + 1]] + v[t[i * 3 + 2]]) / 3f;
        }
        if (n > 0) Build(order, centre, t, 0, n);
        tri = new int[n * 3];
        for (int i = 0; i < n; i++)
        {
            tri[i * 3] = t[order[i] * 3];
            tri[i * 3 + 1] = t[order[i] * 3 + 1];
            tri[i * 3 + 2] = t[order[i] * 3 + 2];
        }
    }

    private int NewNode()
    {
        if (nodes == nodeFirst.Length)
        {
            int size = nodes * 2;
            Array.Resize(ref nodeMin, size); Array.Resize(ref nodeMax, size);
            Array.Resize(ref nodeFirst, size); Array.Resize(ref nodeRight, size); Array.Resize(ref nodeCount, size);
        }
        return nodes++;
    }

    private int Build(int[] order, Vector3[] centre, int[] t, int first, int count)
    {
        int node = NewNode();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = min;
        var cmax = max;
        for (int i = first; i < first + count; i++)
        {
            int k = order[i] * 3;
            for (int c = 0; c < 3; c++) { var p = v[t[k + c]]; min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            cmin = Vector3.Min(cmin, centre[order[i]]);
            cmax = Vector3.Max(cmax, centre[order[i]]);
        }
        nodeMin[node] = min;
        nodeMax[node] = max;
        if (count <= LeafSize)
        {
            nodeFirst[node] = first;
            nodeCount[node] = count;
            return node;
        }
        // Split at the middle of the longest axis of the centres (half the triangles each side when that
        // leaves one side empty).
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float mid = (Get(cmin, axis) + Get(cmax, axis)) * 0.5f;
        int lo = first, hi = first + count - 1;
        while (lo <= hi)
        {
            if (Get(centre[order[lo]], axis) < mid) lo++;
            else { (order[lo], order[hi]) = (order[hi], order[lo]); hi--; }
        }
        int left = lo - first;
        if (left == 0 || left == count)
        {
            Array.Sort(order, first, count, Comparer<int>.Create((a, b) => Get(centre[a], axis).CompareTo(Get(centre[b], axis))));
            left = count / 2;
        }
        nodeCount[node] = 0;
        int l = Build(order, centre, t, first, left);
        int r = Build(order, centre, t, first + left, count - left);
        nodeFirst[node] = l;
        nodeRight[node] = r;
        return node;
    }

    private static float Get(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    /// <summary>The nearest triangle along o + t·d with t below <paramref name="best"/> (in units of |d|); lowers it.</summary>
    public bool Raycast(Vector3 o, Vector3 d, ref float best)
    {
        if (nodes == 0) return false;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        bool found = false;
        while (sp > 0)
        {
            int n = stack[--sp];
            if (!Slab(o, inv, nodeMin[n], nodeMax[n], best)) continue;
            if (nodeCount[n] > 0)
            {
                int end = (nodeFirst[n] + nodeCount[n]) * 3;
                for (int k = nodeFirst[n] * 3; k < end; k += 3)
                    if (Triangle(o, d, v[tri[k]], v[tri[k + 1]], v[tri[k + 2]], out float t) && t < best) { best = t; found = true; }
                continue;
            }
            if (sp + 2 > stack.Length) continue;   // deeper than any tree built here
            stack[sp++] = nodeRight[n];
            stack[sp++] = nodeFirst[n];
        }
        return found;
    }

    private static bool Slab(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        float tx1 = (min.X - o.X) * inv.X, tx2 = (max.X - o.X) * inv.X;
        float t0 = MathF.Min(tx1, tx2), t1 = MathF.Max(tx1, tx2);
        float ty1 = (min.Y - o.Y) * inv.Y, ty2 = (max.Y - o.Y) * inv.Y;
        t0 = MathF.Max(t0, MathF.Min(ty1, ty2)); t1 = MathF.Min(t1, MathF.Max(ty1, ty2));
        float tz1 = (min.Z - o.Z) * inv.Z, tz2 = (max.Z - o.Z) * inv.Z;
        t0 = MathF.Max(t0, MathF.Min(tz1, tz2)); t1 = MathF.Min(t1, MathF.Max(tz1, tz2));
        // NaN (a zero direction component on a slab face) compares false: treated as a miss only then.
        return t1 >= MathF.Max(t0, 0f) && t0 <= maxT;
    }

    /// <summary>Möller–Trumbore, both faces; <paramref name="t"/> in units of |d|.</summary>
    internal static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
