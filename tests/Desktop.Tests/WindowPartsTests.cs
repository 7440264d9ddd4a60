/*
 * Checks two pure calculations behind the game window, with no display needed: the portrait size
 * chosen for a monitor, and the icon's RGBA pixels.
 */
namespace GrimGuess.Desktop.Tests;

public class WindowPartsTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1080, 1920)]    // a portrait monitor
    [InlineData(800, 600)]
    [InlineData(1024, 4000)]    // so tall that the width limits
    public void Portrait_window_is_nine_by_sixteen_and_fits_the_monitor(int mw, int mh)
    {
        var (w, h) = WindowFit.Portrait(mw, mh);
        Assert.InRange(w / (float)h, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
        Assert.True(w <= mw && h < mh, $"{w}x{h} on {mw}x{mh}");
        // Either side may be the limit: 1920x1080 asks for a height of 864 or more, while
        // 1024x4000 can only pass by width, at 922 or more.
        Assert.True(h >= mh * 0.8f || w >= mw * 0.9f, "uses most of the room");
        Assert.Equal(0, w % 2);
    }

    [Fact]
    public void Icon_is_a_round_face_in_both_team_colours_on_transparent_corners()
    {
        const int n = 64;
        var px = WindowIcon.Pixels(n);
        Assert.Equal(n * n * 4, px.Length);
        Assert.Equal(0, px[3]);                       // top-left corner transparent
        Assert.Equal(0, px[(n * n - 1) * 4 + 3]);      // bottom-right too
        bool Has(int x, int y, (int r, int g, int b) c)
        {
            // Four bytes a pixel, row after row: (14, 40) starts at (40 * 64 + 14) * 4 = 10296.
            int i = (y * n + x) * 4;
            return Math.Abs(px[i] - c.r) < 8 && Math.Abs(px[i + 1] - c.g) < 8 && Math.Abs(px[i + 2] - c.b) < 8 && px[i + 3] == 255;
        }
        Assert.True(Has(14, 40, (0, 215, 255)), "left cheek blue");
        Assert.True(Has(50, 40, (244, 86, 79)), "right cheek red");
    }
}
