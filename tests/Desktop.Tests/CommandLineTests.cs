namespace GrimGuess.Desktop.Tests;

public class CommandLineTests
{
    private static (LaunchOptions? options, int code, string stdout, string stderr) Parse(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var opts = CommandLine.Parse(args, o, e, out int code);
        return (opts, code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--size", "abc")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--fps", "-5")]
    [InlineData("--screenshot", "out.jpg")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--contact-sheet", "sheets")]
    [InlineData("--contact-sheet")]
    [InlineData("--size")]
    [InlineData("--autoplay", "3", "--data-dir", "/tmp/x")]
    [InlineData("--headless", "--autoplay", "3")]
    [InlineData("--headless", "--autoplay", "0", "--data-dir", "/tmp/x")]
    [InlineData("--headless", "--autoplay", "3", "--data-dir", "/tmp/x", "--frames", "10")]
    [InlineData("--headless", "--autoplay", "3", "--data-dir", "/tmp/x", "--scene", "Menu")]
    [InlineData("--ad-fill-rate", "101")]
    [InlineData("--ad-fill-rate", "-1")]
    public void Bad_arguments_give_one_line_and_exit_code_2(params string[] args)
    {
        var (opts, code, stdout, stderr) = Parse(args);
        Assert.Null(opts);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("GrimGuess.Desktop: ", lines[0]);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var (o, code, _, err) = Parse("--size", "540x960", "--screenshot", "a/b.png", "--fps", "60", "--scene", "Showcase",
            "--data-dir", "/tmp/x", "--mute", "--seed", "7", "--no-vsync", "--keep-running-unfocused", "--fullscreen");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.NotNull(o);
        Assert.Equal((540, 960), o!.size);
        Assert.Equal("a/b.png", o.screenshot);
        Assert.Equal(CommandLine.DefaultScreenshotFrames, o.frames);   // a screenshot without --frames still ends
        Assert.Equal(60, o.fps);
        Assert.Equal("Showcase", o.scene);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal(7, o.seed);
        Assert.True(o.mute && o.noVsync && o.keepRunningUnfocused && o.fullscreen);
        Assert.False(o.headless);

        var (plain, _, _, _) = Parse();
        Assert.Null(plain!.frames);
        Assert.Null(plain.size);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var (opts, code, stdout, stderr) = Parse("--help");
        Assert.Null(opts);
        Assert.Equal(0, code);
        Assert.Contains("--screenshot", stdout);
        Assert.Contains("--headless", stdout);
        Assert.Equal("", stderr);
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1280X720", 1280, 720)]
    [InlineData("64x16384", 64, 16384)]
    public void Sizes_parse(string text, int w, int h)
    {
        Assert.True(CommandLine.TryParseSize(text, out int pw, out int ph));
        Assert.Equal((w, h), (pw, ph));
    }

    /// <summary>The same rules seen from outside: the real executable, its exit code and its stderr.</summary>
    [Theory]
    [InlineData("--size", "wide")]
    [InlineData("--scene", "NoSuchScene", "--headless", "--frames", "1")]
    public void The_executable_reports_bad_arguments_in_one_line(params string[] args)
    {
        using var tmp = new TempDir();
        var r = GameProcess.Run([.. args, "--data-dir", tmp.Path]);
        Assert.Equal(2, r.exitCode);
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("GrimGuess.Desktop: ", lines[0]);
    }

    [Fact]
    public void Headless_runs_the_frames_and_logs_into_the_data_folder()
    {
        using var tmp = new TempDir();
        var r = GameProcess.Run(["--headless", "--frames", "90", "--fps", "30", "--scene", "Showcase", "--data-dir", tmp.Path]);
        Assert.True(r.exitCode == 0, r.stderr);
        var log = File.ReadAllText(tmp.File("grimguess.log"));
        Assert.Contains("starting headless", log);
        Assert.Contains("stopped", log);
    }

    /// <summary>No display to open a window on: one line that says so and exit code 1, not a crash. The
    /// contact sheets need a window too.</summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(":987", false)]     // nothing listens there
    [InlineData("", true)]
    public void Without_a_display_the_executable_says_so_and_exits_1(string display, bool sheets)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new TempDir();
        string[] args = sheets ? ["--contact-sheet", tmp.File("sheets")] : ["--data-dir", tmp.Path, "--mute"];
        var r = GameProcess.Run(args, timeoutSeconds: 60,
            environment: new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        Assert.True(r.exitCode == 1, $"exit {r.exitCode}; stderr: {r.stderr}");
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("GrimGuess.Desktop: could not open a window", lines[0]);
        if (!sheets) Assert.Contains("stopped", File.ReadAllText(tmp.File("grimguess.log")));
    }

    /// <summary>Which displays are asked at their socket before the window library is (the others are left to it).</summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":99.0", "/tmp/.X11-unix/X99")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3")]
    [InlineData("localhost:10.0", null)]   // a forwarded display, over the network
    [InlineData("otherhost:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("nonsense", null)]
    public void A_local_display_is_asked_at_its_socket(string display, string? socket)
        => Assert.Equal(socket, DisplayProbe.LocalSocket(display));
}
