/*
 * Checks RenderSystem ray and line queries against distances worked out by hand and, for a large
 * mesh, against a plain loop over its triangles. A Runtime must be created first, since the
 * renderers and RenderSystem.Current are used under it. Queries follow directly on creating or
 * changing an object, with no frame stepped, so they have to see the current state. Box supplies
 * simple targets, and BruteForce gives the reference answer for the torus.
 */
using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.Tests.Rendering;

/// <summary>Rays against what is drawn: the triangles of visible meshes, scaled and turned with their
/// objects, colliders or not.</summary>
public class RenderRaycastTests
{
    /// <summary>
    /// The box has sides of 1, so unscaled its faces lie 0.5 from the centre. Scale is nullable
    /// because the default Vector3 is zero, which would flatten the box; null becomes 1 on each
    /// axis.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Vector3 euler = default, Vector3? scale = null)
    {
        var r = MeshRenderer.Create(name, MeshFactory.Box(Vector3.One), new Material(name));
        r.transform.position = at;
        r.transform.eulerAngles = euler;
        r.transform.localScale = scale ?? Vector3.One;
        return r;
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> Hits => new()
    {
        // what, box at, turned by, scaled by, ray from (along +Z), distance to the face it meets
        { "plain box", new Vector3(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, 4.5f },
        { "scaled deep", new Vector3(0, 0, 5), Vector3.Zero, new Vector3(1, 1, 4), Vector3.Zero, 3f },
        { "turned 45° about Y", new Vector3(0, 0, 5), new Vector3(0, 45, 0), Vector3.One, Vector3.Zero, 5f - MathF.Sqrt(0.5f) },
        { "hit near its edge", new Vector3(0.45f, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, 4.5f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_ray_meets_the_nearest_face_of_a_drawn_mesh(string what, Vector3 at, Vector3 euler, Vector3 scale, Vector3 from, float distance)
    {
        using var rt = new Runtime(seed: 1);
        var box = Box(what, at, euler, scale);
        // A second box further along the same ray, which must lose to the nearer one.
        Box("behind", at + new Vector3(0, 0, 6));
        Assert.True(RenderSystem.Current.Raycast(new Ray(from, Vector3.UnitZ), 50f, out var hit), what);
        Assert.Same(box, hit.renderer);
        Assert.Equal(distance, hit.distance, 3);
        Assert.True(Vector3.Distance(from + Vector3.UnitZ * distance, hit.point) < 1e-3f, $"hit at {hit.point}");
    }

    [Fact]
    public void Misses_hidden_filtered_out_of_reach_and_masked_meshes()
    {
        using var rt = new Runtime(seed: 1);
        var rs = RenderSystem.Current;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var box = Box("box", new Vector3(0, 0, 5));
        // Proves that the plain ray hits, so each miss below comes from the one condition that was
        // changed. The near face is at 4.5, which the lengths 4.4 and 4.6 straddle.
        Assert.True(rs.Raycast(ray, 50f, out _));
        Assert.False(rs.Raycast(ray, 4.4f, out _));                       // short of it
        Assert.False(rs.Linecast(Vector3.Zero, new Vector3(0, 0, 4.4f), out _));
        Assert.True(rs.Linecast(Vector3.Zero, new Vector3(0, 0, 4.6f), out _));
        // The box reaches only to x = 0.5, so a ray at 0.6 passes it.
        Assert.False(rs.Raycast(new Ray(new Vector3(0.6f, 0, 0), Vector3.UnitZ), 50f, out _));   // beside it
        Assert.False(rs.Raycast(ray, 50f, out _, include: r => r != box));
        box.gameObject.layer = 3;
        // The mask has one bit per layer: this one holds all but layer 3, the next only layer 3.
        Assert.False(rs.Raycast(ray, 50f, out _, layerMask: ~(1 << 3)));
        Assert.True(rs.Raycast(ray, 50f, out _, layerMask: 1 << 3));
        box.enabled = false;
        Assert.False(rs.Raycast(ray, 50f, out _));
        // Switched back on so that the last miss is due to the inactive object alone.
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.False(rs.Raycast(ray, 50f, out _));
    }

    [Fact]
    public void From_inside_a_closed_mesh_the_ray_meets_its_far_side()
    {
        using var rt = new Runtime(seed: 1);
        // Scaled to 4 units wide, so from the centre each wall is 2 away and is met from within.
        Box("room", Vector3.Zero, scale: new Vector3(4, 4, 4));
        Assert.True(RenderSystem.Current.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 50f, out var hit));
        Assert.Equal(2f, hit.distance, 3);
    }

    /// <summary>A mesh of thousands of triangles (searched through its tree) gives the same nearest hit as
    /// trying every triangle, for rays from all sides, inside and out.</summary>
    [Fact]
    public void A_big_mesh_gives_the_same_hits_as_trying_every_triangle()
    {
        using var rt = new Runtime(seed: 1);
        var mesh = MeshFactory.Torus(1.2f, 0.45f, 96, 48);
        // Keeps the mesh large enough for the tree search to matter if the torus settings are
        // changed.
        Assert.True(mesh.triangles.Length / 3 > 5000);
        var r = MeshRenderer.Create("torus", mesh, new Material("t"));
        r.transform.position = new Vector3(0.3f, -0.2f, 0.5f);
        r.transform.eulerAngles = new Vector3(30f, 20f, 10f);
        // Uneven scale together with rotation makes lengths in mesh space differ from world
        // lengths, so a distance that was not converted back would show up.
        r.transform.localScale = new Vector3(1f, 1.5f, 0.8f);
        // Read after position, rotation and scale are set, because BruteForce uses this copy for
        // all rays.
        var world = r.transform.localToWorldMatrix;
        // A fixed seed repeats the same 400 rays in each run.
        var rng = new Random(5);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // Origins fill a cube from −4 to 4 and targets one from −1 to 1, which aims the rays
            // near the torus while leaving some to miss.
            var from = new Vector3(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f);
            var to = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            var ray = new Ray(from, to - from);
            float expected = BruteForce(mesh, world, ray);
            bool hit = RenderSystem.Current.Raycast(ray, 100f, out var h);
            // BruteForce returns float.MaxValue for a miss, so both must agree on whether there is
            // a hit before distances are compared.
            Assert.Equal(expected < float.MaxValue, hit);
            if (hit) { hits++; Assert.Equal(expected, h.distance, 3); }
        }
        // Without enough hits the loop could pass by comparing little but misses.
        Assert.True(hits > 100, $"only {hits} rays met the torus");
    }

    [Fact]
    public void A_mesh_changed_after_a_query_is_searched_as_it_is_now()
    {
        using var rt = new Runtime(seed: 1);
        var r = Box("box", new Vector3(0, 0, 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Querying before the edit matters: it gives the system the chance to build search data
        // from the old vertices, which must not be used afterwards.
        Assert.True(RenderSystem.Current.Raycast(ray, 50f, out var before));
        var mesh = r.mesh!;
        var v = mesh.vertices;
        // Edits the array in place and relies on it being the mesh's own; MarkChanged then
        // announces the change. The face moves from 4.5 to 5.5.
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(0, 0, 1f);
        mesh.MarkChanged();
        Assert.True(RenderSystem.Current.Raycast(ray, 50f, out var after));
        Assert.Equal(before.distance + 1f, after.distance, 3);
    }

    /// <summary>
    /// Returns the distance along the ray to the nearest triangle in world space, or float.MaxValue
    /// if none is met. It shares no search code with Raycast, which is what makes it a useful
    /// reference.
    /// </summary>
    private static float BruteForce(Mesh mesh, Matrix4x4 world, Ray ray)
    {
        float best = float.MaxValue;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            var a = Vector3.Transform(v[t[k]], world);
            var b = Vector3.Transform(v[t[k + 1]], world);
            var c = Vector3.Transform(v[t[k + 2]], world);
            // Plane of the triangle, then the point inside by edge signs.
            var n = Vector3.Cross(b - a, c - a);
            float den = Vector3.Dot(n, ray.direction);
            // The ray runs parallel to the plane, or the triangle has no area; dividing would give
            // a meaningless distance.
            if (MathF.Abs(den) < 1e-12f) continue;
            float d = Vector3.Dot(n, a - ray.origin) / den;
            // Drops planes behind the origin and those no nearer than the best hit so far.
            if (d < 0f || d >= best) continue;
            var p = ray.GetPoint(d);
            // The point must lie on the inner side of all three edges. The sign is taken against
            // the triangle's own normal, so winding does not matter and faces seen from behind
            // count too.
            if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < 0f) continue;
            if (Vector3.Dot(Vector3.Cross(c - b, p - b), n) < 0f) continue;
            if (Vector3.Dot(Vector3.Cross(a - c, p - c), n) < 0f) continue;
            best = d;
        }
        return best;
    }
}
