using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.UI;

/// <summary>
/// The toolkit's plain icons and shapes, drawn by code once, on first use, anti-aliased from signed
/// distances. They are white: tint them with the image colour. All are 256 px (the 9-slice shapes
/// smaller), sharp at the 1080 × 1920 design size. Shared by every runtime; read-only once made.
/// Pictures of their own colours are painted the same way with <see cref="SdfCanvas"/>.
/// </summary>
public static class UISprites
{
    private static readonly Vector2[] PlayTri = { new(-0.38f, 0.56f), new(0.62f, 0f), new(-0.38f, -0.56f) };
    private static readonly Vector2[] VideoLens = { new(0.34f, 0f), new(0.86f, 0.36f), new(0.86f, -0.36f) };
    private static readonly Vector2[] VideoMark = { new(-0.12f, 0.2f), new(0.2f, 0f), new(-0.12f, -0.2f) };
    private static readonly Vector2[] SpeakerCone = { new(-0.5f, 0.2f), new(-0.08f, 0.58f), new(-0.08f, -0.58f), new(-0.5f, -0.2f) };

    private static readonly Lazy<Sprite> whiteL = new(() => Make("white", 8, static (c) => c.Fill(static _ => -10f, Color.white)));
    private static readonly Lazy<Sprite> circleL = new(() => Make("circle", 256, static c => c.Fill(p => Sdf.Circle(p, Vector2.Zero, 1f - c.Px(1.5f)), Color.white)));
    private static readonly Lazy<Sprite> roundedRectL = new(MakeRoundedRect);
    private static readonly Lazy<Sprite> softShadowL = new(MakeSoftShadow);
    private static readonly Lazy<Sprite> starL = new(() => Make("star", 256, static c => c.Fill(p => Sdf.Star(p, 0.9f, 0.43f) - 0.07f, Color.white)));
    private static readonly Lazy<Sprite> padlockL = new(() => Make("padlock", 256, static c => c.Fill(Padlock, Color.white)));
    private static readonly Lazy<Sprite> checkL = new(() => Make("check", 256, static c => c.Fill(p => Sdf.Polyline(p, 0.15f, new(-0.66f, 0.02f), new(-0.22f, -0.44f), new(0.68f, 0.52f)), Color.white)));
    private static readonly Lazy<Sprite> closeL = new(() => Make("close", 256, static c => c.Fill(p => MathF.Min(Sdf.Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f)), Sdf.Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f))) - 0.15f, Color.white)));
    private static readonly Lazy<Sprite> plusL = new(() => Make("plus", 256, static c => c.Fill(p => MathF.Min(Sdf.Segment(p, new(0f, -0.62f), new(0f, 0.62f)), Sdf.Segment(p, new(-0.62f, 0f), new(0.62f, 0f))) - 0.16f, Color.white)));
    private static readonly Lazy<Sprite> playL = new(() => Make("play", 256, static c => c.Fill(p => Sdf.Polygon(p, PlayTri) - 0.12f, Color.white)));
    private static readonly Lazy<Sprite> videoL = new(() => Make("video", 256, static c => c.Fill(Video, Color.white)));
    private static readonly Lazy<Sprite> speakerOnL = new(() => Make("speakerOn", 256, static c => c.Fill(p => MathF.Min(Speaker(p), Waves(p)), Color.white)));
    private static readonly Lazy<Sprite> speakerOffL = new(() => Make("speakerOff", 256, static c => c.Fill(p => MathF.Min(Speaker(p), Cross(p)), Color.white)));
    private static readonly Lazy<Sprite> arrowLeftL = new(() => Make("arrowLeft", 256, static c => c.Fill(p => Sdf.Polyline(p, 0.16f, new(0.28f, 0.62f), new(-0.34f, 0f), new(0.28f, -0.62f)), Color.white)));
    private static readonly Lazy<Sprite> arrowRightL = new(() => Make("arrowRight", 256, static c => c.Fill(p => Sdf.Polyline(p, 0.16f, new(-0.28f, 0.62f), new(0.34f, 0f), new(-0.28f, -0.62f)), Color.white)));
    private static readonly Lazy<Sprite> heartL = new(() => Make("heart", 256, static c => c.Fill(p => Sdf.Heart((p + new Vector2(0f, 0.86f)) / 1.62f) * 1.62f - 0.02f, Color.white)));

    public static Sprite white => whiteL.Value;
    public static Sprite circle => circleL.Value;
    /// <summary>A 9-slice rounded rectangle (corner radius 48 px = 48 canvas units at 1× multiplier).</summary>
    public static Sprite roundedRect => roundedRectL.Value;
    /// <summary>A 9-slice blurred rounded rectangle for shadows under any shape.</summary>
    public static Sprite softShadow => softShadowL.Value;
    public static Sprite star => starL.Value;
    public static Sprite padlock => padlockL.Value;
    public static Sprite check => checkL.Value;
    public static Sprite close => closeL.Value;
    public static Sprite plus => plusL.Value;
    public static Sprite play => playL.Value;
    /// <summary>A film camera (rewarded video).</summary>
    public static Sprite video => videoL.Value;
    public static Sprite speakerOn => speakerOnL.Value;
    public static Sprite speakerOff => speakerOffL.Value;
    public static Sprite arrowLeft => arrowLeftL.Value;
    public static Sprite arrowRight => arrowRightL.Value;
    public static Sprite heart => heartL.Value;

    /// <summary>Every sprite by name (white, circle, roundedRect, softShadow, star, padlock, check,
    /// close, plus, play, video, speakerOn, speakerOff, arrowLeft, arrowRight, heart).</summary>
    public static SpriteAtlas atlas => atlasL.Value;

    private static readonly Lazy<SpriteAtlas> atlasL = new(() =>
    {
        var a = new SpriteAtlas("UISprites");
        foreach (var s in new[] { white, circle, roundedRect, softShadow, star, padlock, check, close, plus, play, video, speakerOn, speakerOff, arrowLeft, arrowRight, heart }) a.Add(s);
        return a;
    });

    /// <summary>Paints every sprite here at once, each on a worker thread of its own, and returns when all
    /// are done: a host calls it off the main thread ahead of its first screens, which then find them made.</summary>
    public static void WarmUp() => Parallel.ForEach(
        new Func<Sprite>[] { () => white, () => circle, () => roundedRect, () => softShadow, () => star, () => padlock, () => check, () => close,
            () => plus, () => play, () => video, () => speakerOn, () => speakerOff, () => arrowLeft, () => arrowRight, () => heart },
        get => get());

    /// <summary>A sprite of <paramref name="size"/> px painted by <paramref name="paint"/>.</summary>
    public static Sprite Make(string name, int size, Action<SdfCanvas> paint)
    {
        var c = new SdfCanvas(size);
        paint(c);
        return Sprite.Create(c.ToTexture(name), name);
    }

    private static Sprite MakeRoundedRect()
    {
        const int size = 128, radius = 48;
        var c = new SdfCanvas(size);
        float r = c.Px(radius);
        c.Fill(p => Sdf.Box(p, Vector2.Zero, new Vector2(1f - c.Px(0.5f)), r), Color.white);
        var tex = c.ToTexture("roundedRect");
        const float b = radius + 4;
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), "roundedRect", 100f, new Vector4(b, b, b, b));
    }

    private static Sprite MakeSoftShadow()
    {
        const int size = 128;
        var c = new SdfCanvas(size);
        float blur = c.Px(28f), radius = c.Px(20f);
        float half = 1f - 2f * blur;
        c.FillAlpha(p => Sdf.Soft(Sdf.Box(p, Vector2.Zero, new Vector2(half + blur), radius + blur), blur), Color.white);
        var tex = c.ToTexture("softShadow");
        const float b = 63f;
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), "softShadow", 100f, new Vector4(b, b, b, b));
    }


    private static float Padlock(Vector2 p)
    {
        var c = new Vector2(0f, 0.18f);
        float arc = MathF.Max(Sdf.Ring(p, c, 0.38f, 0.11f), c.Y - p.Y);
        float legs = MathF.Min(Sdf.Segment(p, new(-0.38f, c.Y), new(-0.38f, -0.1f)), Sdf.Segment(p, new(0.38f, c.Y), new(0.38f, -0.1f))) - 0.11f;
        float body = Sdf.Box(p, new Vector2(0f, -0.4f), new Vector2(0.66f, 0.5f), 0.16f);
        float hole = MathF.Min(Sdf.Circle(p, new Vector2(0f, -0.3f), 0.12f), Sdf.Segment(p, new(0f, -0.3f), new(0f, -0.6f)) - 0.06f);
        return MathF.Max(MathF.Min(MathF.Min(arc, legs), body), -hole);
    }

    private static float Video(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(-0.2f, 0f), new Vector2(0.6f, 0.46f), 0.17f);
        float lens = Sdf.Polygon(p, VideoLens) - 0.06f;
        float mark = Sdf.Polygon(p - new Vector2(-0.2f, 0f), VideoMark) - 0.03f;
        return MathF.Max(MathF.Min(body, lens), -mark);
    }

    private static float Speaker(Vector2 p)
    {
        float box = Sdf.Box(p, new Vector2(-0.62f, 0f), new Vector2(0.2f, 0.22f), 0.06f);
        float cone = Sdf.Polygon(p, SpeakerCone) - 0.06f;
        return MathF.Min(box, cone);
    }

    private static float Waves(Vector2 p)
    {
        var c = new Vector2(-0.04f, 0f);
        return MathF.Min(Sdf.Arc(p, c, 0.36f, 48f, 0.075f), Sdf.Arc(p, c, 0.68f, 48f, 0.075f));
    }

    private static float Cross(Vector2 p)
        => MathF.Min(Sdf.Segment(p, new(0.2f, 0.3f), new(0.76f, -0.3f)), Sdf.Segment(p, new(0.2f, -0.3f), new(0.76f, 0.3f))) - 0.085f;
}

/// <summary>Signed distances of 2D shapes in unit space (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs((p - c).Length() - r) - halfWidth;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length();
    }

    public static float Polyline(Vector2 p, float radius, params Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i], pts[i + 1]));
        return d - radius;
    }

    /// <summary>An arc of radius <paramref name="r"/> about <paramref name="c"/>, spanning ±<paramref name="halfAngle"/>
    /// degrees around <paramref name="direction"/> degrees (0 = +x), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float halfAngle, float halfWidth, float direction = 0f)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X) * Mathf.Rad2Deg;
        float rel = Mathf.DeltaAngle(direction, a);
        if (MathF.Abs(rel) <= halfAngle) return MathF.Abs(q.Length() - r) - halfWidth;
        float end = (direction + MathF.Sign(rel) * halfAngle) * Mathf.Deg2Rad;
        var e = new Vector2(MathF.Cos(end), MathF.Sin(end)) * r;
        return (q - e).Length() - halfWidth;
    }

    /// <summary>Any simple polygon (after the well-known winding-number construction).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.Dot(p - v[0], p - v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    [ThreadStatic] private static Vector2[]? starPts;

    /// <summary>A five-pointed star, point up, outer radius <paramref name="outer"/>, inner <paramref name="inner"/>.</summary>
    public static float Star(Vector2 p, float outer, float inner)
    {
        var pts = starPts ??= new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = (90f + i * 36f) * Mathf.Deg2Rad;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang) - 0.06f) * r;
        }
        return Polygon(p, pts);
    }

    /// <summary>A heart in the unit square (bottom point at the origin, lobes up to y ≈ 1).</summary>
    public static float Heart(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f) return (p - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        float a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
        float m = 0.5f * MathF.Max(p.X + p.Y, 0f);
        float b = Vector2.DistanceSquared(p, new Vector2(m, m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    /// <summary>Coverage of a blurred edge: 1 deep inside, 0.5 on the edge, 0 a blur width outside.</summary>
    public static float Soft(float d, float blur)
    {
        float t = Math.Clamp(d / blur, -1f, 1f);
        float s = 0.5f - 0.5f * t;   // linear, then smoothed to look Gaussian
        return s * s * (3f - 2f * s);
    }
}

/// <summary>A square float canvas that shapes are painted onto, back to front, with straight alpha.
/// Unit space spans -1..1 on both axes with y up. Each channel is kept row by row: whole planes of a
/// 256-pixel canvas would be large objects, garbage the moment the texture is made, and every few of
/// them would set off a full collection while the start-up paints its sprites.</summary>
public sealed class SdfCanvas
{
    private readonly int n;
    private readonly float[][] r, g, b, a;
    private bool first = true;

    public SdfCanvas(int size)
    {
        n = size;
        r = Plane(n); g = Plane(n); b = Plane(n); a = Plane(n);
    }

    private static float[][] Plane(int n)
    {
        var rows = new float[n][];
        for (int y = 0; y < n; y++) rows[y] = new float[n];
        return rows;
    }

    /// <summary>A distance of <paramref name="pixels"/> in unit space.</summary>
    public float Px(float pixels) => pixels * 2f / n;

    /// <summary>Paints a shape given by its distance function, anti-aliased over one pixel. The function must
    /// change no faster than the point moves (true distances do, and so do their unions, intersections and
    /// cuts by min and max, and distances less than true ones such as a scaled circle's): then a block of
    /// pixels whose centre is far enough from the edge lies wholly inside or outside, and is decided from
    /// that one distance instead of one per pixel.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color)
    {
        float pxPerUnit = n * 0.5f;
        Paint(p => Math.Clamp(0.5f - sdf(p) * pxPerUnit, 0f, 1f), color, sdf, pxPerUnit);
    }

    /// <summary>Paints with a coverage function (soft shadows), evaluated at every pixel.</summary>
    public void FillAlpha(Func<Vector2, float> coverage, Color color) => Paint(coverage, color, null, 0f);

    /// <summary>Side of the blocks a distance function decides whole.</summary>
    private const int Block = 8;

    private void Paint(Func<Vector2, float> coverage, Color color, Func<Vector2, float>? sdf, float pxPerUnit)
    {
        for (int y0 = 0; y0 < n; y0 += Block)
        {
            int y1 = Math.Min(n, y0 + Block);
            for (int x0 = 0; x0 < n; x0 += Block)
            {
                int x1 = Math.Min(n, x0 + Block);
                // 0: pixel by pixel; 1: every pixel outside (coverage 0); 2: every pixel inside (coverage 1).
                int whole = 0;
                if (sdf != null)
                {
                    float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
                    float hx = (x1 - x0 - 1) * 0.5f, hy = (y1 - y0 - 1) * 0.5f;
                    // The farthest pixel centre of the block, in pixels, and a margin for rounding.
                    float reach = MathF.Sqrt(hx * hx + hy * hy) + 0.01f;
                    float d = sdf(new Vector2(cx / n * 2f - 1f, 1f - cy / n * 2f)) * pxPerUnit;
                    if (d - reach >= 0.5f) whole = 1;
                    else if (d + reach <= -0.5f) whole = 2;
                }
                for (int y = y0; y < y1; y++)
                {
                    float[] rr = r[y], gr = g[y], br = b[y], ar = a[y];
                    for (int x = x0; x < x1; x++)
                    {
                        if (first) { rr[x] = color.r; gr[x] = color.g; br[x] = color.b; }
                        if (whole == 1) continue;
                        float cov = whole == 2 ? color.a : coverage(new Vector2((x + 0.5f) / n * 2f - 1f, 1f - (y + 0.5f) / n * 2f)) * color.a;
                        if (cov <= 0f) continue;
                        float da = ar[x];
                        float oa = cov + da * (1f - cov);
                        rr[x] = (color.r * cov + rr[x] * da * (1f - cov)) / oa;
                        gr[x] = (color.g * cov + gr[x] * da * (1f - cov)) / oa;
                        br[x] = (color.b * cov + br[x] * da * (1f - cov)) / oa;
                        ar[x] = oa;
                    }
                }
            }
        }
        first = false;
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(n, n, name) { wrapMode = WrapMode.Clamp, filterMode = FilterMode.Bilinear };
        var px = t.pixels;
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        for (int y = 0, i = 0; y < n; y++)
        {
            float[] rr = r[y], gr = g[y], br = b[y], ar = a[y];
            for (int x = 0; x < n; x++, i++)
            {
                px[i * 4] = B(rr[x]); px[i * 4 + 1] = B(gr[x]); px[i * 4 + 2] = B(br[x]); px[i * 4 + 3] = B(ar[x]);
            }
        }
        t.Apply();
        return t;
    }
}
