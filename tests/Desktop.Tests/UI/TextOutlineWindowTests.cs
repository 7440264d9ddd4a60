using System.Text.RegularExpressions;
using GrimGuess.Desktop.Diagnostics;

namespace GrimGuess.Desktop.Tests.UI;

/// <summary>Baked text outlines in a window: the card of outlined labels looks as it does with every outline
/// drawn as the text around itself.</summary>
[Collection(DisplayCollection.Name)]
public class TextOutlineWindowTests
{
    private readonly DisplayFixture display;
    public TextOutlineWindowTests(DisplayFixture display) { this.display = display; }

    private (Png img, string stdout) Card(TempDir tmp, string name, int w, int h, string outlines)
    {
        var png = tmp.File(name + ".png");
        var r = GameProcess.Run(["--scene", TextCard.Name, "--size", $"{w}x{h}", "--screenshot", png, "--frames", "60", "--fps", "60",
            "--data-dir", tmp.File("data-" + name), "--mute"], display.Display,
            environment: new Dictionary<string, string> { ["GRIMGUESS_TEXT_OUTLINES"] = outlines });
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        return (Png.Read(png), r.stdout);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Baked_outlines_look_like_the_text_drawn_around_itself(int w, int h)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var tmp = new TempDir();
        var (baked, log) = Card(tmp, "baked", w, h, "baked");
        var (passes, passLog) = Card(tmp, "passes", w, h, "passes");

        // Every outline on the card (seven labels, two with shadows) was drawn from its picture by the end.
        var m = Regex.Match(log, @"UI: (\d+) text outlines baked, (\d+) on the GPU");
        Assert.True(m.Success, "no outline was baked:\n" + log);
        Assert.True(int.Parse(m.Groups[2].Value) >= 9, m.Value);
        Assert.DoesNotContain("text outlines baked", passLog);

        int outlined = 0, off = 0, far = 0;
        var bg = TextCard.Background.ToBytes();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var a = baked[x, y];
                var b = passes[x, y];
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                if (Math.Abs(b.r - bg.Item1) + Math.Abs(b.g - bg.Item2) + Math.Abs(b.b - bg.Item3) > 30) outlined++;
                if (d > 64) off++;
                if (d > 128) far++;
            }
        // The card has plenty drawn on it; the two agree but for a little anti-aliasing at outline edges.
        Assert.True(outlined > w * h / 50, $"only {outlined} pixels off the background");
        Assert.True(far == 0, $"{far} pixels differ by more than half");
        Assert.True(off < outlined / 100, $"{off} of {outlined} drawn pixels differ by more than a quarter");
    }
}
