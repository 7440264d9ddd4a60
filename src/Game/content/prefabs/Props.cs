using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>A placed prop: its root, the collider that stops shots and bodies, and the centre of its top
/// surface (where a character stands or a thing rests), in world space.</summary>
public sealed record PropPiece(GameObject root, Collider collider, Vector3 top);

/// <summary>The parts of a mirror, as <see cref="Props.Mirror"/> builds them.</summary>
public sealed class MirrorProp
{
    public required GameObject root;
    /// <summary>The object tagged "ReflectWall" with the solid box: its transform's up is the normal of
    /// the reflecting face (a bullet turns about it), and the face lies in its local y = 0 plane.</summary>
    public required GameObject wall;
    public required BoxCollider collider;
    /// <summary>The face's outward normal in world space.</summary>
    public required Vector3 normal;
}

public enum WallStyle { Brick, Wood, Stone }

/// <summary>
/// Props: mirrors that bounce bullets, cover that stops them, things to stand on, and the emoji bubble.
/// Positions are in the parent's space (world space without a parent); the "position" of a prop that
/// stands on the floor is the centre of its footprint at floor level. Every blocking collider is static
/// and solid: a bullet is a trigger, and any trigger contact stops it.
/// </summary>
public static partial class Props
{
    public const string ReflectTag = "ReflectWall";

    /// <summary>
    /// What every prop a shot bounces off is built on: a root at <paramref name="position"/>; under it the
    /// "Reflect Wall" (tagged for shots), its local y the face's normal and its local z up the face (world up
    /// with its part along the normal taken out; world +z for a level face), with a box collider of
    /// <paramref name="face"/> across and 0.1 thick just behind the face; and under that the "Look", turned
    /// about the face's up axis by <paramref name="turnToCamera"/> degrees the way that brings its face
    /// toward the camera (−z).
    /// </summary>
    private static (GameObject root, GameObject wall, BoxCollider collider, Transform look, Vector3 normal, Vector3 up) ReflectingFace(
        string name, Vector3 position, Vector3 normal, Vector2 face, float turnToCamera, Transform? parent)
    {
        var n = VectorUtil.SafeNormalize(normal);
        if (n == Vector3.Zero) throw new ArgumentException($"A {name.ToLowerInvariant()} needs a non-zero normal.", nameof(normal));
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;

        var upFace = Vector3.UnitY - n * Vector3.Dot(Vector3.UnitY, n);
        if (upFace.LengthSquared() < 1e-4f) upFace = Vector3.UnitZ - n * Vector3.Dot(Vector3.UnitZ, n);
        upFace = Vector3.Normalize(upFace);
        var wallGo = new GameObject("Reflect Wall") { tag = ReflectTag };
        wallGo.transform.SetParent(root.transform, false);
        wallGo.transform.localRotation = Rotation.LookRotation(upFace, n);
        const float thick = 0.1f;
        var collider = wallGo.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, -thick * 0.5f, 0f);
        collider.size = new Vector3(face.X, thick, face.Y);

        var lookT = ContentKit.Node(wallGo.transform, "Look");
        var turned = Rotation.AngleAxis(turnToCamera, Vector3.UnitZ);
        var faceAfter = Vector3.Transform(Vector3.Transform(Vector3.UnitY, turned), wallGo.transform.localRotation);
        lookT.localRotation = faceAfter.Z <= 0f ? turned : Rotation.AngleAxis(-turnToCamera, Vector3.UnitZ);
        return (root, wallGo, collider, lookT, n, upFace);
    }

    /// <summary>
    /// A mirror centred on <paramref name="position"/> whose reflecting face looks along
    /// <paramref name="normal"/>. The tagged wall object is turned so that its up is that normal
    /// (Bullet reflects about the wall's transform.up); its local z runs up the face (toward world up, or
    /// world +z for a face looking straight up or down) and local x across it. Keep the normal in the
    /// x–y plane so reflected shots stay on the flight plane: (−1, 0, 0) faces a shot coming from the left
    /// back, (−1, 1, 0) normalised turns a shot flying right straight up. With <paramref name="stand"/> a
    /// post and a foot hold it from the floor when its lower edge is off the ground. A face along the
    /// flight plane would be seen edge-on from the front camera, so the glass and frame are shown turned
    /// <paramref name="turnToCamera"/> degrees toward the camera about the face's up axis; the collider and
    /// the reflecting normal stay exactly as asked.
    /// </summary>
    public static MirrorProp Mirror(Vector3 position, Vector3 normal, float width = 1.1f, float height = 1.7f, bool stand = true,
        float turnToCamera = 30f, Transform? parent = null)
    {
        var (root, wallGo, collider, lookT, n, upFace) = ReflectingFace("Mirror", position, normal, new Vector2(width, height), turnToCamera, parent);
        const float rim = 0.1f;
        var wt = lookT;

        var gold = ContentKit.Mat(Color.FromHex("#FFC53D"), 0.75f);
        var glass = GlassMaterial;
        var backing = ContentKit.Mat(ContentKit.WoodDark, 0.2f);
        ContentKit.Part(wt, "Glass", ContentKit.Cached($"mirror glass {width:0.##} {height:0.##}",
            () => MeshFactory.RoundedBox(new Vector3(width - 2 * rim + 0.04f, 0.03f, height - 2 * rim + 0.04f), 0.01f, 2)), glass, new Vector3(0f, -0.015f, 0f));
        ContentKit.Part(wt, "Back", ContentKit.Cached($"mirror back {width:0.##} {height:0.##}",
            () => MeshFactory.RoundedBox(new Vector3(width - 0.04f, 0.05f, height - 0.04f), 0.02f, 2)), backing, new Vector3(0f, -0.07f, 0f));
        // A bevelled frame: four rounded bars standing a little proud of the glass.
        var barX = ContentKit.Cached($"mirror bar {width:0.##}", () => MeshFactory.RoundedBox(new Vector3(width, 0.1f, rim), 0.04f, 4));
        var barZ = ContentKit.Cached($"mirror bar {height - 2 * rim + 0.02f:0.##}", () => MeshFactory.RoundedBox(new Vector3(height - 2 * rim + 0.02f, 0.1f, rim), 0.04f, 4));
        foreach (float s in new[] { -1f, 1f })
        {
            ContentKit.Part(wt, "Frame", barX, gold, new Vector3(0f, -0.02f, s * (height - rim) * 0.5f));
            ContentKit.Part(wt, "Frame", barZ, gold, new Vector3(s * (width - rim) * 0.5f, -0.02f, 0f), new Vector3(0f, 90f, 0f));
        }
        // The reflection: a pane over the glass showing what a camera mirrored in it sees, a faint sheen on
        // top. The mirror's own glass and frame are left out of the picture.
        var paneSize = new Vector2(width - 2 * rim + 0.02f, height - 2 * rim + 0.02f);
        var paneMat = new Material("Mirror Reflection") { unlit = true, color = Color.FromHex("#EEF6FF"), renderTexture = new RenderTexture(320, 480, "Mirror") };
        // The pane's own fine grid (its texture coordinates follow the view each frame), across the face.
        var grid = MeshFactory.Plane(paneSize.X, paneSize.Y, 10, 14);
        var pane = ContentKit.Part(wt, "Reflection", grid, paneMat, new Vector3(0f, 0.004f, 0f));
        var sheenMat = new Material(GlassMaterial) { name = "Mirror Sheen", transparent = true, unlit = true, color = Color.white.WithAlpha(0.18f) };
        var sheen = ContentKit.Cached($"mirror sheen {paneSize.X:0.##} {paneSize.Y:0.##}", () => MeshFactory.Plane(paneSize.X, paneSize.Y, 1, 1));
        ContentKit.Part(wt, "Sheen", sheen, sheenMat, new Vector3(0f, 0.008f, 0f)).castShadows = false;
        pane.castShadows = false;
        foreach (var r in wt.GetComponentsInChildren<MeshRenderer>()) r.gameObject.layer = Layers.Mirror;
        var camGo = new GameObject("Mirror Camera");
        camGo.transform.SetParent(root.transform, false);
        var mirrorCam = camGo.AddComponent<Camera>();
        mirrorCam.targetTexture = paneMat.renderTexture;
        mirrorCam.cullingMask = ~(1 << Layers.Mirror | 1 << Layers.Chest | 1 << Layers.Preview | 1 << Layers.Icons);
        mirrorCam.farClipPlane = 60f;
        var reflection = root.AddComponent<MirrorReflection>();
        reflection.look = wt;
        reflection.pane = pane;
        reflection.paneSize = paneSize;
        reflection.mirrorCamera = mirrorCam;
        reflection.ownLayer = Layers.Mirror;
        wallGo.AddComponent<Surface>().kind = SurfaceKind.Glass;

        // Lowest point of the face: hold it up from the floor if it floats.
        float lowest = position.Y - MathF.Abs(upFace.Y) * height * 0.5f;
        if (stand && lowest > 0.05f && MathF.Abs(n.Y) < 0.9f)
        {
            var back = new Vector3(-n.X, 0f, -n.Z);
            back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) * 0.14f : Vector3.Zero;
            var wood = ContentKit.Mat(ContentKit.WoodDark, 0.2f);
            float h = position.Y;
            ContentKit.Part(root.transform, "Stand Post", ContentKit.Cached($"mirror post {h:0.##}", () => MeshFactory.RoundedBox(new Vector3(0.12f, h, 0.12f), 0.03f, 2)),
                wood, back + new Vector3(0f, -h * 0.5f, 0f));
            ContentKit.Part(root.transform, "Stand Foot", ContentKit.Cached("mirror foot", () => MeshFactory.RoundedBox(new Vector3(0.7f, 0.1f, 0.45f), 0.04f, 3)),
                wood, back + new Vector3(0f, 0.05f - h, 0f), new Vector3(0f, MathF.Atan2(n.X, n.Z) * Mathf.Rad2Deg, 0f));
        }
        return new MirrorProp { root = root, wall = wallGo, collider = collider, normal = n };
    }

    private static Material? glassMaterial;

    /// <summary>Mirror glass: a sky-blue gradient with two soft diagonal sheen bands (v runs up the face).</summary>
    private static Material GlassMaterial => glassMaterial ??= new Material("Mirror Glass")
    {
        smoothness = 0.95f,
        mainTexture = PropKit.Paint(32, 64, "Mirror Glass", (u, v) =>
        {
            var c = Color.Lerp(Color.FromHex("#DDF3FF"), Color.FromHex("#9FD8FF"), v);
            float d = u * 0.5f + v;
            float band = PropKit.Cover(MathF.Abs(d - 0.62f) - 0.07f, 0.04f) + 0.7f * PropKit.Cover(MathF.Abs(d - 0.86f) - 0.025f, 0.03f);
            return Color.Lerp(c, Color.white, Mathf.Clamp01(band) * 0.85f);
        }, WrapMode.Clamp),
    };

    // ---- cover and standing places ------------------------------------------------------------------

    /// <summary>A wooden crate of side <paramref name="size"/> standing at <paramref name="position"/>;
    /// static (cover) unless <paramref name="mass"/> is above 0, then a dynamic body of that mass.</summary>
    public static PropPiece Crate(Vector3 position, float size = 0.9f, float mass = 0f, float yaw = 0f, Transform? parent = null)
    {
        var root = Root("Crate", position + new Vector3(0f, size * 0.5f, 0f), yaw, parent);
        ContentKit.Part(root.transform, "Crate Look", ContentKit.Cached($"crate {size:0.##}", () => Traps.CrateMesh(size)), ContentKit.Mat(Color.white, 0.2f));
        var c = root.AddComponent<BoxCollider>();
        c.size = new Vector3(size);
        if (mass > 0f) root.AddComponent<Rigidbody>().mass = mass;
        return new PropPiece(root, c, World(root, new Vector3(0f, size * 0.5f, 0f)));
    }

    /// <summary>A wall of bricks, planks or stone blocks, <paramref name="width"/> along its x (turned by
    /// <paramref name="yaw"/>), standing on the floor. Stops bullets and bodies.</summary>
    public static PropPiece Wall(Vector3 position, float width = 1.6f, float height = 1.6f, float thickness = 0.35f, WallStyle style = WallStyle.Brick,
        float yaw = 0f, Color? tint = null, Transform? parent = null)
    {
        var root = Root("Wall", position, yaw, parent);
        var mesh = ContentKit.Cached($"wall {style} {width:0.##} {height:0.##} {thickness:0.##} {tint}", () => WallMesh(style, width, height, thickness, tint));
        ContentKit.Part(root.transform, "Wall Look", mesh, ContentKit.Mat(Color.white, style == WallStyle.Wood ? 0.2f : 0.12f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, thickness);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>A striped road barrier on two feet, <paramref name="width"/> wide and about 1.1 m high:
    /// low cover that stops bullets along its board.</summary>
    public static PropPiece Barrier(Vector3 position, float width = 1.5f, float height = 1.1f, float yaw = 0f, Transform? parent = null)
    {
        var root = Root("Barrier", position, yaw, parent);
        var mesh = ContentKit.Cached($"barrier {width:0.##} {height:0.##}", () => BarrierMesh(width, height));
        ContentKit.Part(root.transform, "Barrier Look", mesh, ContentKit.Mat(Color.white, 0.4f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, 0.3f);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>A round column with a base and a capital, <paramref name="height"/> tall.</summary>
    public static PropPiece Pillar(Vector3 position, float height = 2.4f, float radius = 0.3f, Color? color = null, Transform? parent = null)
    {
        var root = Root("Pillar", position, 0f, parent);
        var mesh = ContentKit.Cached($"pillar {height:0.##} {radius:0.##} {color}", () => PillarMesh(height, radius, color ?? Color.FromHex("#EDE3D1")));
        ContentKit.Part(root.transform, "Pillar Look", mesh, ContentKit.Mat(Color.white, 0.25f));
        var c = root.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.height = height;
        c.radius = radius * 1.15f;
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>A raised block with a plank top to stand a character higher: its top is
    /// <paramref name="height"/> up (a character stands there at y = height).</summary>
    public static PropPiece Platform(Vector3 position, float width = 1.4f, float depth = 1.2f, float height = 0.8f, Color? color = null, Transform? parent = null)
    {
        var root = Root("Platform", position, 0f, parent);
        var mesh = ContentKit.Cached($"platform {width:0.##} {depth:0.##} {height:0.##} {color}", () => PlatformMesh(width, depth, height, color ?? Color.FromHex("#7FB0E8")));
        ContentKit.Part(root.transform, "Platform Look", mesh, ContentKit.Mat(Color.white, 0.25f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, depth);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>A stone tower with battlements: a character stands on its flat top
    /// <paramref name="height"/> up, between the merlons (which are only 0.3 m, so shots over them pass).</summary>
    public static PropPiece Tower(Vector3 position, float height = 2.6f, float width = 1.3f, Color? color = null, Transform? parent = null)
    {
        var root = Root("Tower", position, 0f, parent);
        var mesh = ContentKit.Cached($"tower {height:0.##} {width:0.##} {color}", () => TowerMesh(height, width, color ?? Color.FromHex("#C9BFD9")));
        ContentKit.Part(root.transform, "Tower Look", mesh, ContentKit.Mat(Color.white, 0.12f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, width);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>A square wooden beam from <paramref name="from"/> to <paramref name="to"/> (a lintel, a
    /// shelf, a ceiling joist to hang a stone from), static.</summary>
    public static PropPiece Beam(Vector3 from, Vector3 to, float thickness = 0.22f, Transform? parent = null)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) throw new ArgumentException("A beam needs two distinct ends.", nameof(to));
        var root = new GameObject("Beam");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = (from + to) * 0.5f;
        root.transform.localRotation = Rotation.FromTo(Vector3.UnitX, d / len);
        ContentKit.Part(root.transform, "Beam Look", ContentKit.Cached($"prop beam {len:0.##} {thickness:0.##}", () => BeamMesh(len, thickness)), ContentKit.Mat(Color.white, 0.2f));
        var c = root.AddComponent<BoxCollider>();
        c.size = new Vector3(len, thickness, thickness);
        return new PropPiece(root, c, World(root, new Vector3(0f, thickness * 0.5f, 0f)));
    }

    private static GameObject Root(string name, Vector3 position, float yaw, Transform? parent)
    {
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        return root;
    }

    private static Vector3 World(GameObject root, Vector3 local) => root.transform.TransformPoint(local);

    // ---- meshes -----------------------------------------------------------------------------------------

    private static Mesh WallMesh(WallStyle style, float width, float height, float thickness, Color? tint)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var rng = new Random(17);
        switch (style)
        {
            case WallStyle.Wood:
            {
                var plankCol = tint ?? ContentKit.Wood;
                int n = Math.Max(2, (int)MathF.Round(width / 0.28f));
                float pw = width / n;
                var plank = MeshFactory.RoundedBox(new Vector3(pw - 0.025f, height, thickness * 0.7f), 0.03f, 2);
                for (int i = 0; i < n; i++)
                {
                    float x = -width * 0.5f + pw * (i + 0.5f);
                    var c = Color.Lerp(plankCol, ContentKit.WoodDark, 0.1f + 0.2f * (float)rng.NextDouble());
                    parts.Add((plank, PropKit.At(new Vector3(x, height * 0.5f, 0f)), c));
                }
                var rail = MeshFactory.RoundedBox(new Vector3(width + 0.06f, 0.14f, thickness), 0.04f, 2);
                foreach (float y in new[] { height * 0.22f, height * 0.78f })
                    parts.Add((rail, PropKit.At(new Vector3(0f, y, 0f)), ContentKit.WoodDark));
                break;
            }
            default:
            {
                bool brick = style == WallStyle.Brick;
                var baseCol = tint ?? (brick ? Color.FromHex("#E07A5F") : Color.FromHex("#B9B4C9"));
                float bh = brick ? 0.2f : 0.36f, bw = brick ? 0.42f : 0.62f;
                int rows = Math.Max(1, (int)MathF.Round(height / bh));
                bh = height / rows;
                // Mortar core behind the blocks so the joints read as recessed lines.
                parts.Add((MeshFactory.Box(new Vector3(width - 0.04f, height - 0.02f, thickness * 0.8f)), PropKit.At(new Vector3(0f, height * 0.5f, 0f)),
                    Color.Lerp(baseCol, Color.white, 0.55f)));
                for (int r = 0; r < rows; r++)
                {
                    float offset = r % 2 == 0 ? 0f : bw * 0.5f;
                    for (float x0 = -width * 0.5f - offset; x0 < width * 0.5f - 0.01f; x0 += bw)
                    {
                        float a = MathF.Max(x0, -width * 0.5f), b = MathF.Min(x0 + bw, width * 0.5f);
                        if (b - a < 0.06f) continue;
                        var size = new Vector3(b - a - 0.03f, bh - 0.03f, thickness);
                        var c = Color.Lerp(baseCol, Color.FromHex("#FFFFFF"), 0.12f * (float)rng.NextDouble());
                        c = Color.Lerp(c, Color.FromHex("#8E4A3A"), brick ? 0.12f * (float)rng.NextDouble() : 0f);
                        parts.Add((MeshFactory.RoundedBox(size, MathF.Min(0.03f, size.Y * 0.2f), 2), PropKit.At(new Vector3((a + b) * 0.5f, bh * (r + 0.5f), 0f)), c.WithAlpha(1f)));
                    }
                }
                break;
            }
        }
        return MeshFactory.Combine(parts.ToArray());
    }

    private static Mesh BarrierMesh(float width, float height)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var board = MeshFactory.RoundedBox(new Vector3(width, 0.32f, 0.1f), 0.04f, 3);
        var white = Color.FromHex("#FFF6E8");
        var red = Color.FromHex("#F2545B");
        foreach (float y in new[] { height * 0.42f, height * 0.82f })
        {
            parts.Add((board, PropKit.At(new Vector3(0f, y, 0f)), white));
            // Red chevrons across the board.
            var stripe = MeshFactory.Box(new Vector3(0.16f, 0.34f, 0.11f));
            for (float x = -width * 0.5f + 0.2f; x < width * 0.5f - 0.1f; x += 0.42f)
                parts.Add((stripe, PropKit.Trs(new Vector3(x, y, 0f), new Vector3(0f, 0f, 30f), Vector3.One), red));
        }
        var leg = MeshFactory.RoundedBox(new Vector3(0.12f, height, 0.12f), 0.03f, 2);
        var foot = MeshFactory.RoundedBox(new Vector3(0.22f, 0.1f, 0.6f), 0.04f, 2);
        foreach (float x in new[] { -width * 0.5f + 0.18f, width * 0.5f - 0.18f })
        {
            parts.Add((leg, PropKit.At(new Vector3(x, height * 0.5f, 0.07f)), Color.FromHex("#5D6784")));
            parts.Add((foot, PropKit.At(new Vector3(x, 0.05f, 0.07f)), Color.FromHex("#3E4766")));
        }
        return MeshFactory.Combine(parts.ToArray());
    }

    private static Mesh PillarMesh(float height, float radius, Color color)
    {
        var shaft = MeshFactory.Cylinder(radius, height - 0.36f, 20);
        var plinth = MeshFactory.RoundedBox(new Vector3(radius * 2.6f, 0.18f, radius * 2.6f), 0.04f, 3);
        var torus = MeshFactory.Torus(radius * 1.02f, 0.05f, 20, 6);
        var shade = Color.Lerp(color, Color.FromHex("#8C7FA8"), 0.22f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (shaft, PropKit.At(new Vector3(0f, height * 0.5f, 0f)), color),
            (plinth, PropKit.At(new Vector3(0f, 0.09f, 0f)), shade),
            (plinth, PropKit.At(new Vector3(0f, height - 0.09f, 0f)), shade),
            (torus, PropKit.At(new Vector3(0f, 0.22f, 0f)), shade),
            (torus, PropKit.At(new Vector3(0f, height - 0.22f, 0f)), shade),
        };
        // Flutes: slim darker ribs down the shaft.
        var rib = MeshFactory.Box(new Vector3(0.03f, height - 0.56f, 0.03f));
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            parts.Add((rib, PropKit.At(new Vector3(MathF.Cos(a) * radius, height * 0.5f, MathF.Sin(a) * radius)), Color.Lerp(color, shade, 0.5f)));
        }
        return MeshFactory.Combine(parts.ToArray());
    }

    private static Mesh PlatformMesh(float width, float depth, float height, Color color)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshFactory.RoundedBox(new Vector3(width, height - 0.1f, depth), 0.08f, 3), PropKit.At(new Vector3(0f, (height - 0.1f) * 0.5f, 0f)), color),
        };
        int n = Math.Max(2, (int)MathF.Round(width / 0.3f));
        float pw = (width + 0.08f) / n;
        var plank = MeshFactory.RoundedBox(new Vector3(pw - 0.02f, 0.1f, depth + 0.08f), 0.03f, 2);
        for (int i = 0; i < n; i++)
            parts.Add((plank, PropKit.At(new Vector3(-width * 0.5f - 0.04f + pw * (i + 0.5f), height - 0.05f, 0f)),
                Color.Lerp(ContentKit.Wood, ContentKit.WoodDark, i % 2 == 0 ? 0.05f : 0.2f)));
        // A lighter band near the top of the block.
        parts.Add((MeshFactory.RoundedBox(new Vector3(width + 0.02f, 0.08f, depth + 0.02f), 0.03f, 2), PropKit.At(new Vector3(0f, height - 0.2f, 0f)),
            Color.Lerp(color, Color.white, 0.35f)));
        return MeshFactory.Combine(parts.ToArray());
    }

    private static Mesh TowerMesh(float height, float width, Color color)
    {
        var rng = new Random(5);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshFactory.RoundedBox(new Vector3(width, height, width), 0.06f, 3), PropKit.At(new Vector3(0f, height * 0.5f, 0f)), color),
        };
        // Stone courses: slightly proud blocks scattered over the front and sides.
        var block = MeshFactory.RoundedBox(new Vector3(0.34f, 0.2f, 0.05f), 0.03f, 2);
        for (float y = 0.25f; y < height - 0.2f; y += 0.42f)
        {
            for (int k = 0; k < 2; k++)
            {
                float x = (float)(rng.NextDouble() - 0.5) * (width - 0.4f);
                var c = Color.Lerp(color, Color.FromHex("#8D84A6"), 0.35f + 0.2f * (float)rng.NextDouble());
                parts.Add((block, PropKit.At(new Vector3(x, y, -width * 0.5f - 0.01f)), c));
                parts.Add((block, PropKit.Trs(new Vector3(width * 0.5f + 0.01f, y + 0.2f, x), new Vector3(0f, 90f, 0f), Vector3.One), c));
                parts.Add((block, PropKit.Trs(new Vector3(-width * 0.5f - 0.01f, y + 0.1f, x), new Vector3(0f, 90f, 0f), Vector3.One), c));
            }
        }
        // A ledge and merlons around the top.
        parts.Add((MeshFactory.RoundedBox(new Vector3(width + 0.16f, 0.14f, width + 0.16f), 0.04f, 2), PropKit.At(new Vector3(0f, height - 0.07f, 0f)),
            Color.Lerp(color, Color.white, 0.2f)));
        var merlon = MeshFactory.RoundedBox(new Vector3(0.24f, 0.3f, 0.24f), 0.04f, 2);
        float e = (width + 0.16f) * 0.5f - 0.12f;
        foreach (var (x, z) in new[] { (-e, -e), (e, -e), (-e, e), (e, e), (0f, e), (-e, 0f), (e, 0f) })
            parts.Add((merlon, PropKit.At(new Vector3(x, height + 0.15f, z)), Color.Lerp(color, Color.white, 0.1f)));
        // A dark arched window.
        parts.Add((MeshFactory.RoundedBox(new Vector3(0.24f, 0.42f, 0.04f), 0.1f, 4), PropKit.At(new Vector3(0f, height * 0.62f, -width * 0.5f - 0.015f)), ContentKit.Ink));
        return MeshFactory.Combine(parts.ToArray());
    }

    private static Mesh BeamMesh(float len, float thickness)
    {
        var wood = MeshFactory.RoundedBox(new Vector3(len, thickness, thickness), thickness * 0.18f, 3);
        var band = MeshFactory.RoundedBox(new Vector3(0.06f, thickness + 0.02f, thickness + 0.02f), 0.015f, 2);
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (wood, Matrix4x4.Identity, ContentKit.Wood) };
        foreach (float x in new[] { -len * 0.5f + 0.15f, len * 0.5f - 0.15f })
            parts.Add((band, PropKit.At(new Vector3(x, 0f, 0f)), ContentKit.MetalDark));
        return MeshFactory.Combine(parts.ToArray());
    }
}
