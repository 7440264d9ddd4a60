using System.Buffers.Binary;
using System.Text.RegularExpressions;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Desktop.Tests;

/// <summary>The version comes from one place (Directory.Build.props) and reaches the game and --version.</summary>
public class VersionTests
{
    private static string VersionInBuild()
    {
        var props = File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "Directory.Build.props"));
        var m = Regex.Match(props, "<Version>([^<]+)</Version>");
        Assert.True(m.Success, "Directory.Build.props sets no <Version>");
        return m.Groups[1].Value;
    }

    [Fact]
    public void The_game_reports_the_version_the_build_sets()
    {
        Assert.Equal(VersionInBuild(), GameInfo.Version);
        Assert.DoesNotContain("+", GameInfo.Version);
        // The source revision, when the build knew it, is a commit hash (crash reports carry it).
        Assert.Matches("^([0-9a-f]{7,40})?$", GameInfo.Revision);
    }

    [Fact]
    public void The_executable_prints_its_version_and_touches_nothing()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        var r = GameProcess.Run(["--version"], environment: new Dictionary<string, string> { ["GRIMGUESS_DATA_DIR"] = data });
        Assert.Equal(0, r.exitCode);
        Assert.Equal($"Grim Guess {VersionInBuild()}", r.stdout.TrimEnd('\r', '\n'));
        Assert.Equal("", r.stderr);
        Assert.False(Directory.Exists(data), "--version created the data folder");
    }

    [Fact]
    public void Version_cannot_be_mixed_with_other_options()
    {
        var e = new StringWriter();
        var opts = CommandLine.Parse(["--version", "--mute"], new StringWriter(), e, out int code);
        Assert.Null(opts);
        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Contains("--version", e.ToString());
    }
}

/// <summary>The icon files the packages ship are the window icon's drawing: regenerate them with --write-icons
/// packaging/icons after changing <see cref="WindowIcon"/>.</summary>
public class IconFilesTests
{
    private static string Icons => Path.Combine(GameProcess.RepoRoot, "packaging", "icons");

    private static void AssertIsIcon(byte[] pngBytes, int size, string what)
    {
        using var tmp = new TempDir();
        var f = tmp.File("x.png");
        File.WriteAllBytes(f, pngBytes);
        var png = Png.Read(f);
        Assert.True(png.width == size && png.height == size, $"{what}: {png.width}x{png.height}, expected {size}x{size}");
        var want = WindowIcon.Pixels(size);
        int worst = 0;
        for (int i = 0; i < want.Length; i++) worst = Math.Max(worst, Math.Abs(want[i] - png.rgba[i]));
        Assert.True(worst <= 1, $"{what} differs from the window icon by up to {worst} per channel: run the game with --write-icons packaging/icons");
    }

    [Fact]
    public void The_linux_png_is_the_window_icon()
    {
        AssertIsIcon(File.ReadAllBytes(Path.Combine(Icons, IconFiles.PngName)), IconFiles.PngSize, IconFiles.PngName);
    }

    [Fact]
    public void The_windows_ico_holds_every_size_of_the_window_icon()
    {
        var ico = File.ReadAllBytes(Path.Combine(Icons, IconFiles.IcoName));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));   // an icon, not a cursor
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int size = e[0] == 0 ? 256 : e[0];
            Assert.Equal(IconFiles.IcoSizes[i], size);
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
            AssertIsIcon(ico.AsSpan(offset, length).ToArray(), size, $"ico entry {size}");
        }
    }

    [Fact]
    public void The_macos_icns_holds_every_entry_of_the_window_icon()
    {
        var icns = File.ReadAllBytes(Path.Combine(Icons, IconFiles.IcnsName));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int pos = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, pos, 4));
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            AssertIsIcon(icns.AsSpan(pos + 8, length - 8).ToArray(), size, $"icns {type}");
            pos += length;
        }
        Assert.Equal(icns.Length, pos);
    }
}

/// <summary>Shipped files are found beside the executable, or in Resources inside a macOS app bundle.</summary>
public class GameFilesTests
{
    [Theory]
    [InlineData("Grim Guess.app/Contents/MacOS", true, true)]     // a bundle: Resources holds the files
    [InlineData("Grim Guess.app/Contents/MacOS", false, false)]   // a bundle-shaped folder without them
    [InlineData("GrimGuess", true, false)]                        // a plain folder, even with a Resources sibling
    public void Files_are_looked_for_where_the_layout_puts_them(string exeFolder, bool resourcesHaveContent, bool inResources)
    {
        using var tmp = new TempDir();
        var exe = Path.Combine(tmp.Path, exeFolder);
        Directory.CreateDirectory(exe);
        var resources = Path.Combine(Path.GetDirectoryName(exe)!, "Resources");
        if (resourcesHaveContent) Directory.CreateDirectory(Path.Combine(resources, "content"));
        var baseDir = exe + Path.DirectorySeparatorChar;

        var root = GameFiles.Find(baseDir);

        Assert.Equal(inResources ? resources + Path.DirectorySeparatorChar : baseDir, root);
    }
}

/// <summary>The start-up times the publish check reads from the log: each logged once, the loading screens skipped.</summary>
public class StartupClockTests
{
    private static readonly Regex First = new(@"^Start-up: first frame -?\d+ ms after launch$");
    private static readonly Regex Game = new(@"^Start-up: (\w+) drawn -?\d+ ms after launch$");

    [Theory]
    [InlineData("Loader", new[] { "Loader", "Loader", "Splash", "Splash", "MainMenu", "Scene1" }, "MainMenu")]
    [InlineData("Loader", new[] { "Loader", "Splash", "Scene3" }, "Scene3")]
    [InlineData("Loader", new[] { "Loader", "Splash" }, null)]       // still loading: no game frame yet
    [InlineData("Showcase", new[] { "Showcase", "Showcase" }, null)]   // not a start through the loader
    public void Each_start_up_time_is_logged_once(string firstScene, string[] drawn, string? gameScene)
    {
        using var log = Log.StartCapture();
        var clock = new StartupClock(firstScene);
        foreach (var s in drawn) clock.FrameDrawn(s);

        var lines = log.Lines.Where(l => l.StartsWith("Start-up:")).ToList();
        Assert.Matches(First, lines[0]);
        Assert.Single(lines, l => First.IsMatch(l));
        var game = lines.Where(l => Game.IsMatch(l)).ToList();
        if (gameScene == null) Assert.Empty(game);
        else Assert.Equal(gameScene, Game.Match(Assert.Single(game)).Groups[1].Value);
    }
}
