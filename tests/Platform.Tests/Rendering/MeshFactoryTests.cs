/*
 * Tests the mesh generators against measurements that do not depend on how they build their
 * triangles. The shapes table pairs a build function with what is known of its result, and the
 * theories pick from it by name: all shapes for data and winding, closed ones for watertightness,
 * and those with known bounds or volume for size. Expected volumes come from the helpers at the
 * top, which allow for the facets of round shapes, and MeshChecks does the measuring. Further
 * tests look at single generators in detail, and a second table lists calls that must throw.
 */
using System.Numerics;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Platform.Tests.Rendering.MeshChecks;

namespace GrimGuess.Platform.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// One generated shape: whether it must be closed, the bounds it must span (if exact), and the volume it
    /// must enclose (if known) within a relative tolerance that covers the polygonal approximation.
    /// </summary>
    private sealed record Shape(Func<Mesh> build, bool closed, (Vector3 min, Vector3 max)? bounds = null,
        double? volume = null, double tolerance = 1e-4);

    /// <summary>
    /// A 2 × 2 square without its upper right quarter, counter-clockwise, so the area is 3 and the
    /// corner at (1, 1) is concave.
    /// </summary>
    private static readonly Vector2[] lOutline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>
    /// Outline with 2 × points corners that alternate between the outer and inner radius, starting
    /// at the top.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Half a turn divided by points is the step from a tip to the next notch: with 5
            // points, corner 1 is at 36° on the inner radius.
            float a = MathF.PI * i / points, r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(r * MathF.Sin(a), r * MathF.Cos(a)); // clockwise
        }
        return p;
    }

    /// <summary>A D shape: a half disc of radius 1 on the flat edge x = 0, drawn with many arc points.</summary>
    private static Vector2[] HalfDisc(int steps)
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            // Runs from -90° to 90°, giving steps + 1 points. The flat edge is not drawn; it is
            // the closing edge from the last point back to the first.
            float a = -MathF.PI / 2 + MathF.PI * i / steps;
            p.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return p.ToArray();
    }

    /// <summary>
    /// Must stay above shapes, as must bottleProfile. Static fields are initialised in the order
    /// they are written, and shapes computes its lathe volumes straight away, so a profile declared
    /// below it would still be null.
    /// </summary>
    private static readonly Vector2[] bombProfile = BombProfile();

    private static Vector2[] BombProfile()
    {
        // A ball of radius 0.5 from the bottom pole up, then a short fuse neck closed on the axis.
        var p = new List<Vector2>();
        // Eleven points from -90° up to 72°, where the ball has narrowed to a radius of about
        // 0.155 and the neck takes over.
        for (int i = 0; i <= 10; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * 0.9f * i / 10;
            // The pole's radius is written as 0 because the cosine of a float -π/2 is not exactly
            // 0. It would leave the point slightly off the axis, on the negative side, and
            // negative radii are rejected.
            p.Add(new Vector2(i == 0 ? 0 : 0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a)));
        }
        p.Add(new Vector2(0.12f, 0.62f));
        p.Add(new Vector2(0, 0.62f));
        return p.ToArray();
    }

    /// <summary>
    /// Flat bottom, straight wall, sloping shoulder, neck and flat top. It starts and ends at
    /// radius 0, which is what makes the lathed solid closed.
    /// </summary>
    private static readonly Vector2[] bottleProfile =
        [new(0, 0), new(0.3f, 0), new(0.3f, 0.6f), new(0.1f, 0.8f), new(0.1f, 1.0f), new(0, 1.0f)];

    /// <summary>
    /// Quarter of the unit circle in the XY plane, from (1, 0, 0) to (0, 1, 0), in steps + 1
    /// points.
    /// </summary>
    private static Vector3[] QuarterArc(int steps)
    {
        var p = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2 * i / steps;
            p[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
        return p;
    }

    /// <summary>
    /// Sums the chords, since a tube follows its path points and not the ideal curve. For
    /// QuarterArc(16) that is about 1.5702 instead of π / 2 ≈ 1.5708.
    /// </summary>
    private static double PolylineLength(IReadOnlyList<Vector3> p)
    {
        double l = 0;
        for (int i = 1; i < p.Count; i++) l += Vector3.Distance(p[i - 1], p[i]);
        return l;
    }

    /// <summary>
    /// Shoelace formula, with the last point joined to the first. The absolute value makes the
    /// winding irrelevant, as Star runs clockwise. For the L the terms sum to 6, so the area is 3.
    /// </summary>
    private static double Area(IReadOnlyList<Vector2> p)
    {
        double s = 0;
        for (int i = 0; i < p.Count; i++) s += (double)p[i].X * p[(i + 1) % p.Count].Y - (double)p[(i + 1) % p.Count].X * p[i].Y;
        return Math.Abs(s) / 2;
    }

    /// <summary>Area of an n-gon over the area of its circumscribed circle: how much a faceted round loses.</summary>
    private static double Facets(int n) => n * Math.Sin(2 * Math.PI / n) / (2 * Math.PI);

    /// <summary>
    /// Volume of a lathe by Pappus: 2π × the profile's area × its centroid radius, with the circle replaced
    /// by an n-gon.
    /// </summary>
    private static double LatheVolume(IReadOnlyList<Vector2> p, int segments)
    {
        // Until the loop ends, a holds twice the signed area and cx the centroid sum, so a must be
        // halved before cx is divided by 6 × a. For a cylinder of radius 0.5 and height 2 the area
        // is 1 and the centroid radius 0.25, which gives 2π × 0.25 = π × 0.25 × 2.
        double a = 0, cx = 0;
        for (int i = 0; i < p.Count; i++)
        {
            Vector2 u = p[i], v = p[(i + 1) % p.Count];
            double c = (double)u.X * v.Y - (double)v.X * u.Y;
            a += c;
            cx += (u.X + v.X) * c;
        }
        a /= 2;
        cx /= 6 * a;
        // A clockwise profile makes the area negative but leaves the centroid radius positive,
        // hence the absolute value. One facet factor serves the whole solid because the slice at
        // every height shrinks by the same ratio.
        return Math.Abs(2 * Math.PI * a * cx) * Facets(segments);
    }

    /// <summary>The (radius, y) outline a capsule is revolved from, at its own ring steps.</summary>
    private static Vector2[] CapsuleProfile(float radius, float height, int rings)
    {
        // Half the length of the straight part. Radius 0.5 and height 2 leave 0.5; height 0.6 is
        // less than the width, is raised to 1 and leaves 0, a plain ball.
        float straight = Math.Max(height, 2 * radius) / 2 - radius;
        var p = new List<Vector2>();
        // Bottom cap from the pole out to the widest ring. The next loop goes on from there to the
        // top pole, and the jump between the two is the straight wall.
        for (int j = 0; j <= rings; j++)
        {
            double a = Math.PI / 2 * j / rings;
            p.Add(new Vector2((float)(radius * Math.Sin(a)), (float)(-straight - radius * Math.Cos(a))));
        }
        for (int j = 0; j <= rings; j++)
        {
            double a = Math.PI / 2 * j / rings;
            p.Add(new Vector2((float)(radius * Math.Cos(a)), (float)(straight + radius * Math.Sin(a))));
        }
        return p.ToArray();
    }

    /// <summary>
    /// Adds up the inner core, a slab of thickness r on each of its faces, the edges (four quarter
    /// cylinders per axis make a whole one) and the corners (eight eighths of a ball). Valid while
    /// 2r is no more than the shortest side. For 1 × 2 × 3 with r = 0.2 it gives about 5.80 against
    /// 6 for the sharp box.
    /// </summary>
    private static double RoundedBoxVolume(Vector3 size, float r)
    {
        double a = size.X - 2 * r, b = size.Y - 2 * r, c = size.Z - 2 * r;
        return a * b * c + 2 * r * (a * b + b * c + c * a) + Math.PI * r * r * (a + b + c) + 4.0 / 3 * Math.PI * r * r * r;
    }

    private static (Vector3, Vector3) Span(float x0, float y0, float z0, float x1, float y1, float z1) => (new(x0, y0, z0), new(x1, y1, z1));

    /// <summary>
    /// Build functions run only when a test asks for the mesh, but bounds and volumes are computed
    /// when the class is initialised. Leave bounds or volume null where no exact value is known,
    /// and the matching theory skips the shape. Tolerances of 0.01 and 0.03 belong to shapes whose
    /// expected volume is that of the ideal round form, which the facets fall short of.
    /// </summary>
    private static readonly Dictionary<string, Shape> shapes = new()
    {
        ["Box"] = new(() => MeshFactory.Box(new Vector3(1, 2, 3)), true, Span(-0.5f, -1, -1.5f, 0.5f, 1, 1.5f), 6),
        ["RoundedBox"] = new(() => MeshFactory.RoundedBox(new Vector3(1, 2, 3), 0.2f, 8), true,
            Span(-0.5f, -1, -1.5f, 0.5f, 1, 1.5f), RoundedBoxVolume(new Vector3(1, 2, 3), 0.2f), 0.01),
        ["RoundedBox odd segments"] = new(() => MeshFactory.RoundedBox(new Vector3(1, 1, 1), 0.3f, 3), true,
            Span(-0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f), RoundedBoxVolume(Vector3.One, 0.3f), 0.03),
        ["RoundedBox radius past half"] = new(() => MeshFactory.RoundedBox(new Vector3(1, 1, 1), 0.8f, 8), true,
            Span(-0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f), 4.0 / 3 * Math.PI * 0.125, 0.03),
        ["RoundedBox flat slab"] = new(() => MeshFactory.RoundedBox(new Vector3(2, 0.2f, 1), 0.1f, 4), true,
            Span(-1, -0.1f, -0.5f, 1, 0.1f, 0.5f), RoundedBoxVolume(new Vector3(2, 0.2f, 1), 0.1f), 0.03),
        ["RoundedBox radius 0"] = new(() => MeshFactory.RoundedBox(new Vector3(1, 2, 3), 0, 4), true,
            Span(-0.5f, -1, -1.5f, 0.5f, 1, 1.5f), 6),
        ["Sphere"] = new(() => MeshFactory.Sphere(1, 32, 16), true, Span(-1, -1, -1, 1, 1, 1), 4.0 / 3 * Math.PI, 0.03),
        // Fewest segments and rings: a three-sided double pyramid, every triangle touching a pole.
        ["Sphere minimal"] = new(() => MeshFactory.Sphere(0.5f, 3, 2), true, null, 3 * Math.Sqrt(3) / 4 * 0.25 / 3),
        // Revolved faceted outlines enclose exactly what Pappus gives for them, so these are tight.
        ["Capsule"] = new(() => MeshFactory.Capsule(0.5f, 2, 16, 8), true, Span(-0.5f, -1, -0.5f, 0.5f, 1, 0.5f),
            LatheVolume(CapsuleProfile(0.5f, 2, 8), 16)),
        ["Capsule shorter than its width"] = new(() => MeshFactory.Capsule(0.5f, 0.6f, 16, 8), true,
            Span(-0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f), LatheVolume(CapsuleProfile(0.5f, 0.6f, 8), 16)),
        ["Cylinder"] = new(() => MeshFactory.Cylinder(0.5f, 2, 32), true, Span(-0.5f, -1, -0.5f, 0.5f, 1, 0.5f),
            Math.PI * 0.25 * 2 * Facets(32)),
        ["Cone"] = new(() => MeshFactory.Cone(0.5f, 2, 32), true, Span(-0.5f, -1, -0.5f, 0.5f, 1, 0.5f),
            Math.PI * 0.25 * 2 / 3 * Facets(32)),
        ["Torus"] = new(() => MeshFactory.Torus(1, 0.25f, 32, 16), true, Span(-1.25f, -0.25f, -1.25f, 1.25f, 0.25f, 1.25f),
            2 * Math.PI * 1 * (Math.PI * 0.0625 * Facets(16)) * Facets(32)),
        ["Plane"] = new(() => MeshFactory.Plane(2, 3, 4, 6), false, Span(-1, 0, -1.5f, 1, 0, 1.5f)),
        ["Quad"] = new(() => MeshFactory.Quad(2, 1), false, Span(-1, -0.5f, 0, 1, 0.5f, 0)),
        ["Extrude L"] = new(() => MeshFactory.Extrude(lOutline, 0.5f), true, Span(0, 0, -0.25f, 2, 2, 0.25f), 1.5),
        ["Extrude L clockwise"] = new(() => MeshFactory.Extrude(Enumerable.Reverse(lOutline).ToArray(), 0.5f), true,
            Span(0, 0, -0.25f, 2, 2, 0.25f), 1.5),
        ["Extrude star"] = new(() => MeshFactory.Extrude(Star(5, 1, 0.4f), 0.2f), true, null, Area(Star(5, 1, 0.4f)) * 0.2),
        // A repeated closing point and a point in the middle of an edge are both dropped.
        ["Extrude untidy square"] = new(() => MeshFactory.Extrude(
            [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0)], 1), true, Span(0, 0, -0.5f, 1, 1, 0.5f), 1),
        ["Extrude half disc"] = new(() => MeshFactory.Extrude(HalfDisc(16), 0.3f), true, Span(0, -1, -0.15f, 1, 1, 0.15f),
            Area(HalfDisc(16)) * 0.3),
        ["Lathe bomb"] = new(() => MeshFactory.Lathe(bombProfile, 24), true, null, LatheVolume(bombProfile, 24)),
        ["Lathe bomb reversed"] = new(() => MeshFactory.Lathe(Enumerable.Reverse(bombProfile).ToArray(), 24), true, null,
            LatheVolume(bombProfile, 24)),
        ["Lathe bottle"] = new(() => MeshFactory.Lathe(bottleProfile, 16), true, Span(-0.3f, 0, -0.3f, 0.3f, 1, 0.3f),
            LatheVolume(bottleProfile, 16)),
        ["Lathe open band"] = new(() => MeshFactory.Lathe([new(0.3f, 0), new(0.35f, 0.5f)], 12), false),
        ["Tube straight"] = new(() => MeshFactory.Tube([new(-1, 0, 0), new(1, 0, 0)], 0.1f, 16), true,
            Span(-1, -0.1f, -0.1f, 1, 0.1f, 0.1f), Math.PI * 0.01 * 2 * Facets(16)),
        ["Tube arc"] = new(() => MeshFactory.Tube(QuarterArc(16), 0.1f, 16), true, null,
            Math.PI * 0.01 * PolylineLength(QuarterArc(16)) * Facets(16)),
        ["Tube square corners"] = new(() => MeshFactory.Tube([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(1, 1, 1)], 0.1f, 12), true,
            null, Math.PI * 0.01 * 3 * Facets(12)),
        ["Tube uncapped"] = new(() => MeshFactory.Tube(QuarterArc(8), 0.05f, 8, capped: false), false),
        ["Rock"] = new(() => MeshFactory.Rock(1, 2, 7), true),
        ["Rock coarse"] = new(() => MeshFactory.Rock(0.5f, 0, 1), true),
        ["Combine"] = new(() => MeshFactory.Combine(
            (MeshFactory.Box(Vector3.One), Matrix4x4.CreateTranslation(-2, 0, 0), null),
            (MeshFactory.Cylinder(0.5f, 2, 32), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 0, 0), Color.red)),
            true, Span(-2.5f, -0.5f, -0.5f, 3, 0.5f, 0.5f), 1 + Math.PI * 0.25 * 2 * Facets(32)),
    };

    public static TheoryData<string> AllShapes() => Names(_ => true);
    public static TheoryData<string> ClosedShapes() => Names(s => s.closed);
    public static TheoryData<string> ShapesWithBounds() => Names(s => s.bounds.HasValue);
    public static TheoryData<string> ShapesWithVolume() => Names(s => s.volume.HasValue);

    /// <summary>
    /// Passes on names only, and the tests look the shape up again. A new entry in shapes therefore
    /// joins every theory it has values for without further changes.
    /// </summary>
    private static TheoryData<string> Names(Func<Shape, bool> keep)
    {
        var data = new TheoryData<string>();
        foreach (var (name, shape) in shapes) if (keep(shape)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Mesh_data_is_consistent(string name)
    {
        var mesh = shapes[name].build();
        Assert.True(mesh.triangles.Length > 0, "no triangles");
        Assert.Equal(0, mesh.triangles.Length % 3);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertices.Length - 1));
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(mesh.vertices.Length, mesh.uv.Length);
        if (mesh.colors != null) Assert.Equal(mesh.vertices.Length, mesh.colors.Length);
        // One sum tests all three coordinates, since a NaN or an infinity in any of them makes the
        // sum non-finite.
        Assert.All(mesh.vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"vertex {v}"));
        Assert.All(mesh.normals, n => Assert.InRange(n.Length(), 0.9999f, 1.0001f));
        Assert.All(mesh.uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_triangle_is_wound_toward_its_normals(string name)
    {
        var mesh = shapes[name].build();
        // A triangle without area fails as well: its cross product is zero, and a dot product of 0
        // counts as disagreeing.
        var bad = MisWound(mesh);
        Assert.True(bad.Count == 0, $"{bad.Count} of {mesh.triangles.Length / 3} triangles wound against their normals, first {string.Join(", ", bad.Take(5))}");
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_solids_are_watertight(string name)
    {
        // Compares welded positions and not indices, because hard edges and UV seams repeat
        // vertices and would otherwise look like open borders.
        var problems = WatertightProblems(shapes[name].build());
        Assert.True(problems.Count == 0, $"{problems.Count} problems: {string.Join("; ", problems.Take(5))}");
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_solids_enclose_positive_volume(string name)
    {
        // Needed beside the watertight check: a surface turned completely inside out still pairs
        // all its edges, but its signed volume is negative.
        Assert.True(SignedVolume(shapes[name].build()) > 0, "the surface faces inward");
    }

    [Theory]
    [MemberData(nameof(ShapesWithVolume))]
    public void Volume_matches_the_requested_size(string name)
    {
        var shape = shapes[name];
        double volume = SignedVolume(shape.build()), expected = shape.volume!.Value;
        // The tolerance is relative. The ball of radius 1 is expected at about 4.189, and 0.03
        // allows it to be off by about 0.126.
        Assert.True(Math.Abs(volume - expected) <= shape.tolerance * expected, $"volume {volume:0.#####}, expected {expected:0.#####}");
    }

    [Theory]
    [MemberData(nameof(ShapesWithBounds))]
    public void Bounds_match_the_requested_size(string name)
    {
        // Mind the segment counts when changing round shapes in the table: a ring can only reach
        // its full radius in all four axis directions if its number of sides is divisible by 4.
        var (min, max) = shapes[name].build().GetBounds();
        var (wantMin, wantMax) = shapes[name].bounds!.Value;
        Assert.True(Vector3.Distance(min, wantMin) < 1e-4f && Vector3.Distance(max, wantMax) < 1e-4f,
            $"bounds {min}..{max}, expected {wantMin}..{wantMax}");
    }

    [Fact]
    public void Box_has_24_vertices_with_flat_face_normals()
    {
        var box = MeshFactory.Box(new Vector3(1, 2, 3));
        // Four vertices for each of six faces, not eight shared corners, since a shared corner
        // could carry only one normal. Two triangles a face make 36 indices.
        Assert.Equal(24, box.vertexCount);
        Assert.Equal(36, box.triangles.Length);
        for (int v = 0; v < box.vertexCount; v++)
        {
            // Each normal is the axis of the face its vertex lies on.
            var p = box.vertices[v] / new Vector3(0.5f, 1, 1.5f);
            // Dividing by the half size moves all corners to ±1, so the dot product with an axis
            // normal is 1 if the vertex lies on that side and -1 if the normal points inward.
            Assert.Equal(1f, Vector3.Dot(p, box.normals[v]), 5);
        }
    }

    [Fact]
    public void Quad_faces_the_camera_with_u_to_its_right()
    {
        var quad = MeshFactory.Quad(2, 1);
        Assert.All(quad.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        for (int t = 0; t < quad.triangles.Length / 3; t++)
            Assert.True(FaceCross(quad, t).Z < 0);
        // The camera looks along +Z with +X on its right: u must grow with x, v with y.
        for (int v = 0; v < quad.vertexCount; v++)
            Assert.Equal(new Vector2(quad.vertices[v].X / 2 + 0.5f, quad.vertices[v].Y + 0.5f), quad.uv[v]);
    }

    [Fact]
    public void Plane_faces_up()
    {
        var plane = MeshFactory.Plane(2, 3, 4, 6);
        // 4 × 6 cells share their corners in a grid of 5 × 7 vertices, and each cell is two
        // triangles.
        Assert.Equal(5 * 7, plane.vertexCount);
        Assert.Equal(4 * 6 * 2, plane.triangles.Length / 3);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int t = 0; t < plane.triangles.Length / 3; t++)
            Assert.True(FaceCross(plane, t).Y > 0);
    }

    public static TheoryData<bool> BothWindings() => new() { false, true };

    [Theory]
    [MemberData(nameof(BothWindings))]
    public void Extrude_fills_a_concave_cap_inside_the_outline(bool clockwise)
    {
        // Both windings must give the same front cap, so the generator may not rely on the
        // caller's order.
        var outline = clockwise ? Enumerable.Reverse(lOutline).ToArray() : lOutline;
        var mesh = MeshFactory.Extrude(outline, 0.5f);
        double frontArea = 0;
        for (int t = 0; t < mesh.triangles.Length / 3; t++)
        {
            var n = FaceCross(mesh, t);
            // The cross product is twice the area long and points to -Z on the front cap, to +Z on
            // the back and sideways on the walls. The small margin keeps rounding on the walls
            // from counting.
            if (n.Z >= -1e-6f) continue; // sides and the back cap
            frontArea += n.Length() / 2;
            var centroid = (mesh.vertices[mesh.triangles[3 * t]] + mesh.vertices[mesh.triangles[3 * t + 1]] + mesh.vertices[mesh.triangles[3 * t + 2]]) / 3;
            // Inside the L: the notch is the square x > 1, y > 1.
            Assert.False(centroid.X > 1 && centroid.Y > 1, $"cap triangle {t} lies in the notch at {centroid}");
            Assert.Equal(-0.25f, centroid.Z, 5);
        }
        // The area of the L. Together with the notch check this catches caps with gaps or
        // overlapping triangles, not only ones that fill the notch.
        Assert.Equal(3.0, frontArea, 4);
    }

    [Fact]
    public void Extrude_keeps_sharp_corners_hard_and_curves_smooth()
    {
        // The L turns by 90° at every corner: every side normal is one of the four axis directions.
        var l = MeshFactory.Extrude(lOutline, 0.5f);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Assert.All(l.normals, n => Assert.Contains(axes, a => Vector3.Dot(a, n) > 0.99999f));

        // A 32-sided disc is shaded round: each side normal points away from the centre of the outline.
        var circle = new Vector2[32];
        // The outline turns by only 11.25° at each point, against 90° in the L.
        for (int i = 0; i < 32; i++) circle[i] = new Vector2(MathF.Cos(MathF.Tau * i / 32), MathF.Sin(MathF.Tau * i / 32));
        var disc = MeshFactory.Extrude(circle, 0.2f);
        for (int v = 0; v < disc.vertexCount; v++)
        {
            if (MathF.Abs(disc.normals[v].Z) > 0.5f) continue; // caps
            // The disc is centred on the origin, so dropping Z leaves the direction straight out
            // from the axis.
            var radial = Vector3.Normalize(disc.vertices[v] with { Z = 0 });
            Assert.True(Vector3.Dot(radial, disc.normals[v]) > 0.9999f, $"side normal {disc.normals[v]} at {disc.vertices[v]}");
        }
    }

    [Fact]
    public void Lathe_keeps_a_flat_bottom_flat_and_a_dome_round()
    {
        // The bottle's bottom and wall meet at 90°: each stays flat-shaded right up to the corner.
        var bottle = MeshFactory.Lathe(bottleProfile, 16);
        int bottom = 0, wall = 0;
        for (int t = 0; t < bottle.triangles.Length / 3; t++)
        {
            var corners = Enumerable.Range(0, 3).Select(k => bottle.triangles[3 * t + k]).ToArray();
            // Sorts triangles by where all three corners lie: at height 0 for the bottom, at
            // radius 0.3 for the wall. Those of the shoulder, neck and top match neither and are
            // passed over.
            if (corners.All(i => bottle.vertices[i].Y == 0))
            {
                bottom++;
                Assert.All(corners, i => Assert.Equal(-Vector3.UnitY, bottle.normals[i]));
            }
            else if (corners.All(i => MathF.Abs(new Vector2(bottle.vertices[i].X, bottle.vertices[i].Z).Length() - 0.3f) < 1e-4f))
            {
                wall++;
                Assert.All(corners, i => Assert.Equal(0f, bottle.normals[i].Y, 5));
            }
        }
        // The bottom is a fan of one triangle per segment around the pole, the wall one quad of
        // two triangles per segment. The counts also prove that the checks in the loop ran at all.
        Assert.Equal(16, bottom);
        Assert.Equal(32, wall);

        // The bomb's bottom pole shades like a ball: straight down, not tilted by its first segment.
        var bomb = MeshFactory.Lathe(bombProfile, 24);
        // The limit picks out the pole alone, as the next ring of the profile is already at about
        // -0.48.
        for (int v = 0; v < bomb.vertexCount; v++)
            if (bomb.vertices[v].Y < -0.4999f) Assert.True(bomb.normals[v].Y < -0.9999f, $"pole normal {bomb.normals[v]}");
    }

    [Fact]
    public void Rounded_box_meets_its_flat_faces_smoothly()
    {
        var box = MeshFactory.RoundedBox(new Vector3(1, 2, 3), 0.2f, 6);
        var half = new Vector3(0.5f, 1, 1.5f);
        var core = half - new Vector3(0.2f);
        for (int v = 0; v < box.vertexCount; v++)
        {
            // Every vertex is the radius away from the inner core box, along its normal.
            var p = box.vertices[v];
            // Clamping finds the nearest point of the core, whose half size is (0.3, 0.8, 1.3).
            // The same test so covers flat faces, edges and corners.
            var inner = Vector3.Clamp(p, -core, core);
            Assert.Equal(0.2f, Vector3.Distance(p, inner), 4);
            Assert.True(Vector3.Dot(Vector3.Normalize(p - inner), box.normals[v]) > 0.9999f);
        }
    }

    [Fact]
    public void Capsule_is_round_to_the_poles()
    {
        var capsule = MeshFactory.Capsule(0.5f, 2, 16, 8);
        for (int v = 0; v < capsule.vertexCount; v++)
        {
            // Distance from the inner segment y in -0.5..0.5 is the radius everywhere.
            var p = capsule.vertices[v];
            // Beside the straight part the clamp keeps the vertex's own height; in the caps it
            // stops at the ball's centre, so the top pole at y = 1 is measured from y = 0.5.
            var onAxis = new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0);
            Assert.Equal(0.5f, Vector3.Distance(p, onAxis), 4);
        }
    }

    [Fact]
    public void Combine_transforms_positions_and_normals()
    {
        var box = MeshFactory.Box(new Vector3(1, 2, 3));
        // Turned first and then squashed along world axes: the faces shear, so normals need the inverse transpose.
        var m = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateScale(1, 2, 0.5f)
            * Matrix4x4.CreateTranslation(3, 1, -2);
        var moved = MeshFactory.Combine((box, m, null));
        // The box is centred on its own origin, so this is the translation (3, 1, -2). Outward has
        // to be judged from there once the part has moved.
        var centre = Vector3.Transform(Vector3.Zero, m);
        for (int v = 0; v < box.vertexCount; v++)
        {
            // Relies on Combine keeping the vertices of a part in their order, so index v means
            // the same corner in both meshes.
            Assert.True(Vector3.Distance(Vector3.Transform(box.vertices[v], m), moved.vertices[v]) < 1e-5f);
            var n = moved.normals[v];
            Assert.InRange(n.Length(), 0.9999f, 1.0001f);
            // Still perpendicular to its (sheared) face and pointing away from the box's centre.
            Assert.True(Vector3.Dot(n, moved.vertices[v] - centre) > 0, $"normal {n} points inward");
        }
        for (int t = 0; t < moved.triangles.Length / 3; t++)
        {
            var face = Vector3.Normalize(FaceCross(moved, t));
            // All three corners are compared with the real face direction after the shear; normals
            // that were merely rotated along would fail here.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, moved.normals[moved.triangles[3 * t + k]]) > 0.9999f);
        }
        Assert.Equal(6.0, SignedVolume(moved), 3); // the scale's determinant is 1
        // With neither a tint nor vertex colours in any part, no colour array is made.
        Assert.Null(moved.colors);
    }

    [Fact]
    public void Combine_turns_mirrored_parts_round_and_bakes_colours()
    {
        var tinted = MeshFactory.Sphere(0.5f, 12, 6);
        tinted.colors = Enumerable.Repeat(new Color(0.5f, 1, 1), tinted.vertexCount).ToArray();
        var blue = Color.FromBytes(0, 215, 255);
        // Covers the three colour cases: a tint alone, a tint over vertex colours, and neither.
        // The parts stand clear of each other, so welding cannot join edges of different parts.
        var merged = MeshFactory.Combine(
            (MeshFactory.Cone(0.5f, 1, 12), Matrix4x4.CreateScale(-1, 1, 1), blue),
            (tinted, Matrix4x4.CreateTranslation(0, 2, 0), Color.red),
            (MeshFactory.Box(Vector3.One), Matrix4x4.CreateTranslation(3, 0, 0), null));

        // Scaling by -1 on one axis reverses the winding, so the cone's triangles must be turned
        // round again to agree with their normals.
        Assert.Empty(MisWound(merged));
        Assert.Empty(WatertightProblems(merged));
        // Mirroring and moving keep the volume, and the unit box adds 1. A cone left inside out
        // would be subtracted instead.
        double expected = SignedVolume(MeshFactory.Cone(0.5f, 1, 12)) + SignedVolume(tinted) + 1;
        Assert.Equal(expected, SignedVolume(merged), 4);

        var colours = merged.colors!;
        // Parts are appended in argument order, so the vertex counts mark where the colours of one
        // part end and the next begin.
        int cone = MeshFactory.Cone(0.5f, 1, 12).vertexCount;
        Assert.All(colours.Take(cone), c => Assert.Equal(blue, c));
        // Tint and vertex colour are multiplied by channel: (0.5, 1, 1) × (1, 0, 0) = (0.5, 0, 0).
        // The uncoloured box is filled with white, which leaves a product unchanged.
        Assert.All(colours.Skip(cone).Take(tinted.vertexCount), c => Assert.Equal(new Color(0.5f, 0, 0), c));
        Assert.All(colours.Skip(cone + tinted.vertexCount), c => Assert.Equal(Color.white, c));
    }

    [Fact]
    public void Rock_is_the_same_for_a_seed_and_different_across_seeds()
    {
        var a = MeshFactory.Rock(1, 2, 42);
        var b = MeshFactory.Rock(1, 2, 42);
        var c = MeshFactory.Rock(1, 2, 43);
        // Compares element by element with no tolerance: the same seed must repeat the rock
        // exactly.
        Assert.Equal(a.vertices, b.vertices);
        Assert.Equal(a.triangles, b.triangles);
        Assert.NotEqual(a.vertices, c.vertices);
        // 960 vertices: 20 triangles split into four twice, with three corners of their own each.
        Assert.Equal(20 * 16 * 3, a.vertexCount);

        // Lumpy but still about the radius asked for.
        var (min, max) = a.GetBounds();
        var size = max - min;
        // A ball of radius 1 would measure 2 along each axis; the range leaves room for lumps and
        // dents.
        Assert.All(new[] { size.X, size.Y, size.Z }, s => Assert.InRange(s, 1.0f, 2.8f));
        var distances = a.vertices.Select(v => v.Length()).ToArray();
        // On a plain ball all distances would be nearly equal, so the spread between the farthest
        // and the nearest vertex measures the lumps.
        Assert.True(distances.Max() - distances.Min() > 0.15f, "the rock is not lumpy");
    }

    /// <summary>
    /// One bad argument per entry, run only inside the assertion. Several sit on a border: the
    /// torus tube is exactly as thick as its ring, and the line of four points has enough corners
    /// but no area. NaN has its own entry because it fails every comparison, so a check like radius
    /// &lt;= 0 lets it pass. The zero scale has no inverse to transform normals with.
    /// </summary>
    private static readonly Dictionary<string, Action> invalidCalls = new()
    {
        ["box of zero size"] = () => MeshFactory.Box(new Vector3(1, 0, 1)),
        ["rounded box without segments"] = () => MeshFactory.RoundedBox(Vector3.One, 0.1f, 0),
        ["sphere of two segments"] = () => MeshFactory.Sphere(1, 2, 4),
        ["sphere of NaN radius"] = () => MeshFactory.Sphere(float.NaN, 8, 4),
        ["capsule of negative height"] = () => MeshFactory.Capsule(0.5f, -1, 8, 4),
        ["cone of no height"] = () => MeshFactory.Cone(1, 0, 8),
        ["torus thicker than its ring"] = () => MeshFactory.Torus(0.5f, 0.5f, 8, 8),
        ["plane without cells"] = () => MeshFactory.Plane(1, 1, 0, 1),
        ["outline of two points"] = () => MeshFactory.Extrude([new(0, 0), new(1, 0)], 1),
        ["outline in a line"] = () => MeshFactory.Extrude([new(0, 0), new(1, 0), new(2, 0), new(3, 0)], 1),
        ["outline of one repeated point"] = () => MeshFactory.Extrude([new(1, 1), new(1, 1), new(1, 1)], 1),
        ["lathe profile with negative radius"] = () => MeshFactory.Lathe([new(0, 0), new(-0.5f, 1)], 8),
        ["lathe profile of one point"] = () => MeshFactory.Lathe([new(0.5f, 0), new(0.5f, 0)], 8),
        ["tube path of one point"] = () => MeshFactory.Tube([new(1, 2, 3), new(1, 2, 3)], 0.1f, 8),
        ["combine nothing"] = () => MeshFactory.Combine(),
        ["combine with zero scale"] = () => MeshFactory.Combine((MeshFactory.Box(Vector3.One), Matrix4x4.CreateScale(0, 1, 1), null)),
        ["rock with too much detail"] = () => MeshFactory.Rock(1, 9, 0),
    };

    public static TheoryData<string> InvalidCalls()
    {
        var data = new TheoryData<string>();
        foreach (var name in invalidCalls.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(InvalidCalls))]
    public void Invalid_arguments_are_rejected(string call)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. Another kind, say
        // an index error from deep inside a generator, fails the test.
        Assert.ThrowsAny<ArgumentException>(invalidCalls[call]);
    }
}
