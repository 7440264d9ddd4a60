using GrimGuess.Desktop.UI;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop.Tests.UI;

/// <summary>
/// Baked text outlines: the picture painted on the CPU is what drawing the text around itself leaves, it has
/// room for the whole outline, glyph coverage lands where it should, and the picture's key changes with what
/// shapes the outline and only with that.
/// </summary>
public class TextOutlineTests
{
    /// <summary>A small "text": a bar, a soft-edged dot and a one-pixel line, with room around.</summary>
    private static float[] Fixture(int w, int h)
    {
        var t = new float[w * h];
        for (int y = 10; y < 14; y++) for (int x = 8; x < 22; x++) t[y * w + x] = 1f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Sqrt((x - 30.5f) * (x - 30.5f) + (y - 20.5f) * (y - 20.5f));
                t[y * w + x] = MathF.Max(t[y * w + x], Math.Clamp(3.5f - d, 0f, 1f));
            }
        for (int y = 18; y < 28; y++) t[y * w + 12] = 0.6f;
        return t;
    }

    /// <summary>The copies drawn one after another over a clear picture, each blending as a GPU would.</summary>
    private static float[] DrawnInPasses(float[] text, int w, int h, float width, float alpha, bool withText)
    {
        var dst = new float[w * h];
        void Pass(int dx, int dy)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int sx = x - dx, sy = y - dy;
                    if (sx < 0 || sy < 0 || sx >= w || sy >= h) continue;
                    float a = alpha * text[sy * w + sx];
                    dst[y * w + x] = a + dst[y * w + x] * (1f - a);
                }
        }
        for (int i = 0; i < TextOutline.OffsetCount(width); i++) { var (dx, dy) = TextOutline.Offset(i, width); Pass(dx, dy); }
        if (withText) Pass(0, 0);
        return dst;
    }

    [Theory]
    [InlineData(1.5f, 1f, false)]    // thin: eight copies
    [InlineData(3f, 1f, false)]      // sixteen
    [InlineData(6f, 1f, false)]      // thick: sixteen and eight halfway
    [InlineData(6f, 0.35f, true)]    // a pale shadow under an outlined text
    [InlineData(2.5f, 0.5f, false)]  // a fading outline
    [InlineData(9f, 1f, true)]       // wider than the fixture's margin on one side: cut at the picture's edge
    public void The_picture_is_what_the_copies_drawn_one_over_another_leave(float width, float alpha, bool withText)
    {
        const int w = 44, h = 32;
        var text = Fixture(w, h);
        var p = TextOutline.Spread(text, w, h, width, alpha, withText, -3, -5);
        var expected = DrawnInPasses(text, w, h, width, alpha, withText);
        Assert.Equal((w, h, -3, -5, alpha), (p.width, p.height, p.left, p.top, p.opacity));
        for (int i = 0; i < w * h; i++)
            Assert.True(Math.Abs(p.alpha[i] - expected[i] * 255f) <= 1f, $"pixel ({i % w}, {i / w}): {p.alpha[i]}, drawn in passes {expected[i] * 255f:0.0}");
        // And it is an outline: it reaches past the bar, not only over it.
        Assert.True(p.alpha[(10 - (int)width) * w + 15] > 0 || width > 9.5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(2.6f)]
    [InlineData(4f)]
    [InlineData(4.1f)]
    [InlineData(7.5f)]
    [InlineData(23f)]
    public void Every_copy_lies_within_the_room_left_around_the_text(float width)
    {
        int n = TextOutline.OffsetCount(width);
        Assert.Equal((width > 2.5f ? 16 : 8) + (width > 4f ? 8 : 0), n);
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < n; i++)
        {
            var (dx, dy) = TextOutline.Offset(i, width);
            seen.Add((dx, dy));
            Assert.True(Math.Max(Math.Abs(dx), Math.Abs(dy)) < TextOutline.Reach(width), $"copy {i} at ({dx}, {dy}) for {width}");
            float len = MathF.Sqrt(dx * dx + dy * dy);
            float ring = i < (width > 2.5f ? 16 : 8) ? width : width * 0.5f;
            Assert.InRange(len, ring - 0.75f, ring + 0.75f);
        }
        // All around: left, right, up and down.
        Assert.Contains(seen, o => o.Item1 > 0);
        Assert.Contains(seen, o => o.Item1 < 0);
        Assert.Contains(seen, o => o.Item2 > 0);
        Assert.Contains(seen, o => o.Item2 < 0);
    }

    [Theory]
    [InlineData(2f, 2f, 0.5f)]      // a 2 × 2 block of whole pixels
    [InlineData(2.5f, 1.25f, 0.5f)] // straddling pixel edges
    [InlineData(1.3f, 3.7f, 0.37f)] // a smaller scale at an odd place
    [InlineData(3f, 2f, 1f)]        // one to one
    [InlineData(0f, 0f, 1.6f)]      // drawn larger than the glyph's image
    public unsafe void A_glyph_lands_whole_where_it_is_placed(float x, float y, float s)
    {
        const int sw = 8, sh = 6, dw = 24, dh = 20;
        var src = new byte[sw * sh];
        Array.Fill(src, (byte)255);
        var dst = new float[dw * dh];
        fixed (byte* p = src) TextOutline.Splat(dst, dw, dh, p, sw, sh, x, y, s);
        Assert.Equal(sw * s * sh * s, dst.Sum(), 2);
        for (int py = 0; py < dh; py++)
            for (int px = 0; px < dw; px++)
            {
                bool inside = px >= MathF.Floor(x) && px < MathF.Ceiling(x + sw * s) && py >= MathF.Floor(y) && py < MathF.Ceiling(y + sh * s);
                if (!inside) Assert.Equal(0f, dst[py * dw + px]);
                else Assert.InRange(dst[py * dw + px], 0f, 1.0001f);
            }
        // A pixel wholly inside the glyph is covered wholly.
        int cx = (int)MathF.Ceiling(x) + 1, cy = (int)MathF.Ceiling(y) + 1;
        if (cx + 1 <= x + sw * s && cy + 1 <= y + sh * s) Assert.Equal(1f, dst[cy * dw + cx], 3);
    }

    [Fact]
    public unsafe void A_glyph_past_the_edge_is_cut_and_overlapping_glyphs_blend()
    {
        const int dw = 6, dh = 6;
        var src = new byte[] { 255, 255, 255, 255, 128, 128, 128, 128, 255 };
        var dst = new float[dw * dh];
        fixed (byte* p = src)
        {
            TextOutline.Splat(dst, dw, dh, p, 3, 3, 4f, 4f, 1f);   // its right column and bottom row are off the picture
            TextOutline.Splat(dst, dw, dh, p, 3, 3, -2f, -2f, 1f); // its top left is off
            TextOutline.Splat(dst, dw, dh, p, 3, 3, 4f, 4f, 1f);   // again over the first
        }
        Assert.Equal(1f, dst[4 * dw + 4], 3);
        float half = 128f / 255f;
        Assert.Equal(1f - (1f - half) * (1f - half), dst[5 * dw + 5], 3);
        Assert.Equal(1f, dst[0], 3);                               // the first glyph's bottom-right pixel
    }

    private static UIDrawCommand Label() => new()
    {
        kind = UIDrawKind.Text, text = "WHO DIES FIRST?", font = FontFace.Headline, fontSize = 40f, minFontSize = 12f,
        rect = new Rect(100, 200, 400, 60), color = Color.white, outlineWidth = 4f, outlineColor = new Color(0.1f, 0.1f, 0.2f, 1f),
        shadowColor = new Color(0, 0, 0, 0.35f), shadowOffset = new System.Numerics.Vector2(0, 5), alignment = TextAnchor.MiddleCenter,
        wrap = true, bestFit = true, lineSpacing = 1f,
    };

    public static TheoryData<string, bool> Changes => new()
    {
        { "text", true },
        { "font size", true },
        { "font", true },
        { "box width", true },
        { "outline width", true },
        { "alignment column", true },
        { "outline opacity", true },
        { "window scale", true },
        { "position", false },
        { "alignment row", false },
        { "text colour", false },
        { "outline colour", false },
        { "outline opacity within a step", false },
        { "font size by a hair", false },
        { "rotation", false },
        { "shadow offset", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_outline_is_painted_again_when_what_shapes_it_changes_and_only_then(string change, bool repaints)
    {
        var a = Label();
        var b = Label();
        float k = 1f;
        switch (change)
        {
            case "text": b.text = "WHO DIES FIRST!"; break;
            case "font size": b.fontSize = 44f; break;
            case "font": b.font = FontFace.Bold; break;
            case "box width": b.rect = new Rect(100, 200, 300, 60); break;
            case "outline width": b.outlineWidth = 6f; break;
            case "alignment column": b.alignment = TextAnchor.MiddleLeft; break;
            case "outline opacity": b.outlineColor = b.outlineColor.WithAlpha(0.5f); break;
            case "window scale": k = 1.5f; break;
            case "position": b.rect = new Rect(180, 20, 400, 60); break;
            case "alignment row": b.alignment = TextAnchor.UpperCenter; break;
            case "text colour": b.color = new Color(1f, 0.8f, 0.2f, 1f); break;
            case "outline colour": b.outlineColor = new Color(1f, 1f, 1f, 1f); break;
            case "outline opacity within a step": b.outlineColor = b.outlineColor.WithAlpha(0.99f); break;
            case "font size by a hair": b.fontSize = 40.001f; break;
            case "rotation": b.rotation = 12f; break;
            case "shadow offset": b.shadowOffset = new System.Numerics.Vector2(3, 8); break;
            default: throw new ArgumentException(change);
        }
        var before = UIRenderer.OutlineKeyOf(a, 1f, shadow: false);
        var after = UIRenderer.OutlineKeyOf(b, k, shadow: false);
        Assert.Equal(repaints, before != after);
    }

    [Fact]
    public void A_label_pulsing_in_size_comes_back_to_the_same_few_layouts()
    {
        // A streak number breathing between 90 % and 110 % of its size, sampled at uneven times.
        var keys = new HashSet<UIRenderer.TextKey>();
        var outlines = new HashSet<UIRenderer.OutlineKey>();
        var c = Label();
        c.text = "1";
        for (int i = 0; i < 5000; i++)
        {
            float pulse = 1f + 0.1f * MathF.Sin(i * 0.0731f);
            c.fontSize = 40f * pulse;
            c.rect = new Rect(100, 200, 60 * pulse, 50 * pulse);
            c.outlineWidth = 4f * pulse;
            keys.Add(UIRenderer.KeyOf(c, 1f, out _));
            outlines.Add(UIRenderer.OutlineKeyOf(c, 1f, shadow: false));
        }
        // Each size is a point of the grid exactly: not one a hair off it for every frame that lands in its step.
        var sizes = keys.Select(k => k.size).Distinct().ToArray();
        Assert.All(sizes, s => Assert.Equal(UIRenderer.TextSize(s), s));
        Assert.Equal(sizes.Length, sizes.Select(s => MathF.Round(MathF.Log2(s) * 24f)).Distinct().Count());
        Assert.InRange(outlines.Count, 2, 120);
    }

    [Fact]
    public void The_shadow_has_a_picture_of_its_own_made_for_its_opacity()
    {
        var c = Label();
        Assert.NotEqual(UIRenderer.OutlineKeyOf(c, 1f, shadow: false), UIRenderer.OutlineKeyOf(c, 1f, shadow: true));
        var paler = c;
        paler.shadowColor = new Color(0, 0, 0, 0.2f);
        Assert.NotEqual(UIRenderer.OutlineKeyOf(c, 1f, shadow: true), UIRenderer.OutlineKeyOf(paler, 1f, shadow: true));
        // A blinking label goes through a few steps of opacity, not a new picture per frame.
        var steps = new HashSet<int>();
        for (float a = 0f; a <= 1f; a += 1f / 600f) steps.Add(UIRenderer.OpacityStep(a));
        Assert.InRange(steps.Count, 2, 17);
    }
}
