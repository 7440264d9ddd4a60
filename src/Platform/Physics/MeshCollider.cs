using System.Numerics;
using Jitter2.Collision.Shapes;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform;

/// <summary>A static triangle mesh made from <see cref="sharedMesh"/> (its triangles' front faces
/// collide). Meant for static or kinematic scenery: it adds no mass, and it cannot be a trigger.
/// Editing the mesh arrays afterwards needs <see cref="Rebuild"/>.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? meshField;

    public Mesh? sharedMesh { get => meshField; set { meshField = value; MarkDirty(); } }

    /// <summary>Takes up changes made to the mesh's vertex or triangle arrays.</summary>
    public void Rebuild() => MarkDirty();

    internal override float Volume(in ShapeFrame frame, out Vector3 centroid)
    {
        centroid = frame.position;
        return 0f;
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 com, List<RigidBodyShape> into)
    {
        var m = meshField;
        if (m == null || m.triangles.Length < 3 || m.vertices.Length < 3) return;
        if (isTrigger) { Log.Warning($"MeshCollider on '{name}' cannot be a trigger; it is ignored."); return; }
        var verts = new Vector3[m.vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = frame.Point(m.vertices[i]) - com;
        var tris = m.triangles;
        int count = tris.Length - tris.Length % 3;
        // A mirrored scale flips the winding; flip it back so that front faces stay outside.
        var s = frame.scale;
        bool mirrored = s.X * s.Y * s.Z < 0f;
        var indices = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            indices[i] = tris[i];
            indices[i + 1] = mirrored ? tris[i + 2] : tris[i + 1];
            indices[i + 2] = mirrored ? tris[i + 1] : tris[i + 2];
        }
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(verts, indices, ignoreDegenerated: true); }
        catch (Exception e) { Log.Warning($"MeshCollider on '{name}': {e.Message}"); return; }
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
