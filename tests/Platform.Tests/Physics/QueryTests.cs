/*
 * Checks overlap and ray queries against small worlds whose answers can be worked out by hand.
 * Each test makes its own Runtime, places colliders inside Build, then calls the static Physics
 * queries with no step in between, so the queries must see freshly built colliders. Only the mesh
 * test goes on to step the world, because it also checks that a body comes to rest on the
 * collider.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class QueryTests
{
    // A unit box centred at (x, 0, 0) turned 45° about Y: its corner reaches x - 0.707.
    [Theory]
    [InlineData(2.5f, 0f, true)]     // corner at 1.79 inside the radius 2 though the centre is at 2.5
    [InlineData(2.75f, 0f, false)]   // corner at 2.04: just outside
    [InlineData(2.55f, 45f, false)]  // an unturned box: face at 2.05
    [InlineData(2.45f, 45f, true)]   // face at 1.95
    public void OverlapSphere_tests_shapes_not_just_centres_or_boxes(float x, float unturnDegrees, bool expected)
    {
        using var rt = new Runtime(seed: 1);
        rt.Build(() =>
        {
            var box = Box("Box", new Vector3(x, 0f, 0f), Vector3.One);
            // The turn is 45 minus the argument, so 0 leaves the box turned by 45° and 45 leaves
            // it square to the axes.
            box.transform.rotation = Rotation.Euler(0f, 45f - unturnDegrees, 0f);
        });
        var found = Physics.OverlapSphere(Vector3.Zero, 2f);
        // Comparing the count with 1 also fails a true case if the same box is reported twice.
        Assert.Equal(expected, found.Length == 1);
    }

    [Fact]
    public void OverlapSphere_finds_exactly_the_colliders_within_the_radius_in_creation_order()
    {
        using var rt = new Runtime(seed: 1);
        rt.Build(() =>
        {
            // The nearest surface decides each case: Near and Zone start 0.5 from the origin, well
            // within the radius of 2.
            Sphere("Near", new Vector3(1f, 0f, 0f), 0.5f, body: true);
            Box("Wall", new Vector3(0f, 0f, 2.4f), new Vector3(4f, 1f, 1f));     // face at z = 1.9
            Sphere("Far", new Vector3(0f, 3f, 0f), 0.5f);                          // surface at 2.5
            Sphere("Zone", new Vector3(-1f, 0f, 0f), 0.5f, trigger: true);
        });
        var names = Physics.OverlapSphere(Vector3.Zero, 2f).Select(c => c.gameObject.name);
        // The expected order is that of creation, not distance: Zone is nearer than Wall but comes
        // after it. Triggers are included unless the query asks to ignore them.
        Assert.Equal(new[] { "Near", "Wall", "Zone" }, names);
        var solid = Physics.OverlapSphere(Vector3.Zero, 2f, queryTriggerInteraction: QueryTriggerInteraction.Ignore).Select(c => c.gameObject.name);
        Assert.Equal(new[] { "Near", "Wall" }, solid);
    }

    [Fact]
    public void Raycast_hits_the_nearest_and_RaycastAll_lists_all_in_distance_order()
    {
        using var rt = new Runtime(seed: 1);
        rt.Build(() =>
        {
            // Far is built before Near, so a result in creation order would fail the distance
            // checks below.
            Box("Far", new Vector3(6f, 0f, 0f), Vector3.One);
            Box("Near", new Vector3(2f, 0f, 0f), Vector3.One);
            Box("Zone", new Vector3(4f, 0f, 0f), Vector3.One, trigger: true);
            // Spans y from 2.5 to 3.5, so a ray along y = 0 passes beneath it.
            Box("Aside", new Vector3(4f, 3f, 0f), Vector3.One);
        });
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Near", hit.collider.gameObject.name);
        // The near face is at 2 - 0.5 = 1.5, and the normal points back along the ray.
        Assert.Equal(1.5f, hit.distance, 4);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), hit.point, new ApproxVector(1e-4f));
        Assert.Equal(-Vector3.UnitX, hit.normal, new ApproxVector(1e-4f));

        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX).Select(h => h.collider.gameObject.name);
        Assert.Equal(new[] { "Near", "Zone", "Far" }, all);
        var solid = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, queryTriggerInteraction: QueryTriggerInteraction.Ignore).Select(h => h.collider.gameObject.name);
        Assert.Equal(new[] { "Near", "Far" }, solid);
        // A limit of 1.4 ends the ray 0.1 short of that face.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f));
    }

    [Fact]
    public void Raycast_respects_the_layer_mask()
    {
        using var rt = new Runtime(seed: 1);
        rt.Build(() =>
        {
            Box("Glass", new Vector3(2f, 0f, 0f), Vector3.One).layer = 3;
            Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);
        });
        // The mask has every bit set except bit 3, so the ray ignores Glass at 1.5 and goes on to
        // Wall, whose face is at 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, ~(1 << 3)));
        Assert.Equal("Wall", hit.collider.gameObject.name);
    }

    [Fact]
    public void Mesh_collider_is_hit_on_its_front_face_and_holds_a_body()
    {
        using var rt = new Runtime(seed: 1);
        GameObject ball = null!;
        rt.Build(() =>
        {
            var ground = new GameObject("Ground");
            // The scale stretches the quad's x range from ±2 to ±4. The ray and the ball both use
            // x = 3, which misses the mesh if the collider ignores the scale.
            ground.transform.localScale = new Vector3(2f, 1f, 2f);
            var mesh = new Mesh("Quad")
            {
                vertices = [new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)],
                // cross(v1 - v0, v2 - v0) points up for (0, 2, 1) and (0, 3, 2).
                triangles = [0, 2, 1, 0, 3, 2],
            };
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            ball = Sphere("Ball", new Vector3(3f, 1f, 0f), 0.25f, body: true);   // over the scaled part
        });
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.collider.gameObject.name);
        Assert.Equal(5f, hit.distance, 3);
        rt.Steps(80);
        // The 80 steps give the ball 1.6 s to drop and settle. Its centre should rest one radius,
        // 0.25, above the surface.
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
    }
}
