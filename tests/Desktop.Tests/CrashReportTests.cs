using System.Text.RegularExpressions;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Desktop.Tests;

/// <summary>The pieces of a crash report: its text, the log's tail, and the file it goes into.</summary>
public class CrashReportTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 5, 9, TimeSpan.FromHours(1));

    private static Exception Thrown()
    {
        try
        {
            try { throw new FormatException("inner cause"); }
            catch (FormatException e) { throw new InvalidOperationException("outer failure", e); }
        }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void The_report_names_version_os_scene_error_and_log()
    {
        var text = CrashReport.Compose(Thrown(), "Scene7", Noon, ["line one", "line two"]);

        Assert.Contains($"Version: {GameInfo.Version}", text);
        Assert.Contains("Time: 2026-03-14 12:05:09 +01:00", text);
        Assert.Matches(new Regex("^OS: .+$", RegexOptions.Multiline), text);
        Assert.Matches(new Regex("^Runtime: .NET .+$", RegexOptions.Multiline), text);
        Assert.Contains("Scene: Scene7", text);
        Assert.Contains("System.InvalidOperationException: outer failure", text);
        Assert.Contains("System.FormatException: inner cause", text);   // the cause is kept
        Assert.Contains("   at GrimGuess.Desktop.Tests.CrashReportTests.Thrown()", text);
        Assert.Contains("nothing has been sent anywhere", text);
        Assert.EndsWith($"Last 2 lines of the log:{Environment.NewLine}line one{Environment.NewLine}line two{Environment.NewLine}", text);
    }

    [Fact]
    public void A_crash_before_any_scene_and_without_a_log_says_so()
    {
        var text = CrashReport.Compose(Thrown(), null, Noon, []);
        Assert.Contains("Scene: (none yet)", text);
        Assert.Contains("The log was empty or could not be read.", text);
    }

    public static TheoryData<string, int, string[]> Tails => new()
    {
        { "", 40, [] },
        { "a\nb\nc\n", 40, ["a", "b", "c"] },
        { "a\nb\nc", 40, ["a", "b", "c"] },                 // no newline after the last line
        { "a\r\nb\r\n", 40, ["a", "b"] },                   // Windows line ends
        { "1\n2\n3\n4\n5\n", 2, ["4", "5"] },
        { "a\n\nb\n", 40, ["a", "", "b"] },                 // an empty line inside stays
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void The_log_tail_is_its_last_lines(string log, int count, string[] expected)
    {
        using var tmp = new TempDir();
        var path = tmp.File("grimguess.log");
        File.WriteAllText(path, log);
        Assert.Equal(expected, CrashReport.LogTail(path, count));
    }

    [Fact]
    public void A_long_log_gives_whole_last_lines_only()
    {
        using var tmp = new TempDir();
        var path = tmp.File("grimguess.log");
        // Far more than the part read from the end: lines of known content, so a cut line would show.
        var lines = Enumerable.Range(0, 20_000).Select(i => $"line {i:D5} " + new string('x', 30)).ToArray();
        File.WriteAllLines(path, lines);

        var tail = CrashReport.LogTail(path, CrashReport.LogLines);

        Assert.Equal(lines[^CrashReport.LogLines..], tail);
    }

    [Fact]
    public void A_short_long_log_never_starts_with_a_cut_line()
    {
        using var tmp = new TempDir();
        var path = tmp.File("grimguess.log");
        // Few lines, but long ones, so that the part read from the end starts inside a line.
        var lines = Enumerable.Range(0, 10).Select(i => $"{i}:" + new string('y', 20_000)).ToArray();
        File.WriteAllLines(path, lines);

        var tail = CrashReport.LogTail(path, CrashReport.LogLines);

        Assert.NotEmpty(tail);
        Assert.All(tail, l => Assert.Contains(l, lines));
        Assert.Equal(lines[^1], tail[^1]);
    }

    [Fact]
    public void The_tail_of_a_missing_log_is_empty()
    {
        using var tmp = new TempDir();
        Assert.Empty(CrashReport.LogTail(tmp.File("none.log"), 40));
        Assert.Empty(CrashReport.LogTail(null, 40));
    }

    [Fact]
    public void The_tail_reads_a_log_the_game_still_has_open()
    {
        using var tmp = new TempDir();
        var path = tmp.File("grimguess.log");
        Log.OpenFile(path);
        try
        {
            Log.Info("still writing");
            Assert.Contains(CrashReport.LogTail(path, 5), l => l.EndsWith("still writing"));
        }
        finally { Log.CloseFile(); }
    }

    [Fact]
    public void Crashes_in_the_same_second_get_files_of_their_own()
    {
        using var tmp = new TempDir();
        var folder = tmp.File("new folder");   // created on demand

        var first = CrashReport.Save(folder, Noon, "first");
        var second = CrashReport.Save(folder, Noon, "second");
        var third = CrashReport.Save(folder, Noon, "third");

        Assert.Equal(Path.Combine(folder, "crash-20260314-120509.txt"), first);
        Assert.Equal(Path.Combine(folder, "crash-20260314-120509-2.txt"), second);
        Assert.Equal(Path.Combine(folder, "crash-20260314-120509-3.txt"), third);
        Assert.Equal("first", File.ReadAllText(first));   // never overwritten
        Assert.Equal("second", File.ReadAllText(second));
    }
}

/// <summary>A crash of the real executable: the report lands in the data folder and the player is told where.</summary>
[Collection(DisplayCollection.Name)]
public class CrashTests
{
    private static readonly Regex ReportName = new(@"^crash-\d{8}-\d{6}\.txt$");
    private readonly DisplayFixture display;
    public CrashTests(DisplayFixture display) { this.display = display; }

    private static string OnlyReport(string folder)
    {
        var reports = Directory.GetFiles(folder, "crash-*.txt");
        Assert.Single(reports);
        Assert.Matches(ReportName, Path.GetFileName(reports[0]));
        return reports[0];
    }

    [Fact]
    public void A_headless_crash_writes_the_report_into_the_data_folder()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        var r = GameProcess.Run(["--crash-test", "--headless", "--scene", "Showcase", "--data-dir", data]);

        Assert.Equal(1, r.exitCode);
        var report = OnlyReport(data);
        var text = File.ReadAllText(report);
        Assert.Contains($"Version: {GameInfo.Version}", text);
        Assert.Matches(new Regex("^OS: .+$", RegexOptions.Multiline), text);
        Assert.Contains("Scene: Showcase", text);
        Assert.Contains("CrashTestException: A crash on purpose", text);
        Assert.Contains("   at GrimGuess.Desktop.DesktopApp.RunHeadless", text);
        Assert.Contains("Grim Guess " + GameInfo.Version + " starting headless", text);   // from the log's tail
        // The player is told, in one line on stderr, where the file is.
        var told = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("GrimGuess.Desktop: ")).ToList();
        Assert.Single(told);
        Assert.Contains(report, told[0]);
        Assert.Contains("nothing has been sent anywhere", told[0]);
        // And the log says it too.
        Assert.Contains($"Crash report written to {report}", File.ReadAllText(Path.Combine(data, "grimguess.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_sends_the_report_to_the_temp_folder()
    {
        using var tmp = new TempDir();
        var blocker = tmp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        var temp = tmp.File("temp");
        Directory.CreateDirectory(temp);

        var r = GameProcess.Run(["--crash-test", "--headless", "--scene", "Showcase", "--data-dir", Path.Combine(blocker, "data")],
            environment: new Dictionary<string, string> { ["TMPDIR"] = temp });

        Assert.Equal(1, r.exitCode);
        var report = OnlyReport(temp);
        Assert.Contains(report, r.stderr);
        Assert.Contains($"Version: {GameInfo.Version}", File.ReadAllText(report));
    }

    /// <summary>With a window, the crash screen replaces the game: the dark page with the report's path and
    /// two buttons, not a frozen scene.</summary>
    [SkippableFact]
    public void A_windowed_crash_shows_the_crash_screen()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var tmp = new TempDir();
        var data = tmp.File("data");
        var png = tmp.File("crash.png");
        var r = GameProcess.Run(["--crash-test", "--scene", "Showcase", "--size", "540x960", "--frames", "60", "--fps", "60",
            "--screenshot", png, "--mute", "--data-dir", data], display.Display);

        Assert.True(r.exitCode == 1, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        var report = OnlyReport(data);
        Assert.Contains(report, r.stderr);
        Assert.Contains("Scene: Showcase", File.ReadAllText(report));

        var img = Png.Read(png);
        Assert.Equal((540, 960), (img.width, img.height));
        var (br, bg, bb, _) = img[5, 5];
        Assert.True(Math.Abs(br - 20) < 6 && Math.Abs(bg - 26) < 6 && Math.Abs(bb - 51) < 6, $"corner {(br, bg, bb)} is not the crash screen's background");
        int sky = 0, red = 0, blue = 0, gold = 0;
        for (int y = 0; y < img.height; y++)
            for (int x = 0; x < img.width; x++)
            {
                var (pr, pg, pb, _) = img[x, y];
                if (pb > 200 && pr > 60 && pr < 140 && pg > 150) sky++;                   // the showcase's sky blue
                if (pr > 230 && pg is > 70 and < 110 && pb is > 60 and < 100) red++;      // the Close button
                if (pr < 30 && pg > 200 && pb > 240) blue++;                             // the Open folder button
                if (pr > 240 && pg > 195 && pb < 90) gold++;                             // the path
            }
        Assert.True(red > 5000, $"no Close button ({red} red pixels)");
        Assert.True(blue > 5000, $"no Open folder button ({blue} blue pixels)");
        Assert.True(gold > 100, $"no path text ({gold} gold pixels)");
        Assert.True(sky < 100, $"the game's scene still shows ({sky} sky pixels)");
    }
}
