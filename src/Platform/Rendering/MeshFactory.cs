using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// Procedural low-poly meshes with normals and UVs for props and characters, centred on the origin unless
/// a method says otherwise. Every mesh follows the winding rule of <see cref="Mesh"/>: cross(v1 - v0,
/// v2 - v0) points out of the surface. Texture space: u runs to the right and v upward as a face is seen
/// from outside (0, 0 at its lower left), so an upright face seen by the camera reads the right way round.
/// Solids (box, rounded box, sphere, capsule, cylinder, cone, torus, extrusions, lathes of closed profiles,
/// capped tubes, rocks) are watertight: vertices are split for UV seams and hard edges only, so positions
/// still close up.
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// Corners of a lathe profile or an extrusion outline that turn by more than this (degrees) get a hard
    /// edge; gentler turns are shaded smooth, so curves drawn with a few points still look round.
    /// </summary>
    public const float DefaultCreaseAngle = 40f;

    // The six box faces: outward normal, then u (right) and v (up) as the face is seen from outside.
    // cross(v, u) = normal for each, which is the orientation MeshBuilder.Grid winds outward.
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] boxFaces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>A flat-shaded box: 6 faces of 4 vertices each, UVs 0..1 on every face.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size, nameof(size));
        var half = size * 0.5f;
        var b = new MeshBuilder();
        foreach (var (n, u, v) in boxFaces)
        {
            float hn = Extent(half, n), hu = Extent(half, u), hv = Extent(half, v);
            int first = b.vertexCount;
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 2; i++)
                    b.Vertex(n * hn + u * ((2 * i - 1) * hu) + v * ((2 * j - 1) * hv), n, new Vector2(i, j));
            b.Grid(first, 2, 2);
        }
        return b.ToMesh("Box");
    }

    /// <summary>
    /// A box of the given outer size whose edges and corners are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side; 0 gives a plain <see cref="Box"/>). <paramref name="segments"/>
    /// is the number of steps around each rounded edge; odd counts are rounded up to even, because each
    /// of the two faces meeting at an edge carries half of its curve.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments)
    {
        RequirePositive(size, nameof(size));
        RequireAtLeast(segments, 1, nameof(segments));
        if (float.IsNaN(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius is not a number.");
        var half = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= 0f)
        {
            var box = Box(size);
            box.name = "RoundedBox";
            return box;
        }

        // Each face is a grid laid on the sharp box; a grid point p is pushed onto the rounded surface by
        // clamping it into the inner core box and stepping out from the core by r towards p. Grid lines
        // in the rounded strips are spaced by equal angles (r·tan θ beyond the core), so the curve is even.
        int steps = (segments + 1) / 2;
        var core = half - new Vector3(r);
        float[] xs = RoundedCoordinates(half.X, core.X, r, steps);
        float[] ys = RoundedCoordinates(half.Y, core.Y, r, steps);
        float[] zs = RoundedCoordinates(half.Z, core.Z, r, steps);
        float[] Along(Vector3 axis) => MathF.Abs(axis.X) > 0.5f ? xs : MathF.Abs(axis.Y) > 0.5f ? ys : zs;

        var b = new MeshBuilder();
        foreach (var (n, u, v) in boxFaces)
        {
            float hn = Extent(half, n), hu = Extent(half, u), hv = Extent(half, v);
            // The coordinate lists are symmetric, so they serve an axis pointing either way.
            float[] cu = Along(u), cv = Along(v);
            int first = b.vertexCount;
            foreach (float bv in cv)
            {
                foreach (float au in cu)
                {
                    var p = n * hn + u * au + v * bv;
                    var inner = Vector3.Clamp(p, -core, core);
                    var normal = Vector3.Normalize(p - inner);
                    b.Vertex(inner + normal * r, normal, new Vector2((au + hu) / (2 * hu), (bv + hv) / (2 * hv)));
                }
            }
            b.Grid(first, cu.Length, cv.Length);
        }
        return b.ToMesh("RoundedBox");
    }

    /// <summary>
    /// Grid coordinates along one axis of a rounded box, ascending from -half to +half: the rounded strip
    /// (steps equal angles up to 45°, ending exactly on the sharp edge), the flat middle, the other strip.
    /// When the core is flat (radius = half) the middle collapses to one line instead of a zero-width strip.
    /// </summary>
    private static float[] RoundedCoordinates(float half, float core, float r, int steps)
    {
        var outer = new float[steps];
        for (int t = 1; t <= steps; t++)
            outer[t - 1] = t == steps ? half : core + r * MathF.Tan(MathF.PI / 4f * t / steps);

        var list = new List<float>(2 * steps + 2);
        for (int t = steps - 1; t >= 0; t--) list.Add(-outer[t]);
        list.Add(-core);
        if (core > 1e-6f) list.Add(core);
        list.AddRange(outer);
        return list.ToArray();
    }

    /// <summary>
    /// A UV sphere: <paramref name="segments"/> around Y (at least 3), <paramref name="rings"/> from pole to
    /// pole (at least 2). The u seam faces +Z.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        var rows = new List<ProfileRow>(rings + 1);
        for (int j = 0; j <= rings; j++)
        {
            // From the south pole (j = 0) up; the poles are set exactly so their rings collapse to a point.
            float phi = MathF.PI * (1f - (float)j / rings);
            float s = j == 0 || j == rings ? 0f : MathF.Sin(phi);
            float c = j == 0 ? -1f : j == rings ? 1f : MathF.Cos(phi);
            rows.Add(new ProfileRow(radius * s, radius * c, s, c, (float)j / rings));
        }
        var b = new MeshBuilder();
        Revolve(b, rows, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A capsule along Y: <paramref name="height"/> is the total height including both caps (clamped up to
    /// 2·radius, which gives a sphere). <paramref name="rings"/> is the number of rings in each half-sphere.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments, int rings)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 1, nameof(rings));
        height = MathF.Max(height, 2f * radius);
        float straight = height * 0.5f - radius; // half the length of the cylindrical middle

        // South pole up to the lower equator, then the upper equator up to the north pole; the strip
        // between the two equators is the straight middle (none when the capsule is a sphere).
        var rows = new List<ProfileRow>(2 * rings + 2);
        void Row(float s, float c, float centreY)
        {
            float y = centreY + radius * c;
            rows.Add(new ProfileRow(radius * s, y, s, c, (y + height * 0.5f) / height));
        }
        for (int j = 0; j <= rings; j++)
        {
            var (s, c) = QuarterTurn(j, rings);
            Row(s, -c, -straight);
        }
        for (int j = 0; j <= rings; j++)
        {
            var (s, c) = QuarterTurn(j, rings);
            Row(c, s, straight);
        }
        var b = new MeshBuilder();
        Revolve(b, rows, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A capped cylinder along Y, smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        float h = height * 0.5f;
        var b = new MeshBuilder();
        Revolve(b, [new ProfileRow(radius, -h, 1f, 0f, 0f), new ProfileRow(radius, h, 1f, 0f, 1f)], segments);
        Disc(b, h, radius, up: true, segments);
        Disc(b, -h, radius, up: false, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone along Y: the base (capped) at -height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        float h = height * 0.5f;
        float slant = MathF.Sqrt(radius * radius + height * height);
        float nr = height / slant, ny = radius / slant; // the side normal in the (radial, y) plane

        var b = new MeshBuilder();
        int ring = b.vertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var d = Around(i, segments);
            b.Vertex(d * radius - Vector3.UnitY * h, d * nr + Vector3.UnitY * ny, new Vector2((float)i / segments, 0f));
        }
        // One tip vertex per side triangle, its normal taken at the middle of that triangle, so the
        // shading stays smooth up to the point instead of pinching to a single normal.
        int tip = b.vertexCount;
        for (int i = 0; i < segments; i++)
        {
            var d = Radial(MathF.Tau * (i + 0.5f) / segments);
            b.Vertex(Vector3.UnitY * h, d * nr + Vector3.UnitY * ny, new Vector2((i + 0.5f) / segments, 1f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(ring + i, tip + i, ring + i + 1);
        Disc(b, -h, radius, up: false, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>
    /// A torus lying in the XZ plane around Y: <paramref name="majorRadius"/> to the centre of the tube,
    /// <paramref name="minorRadius"/> (smaller) of the tube itself.
    /// </summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments, int minorSegments)
    {
        RequirePositive(majorRadius, nameof(majorRadius));
        RequirePositive(minorRadius, nameof(minorRadius));
        if (minorRadius >= majorRadius)
            throw new ArgumentOutOfRangeException(nameof(minorRadius), minorRadius, "The tube must be thinner than the ring's radius.");
        RequireAtLeast(majorSegments, 3, nameof(majorSegments));
        RequireAtLeast(minorSegments, 3, nameof(minorSegments));

        // Revolve the tube's circle, walked counter-clockwise in the (radial, y) plane starting on the inner
        // side; the last row repeats the first exactly so the v seam closes.
        var rows = new List<ProfileRow>(minorSegments + 1);
        for (int j = 0; j <= minorSegments; j++)
        {
            float phi = -MathF.PI + MathF.Tau * (j % minorSegments) / minorSegments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            rows.Add(new ProfileRow(majorRadius + minorRadius * c, minorRadius * s, c, s, (float)j / minorSegments));
        }
        var b = new MeshBuilder();
        Revolve(b, rows, majorSegments);
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A flat plane at y = 0 facing +Y, <paramref name="width"/> along X and <paramref name="depth"/> along
    /// Z, split into a grid (at least 1 × 1 cells) for lighting or deformation. u follows +X, v follows +Z.
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisionsX, int subdivisionsZ)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequireAtLeast(subdivisionsX, 1, nameof(subdivisionsX));
        RequireAtLeast(subdivisionsZ, 1, nameof(subdivisionsZ));
        var b = new MeshBuilder();
        for (int j = 0; j <= subdivisionsZ; j++)
        {
            for (int i = 0; i <= subdivisionsX; i++)
            {
                float u = (float)i / subdivisionsX, v = (float)j / subdivisionsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        b.Grid(0, subdivisionsX + 1, subdivisionsZ + 1);
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A rectangle at z = 0 facing -Z, toward a camera in front of the scene, for sprites and billboards:
    /// u runs along +X (the viewer's right) and v along +Y.
    /// </summary>
    public static Mesh Quad(float width, float height)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        var b = new MeshBuilder();
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
                b.Vertex(new Vector3((i - 0.5f) * width, (j - 0.5f) * height, 0f), -Vector3.UnitZ, new Vector2(i, j));
        b.Grid(0, 2, 2);
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// A closed outline in the XY plane (either winding, convex or concave but not self-crossing; a repeated
    /// closing point, duplicates and straight-through points are dropped) extruded along Z from -depth/2 to
    /// +depth/2. The caps are ear-clipped; side corners sharper than <paramref name="creaseAngle"/> degrees
    /// are hard edges, gentler ones smooth. The front cap faces -Z, toward the camera.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, float creaseAngle = DefaultCreaseAngle)
    {
        ArgumentNullException.ThrowIfNull(outline);
        RequirePositive(depth, nameof(depth));
        var poly = CleanOutline(outline);
        int n = poly.Count;
        float hz = depth * 0.5f;
        float cosCrease = MathF.Cos(creaseAngle * MathF.PI / 180f);

        // Outward normal of each edge k (poly[k] -> poly[k + 1]); the outline is counter-clockwise now, so
        // outward is the edge direction turned clockwise.
        var edgeNormal = new Vector2[n];
        var along = new float[n + 1]; // perimeter length up to each point, for the side u
        for (int k = 0; k < n; k++)
        {
            var e = poly[(k + 1) % n] - poly[k];
            along[k + 1] = along[k] + e.Length();
            e = Vector2.Normalize(e);
            edgeNormal[k] = new Vector2(e.Y, -e.X);
        }
        Vector2 CornerNormal(int k, int edge)
        {
            Vector2 before = edgeNormal[(k - 1 + n) % n], after = edgeNormal[k % n];
            return Vector2.Dot(before, after) > cosCrease ? Vector2.Normalize(before + after) : edgeNormal[edge];
        }

        var b = new MeshBuilder();
        for (int k = 0; k < n; k++)
        {
            Vector2 a = poly[k], c = poly[(k + 1) % n];
            Vector2 na = CornerNormal(k, k), nc = CornerNormal((k + 1) % n, k);
            float ua = along[k] / along[n], uc = along[k + 1] / along[n];
            int a0 = b.Vertex(new Vector3(a, -hz), new Vector3(na, 0f), new Vector2(ua, 0f));
            int c0 = b.Vertex(new Vector3(c, -hz), new Vector3(nc, 0f), new Vector2(uc, 0f));
            int c1 = b.Vertex(new Vector3(c, hz), new Vector3(nc, 0f), new Vector2(uc, 1f));
            int a1 = b.Vertex(new Vector3(a, hz), new Vector3(na, 0f), new Vector2(ua, 1f));
            // cross(edge, +Z) is the outward edge normal, which fixes this order.
            b.Triangle(a0, c0, c1);
            b.Triangle(a0, c1, a1);
        }

        var caps = EarClip(poly);
        var min = poly[0];
        var max = poly[0];
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var span = max - min;
        for (int side = 0; side < 2; side++)
        {
            bool front = side == 0; // front: z = -depth/2, facing -Z, seen with +X on the right
            int first = b.vertexCount;
            foreach (var p in poly)
            {
                var t = (p - min) / span;
                b.Vertex(new Vector3(p, front ? -hz : hz), front ? -Vector3.UnitZ : Vector3.UnitZ,
                    new Vector2(front ? t.X : 1f - t.X, t.Y));
            }
            // Ear-clipped triangles are counter-clockwise in XY, so cross points along +Z: the back as is.
            foreach (var (i0, i1, i2) in caps)
            {
                if (front) b.Triangle(first + i0, first + i2, first + i1);
                else b.Triangle(first + i0, first + i1, first + i2);
            }
        }
        return b.ToMesh("Extrude");
    }

    /// <summary>
    /// Revolves a (radius, y) profile around Y with <paramref name="segments"/> steps. Either direction of
    /// the profile gives outward normals; a profile that starts and ends on the axis (radius 0) makes a
    /// closed solid. Corners sharper than <paramref name="creaseAngle"/> degrees get a hard edge.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, float creaseAngle = DefaultCreaseAngle)
    {
        ArgumentNullException.ThrowIfNull(profile);
        RequireAtLeast(segments, 3, nameof(segments));
        var pts = new List<Vector2>(profile.Count);
        foreach (var p in profile)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < -1e-6f)
                throw new ArgumentException($"Lathe profile point {p} must be finite with a radius of 0 or more.", nameof(profile));
            var q = new Vector2(MathF.Max(p.X, 0f), p.Y);
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-12f) pts.Add(q);
        }
        if (pts.Count < 2) throw new ArgumentException("A lathe profile needs at least two distinct points.", nameof(profile));

        // Outward means the profile runs counter-clockwise in the (radius, y) plane when closed along the
        // axis, e.g. up the outside from the bottom; a clockwise one is turned round.
        if (SignedArea(pts) < 0f) pts.Reverse();

        int count = pts.Count;
        float cosCrease = MathF.Cos(creaseAngle * MathF.PI / 180f);
        var segNormal = new Vector2[count - 1];
        var along = new float[count];
        for (int k = 0; k + 1 < count; k++)
        {
            var t = pts[k + 1] - pts[k];
            along[k + 1] = along[k] + t.Length();
            t = Vector2.Normalize(t);
            segNormal[k] = new Vector2(t.Y, -t.X);
        }

        // A ring on the axis is a single point: its neighbour "across the axis" is the mirrored segment.
        // A blunt end (a dome) gets the axis normal so it shades round; a sharp tip keeps its slope.
        Vector2 AxisEnd(Vector2 n) => n.Y * n.Y - n.X * n.X > cosCrease ? new Vector2(0f, MathF.Sign(n.Y)) : n;

        var rows = new List<ProfileRow>(count * 2);
        void Row(int k, Vector2 n) => rows.Add(new ProfileRow(pts[k].X, pts[k].Y, n.X, n.Y, along[k] / along[count - 1]));
        for (int k = 0; k < count; k++)
        {
            bool onAxis = pts[k].X <= 1e-6f;
            if (k == 0) Row(k, onAxis ? AxisEnd(segNormal[0]) : segNormal[0]);
            else if (k == count - 1) Row(k, onAxis ? AxisEnd(segNormal[k - 1]) : segNormal[k - 1]);
            else if (Vector2.Dot(segNormal[k - 1], segNormal[k]) > cosCrease) Row(k, Vector2.Normalize(segNormal[k - 1] + segNormal[k]));
            else
            {
                // A hard edge: two rings at the same place; the strip between them has no area and is skipped.
                Row(k, segNormal[k - 1]);
                Row(k, segNormal[k]);
            }
        }
        var b = new MeshBuilder();
        Revolve(b, rows, segments);
        return b.ToMesh("Lathe");
    }

    /// <summary>
    /// A round tube of <paramref name="radius"/> swept along a polyline (at least two distinct points).
    /// The cross-section is carried along without twisting, bends are mitred so the tube keeps its
    /// thickness, and the ends are closed with flat caps unless <paramref name="capped"/> is false.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int segments, bool capped = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        var pts = new List<Vector3>(path.Count);
        foreach (var p in path)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Tube path point {p} is not finite.", nameof(path));
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        }
        if (pts.Count < 2) throw new ArgumentException("A tube path needs at least two distinct points.", nameof(path));

        int n = pts.Count;
        var dir = new Vector3[n - 1];
        var along = new float[n];
        for (int k = 0; k + 1 < n; k++)
        {
            var d = pts[k + 1] - pts[k];
            along[k + 1] = along[k] + d.Length();
            dir[k] = Vector3.Normalize(d);
        }

        // Each straight segment carries one frame, handed on from segment to segment by the smallest
        // rotation (parallel transport), so the tube does not twist. A joint's ring is the incoming
        // segment's section seen in the miter plane halfway between the two segments: its frame turned
        // half way (below) and stretched across the bend, so both rings of a segment are cuts of one prism.
        var segmentNormal = new Vector3[n - 1];
        segmentNormal[0] = Perpendicular(dir[0]);
        for (int k = 1; k + 1 < n; k++) segmentNormal[k] = Transport(segmentNormal[k - 1], dir[k - 1], dir[k]);

        var b = new MeshBuilder();
        int first = b.vertexCount;
        for (int k = 0; k < n; k++)
        {
            Vector3 tangent, normal;
            if (k == 0) (tangent, normal) = (dir[0], segmentNormal[0]);
            else if (k == n - 1) (tangent, normal) = (dir[n - 2], segmentNormal[n - 2]);
            else
            {
                var sum = dir[k - 1] + dir[k];
                tangent = sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : dir[k];
                normal = Transport(segmentNormal[k - 1], dir[k - 1], tangent);
            }
            // With binormal = cross(normal, tangent), going round the ring is "right" seen from outside.
            var binormal = Vector3.Cross(normal, tangent);

            // Stretch the ring across the bend by 1 / cos(half the bend): the mitred section of a tube.
            Vector3 bend = Vector3.Zero;
            float stretch = 1f;
            if (k > 0 && k < n - 1)
            {
                var turn = dir[k] - dir[k - 1];
                if (turn.LengthSquared() > 1e-12f)
                {
                    bend = Vector3.Normalize(turn);
                    stretch = 1f / MathF.Max(Vector3.Dot(tangent, dir[k]), 0.25f);
                }
            }

            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * (i % segments) / segments;
                var radial = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                var offset = radial * radius;
                offset += bend * (Vector3.Dot(offset, bend) * (stretch - 1f));
                b.Vertex(pts[k] + offset, radial, new Vector2((float)i / segments, along[k] / along[n - 1]));
            }
        }
        b.Grid(first, segments + 1, n);

        if (capped)
        {
            TubeCap(b, first, segments, pts[0], -dir[0], reverse: false);
            TubeCap(b, first + (n - 1) * (segments + 1), segments, pts[n - 1], dir[n - 2], reverse: true);
        }
        return b.ToMesh("Tube");
    }

    /// <summary>
    /// Merges several meshes into one, each moved by its transform (row-vector, v * M) and optionally tinted
    /// with a baked vertex colour (multiplied with its own vertex colours, if any). Normals go through the
    /// inverse transpose so they stay perpendicular under non-uniform scale; a mirroring transform has its
    /// triangles turned round so they still face out. Vertex colours are written only when some part has them.
    /// </summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform, Color? color)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) throw new ArgumentException("Nothing to combine.", nameof(parts));
        int vertexTotal = 0, indexTotal = 0;
        bool anyColour = false;
        foreach (var (mesh, _, color) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh, nameof(parts));
            if (mesh.normals.Length != mesh.vertices.Length)
                throw new ArgumentException($"Mesh '{mesh.name}' has {mesh.normals.Length} normals for {mesh.vertices.Length} vertices.", nameof(parts));
            vertexTotal += mesh.vertices.Length;
            indexTotal += mesh.triangles.Length;
            anyColour |= color.HasValue || mesh.colors != null;
        }

        var positions = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uvs = new Vector2[vertexTotal];
        var colours = anyColour ? new Color[vertexTotal] : null;
        var triangles = new int[indexTotal];
        int vo = 0, io = 0;
        foreach (var (mesh, transform, color) in parts)
        {
            if (!Matrix4x4.Invert(transform, out var inverse))
                throw new ArgumentException($"The transform for mesh '{mesh.name}' cannot be inverted (zero scale?).", nameof(parts));
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = transform.GetDeterminant() < 0f;
            bool ownColours = mesh.colors != null && mesh.colors.Length == mesh.vertices.Length;
            bool ownUvs = mesh.uv.Length == mesh.vertices.Length;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                positions[vo + i] = Vector3.Transform(mesh.vertices[i], transform);
                var nrm = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
                normals[vo + i] = nrm.LengthSquared() > 1e-20f ? Vector3.Normalize(nrm) : Vector3.UnitY;
                uvs[vo + i] = ownUvs ? mesh.uv[i] : Vector2.Zero;
                if (colours != null)
                {
                    var own = ownColours ? mesh.colors![i] : Color.white;
                    colours[vo + i] = color.HasValue ? color.Value * own : own;
                }
            }
            for (int t = 0; t + 2 < mesh.triangles.Length; t += 3)
            {
                triangles[io + t] = vo + mesh.triangles[t];
                triangles[io + t + 1] = vo + mesh.triangles[mirrored ? t + 2 : t + 1];
                triangles[io + t + 2] = vo + mesh.triangles[mirrored ? t + 1 : t + 2];
            }
            vo += mesh.vertices.Length;
            io += mesh.triangles.Length;
        }
        return new Mesh("Combined") { vertices = positions, normals = normals, uv = uvs, colors = colours, triangles = triangles };
    }

    /// <summary>
    /// A lumpy boulder about <paramref name="radius"/> across each way (a little flattened, lumps up to about
    /// a quarter of the radius), faceted: an icosphere subdivided <paramref name="detail"/> times (0..5;
    /// 20·4^detail facets) pushed in and out by seeded noise. The same seed always gives the same rock.
    /// </summary>
    public static Mesh Rock(float radius, int detail, int seed)
    {
        RequirePositive(radius, nameof(radius));
        if (detail < 0 || detail > 5) throw new ArgumentOutOfRangeException(nameof(detail), detail, "Detail must be 0..5.");

        var (dirs, faces) = Icosphere(detail);
        // Per-seed proportions and a far-off noise sample, so rocks differ in shape and not just in bumps.
        var random = new Random(seed);
        float Range(float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();
        var squash = new Vector3(Range(0.9f, 1.1f), Range(0.7f, 0.85f), Range(0.9f, 1.1f));
        var offset = new Vector3(Range(-100f, 100f), Range(-100f, 100f), Range(-100f, 100f));
        var points = new Vector3[dirs.Count];
        for (int i = 0; i < dirs.Count; i++)
        {
            float lump = 1f + 0.25f * Noise.Fractal(dirs[i] * 1.4f + offset, seed, 3);
            points[i] = dirs[i] * (radius * lump) * squash;
        }

        // One vertex per facet corner with the facet's normal: the chipped, faceted look of a toy rock.
        var b = new MeshBuilder();
        foreach (var (i0, i1, i2) in faces)
        {
            Vector3 p0 = points[i0], p1 = points[i1], p2 = points[i2];
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            int first = b.vertexCount;
            b.Vertex(p0, n, SphericalUv(dirs[i0]));
            b.Vertex(p1, n, SphericalUv(dirs[i1]));
            b.Vertex(p2, n, SphericalUv(dirs[i2]));
            b.Triangle(first, first + 1, first + 2);
        }
        return b.ToMesh("Rock");
    }

    // ---- shared pieces -------------------------------------------------------------------------------

    /// <summary>One ring of a surface of revolution: its radius and height, the normal in the (radial, y) plane, v.</summary>
    private readonly record struct ProfileRow(float r, float y, float nr, float ny, float v);

    /// <summary>The horizontal direction at an angle around Y: +Z at 0, turning so u goes right seen from outside.</summary>
    private static Vector3 Radial(float angle) => new(-MathF.Sin(angle), 0f, MathF.Cos(angle));

    /// <summary>Step i of n around Y; step n repeats step 0 exactly so seams close bit for bit.</summary>
    private static Vector3 Around(int i, int n) => Radial(MathF.Tau * (i % n) / n);

    /// <summary>Sine and cosine of step j of n over a quarter turn, exact at both ends so caps meet their rims.</summary>
    private static (float sin, float cos) QuarterTurn(int j, int n) =>
        j == 0 ? (0f, 1f) : j == n ? (1f, 0f) : (MathF.Sin(MathF.PI / 2f * j / n), MathF.Cos(MathF.PI / 2f * j / n));

    /// <summary>Sweeps the rows (bottom to top, outside on the right of the walk) round Y as one strip.</summary>
    private static void Revolve(MeshBuilder b, IReadOnlyList<ProfileRow> rows, int segments)
    {
        int first = b.vertexCount;
        foreach (var row in rows)
        {
            for (int i = 0; i <= segments; i++)
            {
                var d = Around(i, segments);
                b.Vertex(d * row.r + Vector3.UnitY * row.y, d * row.nr + Vector3.UnitY * row.ny,
                    new Vector2((float)i / segments, row.v));
            }
        }
        b.Grid(first, segments + 1, rows.Count);
    }

    /// <summary>A flat cap at height y facing up or down, with the same rim positions as <see cref="Revolve"/>.</summary>
    private static void Disc(MeshBuilder b, float y, float radius, bool up, int segments)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int rim = b.vertexCount;
        for (int i = 0; i < segments; i++)
        {
            var d = Around(i, segments);
            // Planar UVs as the cap is seen from outside: from above +Z is up, from below -Z is.
            b.Vertex(d * radius + Vector3.UnitY * y, normal, new Vector2(0.5f + 0.5f * d.X, 0.5f + (up ? 0.5f : -0.5f) * d.Z));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = rim + i, c = rim + (i + 1) % segments;
            // Walking the rim by increasing angle turns clockwise seen from above.
            if (up) b.Triangle(centre, c, a);
            else b.Triangle(centre, a, c);
        }
    }

    /// <summary>A flat end cap for a tube, fanned from the centre over the ring that starts at <paramref name="ring"/>.</summary>
    private static void TubeCap(MeshBuilder b, int ring, int segments, Vector3 centre, Vector3 facing, bool reverse)
    {
        int c = b.Vertex(centre, facing, new Vector2(0.5f, 0.5f));
        int rim = b.vertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.Vertex(b.positions[ring + i], facing, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        // The ring runs so that (centre, i, i + 1) faces back along the path: right for the start cap.
        for (int i = 0; i < segments; i++)
        {
            int p = rim + i, q = rim + (i + 1) % segments;
            if (reverse) b.Triangle(c, q, p);
            else b.Triangle(c, p, q);
        }
    }

    /// <summary>Any unit vector perpendicular to the given unit direction.</summary>
    private static Vector3 Perpendicular(Vector3 d)
    {
        var helper = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(helper - d * Vector3.Dot(helper, d));
    }

    /// <summary>
    /// Carries a frame vector from one tangent to the next by the smallest rotation between them
    /// (parallel transport), so a swept section does not twist along the path.
    /// </summary>
    private static Vector3 Transport(Vector3 normal, Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float sin = axis.Length();
        if (sin > 1e-6f)
            normal = Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, Vector3.Dot(from, to))));
        normal -= to * Vector3.Dot(normal, to); // remove drift so the frame stays square
        return normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Perpendicular(to);
    }

    /// <summary>Unit-sphere points and outward-wound faces of an icosahedron split <paramref name="detail"/> times.</summary>
    private static (List<Vector3> dirs, List<(int, int, int)> faces) Icosphere(int detail)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var dirs = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < dirs.Count; i++) dirs[i] = Vector3.Normalize(dirs[i]);
        int[] ico =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var faces = new List<(int, int, int)>(20);
        for (int i = 0; i < ico.Length; i += 3)
        {
            int a = ico[i], b = ico[i + 1], c = ico[i + 2];
            // Wind each face outward: on a convex shape round the origin the normal points away from it.
            var n = Vector3.Cross(dirs[b] - dirs[a], dirs[c] - dirs[a]);
            faces.Add(Vector3.Dot(n, dirs[a] + dirs[b] + dirs[c]) > 0f ? (a, b, c) : (a, c, b));
        }

        for (int level = 0; level < detail; level++)
        {
            // Split every triangle in four; shared edges share their midpoint so the sphere stays closed.
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!midpoints.TryGetValue(key, out int m))
                {
                    m = dirs.Count;
                    dirs.Add(Vector3.Normalize(dirs[a] + dirs[b]));
                    midpoints[key] = m;
                }
                return m;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return (dirs, faces);
    }

    private static Vector2 SphericalUv(Vector3 d) =>
        new(0.5f + MathF.Atan2(d.X, d.Z) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);

    // ---- outlines --------------------------------------------------------------------------------------

    /// <summary>
    /// The outline as a counter-clockwise polygon without repeated or straight-through points; throws if
    /// fewer than three corners or no area remain.
    /// </summary>
    private static List<Vector2> CleanOutline(IReadOnlyList<Vector2> outline)
    {
        var poly = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Outline point {p} is not finite.", nameof(outline));
            if (poly.Count == 0 || Vector2.DistanceSquared(poly[^1], p) > 1e-12f) poly.Add(p);
        }
        if (poly.Count > 1 && Vector2.DistanceSquared(poly[0], poly[^1]) <= 1e-12f) poly.RemoveAt(poly.Count - 1);

        // Points on a straight line between their neighbours add nothing but slivers; a spike back onto
        // itself is dropped the same way. Repeat until no such point is left.
        bool removed = true;
        while (removed && poly.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < poly.Count && poly.Count >= 3; i++)
            {
                Vector2 prev = poly[(i - 1 + poly.Count) % poly.Count], p = poly[i], next = poly[(i + 1) % poly.Count];
                Vector2 e0 = p - prev, e1 = next - p;
                if (MathF.Abs(Cross(e0, e1)) <= 1e-6f * e0.Length() * e1.Length() || e1.LengthSquared() <= 1e-12f)
                {
                    poly.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }
        if (poly.Count < 3) throw new ArgumentException("An outline needs at least three corners that are not in a line.", nameof(outline));
        float area = SignedArea(poly);
        if (MathF.Abs(area) < 1e-10f) throw new ArgumentException("The outline encloses no area.", nameof(outline));
        if (area < 0f) poly.Reverse();
        return poly;
    }

    /// <summary>
    /// Triangulates a simple counter-clockwise polygon by ear clipping: repeatedly cut off a convex corner
    /// whose triangle holds no other corner. Triangles come out counter-clockwise (indices into the polygon).
    /// </summary>
    private static List<(int, int, int)> EarClip(List<Vector2> poly)
    {
        var result = new List<(int, int, int)>(poly.Count - 2);
        var left = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) left.Add(i);

        // Corners on an ear's edge count as inside (within a tolerance scaled to the outline's size), so a
        // cut never runs along or through another corner.
        var min = poly[0];
        var max = poly[0];
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float tolerance = 1e-7f * (max - min).LengthSquared();

        bool warned = false;
        int start = 0;
        while (left.Count > 3)
        {
            int count = left.Count, ear = -1;
            // Resume after the last cut, which spreads the cuts round the outline instead of fanning.
            for (int s = 0; s < count && ear < 0; s++)
            {
                int i = (start + s) % count;
                if (IsEar(poly, left, i, tolerance)) ear = i;
            }
            if (ear < 0)
            {
                // Only a self-crossing (or numerically knotted) outline gets here: cut the most convex corner
                // so the cap is still filled, and say so once.
                if (!warned) { Log.Warning($"Extrude: outline of {poly.Count} points crosses itself; its cap may overlap."); warned = true; }
                float best = float.NegativeInfinity;
                for (int i = 0; i < count; i++)
                {
                    float c = Corner(poly, left, i);
                    if (c > best) { best = c; ear = i; }
                }
            }
            int prev = left[(ear - 1 + count) % count], next = left[(ear + 1) % count];
            if (Corner(poly, left, ear) > 0f) result.Add((prev, left[ear], next));
            left.RemoveAt(ear);
            start = ear % left.Count;
        }
        if (Corner(poly, left, 1) > 0f) result.Add((left[0], left[1], left[2]));
        return result;
    }

    /// <summary>Twice the signed area of the corner at left[i] with its neighbours; positive when convex.</summary>
    private static float Corner(List<Vector2> poly, List<int> left, int i)
    {
        int count = left.Count;
        Vector2 a = poly[left[(i - 1 + count) % count]], b = poly[left[i]], c = poly[left[(i + 1) % count]];
        return Cross(b - a, c - b);
    }

    private static bool IsEar(List<Vector2> poly, List<int> left, int i, float tolerance)
    {
        int count = left.Count;
        int ia = left[(i - 1 + count) % count], ib = left[i], ic = left[(i + 1) % count];
        Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
        if (Cross(b - a, c - b) <= tolerance) return false; // reflex or flat corner
        foreach (int j in left)
        {
            if (j == ia || j == ib || j == ic) continue;
            var p = poly[j];
            if (Cross(b - a, p - a) >= -tolerance && Cross(c - b, p - b) >= -tolerance && Cross(a - c, p - c) >= -tolerance)
                return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Shoelace area of a closed polygon: positive when counter-clockwise (x right, y up).</summary>
    private static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float sum = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    // ---- argument checks -------------------------------------------------------------------------------

    private static float Extent(Vector3 half, Vector3 axis) => MathF.Abs(Vector3.Dot(half, axis));

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive, finite number.");
    }

    private static void RequirePositive(Vector3 value, string name)
    {
        if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            throw new ArgumentOutOfRangeException(name, value, "Every component must be a positive, finite number.");
    }

    private static void RequireAtLeast(int value, int min, string name)
    {
        if (value < min) throw new ArgumentOutOfRangeException(name, value, $"Must be at least {min}.");
    }

    /// <summary>Outline of a star with <paramref name="points"/> tips (first tip up), for <see cref="Extrude"/>.</summary>
    public static List<Vector2> StarOutline(int points, float outer, float inner)
    {
        var list = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return list;
    }
}
