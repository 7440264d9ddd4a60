using System.Numerics;

namespace GrimGuess.Desktop.UI;

/// <summary>A label's outline (or the shadow of an outlined label) painted on the CPU: its text's coverage spread
/// by the outline's width, one byte a pixel, drawn as white with that alpha, tinted.</summary>
internal sealed class OutlinePixels
{
    public required byte[] alpha;
    public required int width, height;
    /// <summary>Where pixel (0, 0) sits from the label's anchor (the first line's pen position), in pixels.</summary>
    public required int left, top;
    /// <summary>The opacity of the colour it was made for: drawn tinted by the colour's over this.</summary>
    public required float opacity;
    /// <summary>The draw scale of the text it was painted from.</summary>
    public float scale = 1f;
}

/// <summary>
/// The shape of a text outline: the text drawn again at a ring of offsets around itself (8 directions for thin
/// outlines, 16 for wider ones, and 8 more halfway for thick ones), each offset rounded to whole pixels. The
/// renderer draws exactly that when it has no picture yet; <see cref="Spread"/> makes the same shape once, on
/// the CPU, from the text's coverage.
/// </summary>
internal static class TextOutline
{
    private static readonly Vector2[] ring8 = MakeRing(8);
    private static readonly Vector2[] ring16 = MakeRing(16);

    private static Vector2[] MakeRing(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) { float a = i * MathF.Tau / n; r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)); }
        return r;
    }

    /// <summary>Copies of the text that make an outline of <paramref name="width"/> pixels.</summary>
    public static int OffsetCount(float width) => (width > 2.5f ? 16 : 8) + (width > 4f ? 8 : 0);

    /// <summary>Where copy <paramref name="i"/> of <see cref="OffsetCount"/> goes, in whole pixels.</summary>
    public static (int dx, int dy) Offset(int i, float width)
    {
        var outer = width > 2.5f ? ring16 : ring8;
        var d = i < outer.Length ? outer[i] * width : ring8[i - outer.Length] * (width * 0.5f);
        // Halves away from zero: half a pixel still shows as one.
        return ((int)MathF.Round(d.X, MidpointRounding.AwayFromZero), (int)MathF.Round(d.Y, MidpointRounding.AwayFromZero));
    }

    /// <summary>Pixels the outline reaches beyond the text, at most.</summary>
    public static int Reach(float width) => (int)MathF.Ceiling(width) + 1;

    /// <summary>
    /// Adds a glyph's coverage (<paramref name="src"/>, one byte a pixel, <paramref name="sw"/> × <paramref name="sh"/>)
    /// to <paramref name="dst"/> (coverage 0–1, <paramref name="dw"/> wide), its top left at (<paramref name="x"/>,
    /// <paramref name="y"/>) and scaled by <paramref name="s"/>; each destination pixel takes the mean of the area it
    /// covers, as a mipmapped texture drawn smaller gives it, and overlapping glyphs combine as blending would.
    /// </summary>
    public static unsafe void Splat(float[] dst, int dw, int dh, byte* src, int sw, int sh, float x, float y, float s)
    {
        if (sw <= 0 || sh <= 0 || s <= 0f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(x)), x1 = Math.Min(dw, (int)MathF.Ceiling(x + sw * s));
        int y0 = Math.Max(0, (int)MathF.Floor(y)), y1 = Math.Min(dh, (int)MathF.Ceiling(y + sh * s));
        if (x0 >= x1 || y0 >= y1) return;
        int gw = x1 - x0, gh = y1 - y0;
        // Rows first: each source row spread over the destination's columns, then the columns over its rows.
        var rows = new float[sh * gw];
        for (int r = 0; r < sh; r++)
        {
            byte* line = src + r * sw;
            for (int j = 0; j < sw; j++)
            {
                if (line[j] == 0) continue;
                float v = line[j] / 255f, a = x + j * s, b = a + s;
                for (int px = Math.Max(x0, (int)MathF.Floor(a)); px < x1 && px < b; px++)
                {
                    float ov = MathF.Min(b, px + 1) - MathF.Max(a, px);
                    if (ov > 0f) rows[r * gw + px - x0] += v * ov;
                }
            }
        }
        var glyph = new float[gw * gh];
        for (int r = 0; r < sh; r++)
        {
            float a = y + r * s, b = a + s;
            for (int py = Math.Max(y0, (int)MathF.Floor(a)); py < y1 && py < b; py++)
            {
                float ov = MathF.Min(b, py + 1) - MathF.Max(a, py);
                if (ov <= 0f) continue;
                for (int c = 0; c < gw; c++) glyph[(py - y0) * gw + c] += rows[r * gw + c] * ov;
            }
        }
        for (int py = 0; py < gh; py++)
            for (int c = 0; c < gw; c++)
            {
                float g = MathF.Min(1f, glyph[py * gw + c]);
                ref float d = ref dst[(y0 + py) * dw + x0 + c];
                d = g + d * (1f - g);
            }
    }

    /// <summary>
    /// The outline of a text whose coverage is <paramref name="text"/> (<paramref name="w"/> × <paramref name="h"/>):
    /// at each pixel how much the copies at every <see cref="Offset"/> (and the text itself too when
    /// <paramref name="withText"/>, for a shadow) cover, drawn one over another in a colour of opacity
    /// <paramref name="alpha"/>. Many pale layers come out nearly opaque where they overlap and soft where only a
    /// few reach, so the picture is made for the opacity it is drawn at.
    /// </summary>
    public static OutlinePixels Spread(float[] text, int w, int h, float width, float alpha, bool withText, int left, int top)
    {
        int n = OffsetCount(width);
        Span<int> shift = stackalloc int[n];
        int pad = 0;
        for (int i = 0; i < n; i++)
        {
            var (dx, dy) = Offset(i, width);
            shift[i] = dy * w + dx;
            pad = Math.Max(pad, Math.Max(Math.Abs(dx), Math.Abs(dy)));
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        var result = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int at = y * w + x;
                bool inner = x >= pad && y >= pad && x < w - pad && y < h - pad;
                float clear = withText ? 1f - alpha * text[at] : 1f;
                for (int i = 0; i < n; i++)
                {
                    float t;
                    if (inner) t = text[at - shift[i]];
                    else
                    {
                        var (dx, dy) = Offset(i, width);
                        int sx = x - dx, sy = y - dy;
                        t = sx >= 0 && sy >= 0 && sx < w && sy < h ? text[sy * w + sx] : 0f;
                    }
                    clear *= 1f - alpha * t;
                }
                result[at] = (byte)MathF.Round((1f - clear) * 255f);
            }
        return new OutlinePixels { alpha = result, width = w, height = h, left = left, top = top, opacity = alpha };
    }
}
