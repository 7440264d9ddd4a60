using System.Text;

namespace GrimGuess.Desktop.Tests;

/// <summary>
/// The real game started headless through its whole boot chain (loader, services, start sequence, menu, a
/// level) on a data folder that damage or a failing disk has left behind: it must start and carry on, say
/// in its log what it found, keep what was valid and keep the damaged part aside.
/// </summary>
public class DamagedDataTests
{
    private const string GoodFile = "{\n  \"Level\": 3,\n  \"Money\": 950\n}\n";

    private static GameProcess.Result Start(string dataDir) =>
        GameProcess.Run(["--headless", "--data-dir", dataDir, "--frames", "120", "--fps", "60", "--seed", "1"], timeoutSeconds: 120);

    private static string AllOutput(GameProcess.Result r, string dir)
    {
        var log = Path.Combine(dir, "grimguess.log");
        return r.stdout + r.stderr + (File.Exists(log) ? File.ReadAllText(log) : "");
    }

    private static void AssertCarriedOn(GameProcess.Result r, string dir)
    {
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        Assert.DoesNotContain("crashed", r.stderr);
        if (Directory.Exists(dir)) Assert.Empty(Directory.GetFiles(dir, "crash-*.txt"));
    }

    /// <summary>What the next start reads: the settings file as the game left it.</summary>
    private static string Settings(string dir) => File.ReadAllText(Path.Combine(dir, "settings.json"));

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // how the file is damaged | what the log says | what must be in the settings the game leaves
        { "random bytes, good backup", "is unreadable", "\"Money\": 950" },
        { "truncated, no backup", "there is no backup, starting with empty settings", "\"DayPlay\": 1" },   // a fresh start
        { "empty", "the file is empty", "\"DayPlay\": 1" },
        { "wrong types", "\"WinStreak\" holds true, not an int or a string", "\"Money\": 950" },
        { "huge and negative numbers", "\"Money\" holds 99999999999", "\"Level\": -5" },
        { "duplicate keys", "\"Money\" is given 2 times", "\"Money\": 950" },
    };

    private static byte[] Damaged(string how) => how switch
    {
        "random bytes, good backup" => RandomBytes(),
        "truncated, no backup" => Encoding.UTF8.GetBytes(GoodFile[..12]),
        "empty" => [],
        "wrong types" => Encoding.UTF8.GetBytes("{\"Money\": 950, \"Level\": \"three\", \"WinStreak\": true}"),
        "huge and negative numbers" => Encoding.UTF8.GetBytes("{\"Money\": 99999999999, \"Level\": -5, \"WinStreak\": -2147483649}"),
        "duplicate keys" => Encoding.UTF8.GetBytes("{\"Money\": 1, \"Level\": 3, \"Money\": 950}"),
        _ => throw new ArgumentException(how),
    };

    private static byte[] RandomBytes()
    {
        var b = new byte[2048];
        new Random(15).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_is_reported_kept_aside_and_the_game_starts(string how, string said, string left)
    {
        using var dir = new TempDir();
        var damaged = Damaged(how);
        File.WriteAllBytes(dir.File("settings.json"), damaged);
        if (how.EndsWith("good backup")) File.WriteAllText(dir.File("settings.json.bak"), GoodFile);

        var r = Start(dir.Path);

        AssertCarriedOn(r, dir.Path);
        Assert.Contains(said, AllOutput(r, dir.Path));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(left, Settings(dir.Path));
        Assert.Contains("\"ListSkins\"", Settings(dir.Path));   // the start sequence's saves went through
    }

    [Fact]
    public void A_data_folder_that_is_not_a_folder_leaves_the_game_running_on_the_console()
    {
        using var dir = new TempDir();
        var notAFolder = dir.File("data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        var r = Start(notAFolder);

        AssertCarriedOn(r, dir.Path);
        var output = r.stdout + r.stderr;
        Assert.Contains("Could not open the log file", output);
        Assert.Single(output.Split('\n'), l => l.Contains("Settings: could not save"));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void A_folder_where_the_settings_file_should_be_is_left_alone()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("settings.json"));
        File.WriteAllText(Path.Combine(dir.File("settings.json"), "keep.txt"), "mine");

        var r = Start(dir.Path);

        AssertCarriedOn(r, dir.Path);
        Assert.Contains("is a folder, not a settings file", AllOutput(r, dir.Path));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(dir.File("settings.json"), "keep.txt")));
    }

    /// <summary>Every write fails (a folder sits where the save writes its temp file): said once, the game plays
    /// on, and the last good file is untouched for the next start.</summary>
    [Fact]
    public void A_disk_that_refuses_every_write_is_logged_once_and_the_last_good_file_stays()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), GoodFile);
        Directory.CreateDirectory(dir.File("settings.json.tmp"));

        var r = Start(dir.Path);

        AssertCarriedOn(r, dir.Path);
        var output = AllOutput(r, dir.Path);
        Assert.Single(File.ReadAllLines(dir.File("grimguess.log")), l => l.Contains("Settings: could not save"));
        Assert.Contains("tries again on the next save", output);
        Assert.Equal(GoodFile, Settings(dir.Path));
    }
}
