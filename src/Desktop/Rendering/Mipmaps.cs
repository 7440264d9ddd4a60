using System.Runtime.InteropServices;
using Raylib_cs;

namespace GrimGuess.Desktop.Rendering;

/// <summary>
/// Mipmaps made on the CPU and uploaded with their texture in one go. The GL driver's own mipmapping
/// (glGenerateMipmap) costs a software renderer about 100 ms the first time it runs and holds the frame that
/// asks for it; a box filter here costs well under a millisecond for a 256 × 256 picture and can run on any thread.
/// </summary>
internal static class Mipmaps
{
    /// <summary>
    /// An image of <paramref name="bytesPerPixel"/> bytes a pixel (<paramref name="w"/> × <paramref name="h"/>)
    /// followed by its mipmap levels, each half the one before (rounded down, at least 1) down to 1 × 1, each
    /// pixel the rounded mean of the 2 × 2 it covers (a side already 1 pixel long is taken twice), one level
    /// after another as GL takes them. Freed with <see cref="NativeMemory.Free"/>.
    /// </summary>
    public static unsafe byte* Chain(byte* image, int w, int h, int bytesPerPixel, out int count, out long bytes)
    {
        int bpp = bytesPerPixel;
        count = 1 + (int)MathF.Floor(MathF.Log2(Math.Max(w, h)));
        bytes = 0;
        for (int i = 0, lw = w, lh = h; i < count; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += (long)lw * lh * bpp;
        var dst = (byte*)NativeMemory.Alloc((nuint)bytes);
        Buffer.MemoryCopy(image, dst, bytes, (long)w * h * bpp);
        byte* src = dst;
        byte* next = dst + (long)w * h * bpp;
        for (int i = 1, pw = w, ph = h; i < count; i++)
        {
            int nw = Math.Max(1, pw / 2), nh = Math.Max(1, ph / 2);
            for (int y = 0; y < nh; y++)
            {
                byte* row0 = src + (long)Math.Min(2 * y, ph - 1) * pw * bpp;
                byte* row1 = src + (long)Math.Min(2 * y + 1, ph - 1) * pw * bpp;
                byte* o = next + (long)y * nw * bpp;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1) * bpp, x1 = Math.Min(2 * x + 1, pw - 1) * bpp;
                    for (int c = 0; c < bpp; c++)
                        o[x * bpp + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
            src = next;
            next += (long)nw * nh * bpp;
            pw = nw; ph = nh;
        }
        return dst;
    }

    /// <summary>A texture of eight-bit RGBA pixels with its whole mip chain, filtered trilinearly.</summary>
    public static unsafe Texture2D UploadRgba(byte* pixels, int w, int h)
    {
        byte* chain = Chain(pixels, w, h, 4, out int count, out _);
        try
        {
            uint id = Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, count);
            var texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
        finally { NativeMemory.Free(chain); }
    }
}
