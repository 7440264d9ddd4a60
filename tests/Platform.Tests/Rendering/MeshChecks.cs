using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.Tests.Rendering;

/// <summary>Geometry measurements used by the mesh tests: welding, edge pairing, signed volume.</summary>
internal static class MeshChecks
{
    public const float WeldDistance = 1e-4f;

    /// <summary>
    /// Maps every vertex to a position id: vertices within <see cref="WeldDistance"/> of each other share one,
    /// whatever their normals or UVs. A hash grid of that cell size is searched with its neighbours, so two
    /// points on either side of a cell border still weld.
    /// </summary>
    public static int[] Weld(Mesh mesh)
    {
        var ids = new int[mesh.vertices.Length];
        var cells = new Dictionary<(long, long, long), List<int>>();
        var reps = new List<Vector3>();
        for (int v = 0; v < mesh.vertices.Length; v++)
        {
            var p = mesh.vertices[v];
            long cx = (long)MathF.Floor(p.X / WeldDistance), cy = (long)MathF.Floor(p.Y / WeldDistance), cz = (long)MathF.Floor(p.Z / WeldDistance);
            int found = -1;
            for (long dx = -1; dx <= 1 && found < 0; dx++)
                for (long dy = -1; dy <= 1 && found < 0; dy++)
                    for (long dz = -1; dz <= 1 && found < 0; dz++)
                        if (cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var list))
                            foreach (int r in list)
                                if (Vector3.Distance(reps[r], p) <= WeldDistance) { found = r; break; }
            if (found < 0)
            {
                found = reps.Count;
                reps.Add(p);
                var key = (cx, cy, cz);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                list.Add(found);
            }
            ids[v] = found;
        }
        return ids;
    }

    /// <summary>
    /// Problems that keep the welded surface from being closed and consistently wound: each directed edge
    /// a→b must occur exactly once and be matched by exactly one b→a (its neighbour, wound the same way),
    /// and no triangle may collapse once welded. Empty when watertight.
    /// </summary>
    public static List<string> WatertightProblems(Mesh mesh)
    {
        var ids = Weld(mesh);
        var directed = new Dictionary<(int, int), int>();
        var problems = new List<string>();
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            int a = ids[mesh.triangles[t]], b = ids[mesh.triangles[t + 1]], c = ids[mesh.triangles[t + 2]];
            if (a == b || b == c || a == c) { problems.Add($"triangle {t / 3} collapses when welded"); continue; }
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                directed[e] = directed.GetValueOrDefault(e) + 1;
        }
        foreach (var ((a, b), count) in directed)
        {
            int back = directed.GetValueOrDefault((b, a));
            if (count != 1 || back != 1)
                problems.Add($"edge {a}->{b} used {count}x, reverse {back}x");
        }
        return problems;
    }

    /// <summary>
    /// Enclosed volume by the divergence theorem, Σ v0 · (v1 × v2) / 6: exact for a closed mesh and
    /// positive only when its triangles are wound outward.
    /// </summary>
    public static double SignedVolume(Mesh mesh)
    {
        double sum = 0;
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            Vector3 a = mesh.vertices[mesh.triangles[t]], b = mesh.vertices[mesh.triangles[t + 1]], c = mesh.vertices[mesh.triangles[t + 2]];
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return sum / 6.0;
    }

    /// <summary>Face normal (unnormalised, length = twice the area) of triangle t by the plain cross product.</summary>
    public static Vector3 FaceCross(Mesh mesh, int t)
    {
        Vector3 a = mesh.vertices[mesh.triangles[3 * t]], b = mesh.vertices[mesh.triangles[3 * t + 1]], c = mesh.vertices[mesh.triangles[3 * t + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    /// <summary>Indices of triangles whose face normal disagrees (dot ≤ 0) with the mean of their vertex normals.</summary>
    public static List<int> MisWound(Mesh mesh)
    {
        var bad = new List<int>();
        for (int t = 0; t < mesh.triangles.Length / 3; t++)
        {
            var mean = mesh.normals[mesh.triangles[3 * t]] + mesh.normals[mesh.triangles[3 * t + 1]] + mesh.normals[mesh.triangles[3 * t + 2]];
            if (Vector3.Dot(FaceCross(mesh, t), mean) <= 0f) bad.Add(t);
        }
        return bad;
    }
}
