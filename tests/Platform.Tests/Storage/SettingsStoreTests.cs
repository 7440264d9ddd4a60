using System.Text;

namespace GrimGuess.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    private SettingsStore Open() => new(SettingsPath);

    /// <summary>Saves and waits until the write is on disk (the test then reads the files itself).</summary>
    private static void SaveNow(SettingsStore s)
    {
        Assert.True(s.Save());
        Assert.True(s.Flush());
    }

    /// <summary>A saved file holding a few values, and no backup yet.</summary>
    private void WriteGoodFile()
    {
        var s = Open();
        s.SetInt("coins", 120);
        s.SetInt("level", 7);
        s.SetString("skin", "Pirate");
        s.SetString("nick", "Zoë \"the\" <brave>\nsecond line");
        SaveNow(s);
    }

    private static void AssertGoodValues(SettingsStore s)
    {
        Assert.Equal(120, s.GetInt("coins"));
        Assert.Equal(7, s.GetInt("level"));
        Assert.Equal("Pirate", s.GetString("skin"));
        Assert.Equal("Zoë \"the\" <brave>\nsecond line", s.GetString("nick"));
    }

    private string[] CorruptFiles(string of = "settings.json") =>
        folder.Files().Where(f => f.StartsWith(of + ".corrupt-", StringComparison.Ordinal)).ToArray();

    // ---- values --------------------------------------------------------------------------------------

    [Fact]
    public void Values_round_trip_through_a_fresh_instance()
    {
        var s = Open();
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetString("empty", "");
        s.SetString("", "empty key");
        SaveNow(s);
        WriteGoodFile();

        var again = Open();
        AssertGoodValues(again);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("empty key", again.GetString(""));
        // Human-readable: indented, one key per line, non-ASCII kept as it is.
        var text = File.ReadAllText(SettingsPath);
        Assert.Contains("\n  \"coins\": 120,", text);
        Assert.Contains("Zoë", text);
    }

    [Fact]
    public void Absent_keys_give_the_default()
    {
        var s = Open();
        Assert.False(s.HasKey("coins"));
        Assert.Equal(0, s.GetInt("coins"));
        Assert.Equal(-1, s.GetInt("coins", -1));
        Assert.Equal("", s.GetString("skin"));
        Assert.Equal("Basic", s.GetString("skin", "Basic"));
        Assert.Empty(folder.Files()); // opening or reading writes nothing
    }

    [Fact]
    public void Keys_compare_exactly()
    {
        var s = Open();
        s.SetInt("Level", 3);
        s.SetString("Skin", "Pirate");
        Assert.True(s.Save());

        var again = Open();
        Assert.Equal(3, again.GetInt("Level"));
        foreach (var other in new[] { "level", "LEVEL", "Level ", " Level" })
        {
            Assert.False(again.HasKey(other), other);
            Assert.Equal(0, again.GetInt(other));
        }
        Assert.Equal("", again.GetString("skin"));
        again.SetInt("level", 9); // a different key, not an overwrite
        Assert.Equal(3, again.GetInt("Level"));
    }

    public static TheoryData<bool> IntFirst => new() { true, false };

    [Theory]
    [MemberData(nameof(IntFirst))]
    public void The_last_write_decides_the_kind_of_a_key(bool intFirst)
    {
        var s = Open();
        if (intFirst) { s.SetInt("k", 5); s.SetString("k", "five"); }
        else { s.SetString("k", "five"); s.SetInt("k", 5); }
        Assert.True(s.Save());

        foreach (var store in new[] { s, Open() })
        {
            Assert.True(store.HasKey("k"));
            if (intFirst)
            {
                Assert.Equal("five", store.GetString("k"));
                Assert.Equal(-1, store.GetInt("k", -1)); // a string is not an int
            }
            else
            {
                Assert.Equal(5, store.GetInt("k"));
                Assert.Equal("none", store.GetString("k", "none"));
            }
        }
    }

    [Fact]
    public void A_numeric_string_stays_a_string()
    {
        var s = Open();
        s.SetString("k", "42");
        Assert.True(s.Save());
        var again = Open();
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal("42", again.GetString("k"));
    }

    [Fact]
    public void Writes_reach_the_disk_only_on_save()
    {
        WriteGoodFile();
        var s = Open();
        s.SetInt("coins", 999);
        s.DeleteKey("skin");
        Assert.Equal(999, s.GetInt("coins"));
        Assert.False(s.HasKey("skin"));
        Assert.True(s.HasUnsavedChanges);

        AssertGoodValues(Open());
    }

    // ---- saving --------------------------------------------------------------------------------------

    [Fact]
    public void Save_keeps_the_previous_file_as_backup_and_leaves_no_temp_file()
    {
        WriteGoodFile();
        var s = Open();
        s.SetInt("coins", 5);
        SaveNow(s);

        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, folder.Files());
        Assert.Equal(5, Open().GetInt("coins"));
        Assert.Equal(120, new SettingsStore(folder.File("settings.json.bak")).GetInt("coins"));
    }

    [Fact]
    public void Saving_twice_does_not_rewrite_the_file()
    {
        WriteGoodFile();
        var bytes = File.ReadAllBytes(SettingsPath);

        var s = Open();
        Assert.True(s.Save()); // a fresh instance, nothing changed
        Assert.True(s.Save());
        s.SetInt("coins", 120); // same value as stored: not a change
        SaveNow(s);

        Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".bak")); // a rewrite would have rotated the backup
        AssertGoodValues(Open());
    }

    [Fact]
    public void Delete_all_then_save_empties_the_file()
    {
        WriteGoodFile();
        var s = Open();
        s.DeleteAll();
        Assert.False(s.HasKey("coins"));
        Assert.True(s.HasUnsavedChanges);
        SaveNow(s);

        var again = Open();
        Assert.False(again.HasKey("coins"));
        Assert.False(again.HasKey("skin"));
        Assert.Equal("{}", File.ReadAllText(SettingsPath).Trim());
    }

    [Fact]
    public void Delete_key_then_save_removes_only_that_key()
    {
        WriteGoodFile();
        var s = Open();
        s.DeleteKey("coins");
        s.DeleteKey("no such key");
        SaveNow(s);

        var again = Open();
        Assert.False(again.HasKey("coins"));
        Assert.Equal("Pirate", again.GetString("skin"));
        Assert.Equal(7, again.GetInt("level"));
    }

    /// <summary>Three ways a disk refuses a save: a plain file where the folder should be, a full disk (the temp
    /// file leads to /dev/full, which answers every write with "no space left"), and a folder in the way of
    /// the temp file. Each is put back before every save, so the failure lasts until it is cleared.</summary>
    public static TheoryData<string> DiskFailures => new() { "no folder", "full disk", "temp file blocked" };

    [Theory]
    [MemberData(nameof(DiskFailures))]
    public void A_failing_disk_is_logged_once_keeps_the_values_and_is_retried_on_the_next_save(string how)
    {
        if (how == "full disk" && !File.Exists("/dev/full")) return;   // Linux only
        var blocker = folder.File("blocker");
        var path = how == "no folder" ? Path.Combine(blocker, "settings.json") : SettingsPath;
        var s = new SettingsStore(path);
        void Break()
        {
            switch (how)
            {
                case "no folder": File.WriteAllText(blocker, "not a folder"); break;
                case "full disk": if (!File.Exists(path + ".tmp")) File.CreateSymbolicLink(path + ".tmp", "/dev/full"); break;
                default: Directory.CreateDirectory(path + ".tmp"); break;
            }
        }
        void Mend()
        {
            if (how == "no folder") File.Delete(blocker);
            else if (how == "full disk") File.Delete(path + ".tmp");
            else Directory.Delete(path + ".tmp");
        }

        using var log = Log.StartCapture();
        for (int i = 1; i <= 3; i++)
        {
            Break();
            s.SetInt("coins", i);
            s.Save();
            Assert.False(s.Flush());
            Assert.Equal(i, s.GetInt("coins"));
            Assert.True(s.HasUnsavedChanges);
            Assert.True(s.IsFailing);
        }
        var error = Assert.Single(log.Entries, e => e.level == LogLevel.Error).line;
        Assert.Contains("could not save " + path, error);
        if (how == "full disk") Assert.Contains("No space left on device", error);

        Mend();
        Break();
        Mend();
        Assert.False(s.Save());          // still known as failing: the retry is queued all the same
        Assert.True(s.Flush());
        Assert.False(s.IsFailing);
        Assert.Contains(log.Entries, e => e.level == LogLevel.Info && e.line.Contains("saved " + path + " again after 3 failed writes"));
        Assert.Equal(3, new SettingsStore(path).GetInt("coins"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_failed_write_is_retried_by_the_next_save_even_without_a_new_change()
    {
        var s = Open();
        Directory.CreateDirectory(SettingsPath + ".tmp");
        s.SetInt("coins", 9);
        s.Save();
        Assert.False(s.Flush());
        Directory.Delete(SettingsPath + ".tmp");
        s.Save();                        // nothing changed since the failed save
        Assert.True(s.Flush());
        Assert.Equal(9, Open().GetInt("coins"));
    }

    // ---- damaged files -------------------------------------------------------------------------------

    /// <summary>Files that cannot be read as a whole.</summary>
    public static TheoryData<string> Damages => new()
    {
        "garbage", "random bytes", "empty", "byte order mark only", "truncated", "array root", "string root", "too deep", "huge file",
    };

    private static byte[] Damage(string how, byte[] good) => how switch
    {
        "garbage" => Encoding.UTF8.GetBytes("\0\0\0 not json at all"),
        "random bytes" => RandomBytes(new Random(7), 3000),
        "empty" => [],
        "byte order mark only" => [0xEF, 0xBB, 0xBF],
        "truncated" => good[..(good.Length / 2)],
        "array root" => Encoding.UTF8.GetBytes("[1, 2]"),
        "string root" => Encoding.UTF8.GetBytes("\"coins\""),
        "too deep" => Encoding.UTF8.GetBytes("{\"coins\": " + new string('[', 200) + new string(']', 200) + "}"),
        // Past the size a settings file can have: not even read. Valid JSON, so only the size can refuse it.
        "huge file" => Encoding.UTF8.GetBytes("{\"coins\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\"}"),
        _ => throw new ArgumentException(how),
    };

    private static byte[] RandomBytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        b[0] = 0x7B;   // '{': starts like a settings file, then goes wrong
        return b;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_without_backup_is_moved_aside_and_the_store_starts_empty(string how)
    {
        WriteGoodFile();
        var damaged = Damage(how, File.ReadAllBytes(SettingsPath));
        File.WriteAllBytes(SettingsPath, damaged);

        SettingsStore s;
        using (var log = Log.StartCapture())
        {
            s = Open();
            var aside = Assert.Single(CorruptFiles());
            var warning = Assert.Single(log.Entries, e => e.level == LogLevel.Warning).line;
            Assert.Contains(SettingsPath, warning);
            Assert.Contains(folder.File(aside), warning);
            Assert.Contains("no backup", warning);
        }
        Assert.False(s.HasKey("coins"));
        Assert.False(File.Exists(SettingsPath));

        // Saving afresh must leave the damaged copy exactly as it was found.
        s.SetInt("coins", 1);
        SaveNow(s);
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(Assert.Single(CorruptFiles()))));
        Assert.Equal(1, Open().GetInt("coins"));
    }

    /// <summary>A file whose entries are partly bad: a wrong type, a number outside the int range, a key given
    /// twice. The good entries around them are the player's progress and must survive.</summary>
    public static TheoryData<string, string, string> PartlyDamaged => new()
    {
        // bad entry (put between two good ones)  | the log names   | what "coins" is afterwards ("" = absent)
        { "\"coins\": 1.5", "\"coins\" holds 1.5", "" },
        { "\"coins\": true", "\"coins\" holds true", "" },
        { "\"coins\": null", "\"coins\" holds null", "" },
        { "\"coins\": {\"a\": 1}", "\"coins\" holds {", "" },
        { "\"coins\": [1, 2]", "\"coins\" holds [1", "" },
        { "\"coins\": 4294967296", "\"coins\" holds 4294967296", "" },
        { "\"coins\": -99999999999", "\"coins\" holds -99999999999", "" },
        { "\"coins\": 1e400", "\"coins\" holds 1e400", "" },
        { "\"coins\": 5, \"coins\": 6", "\"coins\" is given 2 times", "6" },
        { "\"coins\": 5, \"coins\": \"x\"", "\"coins\" is given 2 times", "x" },
        { "\"coins\": 5, \"coins\": 2.5", "\"coins\" is given 2 times", "5" },   // a bad later value does not take the good one away
    };

    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void A_partly_damaged_file_keeps_its_good_values_and_a_copy_as_found(string bad, string named, string coinsAfter)
    {
        var text = "{\"level\": 7, " + bad + ", \"skin\": \"Pirate\", \"debt\": -5}";
        File.WriteAllText(SettingsPath, text);

        SettingsStore s;
        using (var log = Log.StartCapture())
        {
            s = Open();
            var warning = Assert.Single(log.Entries, e => e.level == LogLevel.Warning).line;
            Assert.Contains(SettingsPath + " is partly damaged", warning);
            Assert.Contains(named, warning);
            Assert.Contains(folder.File(Assert.Single(CorruptFiles())), warning);
        }
        Assert.Equal(7, s.GetInt("level"));
        Assert.Equal("Pirate", s.GetString("skin"));
        Assert.Equal(-5, s.GetInt("debt"));   // negative numbers are good ints
        string coins = !s.HasKey("coins") ? "" : s.GetString("coins", s.GetInt("coins").ToString());
        Assert.Equal(coinsAfter, coins);
        Assert.True(s.HasUnsavedChanges);     // the next save writes a clean file

        SaveNow(s);
        Assert.Equal(text, File.ReadAllText(folder.File(Assert.Single(CorruptFiles()))));
        using (var log = Log.StartCapture())
        {
            var again = Open();
            Assert.Empty(log.Entries);        // clean now
            Assert.Equal(7, again.GetInt("level"));
            Assert.Equal(-5, again.GetInt("debt"));
        }
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_and_never_written_over()
    {
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside.txt"), "the player's own");

        using var log = Log.StartCapture();
        var s = Open();
        s.SetInt("coins", 3);
        Assert.False(s.Save());
        Assert.False(s.Flush());
        s.SetInt("coins", 4);
        s.Save();

        Assert.Equal(4, s.GetInt("coins"));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(SettingsPath, "inside.txt")));
        Assert.Contains(log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("is a folder, not a settings file"));
        Assert.Single(log.Entries, e => e.line.Contains("not saving to " + SettingsPath));
    }

    [Fact]
    public void A_text_that_is_not_valid_unicode_is_saved_with_a_replacement_character_instead_of_failing_every_save()
    {
        var s = Open();
        s.SetString("name", "Zo\uD800e");    // a lone surrogate: not encodable as UTF-8
        s.SetInt("coins", 4);
        SaveNow(s);
        var again = Open();
        Assert.Equal("Zo\uFFFDe", again.GetString("name"));
        Assert.Equal(4, again.GetInt("coins"));
    }

    [Fact]
    public void A_corrupt_file_with_a_good_backup_loads_the_backup_and_restores_the_file_on_save()
    {
        WriteGoodFile();
        var s = Open();
        s.SetInt("coins", 500);
        SaveNow(s); // the good file becomes the backup
        File.WriteAllText(SettingsPath, "{\"coins\": 500, \"sk");

        SettingsStore recovered;
        using (var log = Log.StartCapture())
        {
            recovered = Open();
            var warning = Assert.Single(log.Entries, e => e.level == LogLevel.Warning).line;
            Assert.Contains(SettingsPath, warning);
            Assert.Contains(folder.File(Assert.Single(CorruptFiles())), warning);
            Assert.Contains("loaded the backup " + SettingsPath + ".bak", warning);
        }
        AssertGoodValues(recovered);

        SaveNow(recovered); // puts settings.json back even without a change
        AssertGoodValues(Open());
        Assert.Equal("{\"coins\": 500, \"sk", File.ReadAllText(folder.File(Assert.Single(CorruptFiles()))));
    }

    [Fact]
    public void A_corrupt_file_and_a_corrupt_backup_are_both_kept_and_the_store_starts_empty()
    {
        File.WriteAllText(SettingsPath, "{");
        File.WriteAllText(SettingsPath + ".bak", "[]");

        using var log = Log.StartCapture();
        var s = Open();

        Assert.False(s.HasKey("coins"));
        Assert.Single(CorruptFiles());
        Assert.Single(CorruptFiles("settings.json.bak"));
        var warning = Assert.Single(log.Entries, e => e.level == LogLevel.Warning).line;
        Assert.Contains("backup", warning);
        Assert.Contains("unreadable too", warning);
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_loads_the_backup()
    {
        WriteGoodFile();
        File.Move(SettingsPath, SettingsPath + ".bak");

        using var log = Log.StartCapture();
        AssertGoodValues(Open());
        Assert.Contains(log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("is missing"));
    }

    [Fact]
    public void Corrupt_copies_from_repeated_failures_never_overwrite_each_other()
    {
        File.WriteAllText(SettingsPath, "first");
        Open();
        File.WriteAllText(SettingsPath, "second");
        Open();

        var contents = CorruptFiles().Select(f => File.ReadAllText(folder.File(f))).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void A_byte_order_mark_from_a_text_editor_is_accepted()
    {
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"coins\": 4}")]);
        Assert.Equal(4, Open().GetInt("coins"));
        Assert.Empty(CorruptFiles());
    }

    // ---- interrupted save ----------------------------------------------------------------------------

    public static TheoryData<string> TempContents => new() { "", "{\"coins\": 1, \"le", "{\"coins\": 1}" };

    [Theory]
    [MemberData(nameof(TempContents))]
    public void A_temp_file_from_an_interrupted_save_is_ignored_and_removed(string tempText)
    {
        WriteGoodFile();
        File.WriteAllText(SettingsPath + ".tmp", tempText); // written, never renamed

        using (var log = Log.StartCapture())
        {
            AssertGoodValues(Open());
            Assert.Contains(log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("unfinished save"));
        }
        Assert.Equal(new[] { "settings.json" }, folder.Files());
        Assert.Empty(CorruptFiles());
    }

    [Fact]
    public void A_temp_file_on_the_first_run_gives_an_empty_store()
    {
        File.WriteAllText(SettingsPath + ".tmp", "{\"coins\": 1}");
        var s = Open();
        Assert.False(s.HasKey("coins"));
        Assert.Empty(folder.Files());
    }
}
