using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>Where a ray met something drawn.</summary>
public struct RenderHit
{
    public Renderer renderer;
    public Vector3 point;
    /// <summary>Along the ray, in world units.</summary>
    public float distance;
}

public sealed partial class RenderSystem
{
    /// <summary>
    /// The nearest triangle of a drawn mesh (an enabled <see cref="MeshRenderer"/> on an active object, of
    /// a layer in <paramref name="layerMask"/>, that <paramref name="include"/> accepts) that the ray meets
    /// within <paramref name="maxDistance"/>, front or back face alike. Colliders play no part: this is
    /// what a camera would see, dressing without bodies included. Boxes first, triangles only for the
    /// meshes whose box the ray crosses.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RenderHit hit, Func<Renderer, bool>? include = null, int layerMask = -1)
    {
        hit = default;
        float best = maxDistance;
        var items = renderers.items;
        for (int i = 0; i < renderers.count; i++)
        {
            if (items[i] is not MeshRenderer r || r.destroyed || !r.isVisible) continue;
            if ((layerMask & (1 << (r.owner!.layer & 31))) == 0) continue;
            var mesh = r.mesh!;
            if (mesh.triangles.Length < 3) continue;
            var world = r.transform.localToWorldMatrix;
            if (!RayBox(ray.origin, ray.direction, mesh.bounds.Transformed(world), best)) continue;
            if (include != null && !include(r)) continue;
            // In the mesh's own space: the ray's direction keeps the world length, so the ray parameter
            // stays a world distance whatever the object's scale.
            if (!Matrix4x4.Invert(world, out var inv)) continue;
            var o = Vector3.Transform(ray.origin, inv);
            var d = Vector3.TransformNormal(ray.direction, inv);
            if (MeshBvh.For(mesh).Raycast(o, d, ref best))
            {
                hit.renderer = r;
                hit.distance = best;
            }
        }
        if (hit.renderer == null) return false;
        hit.point = ray.GetPoint(hit.distance);
        return true;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> crosses nothing drawn (see <see cref="Raycast"/>).</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RenderHit hit, Func<Renderer, bool>? include = null, int layerMask = -1)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(new Ray(from, d), len, out hit, include, layerMask);
    }

    /// <summary>Slab test: the ray enters the box before <paramref name="maxDistance"/>.</summary>
    private static bool RayBox(Vector3 o, Vector3 d, in Bounds b, float maxDistance)
    {
        float t0 = 0f, t1 = maxDistance;
        var min = b.min;
        var max = b.max;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float n = (lo - oa) * inv, f = (hi - oa) * inv;
            if (n > f) (n, f) = (f, n);
            if (n > t0) t0 = n;
            if (f < t1) t1 = f;
            if (t0 > t1) return false;
        }
        return true;
    }
}
