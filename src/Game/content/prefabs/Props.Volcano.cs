using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>The parts of a gong, as <see cref="Props.Gong"/> builds it.</summary>
public sealed class GongProp
{
    public required GameObject root;
    /// <summary>Tagged "ReflectWall": its up is the normal shots turn about.</summary>
    public required GameObject wall;
    public required BoxCollider collider;
    public required Vector3 normal;
}

public static partial class Props
{
    private static readonly Color Bronze = Color.FromHex("#E0A040");
    private static readonly Color BronzeDark = Color.FromHex("#A8692A");
    private static readonly Color Char = Color.FromHex("#4A3A44");
    private static readonly Color Ember = Color.FromHex("#FF8A3C");

    /// <summary>
    /// A plank footbridge across a channel, <paramref name="span"/> long along x and
    /// <paramref name="width"/> wide along z, its deck just above the floor. Planks between local x
    /// <paramref name="gapFrom"/> and <paramref name="gapTo"/> are burnt away (charred, glowing stubs at
    /// the edges of the hole); equal values make an intact bridge. A look only: what is safe to cross is
    /// decided by where the lava's trigger lies.
    /// </summary>
    public static GameObject PlankBridge(Vector3 center, float span, float width = 1.3f, float gapFrom = 0f, float gapTo = 0f, Transform? parent = null)
    {
        var root = Root("Plank Bridge", center, 0f, parent);
        var batch = new MeshBatch();
        var rng = new Random(11);
        const float pitch = 0.27f, deckY = 0.06f;
        var plank = ContentKit.Cached($"bridge plank {width:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.23f, 0.08f, width), 0.025f, 2));
        bool hole = gapTo > gapFrom;
        for (float x = -span * 0.5f + pitch * 0.5f; x < span * 0.5f; x += pitch)
        {
            if (hole && x > gapFrom - 0.1f && x < gapTo + 0.1f) continue;
            bool edge = hole && (MathF.Abs(x - gapFrom) < pitch * 1.2f || MathF.Abs(x - gapTo) < pitch * 1.2f);
            var c = edge ? Color.Lerp(Char, ContentKit.WoodDark, 0.3f) : Color.Lerp(ContentKit.Wood, ContentKit.WoodDark, 0.15f + 0.3f * (float)rng.NextDouble());
            batch.Add(plank, PropKit.Trs(new Vector3(x, deckY, 0f), new Vector3(0f, R(rng, -3f, 3f), 0f), Vector3.One), c, 0.2f);
            if (edge)
            {
                // A glowing burnt end facing the hole.
                float toward = x < gapFrom + 0.01f ? 1f : -1f;
                batch.Add(MeshFactory.Box(new Vector3(0.04f, 0.085f, width * 0.8f)), PropKit.At(new Vector3(x + toward * 0.11f, deckY, 0f)), Ember, 0f, shadows: false, unlit: true);
            }
        }
        if (hole)
        {
            // A burnt plank hanging from the near edge down into the lava, glowing at its tip.
            float hx = gapFrom + 0.12f;
            batch.Add(plank, PropKit.Trs(new Vector3(hx, -0.02f, 0.12f), new Vector3(8f, 0f, -32f), new Vector3(1f, 1f, 0.55f)), Char, 0.2f);
            batch.Add(MeshFactory.Box(new Vector3(0.05f, 0.09f, width * 0.45f)), PropKit.Trs(new Vector3(hx + 0.1f, -0.08f, 0.12f), new Vector3(8f, 0f, -32f), Vector3.One), Ember, 0f, shadows: false, unlit: true);
        }
        // Stringers under the planks along both edges; broken at the hole.
        foreach (float z in new[] { -width * 0.5f + 0.08f, width * 0.5f - 0.08f })
        {
            var pieces = hole ? new[] { (-span * 0.5f, gapFrom - 0.05f), (gapTo + 0.05f, span * 0.5f) } : new[] { (-span * 0.5f, span * 0.5f) };
            foreach (var (a, b) in pieces)
            {
                if (b - a < 0.05f) continue;
                batch.Add(MeshFactory.RoundedBox(new Vector3(b - a, 0.08f, 0.1f), 0.02f, 2), PropKit.At(new Vector3((a + b) * 0.5f, 0.02f, z)), ContentKit.WoodDark, 0.2f);
            }
            // Posts at both ends with a sagging rope rail; the rail over the hole hangs burnt through.
            foreach (float x in new[] { -span * 0.5f, span * 0.5f })
            {
                batch.Add(MeshFactory.RoundedBox(new Vector3(0.12f, 0.8f, 0.12f), 0.03f, 2), PropKit.At(new Vector3(x, 0.4f, z)), ContentKit.WoodDark, 0.2f);
                batch.Add(MeshFactory.Sphere(0.08f, 10, 6), PropKit.At(new Vector3(x, 0.82f, z)), ContentKit.Wood, 0.2f);
            }
            var rail = new List<Vector3>();
            float end = hole ? gapFrom - 0.1f : span * 0.5f;
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f, x = Mathf.Lerp(-span * 0.5f, end, t);
                rail.Add(new Vector3(x, 0.74f - MathF.Sin(t * MathF.PI) * 0.16f - (hole ? t * t * 0.4f : 0f), z));
            }
            batch.Add(MeshFactory.Tube(rail, 0.025f, 6), Matrix4x4.Identity, ContentKit.Rope, 0.15f);
            if (hole)
            {
                var rest = new List<Vector3>();
                for (int i = 0; i <= 6; i++)
                {
                    float t = i / 6f, x = Mathf.Lerp(gapTo + 0.1f, span * 0.5f, t);
                    rest.Add(new Vector3(x, 0.74f - (1f - t) * (1f - t) * 0.4f - MathF.Sin(t * MathF.PI) * 0.08f, z));
                }
                batch.Add(MeshFactory.Tube(rest, 0.025f, 6), Matrix4x4.Identity, ContentKit.Rope, 0.15f);
            }
        }
        batch.Build(root.transform, "Bridge");
        if (hole) HoleFlames(root.transform, new Vector3((gapFrom + gapTo) * 0.5f, 0.05f, 0f), gapTo - gapFrom, width);
        return root;
    }

    /// <summary>Low flames licking up out of the hole in a burnt bridge: warns that the lava is open there.</summary>
    private static void HoleFlames(Transform parent, Vector3 at, float length, float width)
    {
        var ps = Emitters.Stream.With(ps =>
        {
            ps.duration = 1f;
            ps.rateOverTime = 22f;
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = MathF.Min(length, width) * 0.45f;
            ps.spreadAngle = 12f;
            ps.startSpeed = new FloatRange(0.5f, 1.1f);
            ps.startLifetime = new FloatRange(0.35f, 0.6f);
            ps.startSize = new FloatRange(0.12f, 0.22f);
            ps.sizeOverLife = new Vector2(1f, 0.3f);
            ps.startColor = Color.FromHex("#FFD25A");
            ps.endColor = Color.FromHex("#FF5A2A").WithAlpha(0f);
            ps.blend = BlendMode.Additive;
            ps.maxParticles = 40;
            ps.randomSeed = 41;
        }).Add(parent, "Hole Flames", at, new Vector3(-90f, 0f, 0f));
        ps.gameObject.AddComponent<ParticlePrewarm>().seconds = 1f;
    }

    private static float R(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    /// <summary>
    /// A cluster of hexagonal basalt columns standing on the floor at <paramref name="position"/>: cover
    /// that stops shots and bodies. Its solid box is <paramref name="width"/> × <paramref name="height"/>
    /// (× <paramref name="depth"/> along z); the columns step down toward the ends.
    /// </summary>
    public static PropPiece BasaltColumns(Vector3 position, float width = 0.9f, float height = 1.6f, float depth = 0.7f, Transform? parent = null, int seed = 4)
    {
        var root = Root("Basalt Columns", position, 0f, parent);
        var mesh = ContentKit.Cached($"basalt cover {width:0.##} {height:0.##} {depth:0.##} {seed}", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>();
            var hex = MeshFactory.Cylinder(0.5f, 1f, 6);
            var rng = new Random(seed);
            int nx = Math.Max(1, (int)MathF.Round(width / 0.3f)), nz = Math.Max(1, (int)MathF.Round(depth / 0.3f));
            float cw = width / nx, cd = depth / nz;
            for (int i = 0; i < nx; i++)
            {
                for (int k = 0; k < nz; k++)
                {
                    float x = -width * 0.5f + cw * (i + 0.5f), z = -depth * 0.5f + cd * (k + 0.5f) + (i % 2) * 0.04f;
                    float fromMiddle = MathF.Abs(x) / MathF.Max(0.01f, width * 0.5f);
                    float h = height * (1f - 0.18f * fromMiddle * fromMiddle) * (0.93f + 0.07f * (float)rng.NextDouble());
                    float d = MathF.Min(cw, cd) * 1.12f;
                    var c = Color.Lerp(Color.FromHex("#6E6088"), Color.FromHex("#8A7CA3"), (float)rng.NextDouble());
                    parts.Add((hex, PropKit.Trs(new Vector3(x, h * 0.5f, z), new Vector3(0f, rng.Next(60), 0f), new Vector3(d, h, d)), c));
                    parts.Add((hex, PropKit.Trs(new Vector3(x, h + 0.015f, z), new Vector3(0f, rng.Next(60), 0f), new Vector3(d * 0.92f, 0.03f, d * 0.92f)), Color.Lerp(c, Color.white, 0.2f)));
                }
            }
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(root.transform, "Columns Look", mesh, ContentKit.Mat(Color.white, 0.15f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, depth);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>
    /// A bronze gong hung in a frame from a beam, its face looking along <paramref name="normal"/> (keep it
    /// in the x–y plane so rebounds stay on the flight plane): a shot that strikes it rebounds as off a
    /// mirror. Like <see cref="Mirror"/>, the disc is shown turned <paramref name="turnToCamera"/> degrees
    /// toward the camera about the face's up so it does not read edge-on; the collider stays as asked.
    /// <paramref name="hangFrom"/> is the world height of the beam it hangs from (the chains run up to it).
    /// </summary>
    /// <summary>
    /// A basalt ramp for things to roll down: a slab from <paramref name="top"/> (its upper edge, at the
    /// given height) down to <paramref name="foot"/> (on the floor), <paramref name="width"/> across (z),
    /// with a low curb along the back edge. Solid and static.
    /// </summary>
    public static PropPiece RockRamp(Vector3 foot, Vector3 top, float width = 1.1f, Transform? parent = null)
    {
        const float thick = 0.3f;
        var d = top - foot;
        float len = d.Length();
        if (len < 0.1f) throw new ArgumentException("A ramp needs two distinct ends.", nameof(top));
        var dir = d / len;
        var root = new GameObject("Rock Ramp");
        if (parent != null) root.transform.SetParent(parent, false);
        // The slab's local x runs along the slope (left to right), its y is the slope's normal (up), and its
        // top face lies on the line from foot to top.
        var along = dir.X >= 0f ? dir : -dir;
        var rot = Rotation.FromTo(Vector3.UnitX, along);
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        root.transform.localPosition = (foot + top) * 0.5f - normal * (thick * 0.5f);
        root.transform.localRotation = rot;
        var mesh = ContentKit.Cached($"rock ramp {len:0.##} {width:0.##}", () =>
        {
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (MeshFactory.RoundedBox(new Vector3(len + 0.1f, thick, width), 0.06f, 3), Matrix4x4.Identity, Color.FromHex("#6E6088")),
                (MeshFactory.RoundedBox(new Vector3(len + 0.02f, 0.04f, width * 0.86f), 0.02f, 2), PropKit.At(new Vector3(0f, thick * 0.5f, 0f)), Color.FromHex("#85779E")),
                (MeshFactory.RoundedBox(new Vector3(len + 0.1f, 0.16f, 0.14f), 0.04f, 2), PropKit.At(new Vector3(0f, thick * 0.5f + 0.06f, width * 0.5f - 0.07f)), Color.FromHex("#5A4D70")),
            };
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(root.transform, "Ramp Look", mesh, ContentKit.Mat(Color.white, 0.15f));
        var c = root.AddComponent<BoxCollider>();
        c.size = new Vector3(len + 0.1f, thick, width);
        // A block under the high end, so the slab reads as resting on rock.
        var hi = dir.Y >= 0f ? top : foot;
        var pier = ContentKit.Part(root.transform.parent ?? root.transform, "Ramp Pier", ContentKit.Cached($"ramp pier {hi.Y:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.5f, MathF.Max(0.1f, hi.Y - 0.05f), width * 0.9f), 0.05f, 2)),
            ContentKit.Mat(Color.FromHex("#5E5278"), 0.12f), new Vector3(hi.X - MathF.Sign(d.X) * 0.22f, (hi.Y - 0.05f) * 0.5f, hi.Z));
        pier.castShadows = true;
        return new PropPiece(root, c, top);
    }

    private static Material? gongMaterial;

    public static GongProp Gong(Vector3 position, Vector3 normal, float radius = 0.55f, float hangFrom = 0f, float turnToCamera = 32f, Transform? parent = null)
    {
        var (root, wallGo, collider, lookT, n, upFace) = ReflectingFace("Gong", position, normal, new Vector2(radius * 1.8f, radius * 1.8f), turnToCamera, parent);
        // The disc: its axis along the face normal (local y), a raised boss in the middle and a rim.
        var disc = ContentKit.Cached($"gong disc {radius:0.##}", () => MeshFactory.Combine(
            (MeshFactory.Cylinder(radius, 0.05f, 36), PropKit.At(new Vector3(0f, -0.025f, 0f)), Bronze),
            (MeshFactory.Torus(radius * 0.98f, 0.035f, 36, 6), Matrix4x4.Identity, BronzeDark),
            (MeshFactory.Torus(radius * 0.5f, 0.018f, 28, 5), PropKit.At(new Vector3(0f, 0.004f, 0f)), BronzeDark),
            (MeshFactory.Sphere(radius * 0.2f, 16, 8), PropKit.Trs(new Vector3(0f, 0f, 0f), Vector3.Zero, new Vector3(1f, 0.35f, 1f)), Color.FromHex("#F2C060"))));
        // A little glow of its own: polished bronze catches the lava light even with its face away from the sun.
        ContentKit.Part(lookT, "Disc", disc, gongMaterial ??= new Material("Gong") { color = Color.white, smoothness = 0.85f, emission = new Color(0.22f, 0.15f, 0.05f, 1f) });

        // Two chains from the rim up to the beam above (world up), drawn in root space.
        if (hangFrom > position.Y + radius)
        {
            var across = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
            if (MathF.Abs(across.X) < 0.2f) across = Vector3.UnitX;
            foreach (float s in new[] { -1f, 1f })
            {
                var from = across * s * radius * 0.6f + upFace * radius * 0.55f;
                var to = new Vector3(from.X, hangFrom - position.Y, from.Z);
                ContentKit.Part(root.transform, "Chain", MeshFactory.Tube([from, to], 0.02f, 6), ContentKit.Mat(ContentKit.MetalDark, 0.6f));
            }
        }
        return new GongProp { root = root, wall = wallGo, collider = collider, normal = n };
    }
}
