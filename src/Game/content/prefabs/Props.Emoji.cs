using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>The faces an emoji bubble can show.</summary>
public enum Emoji { Smirk, Fear, Surprise, Anger, Laugh, Skull }

public static partial class Props
{
    /// <summary>
    /// A speech bubble over <paramref name="target"/> (a character's root) that shows
    /// <paramref name="sprites"/>[i] from <paramref name="times"/>[i] seconds after the level starts, gently
    /// pulsing, always facing the camera. Nothing shows before the first time. It sits
    /// <paramref name="height"/> above the target's origin as its child, so it follows it and hides with it
    /// (a character hides when it dies); with <paramref name="hideAt"/> ≥ 0 it hides itself then.
    /// </summary>
    public static ChangeEmojiBaseTime EmojiBubble(Transform target, IReadOnlyList<Sprite> sprites, IReadOnlyList<float> times,
        float height = 2.25f, float size = 0.8f, float hideAt = -1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (sprites.Count != times.Count)
            throw new ArgumentException($"An emoji bubble needs one time per picture ({sprites.Count} pictures, {times.Count} times).", nameof(times));
        var go = new GameObject("Emoji Bubble");
        go.transform.SetParent(target, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.faceCamera = true;
        sr.size = new Vector2(size, size);
        sr.sortingOrder = 10;
        var change = go.AddComponent<ChangeEmojiBaseTime>();
        change.spriteRender = sr;
        change.listSprites = sprites.ToList();
        change.listTime = times.ToList();
        change.autoHide = hideAt >= 0f;
        change.timeHide = MathF.Max(0f, hideAt);
        return change;
    }

    /// <summary>The same with the game's drawn faces.</summary>
    public static ChangeEmojiBaseTime EmojiBubble(Transform target, IReadOnlyList<Emoji> emojis, IReadOnlyList<float> times,
        float height = 2.25f, float size = 0.8f, float hideAt = -1f)
        => EmojiBubble(target, emojis.Select(EmojiArt.Sprite).ToList(), times, height, size, hideAt);
}

/// <summary>
/// The emoji pictures, drawn once per process into 160-pixel textures from smooth-edged distance shapes:
/// a white speech bubble with a navy outline and a soft shadow, the face inside.
/// </summary>
public static class EmojiArt
{
    public const int Size = 160;

    private static readonly Dictionary<Emoji, Sprite> cache = new();

    public static Sprite Sprite(Emoji emoji)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(emoji, out var s))
                cache[emoji] = s = GrimGuess.Platform.Rendering.Sprite.Create(Draw(emoji), "Emoji " + emoji);
            return s;
        }
    }

    // Coordinates: p in -0.5..0.5 across the picture, y up. Distances are in the same units.
    private static readonly Vector2 FaceCentre = new(0.02f, 0.05f);
    private const float FaceRadius = 0.3f;

    private static Texture2D Draw(Emoji emoji)
    {
        var c = new Canvas(Size);
        var ink = ContentKit.Ink;
        // Bubble: a soft shadow, the outline, the white body (a disc with a tail to the lower left).
        Func<Vector2, float> bubble = p => MathF.Min(Circle(p, new Vector2(0.02f, 0.05f), 0.42f),
            Polygon(p, new Vector2(-0.2f, -0.26f), new Vector2(-0.36f, -0.46f), new Vector2(0.0f, -0.34f)));
        c.Layer(p => bubble(p + new Vector2(-0.02f, 0.025f)) - 0.01f, ink, 0.25f);
        c.Layer(p => bubble(p) - 0.022f, ink);
        c.Layer(bubble, emoji == Emoji.Skull ? Color.FromHex("#EFE6FF") : Color.white);

        var f = FaceCentre;
        switch (emoji)
        {
            case Emoji.Skull:
                DrawSkull(c, f, ink);
                break;
            case Emoji.Anger:
                Face(c, f, Color.FromHex("#FF9A3C"), Color.FromHex("#FF5E45"), Color.FromHex("#D9412E"));
                break;
            default:
                Face(c, f, Color.FromHex("#FFE680"), Color.FromHex("#FFC93C"), Color.FromHex("#E8A317"));
                break;
        }

        const float line = 0.022f;
        switch (emoji)
        {
            case Emoji.Smirk:
                // Half-lidded eyes (the lid is a band of face colour over each eye), one brow up, a lopsided smile.
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = f + new Vector2(0.11f * s, 0.05f);
                    c.Layer(p => Ellipse(p, e, 0.05f, 0.055f), Color.white);
                    c.Layer(p => Circle(p, e + new Vector2(0.018f, -0.012f), 0.027f), ink);
                    c.Layer(p => MathF.Max(Ellipse(p, e, 0.058f, 0.063f), e.Y + 0.004f - p.Y), Color.FromHex("#FFD65C"));
                    c.Layer(p => Segment(p, e + new Vector2(-0.055f, 0.004f), e + new Vector2(0.055f, 0.004f)) - 0.012f, ink);
                }
                c.Layer(p => Segment(p, f + new Vector2(-0.17f, 0.15f), f + new Vector2(-0.05f, 0.14f)) - 0.016f, ink);
                c.Layer(p => Segment(p, f + new Vector2(0.05f, 0.17f), f + new Vector2(0.17f, 0.21f)) - 0.016f, ink);
                c.Layer(p => Curve(p, f, [new(-0.1f, -0.12f), new(0.0f, -0.13f), new(0.09f, -0.1f), new(0.15f, -0.04f)]) - line, ink);
                break;

            case Emoji.Fear:
                // Blue from the brow up, wide eyes with tiny pupils, a wavy grimace, a drop of sweat.
                c.Layer(p => MathF.Max(Circle(p, f, FaceRadius - 0.004f), f.Y + 0.06f - p.Y), Color.FromHex("#8CC8FF"), 0.7f);
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = f + new Vector2(0.11f * s, 0.04f);
                    c.Layer(p => Circle(p, e, 0.072f), ink);
                    c.Layer(p => Circle(p, e, 0.058f), Color.white);
                    c.Layer(p => Circle(p, e + new Vector2(0f, -0.005f), 0.022f), ink);
                    c.Layer(p => Segment(p, e + new Vector2(0.07f * s, 0.1f), e + new Vector2(-0.02f * s, 0.13f)) - 0.015f, ink);
                }
                c.Layer(p => Curve(p, f, Wave(-0.13f, 0.13f, -0.13f, 0.025f, 3)) - 0.02f, ink);
                var drop = f + new Vector2(0.27f, 0.17f);
                c.Layer(p => MathF.Min(Circle(p, drop, 0.05f), Polygon(p, drop + new Vector2(-0.046f, 0.02f), drop + new Vector2(0f, 0.12f), drop + new Vector2(0.046f, 0.02f))) - 0.012f, ink);
                c.Layer(p => MathF.Min(Circle(p, drop, 0.05f), Polygon(p, drop + new Vector2(-0.046f, 0.02f), drop + new Vector2(0f, 0.12f), drop + new Vector2(0.046f, 0.02f))), Color.FromHex("#4FB6FF"));
                c.Layer(p => Circle(p, drop + new Vector2(-0.018f, 0.01f), 0.014f), Color.white, 0.9f);
                break;

            case Emoji.Surprise:
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = f + new Vector2(0.11f * s, 0.05f);
                    c.Layer(p => Ellipse(p, e, 0.042f, 0.058f), ink);
                    c.Layer(p => Circle(p, e + new Vector2(-0.014f, 0.02f), 0.014f), Color.white);
                    c.Layer(p => Curve(p, e, [new(-0.06f, 0.1f), new(0f, 0.135f), new(0.06f, 0.1f)]) - 0.015f, ink);
                }
                c.Layer(p => Ellipse(p, f + new Vector2(0f, -0.13f), 0.058f, 0.075f), ink);
                c.Layer(p => Ellipse(p, f + new Vector2(0f, -0.15f), 0.034f, 0.04f), Color.FromHex("#E2574C"));
                break;

            case Emoji.Anger:
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = f + new Vector2(0.11f * s, 0.03f);
                    c.Layer(p => Ellipse(p, e, 0.036f, 0.045f), ink);
                    c.Layer(p => Segment(p, e + new Vector2(0.08f * s, 0.12f), e + new Vector2(-0.05f * s, 0.065f)) - 0.024f, ink);
                }
                c.Layer(p => Curve(p, f, [new(-0.12f, -0.16f), new(-0.05f, -0.11f), new(0.05f, -0.11f), new(0.12f, -0.16f)]) - line, ink);
                // The cross-popping vein, top right.
                var v = f + new Vector2(0.25f, 0.24f);
                foreach (var (a, b) in new[] { (new Vector2(-0.05f, 0.015f), new Vector2(-0.015f, 0.05f)), (new Vector2(0.015f, 0.05f), new Vector2(0.05f, 0.015f)),
                    (new Vector2(0.05f, -0.015f), new Vector2(0.015f, -0.05f)), (new Vector2(-0.015f, -0.05f), new Vector2(-0.05f, -0.015f)) })
                {
                    c.Layer(p => Segment(p, v + a, v + b) - 0.026f, Color.white);
                    c.Layer(p => Segment(p, v + a, v + b) - 0.014f, Color.FromHex("#E8323C"));
                }
                break;

            case Emoji.Laugh:
                foreach (float s in new[] { -1f, 1f })
                {
                    var e = f + new Vector2(0.11f * s, 0.06f);
                    c.Layer(p => Curve(p, e, [new(-0.05f, -0.02f), new(0f, 0.035f), new(0.05f, -0.02f)]) - 0.02f, ink);
                    // Tears of laughter.
                    var t = f + new Vector2(0.24f * s, 0.0f);
                    c.Layer(p => MathF.Min(Circle(p, t, 0.04f), Polygon(p, t + new Vector2(-0.037f, 0.015f), t + new Vector2(-0.03f * s, 0.09f), t + new Vector2(0.037f, 0.015f))), Color.FromHex("#4FB6FF"));
                }
                var m = f + new Vector2(0f, -0.04f);
                Func<Vector2, float> mouth = p => MathF.Max(Circle(p, m, 0.16f), p.Y - m.Y);
                c.Layer(mouth, ink);
                c.Layer(p => MathF.Max(mouth(p) + 0.012f, m.Y - 0.045f - p.Y), Color.white);
                c.Layer(p => MathF.Max(Circle(p, m + new Vector2(0f, -0.16f), 0.09f), mouth(p) + 0.012f), Color.FromHex("#FF6F7D"));
                break;
        }
        return c.ToTexture("Emoji " + emoji);
    }

    private static void Face(Canvas c, Vector2 f, Color top, Color bottom, Color rim)
    {
        c.Layer(p => Circle(p, f, FaceRadius + 0.012f), rim);
        c.Layer(p => Circle(p, f, FaceRadius), bottom);
        // A lighter upper half and a small shine: the face reads as round.
        c.Layer(p => Circle(p, f + new Vector2(-0.03f, 0.06f), FaceRadius * 0.82f) + 0.02f, top, 0.8f);
        c.Layer(p => Ellipse(p, f + new Vector2(-0.14f, 0.18f), 0.05f, 0.03f), Color.white, 0.6f);
    }

    private static void DrawSkull(Canvas c, Vector2 f, Color ink)
    {
        var bone = Color.FromHex("#FFF8EC");
        Func<Vector2, float> skull = p => MathF.Min(Circle(p, f + new Vector2(0f, 0.04f), 0.25f),
            PropKit.RoundBox(p, f + new Vector2(0f, -0.16f), new Vector2(0.14f, 0.09f), 0.05f));
        c.Layer(p => skull(p) - 0.02f, ink);
        c.Layer(skull, bone);
        c.Layer(p => Circle(p, f + new Vector2(-0.06f, 0.12f), 0.1f) + 0.03f, Color.white, 0.8f);
        foreach (float s in new[] { -1f, 1f })
            c.Layer(p => Ellipse(p, f + new Vector2(0.1f * s, 0.01f), 0.072f, 0.08f), ink);
        c.Layer(p => Polygon(p, f + new Vector2(-0.035f, -0.1f), f + new Vector2(0f, -0.045f), f + new Vector2(0.035f, -0.1f)), ink);
        for (int i = -2; i <= 2; i++)
        {
            float x = i * 0.05f;
            c.Layer(p => Segment(p, f + new Vector2(x, -0.16f), f + new Vector2(x, -0.23f)) - 0.01f, ink);
        }
        c.Layer(p => Segment(p, f + new Vector2(-0.12f, -0.16f), f + new Vector2(0.12f, -0.16f)) - 0.008f, ink);
    }

    // ---- distance shapes -------------------------------------------------------------------------------

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>An approximate distance to an ellipse: exact on the axes, good enough for anti-aliasing.</summary>
    private static float Ellipse(Vector2 p, Vector2 c, float a, float b)
    {
        var q = (p - c) / new Vector2(a, b);
        return (q.Length() - 1f) * MathF.Min(a, b);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b) => PropKit.Segment(p, a, b);

    /// <summary>Signed distance to a triangle (any winding), negative inside.</summary>
    private static float Polygon(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Distance to a polyline through points given relative to <paramref name="origin"/>.</summary>
    private static float Curve(Vector2 p, Vector2 origin, Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(p, origin + pts[i], origin + pts[i + 1]));
        return d;
    }

    private static Vector2[] Wave(float x0, float x1, float y, float amplitude, int waves)
    {
        var pts = new Vector2[waves * 6 + 1];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            pts[i] = new Vector2(Mathf.Lerp(x0, x1, t), y + MathF.Sin(t * waves * MathF.Tau) * amplitude);
        }
        return pts;
    }

    /// <summary>Layers of colour painted over each other, each through its shape's coverage.</summary>
    private sealed class Canvas
    {
        private readonly int size;
        private readonly Color[] px;

        public Canvas(int size)
        {
            this.size = size;
            px = new Color[size * size];
        }

        public void Layer(Func<Vector2, float> shape, Color color, float alpha = 1f)
        {
            float aa = 1.5f / size;
            for (int y = 0; y < size; y++)
            {
                float v = 0.5f - (y + 0.5f) / size;
                for (int x = 0; x < size; x++)
                {
                    float cover = PropKit.Cover(shape(new Vector2((x + 0.5f) / size - 0.5f, v)), aa) * alpha * color.a;
                    if (cover <= 0f) continue;
                    ref var d = ref px[y * size + x];
                    // "Over" compositing on straight alpha.
                    float outA = cover + d.a * (1f - cover);
                    if (outA <= 1e-5f) continue;
                    float k = cover / outA;
                    d = new Color(Mathf.LerpUnclamped(d.r, color.r, k), Mathf.LerpUnclamped(d.g, color.g, k), Mathf.LerpUnclamped(d.b, color.b, k), outA);
                }
            }
        }

        public Texture2D ToTexture(string name)
        {
            var tex = new Texture2D(size, size, name) { wrapMode = WrapMode.Clamp };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    tex.SetPixel(x, y, px[y * size + x]);
            tex.Apply();
            return tex;
        }
    }
}
