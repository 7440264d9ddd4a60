using GrimGuess.Desktop.UI;
using Raylib_cs;

namespace GrimGuess.Desktop.Tests;

/// <summary>
/// A font size's atlas, packed from the glyph images raylib rasterized: every glyph's pixels where its
/// rectangle says, with the padding around it empty (raylib's text drawing samples the padded rectangle),
/// no two padded rectangles overlapping even where a glyph is taller than the rest, the picture no taller
/// than its rows, and the glyph images kept with the font (labels' outlines are painted from them).
/// </summary>
public unsafe class FontAtlasTests
{
    private const int Padding = 4;

    /// <summary>Glyph images as raylib makes them (one byte a pixel, raylib's allocator), each filled with a
    /// value of its own that no neighbour has.</summary>
    private static GlyphInfo* Glyphs((int w, int h)[] sizes)
    {
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizes.Length * sizeof(GlyphInfo)));
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var px = (byte*)Raylib.MemAlloc((uint)Math.Max(1, w * h));
            for (int k = 0; k < w * h; k++) px[k] = (byte)(i + 1);
            glyphs[i] = new GlyphInfo { Value = 'A' + i, Image = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale } };
        }
        return glyphs;
    }

    public static TheoryData<bool, int> Cases() => new()
    {
        { true, 40 },    // one byte a pixel: the coverage alone
        { false, 40 },   // two: white and the coverage, as raylib makes them
        { true, 3 },     // fewer glyphs than fill a row
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_glyph_lands_in_its_own_padded_rectangle(bool coverageOnly, int count)
    {
        // Mostly 20 × 30, every seventh one tall (a bar or a bracket reaching past the line), a space of no pixels.
        (int w, int h)[] sizes = Enumerable.Range(0, count).Select(i => i == 1 ? (0, 0) : i % 7 == 3 ? (8, 52) : (20, 30)).ToArray();
        var glyphs = Glyphs(sizes);
        var atlas = FontAtlas.Pack(glyphs, count, Padding, coverageOnly, out var recs);
        try
        {
            int channels = coverageOnly ? 1 : 2;
            Assert.Equal(coverageOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha, atlas.Format);
            var px = (byte*)atlas.Data;
            byte Coverage(int x, int y) => px[((long)y * atlas.Width + x) * channels + channels - 1];
            var owner = new int[atlas.Width * atlas.Height];
            int bottom = 0;
            for (int i = 0; i < count; i++)
            {
                Assert.True(glyphs[i].Image.Data != null, $"glyph {i}'s image was let go");
                var r = recs[i];
                Assert.Equal(sizes[i].w, (int)r.Width);
                Assert.Equal(sizes[i].h, (int)r.Height);
                int x0 = (int)r.X - Padding, y0 = (int)r.Y - Padding, x1 = (int)(r.X + r.Width) + Padding, y1 = (int)(r.Y + r.Height) + Padding;
                Assert.True(x0 >= 0 && y0 >= 0 && x1 <= atlas.Width && y1 <= atlas.Height, $"glyph {i}'s padded rectangle leaves the atlas");
                bottom = Math.Max(bottom, y1);
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        Assert.True(owner[y * atlas.Width + x] == 0, $"glyphs {owner[y * atlas.Width + x] - 1} and {i} overlap at {x},{y}");
                        owner[y * atlas.Width + x] = i + 1;
                        bool inside = x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
                        Assert.Equal(inside ? i + 1 : 0, Coverage(x, y));
                        if (!coverageOnly) Assert.Equal(255, px[((long)y * atlas.Width + x) * 2]);
                    }
            }
            Assert.Equal(bottom, atlas.Height);   // no rows of nothing below the last glyph
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            for (int i = 0; i < count; i++) Raylib.MemFree(glyphs[i].Image.Data);
            Raylib.MemFree(glyphs);
        }
    }

    [Fact]
    public void The_atlas_is_no_bigger_than_a_power_of_two_width_needs()
    {
        // 207 glyphs of a large size, as the largest text bucket has them.
        var sizes = Enumerable.Range(0, 207).Select(i => (60 + i % 40, 150 + i % 30)).ToArray();
        var glyphs = Glyphs(sizes);
        var atlas = FontAtlas.Pack(glyphs, sizes.Length, Padding, coverageOnly: true, out var recs);
        try
        {
            long padded = sizes.Sum(s => (long)(s.Item1 + 2 * Padding) * (s.Item2 + 2 * Padding));
            Assert.True(int.IsPow2(atlas.Width), $"width {atlas.Width}");
            Assert.True((long)atlas.Width * atlas.Height < padded * 1.5, $"{atlas.Width} x {atlas.Height} for {padded} padded pixels");
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            for (int i = 0; i < sizes.Length; i++) Raylib.MemFree(glyphs[i].Image.Data);
            Raylib.MemFree(glyphs);
        }
    }
}
