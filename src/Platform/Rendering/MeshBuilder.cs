using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// Growing vertex and index lists behind <see cref="MeshFactory"/>. Generators lay their surfaces out as
/// grids whose u runs to the right and v upward as seen from outside; <see cref="Grid"/> then winds every
/// cell so that cross(v1 - v0, v2 - v0) points out of the surface, the rule of <see cref="Mesh"/>.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>Two corners closer than this (squared, in units²) make a triangle degenerate: it is dropped.</summary>
    private const float CoincidentSq = 1e-12f;

    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<int> triangles = new();

    public int vertexCount => positions.Count;

    /// <summary>Adds a vertex (the normal is normalised here) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle unless two of its corners coincide. Poles, cone tips and zero-length strips come out
    /// of the grids as such slivers; dropping them keeps every edge shared by exactly two real triangles.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        if (Vector3.DistanceSquared(pa, pb) < CoincidentSq || Vector3.DistanceSquared(pb, pc) < CoincidentSq
            || Vector3.DistanceSquared(pa, pc) < CoincidentSq)
            return;
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    /// <summary>
    /// Triangulates <paramref name="columns"/> × <paramref name="rows"/> vertices added from index
    /// <paramref name="first"/> row by row (index = first + row * columns + column). Columns run along u
    /// (right, seen from outside), rows along v (up); the outward normal is then cross(v, u), so each cell
    /// is split into (p00, p01, p11) and (p00, p11, p10).
    /// </summary>
    public void Grid(int first, int columns, int rows)
    {
        for (int j = 0; j + 1 < rows; j++)
        {
            for (int i = 0; i + 1 < columns; i++)
            {
                int p00 = first + j * columns + i, p10 = p00 + 1;
                int p01 = p00 + columns, p11 = p01 + 1;
                Triangle(p00, p01, p11);
                Triangle(p00, p11, p10);
            }
        }
    }

    public Mesh ToMesh(string name) => new(name)
    {
        vertices = positions.ToArray(),
        normals = normals.ToArray(),
        uv = uvs.ToArray(),
        triangles = triangles.ToArray(),
    };
}
