using System.Text;

namespace GrimGuess.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    private SettingsStore Open() => new(SettingsPath);

    /// <summary>A saved file holding a few values, and no backup yet.</summary>
    private void WriteGoodFile()
    {
        var s = Open();
        s.SetInt("coins", 120);
        s.SetInt("level", 7);
        s.SetString("skin", "Pirate");
        s.SetString("nick", "Zoë \"the\" <brave>\nsecond line");
        Assert.True(s.Save());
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
        Assert.True(s.Save());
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
        Assert.True(s.Save());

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
        Assert.True(s.Save());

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
        Assert.True(s.Save());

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
        Assert.True(s.Save());

        var again = Open();
        Assert.False(again.HasKey("coins"));
        Assert.Equal("Pirate", again.GetString("skin"));
        Assert.Equal(7, again.GetInt("level"));
    }

    [Fact]
    public void Save_failure_is_logged_and_reported_and_the_changes_wait_for_the_next_try()
    {
        // A plain file where the folder should be makes every write fail.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        var s = new SettingsStore(Path.Combine(blocker, "settings.json"));
        s.SetInt("coins", 3);

        using (var log = Log.StartCapture())
        {
            Assert.False(s.Save());
            Assert.Contains(log.Entries, e => e.level == LogLevel.Error && e.line.Contains("could not save"));
        }
        Assert.Equal(3, s.GetInt("coins"));
        Assert.True(s.HasUnsavedChanges);

        File.Delete(blocker);
        Assert.True(s.Save());
        Assert.Equal(3, new SettingsStore(Path.Combine(blocker, "settings.json")).GetInt("coins"));
    }

    // ---- damaged files -------------------------------------------------------------------------------

    public static TheoryData<string> Damages => new()
    {
        "garbage", "empty", "truncated", "array root", "float value", "bool value", "null value", "nested object", "too big",
    };

    private static byte[] Damage(string how, byte[] good) => how switch
    {
        "garbage" => Encoding.UTF8.GetBytes("\0\0\0 not json at all"),
        "empty" => [],
        "truncated" => good[..(good.Length / 2)],
        "array root" => Encoding.UTF8.GetBytes("[1, 2]"),
        "float value" => Encoding.UTF8.GetBytes("{\"coins\": 1.5}"),
        "bool value" => Encoding.UTF8.GetBytes("{\"coins\": true}"),
        "null value" => Encoding.UTF8.GetBytes("{\"coins\": null}"),
        "nested object" => Encoding.UTF8.GetBytes("{\"coins\": {\"a\": 1}}"),
        "too big" => Encoding.UTF8.GetBytes("{\"coins\": 4294967296}"),
        _ => throw new ArgumentException(how),
    };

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
        Assert.True(s.Save());
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(Assert.Single(CorruptFiles()))));
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void A_corrupt_file_with_a_good_backup_loads_the_backup_and_restores_the_file_on_save()
    {
        WriteGoodFile();
        var s = Open();
        s.SetInt("coins", 500);
        Assert.True(s.Save()); // the good file becomes the backup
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

        Assert.True(recovered.Save()); // puts settings.json back even without a change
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
