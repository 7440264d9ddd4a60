using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// Triangle mesh data. Winding: for every triangle (i0, i1, i2), cross(v1 - v0, v2 - v0) — the plain
/// component formula — points out of the surface, along the vertex normals. Backends upload it once
/// per <see cref="version"/>; bump the version (or call <see cref="MarkChanged"/>) after editing arrays.
/// </summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    /// <summary>Optional per-vertex colours (same length as vertices) multiplied with the material colour.</summary>
    public Color[]? colors;
    public int[] triangles = [];
    public int version { get; private set; }

    private static int nextId;
    /// <summary>Stable small number for batching draws by mesh.</summary>
    internal readonly int renderId = Interlocked.Increment(ref nextId);
    private int boundsVersion = -1;
    private Bounds boundsCache;

    public Mesh(string name = "Mesh") { this.name = name; }

    /// <summary>Axis-aligned bounds in mesh space, cached per <see cref="version"/>.</summary>
    public Bounds bounds
    {
        get
        {
            if (boundsVersion != version || boundsVersion < 0)
            {
                var (min, max) = GetBounds();
                boundsCache = default;
                boundsCache.SetMinMax(min, max);
                boundsVersion = version;
            }
            return boundsCache;
        }
    }

    public int vertexCount => vertices.Length;

    public void MarkChanged() => version++;

    /// <summary>Axis-aligned bounds of the vertices in mesh space.</summary>
    public (Vector3 min, Vector3 max) GetBounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }
}
