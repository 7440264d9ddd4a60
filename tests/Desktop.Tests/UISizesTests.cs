using System.Runtime.InteropServices;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Desktop.UI;

namespace GrimGuess.Desktop.Tests;

/// <summary>
/// The UI renderer's size grids (shape textures and text layouts are made at a few sizes and drawn scaled
/// by the rest) and the mipmap chain of a font atlas made off the GL thread.
/// </summary>
public class UISizesTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(7.4f, 7)]
    [InlineData(24f, 24)]
    [InlineData(25f, 24)]      // steps of 2 above 24
    [InlineData(31f, 32)]
    [InlineData(100f, 96)]     // steps of 8 up to 128
    [InlineData(300f, 288)]    // steps of 32 up to 512
    public void Shape_sizes_fall_on_the_grid(float size, int expected) => Assert.Equal(expected, UIRenderer.ShapeSize(size));

    [Fact]
    public void Shape_and_text_sizes_stay_close_and_in_order()
    {
        int lastShape = 0;
        float lastText = 0f;
        for (float v = 1f; v < 2000f; v *= 1.013f)
        {
            int s = UIRenderer.ShapeSize(v);
            Assert.True(Math.Abs(s - v) <= Math.Max(0.5f, (v + 1f) / 16f), $"shape {v} → {s}");
            Assert.True(s >= lastShape, $"shape sizes go back at {v}");
            float t = UIRenderer.TextSize(v);
            Assert.True(MathF.Abs(t / v - 1f) < 0.015f, $"text {v} → {t}");
            Assert.True(t >= lastText, $"text sizes go back at {v}");
            lastShape = s;
            lastText = t;
        }
    }

    private static unsafe List<byte[]> Levels(byte[] image, int w, int h, int channels = 2)
    {
        var levels = new List<byte[]>();
        fixed (byte* p = image)
        {
            byte* chain = Mipmaps.Chain(p, w, h, channels, out int count, out long bytes);
            try
            {
                long at = 0;
                for (int i = 0, lw = w, lh = h; i < count; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
                {
                    var level = new byte[lw * lh * channels];
                    Marshal.Copy((IntPtr)(chain + at), level, 0, level.Length);
                    levels.Add(level);
                    at += level.Length;
                }
                Assert.Equal(bytes, at);
            }
            finally { NativeMemory.Free(chain); }
        }
        return levels;
    }

    [Fact]
    public void A_mip_chain_halves_down_to_one_pixel_with_rounded_means()
    {
        // 4 × 2, two bytes a pixel (grey, alpha).
        byte[] image =
        [
            0, 255,   10, 255,   100, 0,   200, 0,
            20, 255,  30, 255,   100, 1,   201, 1,
        ];
        var levels = Levels(image, 4, 2);
        Assert.Equal(3, levels.Count);                       // 4×2, 2×1, 1×1
        Assert.Equal(image, levels[0]);
        Assert.Equal(new byte[] { 15, 255, 150, 1 }, levels[1]);   // (0+10+20+30)/4; (100+200+100+201)/4 = 150.25; alpha 0.5 → 1
        Assert.Equal(new byte[] { 83, 128 }, levels[2]);           // (15+15+150+150)/4 = 82.5 → 83 (a side of 1 taken twice)
    }

    [Fact]
    public void A_mip_chain_of_rgba_pixels_averages_each_channel_on_its_own()
    {
        // 2 × 2, four bytes a pixel: each channel its own mean, none bleeding into the next.
        byte[] image =
        [
            255, 0, 0, 255,    0, 255, 0, 255,
            0, 0, 255, 0,      1, 2, 3, 4,
        ];
        var levels = Levels(image, 2, 2, channels: 4);
        Assert.Equal(2, levels.Count);
        Assert.Equal(image, levels[0]);
        Assert.Equal(new byte[] { 64, 64, 65, 129 }, levels[1]);   // (255+1)/4 = 64; (255+2)/4 = 64.25; (255+3)/4 = 64.5 → 65; (510+4)/4 = 128.5 → 129
    }

    [Fact]
    public void A_mip_chain_of_one_byte_a_pixel_halves_the_same_way()
    {
        // A coverage-only atlas: one channel, laid out and rounded as the two-channel one.
        byte[] image =
        [
            0, 10, 100, 200,
            20, 30, 100, 201,
        ];
        var levels = Levels(image, 4, 2, channels: 1);
        Assert.Equal(3, levels.Count);
        Assert.Equal(image, levels[0]);
        Assert.Equal(new byte[] { 15, 150 }, levels[1]);
        Assert.Equal(new byte[] { 83 }, levels[2]);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(8, 8, 4)]
    [InlineData(2048, 1024, 12)]
    [InlineData(1, 16, 5)]
    public void A_mip_chain_has_a_level_per_halving(int w, int h, int count)
    {
        var levels = Levels(new byte[w * h * 2], w, h);
        Assert.Equal(count, levels.Count);
        Assert.Equal(2, levels[^1].Length);
    }
}
