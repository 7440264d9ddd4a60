using System.Runtime.InteropServices;

namespace GrimGuess.Platform.Tests.Storage;

/// <summary>How saves reach the disk from a running game: the frame's saves become one write, the writer keeps
/// their order off the main thread, and nothing asked for is lost when the run ends.</summary>
public sealed class SavePipelineTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Runtime rt = new(seed: 1);
    private readonly Steps steps;
    private string SettingsPath => folder.File("settings.json");

    public SavePipelineTests()
    {
        steps = new GameObject("Steps").AddComponent<Steps>();
    }

    public void Dispose()
    {
        rt.Dispose();
        folder.Dispose();
    }

    /// <summary>Runs one action in the Update of the next frame.</summary>
    private sealed class Steps : Behaviour
    {
        public Action? next;
        public Action? onDestroy;
        protected override void Update()
        {
            var a = next;
            next = null;
            a?.Invoke();
        }
        protected override void OnDestroy() => onDestroy?.Invoke();
    }

    private void Frame(Action inUpdate)
    {
        steps.next = inUpdate;
        rt.Step(1 / 60f);
    }

    private SettingsStore UseStoreWith(int coins)
    {
        var s = new SettingsStore(SettingsPath);
        s.SetInt("coins", coins);
        s.Save();
        Assert.True(s.Flush());
        Prefs.Use(s);
        return s;
    }

    [Fact]
    public void The_saves_of_one_frame_become_one_write_of_the_last()
    {
        var store = UseStoreWith(1);
        var before = File.ReadAllText(SettingsPath);
        int writes = store.writesStarted;

        Frame(() =>
        {
            Prefs.SetInt("coins", 2); Prefs.Save();
            Prefs.SetInt("coins", 3); Prefs.SetString("skin", "Pirate"); Prefs.Save();
            Prefs.SetInt("coins", 4); Prefs.Save();
            Assert.Equal(before, File.ReadAllText(SettingsPath));   // held until the frame ends
        });
        Assert.True(Prefs.Flush());

        Assert.Equal(writes + 1, store.writesStarted);
        var disk = new SettingsStore(SettingsPath);
        Assert.Equal((4, "Pirate"), (disk.GetInt("coins"), disk.GetString("skin")));
        Assert.Equal(before, File.ReadAllText(SettingsPath + ".bak"));   // one write: the backup is the file from before the frame
    }

    [Fact]
    public void Frames_go_on_while_the_disk_is_stuck_and_the_writer_keeps_the_order_newest_first()
    {
        if (!OperatingSystem.IsLinux()) return;
        var store = UseStoreWith(1);
        int writes = store.writesStarted;
        // A named pipe where the writer puts its temp file: opening it blocks until someone reads, as a disk
        // that does not answer would. The frames must not notice.
        Assert.Equal(0, MakeFifo(store.TempPath, 0x1B6));

        Frame(() => { Prefs.SetInt("coins", 10); Prefs.Save(); });
        for (var giveUp = DateTime.UtcNow.AddSeconds(30); !store.WriterBusyWithNoneWaiting && DateTime.UtcNow < giveUp;) Thread.Sleep(1);
        Assert.True(store.WriterBusyWithNoneWaiting, "the writer took the first save");

        for (int coins = 11; coins <= 13; coins++)
        {
            int c = coins;
            Frame(() => { Prefs.SetInt("coins", c); Prefs.Save(); });
            Assert.Equal(c, Prefs.GetInt("coins"));   // the game reads its own writes at once
        }
        rt.Run(0.5f);

        var first = ReadPipe(store.TempPath);   // unblocks the writer
        Assert.Contains("\"coins\": 10", first);
        Assert.True(Prefs.Flush());
        Assert.Equal(writes + 2, store.writesStarted);   // 10, then the newest (13); 11 and 12 were overtaken before they started
        Assert.Equal(13, new SettingsStore(SettingsPath).GetInt("coins"));
    }

    [Fact]
    public void The_writer_reports_each_write_before_it_starts_and_once_it_is_in_place_with_the_bytes_on_disk()
    {
        var store = UseStoreWith(1);
        var seen = new List<(string what, int sequence, string reported, string onDisk)>();
        string Disk() => File.ReadAllText(SettingsPath);
        string Text(SettingsStore.Write w) => System.Text.Encoding.UTF8.GetString(w.bytes.Span);
        store.writeStarting += w => { lock (seen) seen.Add(("starting", w.sequence, Text(w), Disk())); };
        store.writeDone += w => { lock (seen) seen.Add(("done", w.sequence, Text(w), Disk())); };

        string first = Disk();
        Frame(() => { Prefs.SetInt("coins", 2); Prefs.Save(); });
        Assert.True(Prefs.Flush());
        Frame(() => { Prefs.SetInt("coins", 3); Prefs.Save(); });
        Assert.True(Prefs.Flush());

        Assert.Equal(["starting", "done", "starting", "done"], seen.Select(e => e.what));
        Assert.Equal(seen[0].sequence + 1, seen[2].sequence);
        Assert.Equal(seen[0].sequence, seen[1].sequence);
        Assert.Equal(first, seen[0].onDisk);                   // nothing of the write is there yet
        Assert.Equal(seen[1].reported, seen[1].onDisk);        // done: exactly those bytes under the file's name
        Assert.Contains("\"coins\": 2", seen[1].onDisk);
        Assert.Equal(seen[1].onDisk, seen[2].onDisk);
        Assert.Equal(seen[3].reported, Disk());
        Assert.Contains("\"coins\": 3", Disk());
    }

    [Fact]
    public void A_write_that_fails_is_never_reported_done_and_a_listener_that_throws_costs_no_write()
    {
        var store = UseStoreWith(1);
        var done = new List<int>();
        store.writeStarting += _ => throw new InvalidOperationException("listener broke");
        store.writeDone += w => { lock (done) done.Add(w.sequence); };
        using var log = Log.StartCapture();

        Directory.CreateDirectory(store.TempPath);   // in the way of the temp file: the write fails
        Frame(() => { Prefs.SetInt("coins", 2); Prefs.Save(); });
        Assert.False(Prefs.Flush());
        Assert.Empty(done);

        Directory.Delete(store.TempPath);
        Frame(() => { Prefs.SetInt("coins", 3); Prefs.Save(); });
        Assert.True(Prefs.Flush());
        Assert.Single(done);
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("coins"));
        Assert.Contains(log.Entries, e => e.level == LogLevel.Error && e.line.Contains("a listener of the writes"));
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    private static extern nint Read(int fd, byte[] buffer, nint count);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>Everything written into a named pipe until the writer closes it (plain libc: a .NET stream
    /// would take a file lock that the writer's own would wait on).</summary>
    private static string ReadPipe(string path)
    {
        int fd = Open(path, 0);
        Assert.True(fd >= 0, "the pipe opens");
        var all = new List<byte>();
        var buffer = new byte[4096];
        for (nint n; (n = Read(fd, buffer, buffer.Length)) > 0;) all.AddRange(buffer.AsSpan(0, (int)n).ToArray());
        Close(fd);
        return System.Text.Encoding.UTF8.GetString(all.ToArray());
    }

    [Fact]
    public void Ending_the_run_writes_every_save_asked_for_including_those_of_the_last_frame_and_of_teardown()
    {
        UseStoreWith(1);
        Frame(() => { Prefs.SetInt("coins", 2); Prefs.Save(); });
        steps.next = null;
        steps.onDestroy = () => { Prefs.SetString("left", "yes"); Prefs.Save(); };
        Prefs.SetInt("level", 3);
        Prefs.Save();   // between frames: held for a frame that never comes
        rt.Dispose();

        var disk = new SettingsStore(SettingsPath);
        Assert.Equal((2, 3, "yes"), (disk.GetInt("coins"), disk.GetInt("level"), disk.GetString("left")));
    }

    [Fact]
    public void A_store_opened_again_in_the_same_run_sees_a_save_still_held_for_the_frame()
    {
        UseStoreWith(1);
        SettingsStore? reader = null;
        Frame(() =>
        {
            Prefs.SetInt("coins", 7);
            Prefs.Save();
            reader = new SettingsStore(SettingsPath);
        });
        Assert.Equal(7, reader!.GetInt("coins"));
    }

    [Fact]
    public void Changes_after_the_last_save_of_a_frame_stay_in_memory_and_wait_for_the_next_save()
    {
        UseStoreWith(1);
        Frame(() =>
        {
            Prefs.SetInt("coins", 2);
            Prefs.Save();
            Prefs.SetInt("level", 9);   // not saved (yet)
        });
        Assert.True(Prefs.Flush());
        Assert.Equal(9, Prefs.GetInt("level"));
        Assert.False(new SettingsStore(SettingsPath).HasKey("level"));

        Frame(() => Prefs.Save());
        Assert.True(Prefs.Flush());
        Assert.Equal(9, new SettingsStore(SettingsPath).GetInt("level"));
    }
}
