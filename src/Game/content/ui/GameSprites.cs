using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>Pictures the screens need that are the game's own: the two characters' faces for the pick
/// buttons (so nobody depends on colour alone), a trophy and a broken heart for the verdict, and the
/// coin, the chest and the gem of the economy. The coin and the chest carry their own colours; the gem
/// has grey facets that shade whatever tint it gets.</summary>
public static class GameSprites
{
    // Made once on whichever thread asks first (the loader's warm-up paints the faces while the window opens).
    private static readonly Lazy<Sprite> blueFace = new(() => Face(Palette.TeamBlue, "BlueFace", worried: false));
    private static readonly Lazy<Sprite> redFace = new(() => Face(Palette.TeamRed, "RedFace", worried: true));
    private static readonly Lazy<Sprite> trophy = new(MakeTrophy);
    private static readonly Lazy<Sprite> crack = new(MakeCrack);

    private static readonly Lazy<Sprite> coin = new(() => UISprites.Make("coin", 256, PaintCoin));
    private static readonly Lazy<Sprite> chest = new(() => UISprites.Make("chest", 256, PaintChest));
    private static readonly Lazy<Sprite> gem = new(() => UISprites.Make("gem", 256, PaintGem));

    private static readonly Lazy<Sprite> gear = new(() => UISprites.Make("gear", 256, c => c.Fill(GearShape, Color.white)));
    private static readonly Lazy<Sprite> shirt = new(() => UISprites.Make("shirt", 256, c => c.Fill(ShirtShape, Color.white)));
    private static readonly Lazy<Sprite> retry = new(() => UISprites.Make("retry", 256, c => c.Fill(RetryShape, Color.white)));
    private static readonly Lazy<Sprite> home = new(() => UISprites.Make("home", 256, c => c.Fill(HomeShape, Color.white)));

    /// <summary>White icons for buttons, tinted by the image: the settings gear, a shirt for the shop,
    /// a turning arrow for replaying a level and a house for the way back to the menu.</summary>
    public static Sprite Gear => gear.Value;
    public static Sprite Shirt => shirt.Value;
    public static Sprite Retry => retry.Value;
    public static Sprite Home => home.Value;

    public static Sprite Coin => coin.Value;
    public static Sprite Chest => chest.Value;
    public static Sprite Gem => gem.Value;

    public static Sprite BlueFace => blueFace.Value;
    public static Sprite RedFace => redFace.Value;
    public static Sprite Trophy => trophy.Value;
    /// <summary>A zigzag crack laid over a heart for a wrong guess.</summary>
    public static Sprite Crack => crack.Value;

    /// <summary>Paints every picture here (and the shared UI sprites) at once, each on a worker thread of its
    /// own, and returns when all are done; see <see cref="Boot.WarmUpAhead"/>.</summary>
    public static void WarmUp() => Parallel.Invoke(
        UISprites.WarmUp,
        () => _ = BlueFace, () => _ = RedFace, () => _ = Coin, () => _ = Chest, () => _ = Gem, () => _ = Gear,
        () => _ = Shirt, () => _ = Retry, () => _ = Home, () => _ = Trophy, () => _ = Crack);

    private const int Size = 256;

    // The faces, the trophy and the crack are painted in pixels (y up) on a clear, black ground. The shared
    // SdfCanvas tints its ground with the first colour, which shifts their filtered edges on screen.

    /// <summary>Coverage of a shape given by a signed distance (negative inside), one pixel of soft edge.</summary>
    private static float Cover(float d) => Mathf.Clamp01(0.5f - d);

    private static void Blend(Texture2D t, int x, int y, Color c, float a)
    {
        if (a <= 0f) return;
        var under = t.GetPixel(x, y);
        float outA = a * c.a + under.a * (1f - a * c.a);
        if (outA <= 0f) return;
        float k = a * c.a;
        var r = (c.r * k + under.r * under.a * (1f - k)) / outA;
        var g = (c.g * k + under.g * under.a * (1f - k)) / outA;
        var b = (c.b * k + under.b * under.a * (1f - k)) / outA;
        t.SetPixel(x, y, new Color(r, g, b, outA));
    }

    private static void Paint(Texture2D t, Func<Vector2, float> sdf, Color c)
    {
        // Block by block: a block whose centre is further from the edge than its farthest pixel is wholly
        // outside (nothing to paint) or inside (full cover); only blocks across the edge are painted pixel by
        // pixel. The shapes here are distances or min/max of them, which never change faster than the point.
        const int block = 8;
        for (int y0 = 0; y0 < t.height; y0 += block)
        {
            int y1 = Math.Min(t.height, y0 + block);
            for (int x0 = 0; x0 < t.width; x0 += block)
            {
                int x1 = Math.Min(t.width, x0 + block);
                float hx = (x1 - x0 - 1) * 0.5f, hy = (y1 - y0 - 1) * 0.5f;
                float reach = MathF.Sqrt(hx * hx + hy * hy) + 0.01f;
                float d = sdf(new Vector2((x0 + x1) * 0.5f, t.height - (y0 + y1) * 0.5f));
                if (d - reach >= 0.5f) continue;
                bool inside = d + reach <= -0.5f;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        Blend(t, x, y, c, inside ? 1f : Cover(sdf(new Vector2(x + 0.5f, t.height - y - 0.5f))));   // y up
            }
        }
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / ba.LengthSquared());
        return (pa - ba * h).Length() - r;
    }

    private static Sprite Face(Color team, string name, bool worried)
    {
        var t = new Texture2D(Size, Size, name);
        var c = new Vector2(128, 124);
        Paint(t, p => Circle(p, c + new Vector2(0, -6), 112), UIKit.Ink.WithAlpha(0.35f));   // soft base shadow
        Paint(t, p => Circle(p, c, 110), team * 0.75f + new Color(0, 0, 0, 0.25f));
        Paint(t, p => Circle(p, c + new Vector2(-6, 8), 100), team);                             // body colour with a rim
        Paint(t, p => Ellipse(p, c + new Vector2(-34, 52), new Vector2(26, 16)), Color.white.WithAlpha(0.35f)); // shine
        foreach (var side in new[] { -1f, 1f })
        {
            var e = c + new Vector2(side * 38, 14);
            Paint(t, p => Ellipse(p, e, new Vector2(24, 30)), Color.white);
            Paint(t, p => Circle(p, e + new Vector2(side * 4, -4), 12), UIKit.Ink);
            Paint(t, p => Circle(p, e + new Vector2(side * 4 + 4, 2), 4), Color.white);
            if (worried) Paint(t, p => Segment(p, e + new Vector2(-side * 22, 44), e + new Vector2(side * 18, 34), 5), UIKit.Ink);
        }
        if (worried) Paint(t, p => Ellipse(p, c + new Vector2(0, -48), new Vector2(20, 14)), UIKit.Ink);
        else
        {
            // A grin: a thick arc below the eyes.
            Paint(t, p =>
            {
                var q = p - (c + new Vector2(0, -14));
                float ring = MathF.Abs(q.Length() - 44f) - 7f;
                return MathF.Max(ring, q.Y + 12f);   // the lower half of a ring
            }, UIKit.Ink);
        }
        t.Apply();
        return Sprite.Create(t, name);
    }

    private static Sprite MakeTrophy()
    {
        var t = new Texture2D(Size, Size, "Trophy");
        var gold = Palette.Gold;
        var dark = Color.FromHex("#E39B16");
        Paint(t, p => MathF.Abs(Circle(p, new Vector2(58, 170), 30)) - 9f, dark);
        Paint(t, p => MathF.Abs(Circle(p, new Vector2(198, 170), 30)) - 9f, dark);
        Paint(t, p => Ellipse(p, new Vector2(128, 150), new Vector2(66, 66)), gold);
        Paint(t, p => Segment(p, new Vector2(128, 96), new Vector2(128, 70), 14), dark);
        Paint(t, p => Segment(p, new Vector2(84, 56), new Vector2(172, 56), 16), gold);
        Paint(t, p => Segment(p, new Vector2(74, 34), new Vector2(182, 34), 18), dark);
        Paint(t, p => Ellipse(p, new Vector2(100, 180), new Vector2(14, 30)), Color.white.WithAlpha(0.45f));
        t.Apply();
        return Sprite.Create(t, "Trophy");
    }

    private static Sprite MakeCrack()
    {
        var t = new Texture2D(Size, Size, "Crack");
        var pts = new[] { new Vector2(128, 236), new Vector2(110, 176), new Vector2(146, 128), new Vector2(116, 76), new Vector2(132, 20) };
        float Zigzag(Vector2 p, float r)
        {
            float d = float.MaxValue;
            for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i], pts[i + 1], r));
            return d;
        }
        Paint(t, p => Zigzag(p, 13f), Color.white.WithAlpha(0.9f));
        Paint(t, p => Zigzag(p, 7f), UIKit.Ink);
        t.Apply();
        return Sprite.Create(t, "Crack");
    }

    // ---- button icons (unit space, y up) -------------------------------------------------------------

    private static float GearShape(Vector2 p)
    {
        // A ring with eight rounded teeth, and a hole in the middle.
        float body = Sdf.Circle(p, Vector2.Zero, 0.58f);
        float teeth = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            teeth = MathF.Min(teeth, Sdf.Segment(p, dir * 0.5f, dir * 0.74f) - 0.13f);
        }
        return MathF.Max(MathF.Min(body, teeth), -Sdf.Circle(p, Vector2.Zero, 0.24f));
    }

    private static readonly Vector2[] ShirtOutline =
    [
        new(-0.3f, 0.7f), new(-0.86f, 0.42f), new(-0.66f, 0.02f), new(-0.46f, 0.12f), new(-0.46f, -0.72f),
        new(0.46f, -0.72f), new(0.46f, 0.12f), new(0.66f, 0.02f), new(0.86f, 0.42f), new(0.3f, 0.7f),
        new(0.14f, 0.54f), new(0f, 0.5f), new(-0.14f, 0.54f),
    ];

    private static float ShirtShape(Vector2 p) => Sdf.Polygon(p, ShirtOutline) - 0.06f;

    private static readonly Vector2[] RetryHead = [new(0.36f, 0.9f), new(0.78f, 0.38f), new(0.12f, 0.3f)];

    private static float RetryShape(Vector2 p)
    {
        // Most of a circle, open at the upper right, with the arrow's head at its end.
        float arc = Sdf.Arc(p, Vector2.Zero, 0.56f, 140f, 0.12f, -95f);
        return MathF.Min(arc, Sdf.Polygon(p, RetryHead) - 0.04f);
    }

    private static readonly Vector2[] Roof = [new(-0.82f, 0.02f), new(0f, 0.8f), new(0.82f, 0.02f)];

    private static float HomeShape(Vector2 p)
    {
        float roof = Sdf.Polygon(p, Roof) - 0.06f;
        float walls = Sdf.Box(p, new Vector2(0f, -0.3f), new Vector2(0.52f, 0.42f), 0.08f);
        float door = Sdf.Box(p, new Vector2(0f, -0.48f), new Vector2(0.14f, 0.26f), 0.06f);
        return MathF.Max(MathF.Min(roof, walls), -door);
    }

    // ---- the economy's pictures (unit space, y up) ------------------------------------------------

    private static void PaintCoin(SdfCanvas c)
    {
        var edge = new Color(0.66f, 0.38f, 0.04f);
        var rim = new Color(0.93f, 0.6f, 0.08f);
        var face = new Color(1f, 0.8f, 0.2f);
        var groove = new Color(0.92f, 0.64f, 0.12f);
        var starCol = new Color(1f, 0.9f, 0.45f);
        c.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.97f), edge);
        c.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.9f), rim);
        c.Fill(p => Sdf.Circle(p, new Vector2(0f, -0.03f), 0.76f), new Color(0.85f, 0.52f, 0.06f));
        c.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.74f), face);
        c.Fill(p => Sdf.Ring(p, Vector2.Zero, 0.62f, 0.025f), groove);
        c.Fill(p => Sdf.Star((p - new Vector2(0.02f, -0.04f)) / 0.5f, 0.9f, 0.43f) * 0.5f - 0.03f, new Color(0.86f, 0.56f, 0.08f));
        c.Fill(p => Sdf.Star(p / 0.5f, 0.9f, 0.43f) * 0.5f - 0.03f, starCol);
        // Shine: a soft crescent on the upper left of the rim and a spark.
        c.Fill(p => MathF.Max(Sdf.Arc(p, Vector2.Zero, 0.83f, 28f, 0.035f, 135f), -1f), new Color(1f, 0.97f, 0.8f, 0.9f));
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.34f, 0.4f), 0.07f), new Color(1f, 1f, 0.92f, 0.85f));
    }

    private static readonly Vector2[] GemOutline = { new(-0.84f, 0.28f), new(-0.46f, 0.7f), new(0.46f, 0.7f), new(0.84f, 0.28f), new(0f, -0.84f) };
    private static readonly Vector2[] GemTable = { new(-0.84f, 0.28f), new(-0.46f, 0.7f), new(0.46f, 0.7f), new(0.84f, 0.28f) };
    private static readonly Vector2[] GemLeft = { new(-0.84f, 0.28f), new(-0.3f, 0.28f), new(0f, -0.84f) };
    private static readonly Vector2[] GemRight = { new(0.84f, 0.28f), new(0.3f, 0.28f), new(0f, -0.84f) };
    private static readonly Vector2[] GemCrown = { new(-0.3f, 0.28f), new(0f, 0.7f), new(0.3f, 0.28f) };

    private static void PaintGem(SdfCanvas c)
    {
        c.Fill(p => Sdf.Polygon(p, GemOutline) - 0.05f, new Color(0.82f, 0.82f, 0.82f));
        c.Fill(p => MathF.Max(Sdf.Polygon(p, GemTable), Sdf.Polygon(p, GemOutline)), Color.white);
        c.Fill(p => MathF.Max(Sdf.Polygon(p, GemLeft), Sdf.Polygon(p, GemOutline)), new Color(0.9f, 0.9f, 0.9f));
        c.Fill(p => MathF.Max(Sdf.Polygon(p, GemRight), Sdf.Polygon(p, GemOutline)), new Color(0.68f, 0.68f, 0.68f));
        c.Fill(p => Sdf.Polygon(p, GemCrown), new Color(0.95f, 0.95f, 0.95f));
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.42f, 0.5f), 0.06f), new Color(1f, 1f, 1f, 0.9f));
    }

    private static void PaintChest(SdfCanvas c)
    {
        var outline = new Color(0.36f, 0.18f, 0.07f);
        var wood = new Color(0.7f, 0.4f, 0.17f);
        var lid = new Color(0.8f, 0.48f, 0.22f);
        var gold = new Color(1f, 0.78f, 0.2f);
        var goldDark = new Color(0.8f, 0.52f, 0.06f);
        float Body(Vector2 p) => Sdf.Box(p, new Vector2(0f, -0.34f), new Vector2(0.86f, 0.44f), 0.1f);
        float Lid(Vector2 p) => MathF.Max(Sdf.Box(p, new Vector2(0f, 0.2f), new Vector2(0.86f, 0.46f), 0.38f), -0.08f - p.Y);
        c.Fill(p => MathF.Min(Body(p), Lid(p)) - 0.07f, outline);
        c.Fill(Body, wood);
        c.Fill(Lid, lid);
        c.Fill(p => MathF.Max(Sdf.Box(p, new Vector2(0f, 0.42f), new Vector2(0.8f, 0.16f), 0.14f), Lid(p) + 0.06f), new Color(0.88f, 0.58f, 0.3f));
        c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.08f), new Vector2(0.9f, 0.05f), 0.03f), outline);
        foreach (float x in new[] { -0.56f, 0.56f })
        {
            float bx = x;
            c.Fill(p => MathF.Max(Sdf.Box(p, new Vector2(bx, 0f), new Vector2(0.09f, 0.9f), 0.02f), MathF.Min(Body(p), Lid(p))), gold);
        }
        c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.12f), new Vector2(0.17f, 0.21f), 0.06f), goldDark);
        c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.1f), new Vector2(0.13f, 0.17f), 0.05f), gold);
        c.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0f, -0.06f), 0.045f), Sdf.Segment(p, new(0f, -0.06f), new(0f, -0.18f)) - 0.02f), outline);
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.5f, 0.42f), 0.05f), new Color(1f, 0.93f, 0.75f, 0.8f));
    }
}
