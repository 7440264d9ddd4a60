using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>Castle pieces: a pointed roof on posts to put over a tower top.</summary>
public static partial class Props
{
    /// <summary>
    /// A pointed, shingled roof on four posts, standing on a platform whose top centre is
    /// <paramref name="position"/> (a tower top): its rim is <paramref name="rimHeight"/> above that, its point
    /// <paramref name="peak"/> above the rim, <paramref name="radius"/> out from the centre. The posts stand at
    /// the front and back corners, clear of the flight plane, so a shot from under the rim flies out; the two
    /// slopes in the flight plane are solid: arrows stick in them and bullets stop.
    /// </summary>
    public static PropPiece TowerRoof(Vector3 position, float rimHeight = 1.95f, float peak = 1.1f, float radius = 1.0f, Color? color = null,
        Transform? parent = null)
    {
        if (radius < 0.3f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A roof needs a radius of 0.3 or more.");
        var root = Root("Tower Roof", position, 0f, parent);
        var rt = root.transform;
        var tint = color ?? Color.FromHex("#E8575A");
        ContentKit.Part(rt, "Roof", ContentKit.Cached($"tower roof {radius:0.##} {peak:0.##} {tint}", () => RoofMesh(radius, peak, tint)),
            ContentKit.Mat(Color.white, 0.25f), new Vector3(0f, rimHeight, 0f));

        // The two slopes across the flight plane, as thin boards from the rim up to the point.
        Collider? first = null;
        foreach (float side in new[] { -1f, 1f })
        {
            var from = new Vector2(side * radius, rimHeight);
            var to = new Vector2(0f, rimHeight + peak);
            var d = to - from;
            var slope = ContentKit.Node(rt, side < 0 ? "Left Slope" : "Right Slope", new Vector3((from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f, 0f),
                new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg));
            var box = slope.gameObject.AddComponent<BoxCollider>();
            box.size = new Vector3(d.Length(), 0.12f, radius * 1.6f);
            first ??= box;
        }

        // Posts at the front and back, a little inside the rim.
        var wood = ContentKit.Mat(ContentKit.WoodDark, 0.2f);
        var post = ContentKit.Cached($"roof post {rimHeight:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.12f, rimHeight, 0.12f), 0.03f, 2));
        float inset = radius * 0.55f;
        foreach (float x in new[] { -inset, inset })
            foreach (float z in new[] { -inset, inset })
                ContentKit.Part(rt, "Post", post, wood, new Vector3(x, rimHeight * 0.5f, z));
        return new PropPiece(root, first!, rt.TransformPoint(new Vector3(0f, rimHeight + peak, 0f)));
    }

    /// <summary>A cone of shingle rings in two shades of the tint, a rim band, and a gold knob on the point.</summary>
    private static Mesh RoofMesh(float radius, float peak, Color tint)
    {
        var dark = Color.Lerp(tint, ContentKit.Ink, 0.25f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        const int rings = 4;
        for (int i = 0; i < rings; i++)
        {
            // Each ring a short cone lapping over the one below it.
            float t0 = i / (float)rings, t1 = (i + 1) / (float)rings;
            float r0 = radius * (1f - t0) + 0.02f, r1 = radius * (1f - t1);
            float y0 = peak * t0, y1 = peak * t1;
            var ring = MeshFactory.Lathe([new Vector2(0f, y0 - 0.03f), new Vector2(r0 + 0.04f, y0 - 0.03f), new Vector2(r1 + 0.02f, y1 + 0.02f), new Vector2(0f, y1 + 0.02f)], 24, 30f);
            parts.Add((ring, Matrix4x4.Identity, i % 2 == 0 ? tint : dark));
        }
        parts.Add((MeshFactory.Torus(radius + 0.02f, 0.05f, 28, 6), PropKit.At(new Vector3(0f, 0f, 0f)), ContentKit.WoodDark));
        parts.Add((MeshFactory.Sphere(0.09f, 12, 8), PropKit.At(new Vector3(0f, peak + 0.06f, 0f)), Palette.Gold));
        return MeshFactory.Combine(parts.ToArray());
    }
}
