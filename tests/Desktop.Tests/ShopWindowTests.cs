namespace GrimGuess.Desktop.Tests;

/// <summary>The shop in a window: its preview and its icons are real pictures drawn by cameras into
/// textures (the preview whole, each icon into its cell of an atlas).</summary>
[Collection(DisplayCollection.Name)]
public class ShopWindowTests
{
    private readonly DisplayFixture display;
    public ShopWindowTests(DisplayFixture display) { this.display = display; }

    private static bool IsTeamBlue((byte r, byte g, byte b, byte a) p) => p.r < 60 && p.g > 140 && p.b > 180;
    private static bool IsTeamRed((byte r, byte g, byte b, byte a) p) => p.r > 170 && p.g < 110 && p.b < 100;
    private static bool IsSkinTone((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 160 && p.g < 235 && p.b > 120 && p.b < 210 && p.r > p.b + 30;

    private static int Count(Png img, int x0, int y0, int x1, int y1, Func<(byte, byte, byte, byte), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    [SkippableFact]
    public void The_shop_shows_both_characters_in_its_preview_and_a_drawn_icon_on_each_tile()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var tmp = new TempDir();
        var png = tmp.File("shop.png");
        var r = GameProcess.Run(["--scene", "ShopLab:Shop", "--size", "540x960", "--screenshot", png, "--frames", "90", "--fps", "60",
            "--data-dir", tmp.File("data"), "--mute"], display.Display);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        var img = Png.Read(png);
        // The preview spans (20, 90)-(520, 400) at this size: Blue stands on its left half, Red on its right.
        int blueLeft = Count(img, 20, 90, 270, 400, IsTeamBlue), blueRight = Count(img, 270, 90, 520, 400, IsTeamBlue);
        int redLeft = Count(img, 20, 90, 270, 400, IsTeamRed), redRight = Count(img, 270, 90, 520, 400, IsTeamRed);
        Assert.True(blueLeft > 300 && blueLeft > blueRight * 3, $"team blue in the preview: left {blueLeft}, right {blueRight}");
        Assert.True(redRight > 300 && redRight > redLeft * 3, $"team red in the preview: left {redLeft}, right {redRight}");
        // The first tile (the classic skin, owned) shows its face: skin tones in the icon's square.
        int face = Count(img, 55, 540, 115, 610, IsSkinTone);
        Assert.True(face > 150, $"only {face} skin-toned pixels in the first tile's icon");
    }
}
