using System.Numerics;
using GrimGuess.Desktop.Diagnostics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Desktop.Tests;

/// <summary>The built game in a window (under Xvfb on Linux): it starts, renders and saves a faithful picture.</summary>
[Collection(DisplayCollection.Name)]
public class WindowedTests
{
    private readonly DisplayFixture display;
    public WindowedTests(DisplayFixture display) { this.display = display; }

    private Png Screenshot(TempDir tmp, string scene, int w, int h, int frames)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var png = tmp.File("shot.png");
        var r = GameProcess.Run(["--scene", scene, "--size", $"{w}x{h}", "--screenshot", png, "--frames", frames.ToString(), "--fps", "60",
            "--data-dir", tmp.File("data"), "--mute"], display.Display);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        Assert.Equal(w, img.width);
        Assert.Equal(h, img.height);
        return img;
    }

    /// <summary>Without --size the window opens at the portrait fit of the display's monitor, read before it
    /// opens, instead of opening at a start size and being resized after its first frame.</summary>
    [SkippableFact]
    public void Without_a_size_the_window_opens_fitted_to_the_monitor()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "the monitor is read from the X display");
        (int, int)? monitor = (DisplayFixture.XvfbWidth, DisplayFixture.XvfbHeight);
        if (!display.OwnXvfb) { using var probe = DisplayProbe.Ask(); monitor = probe.monitor; }
        Skip.If(monitor == null, "the session's display does not tell its monitor's size");
        var (w, h) = WindowFit.Portrait(monitor.Value.Item1, monitor.Value.Item2);
        using var tmp = new TempDir();
        var png = tmp.File("shot.png");
        var r = GameProcess.Run(["--scene", "Showcase", "--screenshot", png, "--frames", "5", "--data-dir", tmp.File("data"), "--mute"], display.Display);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        var img = Png.Read(png);
        Assert.Equal((w, h), (img.width, img.height));
        var log = File.ReadAllText(Path.Combine(tmp.File("data"), "grimguess.log"));
        Assert.Contains($"Window opened at {w}x{h}", log);
        Assert.DoesNotContain("then fitted to its monitor", log);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Showcase_renders_a_full_bright_picture(int w, int h)
    {
        using var tmp = new TempDir();
        var img = Screenshot(tmp, "Showcase", w, h, 60);

        var counts = new Dictionary<int, int>();
        int nearBlack = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, _) = img[x, y];
                int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                if (Math.Max(r, Math.Max(g, b)) < 24) nearBlack++;
            }
        Assert.True(counts.Count > 300, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < w * h * 0.4, "one colour covers most of the picture");
        Assert.Equal(0, nearBlack);   // the look has no pure black, shadows included

        // Sky on top, floor below; the blue figure on the left half, the red one on the right half.
        var top = img[w / 2, 4];
        Assert.True(top.b > top.r + 60, $"top centre {top} is not sky blue");
        var (blueLeft, blueRight) = CountHalves(img, IsTeamBlue);
        var (redLeft, redRight) = CountHalves(img, IsTeamRed);
        Assert.True(blueLeft > 200 && blueLeft > blueRight * 4, $"team blue pixels left {blueLeft}, right {blueRight}");
        Assert.True(redRight > 200 && redRight > redLeft * 4, $"team red pixels left {redLeft}, right {redRight}");
    }

    private static bool IsTeamBlue((byte r, byte g, byte b, byte a) p) => p.r < 60 && p.g > 140 && p.b > 180;
    private static bool IsTeamRed((byte r, byte g, byte b, byte a) p) => p.r > 170 && p.g < 110 && p.b < 100;

    private static (int left, int right) CountHalves(Png img, Func<(byte, byte, byte, byte), bool> test)
    {
        int l = 0, r = 0;
        for (int y = 0; y < img.height; y++)
            for (int x = 0; x < img.width; x++)
                if (test(img[x, y])) { if (x < img.width / 2) l++; else r++; }
        return (l, r);
    }

    /// <summary>The test card's shapes sit where the game's own camera maths puts them: so the picture is
    /// right-handed the way the game is (+X right, +Y up), textures and render textures are upright, and
    /// WorldToScreenPoint matches the screen.</summary>
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Test_card_shapes_are_where_the_camera_maths_says(int w, int h)
    {
        using var tmp = new TempDir();
        var img = Screenshot(tmp, TestCard.Name, w, h, 3);

        using var rt = new Runtime(seed: 1);
        Screen.SetSize(w, h);
        rt.Build(TestCard.Build);
        var cam = Camera.main!;
        (byte r, byte g, byte b, byte a) At(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return img[(int)s.X, h - 1 - (int)s.Y];   // screen y grows upward, PNG rows downward
        }
        static void Near((byte r, byte g, byte b, byte a) p, Color c, string what)
        {
            var (r, g, b, _) = c.ToBytes();
            Assert.True(Math.Abs(p.r - r) < 24 && Math.Abs(p.g - g) < 24 && Math.Abs(p.b - b) < 24, $"{what}: saw {p}, expected {(r, g, b)}");
        }

        Near(At(TestCard.RedCube), Color.FromBytes(255, 0, 0), "red cube at +X");
        Near(At(TestCard.BlueCube), Color.FromBytes(0, 0, 255), "blue cube at -X");
        Near(At(TestCard.GreenCube), Color.FromBytes(0, 255, 0), "green cube at +Y");
        Near(At(new Vector3(0, -0.6f, 0)), TestCard.Background, "background below the glow");
        Near(At(TestCard.ParticleSpot), Color.FromBytes(255, 255, 128), "additive particle");
        float q = TestCard.QuadSize / 4f;
        Near(At(TestCard.TexturedQuad + new Vector3(-q, q, 0)), TestCard.TopLeft, "texture top left");
        Near(At(TestCard.TexturedQuad + new Vector3(q, q, 0)), TestCard.TopRight, "texture top right");
        Near(At(TestCard.TexturedQuad + new Vector3(-q, -q, 0)), TestCard.BottomLeft, "texture bottom left");
        Near(At(TestCard.TexturedQuad + new Vector3(q, -q, 0)), TestCard.BottomRight, "texture bottom right");
        // The preview's cubes fill the middle fifth of its picture, above and below the centre.
        Near(At(TestCard.PreviewQuad + new Vector3(0, 0.2f, 0)), Color.FromBytes(0, 255, 0), "render texture top");
        Near(At(TestCard.PreviewQuad + new Vector3(0, -0.2f, 0)), Color.FromBytes(0, 0, 255), "render texture bottom");
    }

    /// <summary>A click injected through the input path (window point → input state → UI hit test → button)
    /// changes the showcase button's state: its label counts and its face turns green.</summary>
    [SkippableFact]
    public void An_injected_click_on_the_showcase_button_changes_its_state()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var tmp = new TempDir();
        var png = tmp.File("clicked.png");
        // 540×960 shows the 1080×1920 design at half size; the button's centre is at (155, 702).
        var r = GameProcess.Run(["--scene", "Showcase", "--size", "540x960", "--screenshot", png, "--frames", "60", "--fps", "60",
            "--data-dir", tmp.File("data"), "--mute", "--click", "155,702@30"], display.Display);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        Assert.Contains("Showcase button clicked (1)", r.stdout);
        var img = Png.Read(png);
        var (cr, cg, cb, _) = img[80, 702];
        Assert.True(cg > 150 && cr < 120 && cb < 140, $"the button face at (80, 702) is {(cr, cg, cb)}, not green");
    }

    /// <summary>The contact sheets: one picture per set of levels and window size, each cell a real render
    /// of the pick and different ones of the moment after the first death, the death view and the verdict.</summary>
    [SkippableFact]
    public void Contact_sheets_show_every_level_at_the_pick_the_first_death_the_death_view_and_the_verdict_at_both_sizes()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var tmp = new TempDir();
        var dir = tmp.File("sheets");
        var r = GameProcess.Run(["--contact-sheet", dir, "--data-dir", tmp.File("data")], display.Display, timeoutSeconds: 600);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        var expected = ContactSheet.Sheets(GrimGuess.Game.Levels.All).ToList();
        Assert.Equal(expected.Select(e => e.file).Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        foreach (var (file, set, w, h) in expected)
        {
            var img = Png.Read(Path.Combine(dir, file));
            var layout = new ContactSheet.Layout(w, h);
            Assert.Equal(layout.Sheet(set.Count), (img.width, img.height));
            for (int i = 0; i < set.Count; i++)
            {
                var pick = layout.Frame(i, ContactSheet.Shot.Pick);
                Assert.True(Colours(img, pick) > 300, $"{file}: level {set[i].number}'s pick looks blank");
                foreach (var shot in new[] { ContactSheet.Shot.Moment, ContactSheet.Shot.DeathView, ContactSheet.Shot.Verdict })
                {
                    var frame = layout.Frame(i, shot);
                    Assert.True(Colours(img, frame) > 300, $"{file}: level {set[i].number}'s {shot} looks blank");
                    Assert.True(Difference(img, pick, frame) > 4.0, $"{file}: level {set[i].number}'s pick and {shot} are the same picture");
                }
            }
        }
    }

    private static int Colours(Png img, (int x, int y, int w, int h) r)
    {
        var set = new HashSet<int>();
        for (int y = r.y; y < r.y + r.h; y++)
            for (int x = r.x; x < r.x + r.w; x++)
            {
                var (cr, cg, cb, _) = img[x, y];
                set.Add((cr >> 3) << 10 | (cg >> 3) << 5 | (cb >> 3));
            }
        return set.Count;
    }

    /// <summary>Mean absolute difference per channel between two equally sized regions.</summary>
    private static double Difference(Png img, (int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        long sum = 0;
        for (int y = 0; y < a.h; y++)
            for (int x = 0; x < a.w; x++)
            {
                var p = img[a.x + x, a.y + y];
                var q = img[b.x + x, b.y + y];
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
            }
        return sum / (3.0 * a.w * a.h);
    }

    /// <summary>A Tab injected through the input path lands the keyboard focus on the showcase button, and
    /// the renderer draws the ring around it: a bright band just outside the button on all four sides,
    /// where the same frame without the key shows the dark panel.</summary>
    [SkippableFact]
    public void A_tab_draws_the_focus_ring_around_the_showcase_button()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var tmp = new TempDir();
        Png Shot(string name, params string[] extra)
        {
            var png = tmp.File(name);
            var r = GameProcess.Run(["--scene", "Showcase", "--size", "540x960", "--screenshot", png, "--frames", "60", "--fps", "60",
                "--data-dir", tmp.File("data-" + name), "--mute", .. extra], display.Display);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
            Assert.DoesNotContain("Showcase button clicked", r.stdout);   // the focus lands; nothing is pressed
            return Png.Read(png);
        }
        var plain = Shot("plain.png");
        var focused = Shot("focused.png", "--press", "Tab@30");

        // The button spans x 40..270, y 667..737 (its centre at (155, 702)); the ring lies some 6 to 14
        // pixels outside it. Each probe runs across that band on one side.
        var probes = new (int x0, int y0, int dx, int dy)[] { (155, 648, 0, 1), (155, 740, 0, 1), (20, 702, 1, 0), (272, 702, 1, 0) };
        foreach (var (x0, y0, dx, dy) in probes)
        {
            int Brightest(Png img)
            {
                int best = 0;
                for (int i = 0; i < 16; i++)
                {
                    var (r, g, b, _) = img[x0 + dx * i, y0 + dy * i];
                    best = Math.Max(best, Math.Min(r, Math.Min(g, b)));
                }
                return best;
            }
            int on = Brightest(focused), off = Brightest(plain);
            Assert.True(on >= 170, $"no bright ring across ({x0}, {y0}): brightest {on}");
            Assert.True(off < 130, $"bright already without the focus across ({x0}, {y0}): {off}");
        }
    }
}
