using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

public static partial class Traps
{
    /// <summary>
    /// A pool of quicksand on the floor at <paramref name="position"/>, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z: a kill zone like the others (a live character touching it dies
    /// without a push, loose bodies are held fast), looking like wet, slowly churning sand inside a low rim
    /// of drier sand and reeds, with a warning sign. The trigger covers the pool from its surface 0.12 m up.
    /// </summary>
    public static KillZoneTrap Quicksand(Vector3 position, float width = 1.6f, float depth = 1.4f, bool sign = true, Transform? parent = null, int seed = 9)
    {
        width = MathF.Max(0.8f, width);
        depth = MathF.Max(0.8f, depth);
        var root = new GameObject("Quicksand");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        var rt = root.transform;

        var boardGo = ContentKit.Node(rt, "Board").gameObject;
        var body = boardGo.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        const float surface = 0.03f;
        var trigger = boardGo.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Low, so that what it holds (a bomb, a limb) sits in the sand rather than above it.
        trigger.center = new Vector3(0f, surface + 0.06f, 0f);
        trigger.size = new Vector3(width - 0.2f, 0.12f, depth - 0.2f);
        boardGo.AddComponent<DeadBoard>();

        // The rim: a ring of low sandy humps around an oval, tufts of reeds here and there.
        var batch = new MeshBatch();
        var rng = new Random(seed);
        var hump = ContentKit.Cached("quicksand hump", () => MeshFactory.Sphere(0.5f, 12, 6));
        int count = Math.Max(10, (int)(MathF.PI * (width + depth) / 0.3f));
        for (int i = 0; i < count; i++)
        {
            float a = i / (float)count * MathF.Tau;
            var p = new Vector3(MathF.Cos(a) * width * 0.5f, 0f, MathF.Sin(a) * depth * 0.5f);
            float s = 0.3f + 0.12f * (float)rng.NextDouble();
            batch.Add(hump, PropKit.Trs(p, new Vector3(0f, a * Mathf.Rad2Deg, 0f), new Vector3(s, 0.14f, s * 0.8f)),
                Color.Lerp(Color.FromHex("#9C7646"), Color.FromHex("#85633A"), (float)rng.NextDouble()), 0.3f);
        }
        var reed = ContentKit.Cached("reed", () => MeshFactory.Cone(0.03f, 0.5f, 5));
        for (int i = 0; i < 5; i++)
        {
            float a = (i * 0.23f + 0.1f) * MathF.Tau;
            var p = new Vector3(MathF.Cos(a) * width * 0.55f, 0f, MathF.Sin(a) * depth * 0.55f);
            if (p.Z < -depth * 0.2f) continue;   // nothing tall in front
            for (int k = 0; k < 4; k++)
                batch.Add(reed, PropKit.Trs(p + new Vector3(k * 0.05f - 0.08f, 0.22f, (k % 2) * 0.04f), new Vector3((k - 1.5f) * 8f, 0f, (k - 1.5f) * 10f), new Vector3(1f, 0.8f + 0.3f * (k % 3), 1f)),
                    Color.FromHex("#7FA64C"), 0.2f);
        }
        batch.Build(rt, "Rim");
        var pool = ContentKit.Part(rt, "Sand", ContentKit.Cached($"quicksand pool {width:0.##} {depth:0.##}", () => OvalDisc(width * 0.5f - 0.08f, depth * 0.5f - 0.08f, 32)),
            QuicksandMaterial(width, depth), new Vector3(0f, surface, 0f));
        pool.castShadows = false;
        var scroll = pool.gameObject.AddComponent<ScrollUV>();
        scroll.mRender = pool;
        scroll.speed = new Vector2(0.03f, 0.05f);
        var bubbles = SandBubbles(rt, new Vector3(0f, surface + 0.01f, 0f), width, depth);

        if (sign)
        {
            // A leaning warning sign behind the pool: a post and a yellow board with a skull.
            var s = ContentKit.Node(rt, "Sign", new Vector3(width * 0.35f, 0f, depth * 0.5f + 0.25f), new Vector3(0f, -12f, 6f));
            ContentKit.Part(s, "Post", ContentKit.Cached("sign post", () => MeshFactory.RoundedBox(new Vector3(0.08f, 1.1f, 0.08f), 0.02f, 2)),
                ContentKit.Mat(ContentKit.WoodDark, 0.2f), new Vector3(0f, 0.55f, 0f));
            ContentKit.Part(s, "Board", ContentKit.Cached("sign board", () => MeshFactory.RoundedBox(new Vector3(0.5f, 0.4f, 0.05f), 0.03f, 2)),
                SkullSignMaterial, new Vector3(0f, 1.0f, -0.06f));
        }
        return new KillZoneTrap { root = root, board = boardGo.GetComponent<DeadBoard>()!, body = body, trigger = trigger, bubbles = bubbles, scroll = scroll, surfaceHeight = surface };
    }

    /// <summary>A flat oval facing up, with uvs spanning it (0..1 across each axis).</summary>
    private static Mesh OvalDisc(float rx, float rz, int segments)
    {
        var verts = new List<Vector3> { Vector3.Zero };
        var uvs = new List<Vector2> { new(0.5f, 0.5f) };
        var tris = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            verts.Add(new Vector3(MathF.Cos(a) * rx, 0f, MathF.Sin(a) * rz));
            uvs.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            if (i > 0) tris.AddRange([0, i + 1, i]);
        }
        var normals = verts.Select(_ => Vector3.UnitY).ToArray();
        return new Mesh("Oval") { vertices = verts.ToArray(), normals = normals, uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    private static Texture2D? quicksandTexture;

    private static Material QuicksandMaterial(float width, float depth)
    {
        quicksandTexture ??= PropKit.Paint(64, 64, "Quicksand", (u, v) =>
        {
            // Soft swirls of darker wet sand over a warm brown.
            float n = PropKit.Noise2(u, v, 4, 13);
            float swirl = 0.5f + 0.5f * MathF.Sin((u * 2f + v * 3f + n * 1.6f) * MathF.Tau);
            var c = Color.Lerp(Color.FromHex("#8E6A3C"), Color.FromHex("#66492A"), swirl * 0.75f);
            return Color.Lerp(c, Color.FromHex("#A8814E"), PropKit.Noise2(u, v, 8, 17) * 0.35f);
        });
        return new Material("Quicksand") { mainTexture = quicksandTexture, smoothness = 0.7f, mainTextureScale = new Vector2(MathF.Max(1f, width / 1.2f), MathF.Max(1f, depth / 1.2f)) };
    }

    private static Material? skullSign;

    /// <summary>A yellow warning board with a dark skull and crossbones.</summary>
    private static Material SkullSignMaterial => skullSign ??= new Material("Skull Sign")
    {
        smoothness = 0.3f,
        mainTexture = PropKit.Paint(64, 48, "Skull Sign", (u, v) =>
        {
            var p = new Vector2(u * 64f / 48f, v);
            float skull = MathF.Min(Vector2.Distance(p, new Vector2(0.667f, 0.6f)) - 0.2f, PropKit.RoundBox(p, new Vector2(0.667f, 0.42f), new Vector2(0.1f, 0.07f), 0.03f));
            float eyes = MathF.Min(Vector2.Distance(p, new Vector2(0.6f, 0.6f)), Vector2.Distance(p, new Vector2(0.734f, 0.6f))) - 0.055f;
            float bones = MathF.Min(PropKit.Segment(p, new Vector2(0.35f, 0.15f), new Vector2(0.98f, 0.35f)), PropKit.Segment(p, new Vector2(0.35f, 0.35f), new Vector2(0.98f, 0.15f))) - 0.035f;
            var c = Color.FromHex("#FFD23F");
            c = Color.Lerp(c, ContentKit.Ink, PropKit.Cover(MathF.Min(skull, bones), 0.03f));
            c = Color.Lerp(c, Color.FromHex("#FFD23F"), PropKit.Cover(eyes, 0.03f));
            float border = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) - 0.06f;
            return Color.Lerp(c, ContentKit.Ink, PropKit.Cover(border, 0.03f));
        }, WrapMode.Clamp),
    };

    /// <summary>Slow bubbles plopping up out of the sand.</summary>
    private static ParticleSystem SandBubbles(Transform parent, Vector3 at, float width, float depth)
    {
        var go = ContentKit.Node(parent, "Bubbles", at, new Vector3(-90f, 0f, 0f)).gameObject;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.burstCount = 0;
        ps.rateOverTime = 2.5f * MathF.Max(1f, width * depth);
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = MathF.Min(width, depth) * 0.38f;
        ps.spreadAngle = 6f;
        ps.startSpeed = new FloatRange(0.05f, 0.15f);
        ps.startLifetime = new FloatRange(0.5f, 0.9f);
        ps.startSize = new FloatRange(0.06f, 0.12f);
        ps.sizeOverLife = new Vector2(0.5f, 1.2f);
        ps.startColor = Color.FromHex("#8E6238");
        ps.endColor = Color.FromHex("#B8895A").WithAlpha(0f);
        ps.maxParticles = 30;
        go.AddComponent<ParticlePrewarm>().seconds = 1f;
        return ps;
    }
}
