using GrimGuess.Desktop.Rendering;
using Raylib_cs;

namespace GrimGuess.Desktop.UI;

/// <summary>
/// The atlas of one font size: the glyphs raylib rasterized, packed row after row into an image only as tall
/// as they need (each row as tall as its tallest glyph), with <c>padding</c> empty pixels around each glyph
/// as raylib's text drawing expects. Where the GL can swizzle, the atlas is one byte a pixel, the glyph's
/// coverage, sampled as white with that alpha; elsewhere two bytes (white, coverage), as raylib makes it.
/// The glyph images stay with the font: the outlines of labels are painted from them.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Packs the glyphs; the rectangles (<paramref name="recs"/>) and the image's pixels are raylib
    /// allocations (freed with the font and by UnloadImage).</summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs) =>
        Pack(glyphs, count, padding, GlNative.CanSwizzle, out recs);

    /// <summary>Packs the glyphs into one byte a pixel (<paramref name="coverageOnly"/>) or two.</summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, bool coverageOnly, out Rectangle* recs)
    {
        int channels = coverageOnly ? 1 : 2;
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            area += (long)(im.Width + 2 * padding) * (im.Height + 2 * padding);
            widest = Math.Max(widest, im.Width + 2 * padding);
        }
        // A power-of-two width near the square root of the area, then whichever of it and its half leaves
        // the smaller picture.
        int width = 64;
        while ((long)width * width < area) width *= 2;
        width = Math.Max(width, NextPowerOfTwo(widest));
        int height = Layout(glyphs, count, padding, width, null);
        if (width / 2 >= widest)
        {
            int half = Layout(glyphs, count, padding, width / 2, null);
            if ((long)half * (width / 2) < (long)height * width) { width /= 2; height = half; }
        }
        height = Math.Max(1, height);

        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        Layout(glyphs, count, padding, width, recs);
        byte* px = (byte*)Raylib.MemAlloc((uint)(width * height * channels));
        new Span<byte>(px, width * height * channels).Clear();
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            var src = (byte*)im.Data;
            if (src != null)
            {
                int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
                for (int y = 0; y < im.Height; y++)
                    for (int x = 0; x < im.Width; x++)
                    {
                        byte a = src[y * im.Width + x];
                        byte* dst = px + ((long)(y0 + y) * width + x0 + x) * channels;
                        if (coverageOnly) dst[0] = a;
                        else { dst[0] = 255; dst[1] = a; }
                    }
            }
        }
        if (!coverageOnly)
            for (long k = 0; k < (long)width * height; k++) px[k * 2] = 255;
        return new Image
        {
            Data = px, Width = width, Height = height, Mipmaps = 1,
            Format = coverageOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
        };
    }

    /// <summary>Places the glyphs in rows of <paramref name="width"/> (into <paramref name="recs"/> when given:
    /// the glyph's own pixels, its padding around them); returns the height used.</summary>
    private static int Layout(GlyphInfo* glyphs, int count, int padding, int width, Rectangle* recs)
    {
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            int w = im.Width + 2 * padding, h = im.Height + 2 * padding;
            if (x > 0 && x + w > width) { y += row; x = 0; row = 0; }
            if (recs != null) recs[i] = new Rectangle(x + padding, y + padding, im.Width, im.Height);
            x += w;
            row = Math.Max(row, h);
        }
        return y + row;
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p *= 2;
        return p;
    }

    /// <summary>Uploads the atlas and its mip chain (levels one after another, as <c>UIRenderer.MipChain</c>
    /// lays them); a one-byte atlas is set to be sampled as white with the byte for alpha.</summary>
    public static Texture2D Upload(byte* levels, Image atlas, int levelCount)
    {
        uint id = Rlgl.LoadTexture(levels, atlas.Width, atlas.Height, atlas.Format, levelCount);
        if (id != 0 && atlas.Format == PixelFormat.UncompressedGrayscale && !GlNative.SwizzleToCoverage(id))
        {
            Rlgl.UnloadTexture(id);
            id = 0;
        }
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = levelCount, Format = atlas.Format };
    }
}
