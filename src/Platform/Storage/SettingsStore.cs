using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GrimGuess.Platform;

/// <summary>
/// The player's settings: ints and strings under text keys, one value per key (the last write wins and
/// decides its kind). Keys compare exactly (ordinal, case-sensitive). Reads and writes work on memory, so a
/// reader sees its own writes at once; <see cref="Save"/> asks for the values as they are now to be put on
/// disk as one indented JSON object, e.g. <c>{ "volume": 8, "name": "Ada" }</c>.
///
/// Saving never makes the caller wait for the disk. Save takes a snapshot; one writer thread per store puts
/// snapshots on disk one at a time, always the newest: a snapshot not yet started when a newer one comes is
/// dropped, so no write ever overtakes an older one. A store in use by a game runtime (<see cref="Prefs.Use"/>)
/// holds the saves of a frame back and hands only the last one to the writer when the frame ends.
/// <see cref="Flush"/> waits until everything asked for is written; the runtime flushes when it is disposed,
/// and <see cref="FlushAll"/> serves the process's way out.
///
/// Each write is atomic and durable: the text goes to "settings.json.tmp", is flushed to disk, replaces the
/// file in one rename, the previous file is kept as "settings.json.bak", and the folder is synced. A write
/// that fails (a full disk, a folder that cannot be written) is logged once, on the thread that owns the
/// store; the values stay in memory and the next save writes them again.
///
/// Loading never loses data silently: an unreadable file is moved aside to "settings.json.corrupt-&lt;UTC
/// time&gt;" and the backup is used instead; a file with some bad entries (a wrong type, a number out of range,
/// a key twice) keeps its good values, and a copy of it as found is kept aside the same way. Each case is one
/// warning in the log. All members are thread-safe.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";
    /// <summary>A settings file is a few kilobytes; anything past this is not read but kept aside.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>How long the runtime's shutdown and <see cref="FlushAll"/> wait for the disk.</summary>
    public static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(10);

    /// <summary>A stored value: either an int or a string, remembering which.</summary>
    internal readonly record struct Value(bool isString, int number, string? text);

    /// <summary>The values at one moment, with the change count they belong to.</summary>
    private sealed record Snapshot(long version, KeyValuePair<string, Value>[] entries);

    private readonly object gate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    /// <summary>Changes since the last save (key, value before), so that a step that fails halfway can be undone.</summary>
    private readonly List<(string key, Value? before)> sinceSave = new();

    // Change counts: of the values, of the last snapshot asked for, of the last one on disk.
    private long version, requestedVersion, writtenVersion;
    private long savePointVersion;
    private bool retryWrite;
    private bool heldForFrame;
    private Snapshot? held;     // this frame's save, until the frame ends
    private Snapshot? queued;   // handed to the writer, not started yet
    private bool writerRunning;
    private bool failing;
    private int failedWrites;
    /// <summary>Set when the file could not even be looked at: this run never writes over it.</summary>
    private string? handsOff;
    private bool handsOffTold;
    private readonly List<(LogLevel level, string line)> toLog = new();
    private volatile bool hasLog;

    /// <summary>Snapshots the writer has started on (tests count them).</summary>
    internal int writesStarted;

    /// <summary>One write of the file, as the writer thread reports it: its number in this run (from 1, in
    /// the order the writes happen) and the exact bytes that go to the file.</summary>
    public readonly record struct Write(int sequence, ReadOnlyMemory<byte> bytes);

    /// <summary>Raised on the writer thread just before a write begins (nothing of it is on disk yet).</summary>
    public event Action<Write>? writeStarting;
    /// <summary>Raised on the writer thread once a write is durably in place under the file's name (flushed,
    /// renamed, the folder synced). A failed write raises nothing here. Tools that must know what is on disk
    /// at any moment (a run that may be killed) listen to both.</summary>
    public event Action<Write>? writeDone;

    /// <summary>True while the writer works on a snapshot and none waits behind it (tests wait for this).</summary>
    internal bool WriterBusyWithNoneWaiting { get { lock (gate) return writerRunning && queued == null; } }

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>True when memory holds changes that are not on disk yet (asked for or not).</summary>
    public bool HasUnsavedChanges { get { lock (gate) return version != writtenVersion; } }

    /// <summary>True while the disk refuses the writes (from the first failed write to the next good one).</summary>
    public bool IsFailing { get { lock (gate) return failing || handsOff != null; } }

    /// <summary>Opens (loads) the store kept in <paramref name="filePath"/>; a missing file is an empty store.
    /// Another store of this process on the same file is flushed first, so the load sees its writes.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        foreach (var other in OpenStores(FilePath)) other.Flush(ShutdownWait);
        Load();
        savePointVersion = version;
        Register(this);
    }

    /// <summary>The store in the user's data folder ("settings.json").</summary>
    public static SettingsStore OpenDefault() => new(DataFolder.FilePath(DefaultFileName));

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && !v.isString ? v.number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v.isString ? v.text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(false, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(true, 0, value));
    }

    /// <summary>True when the key holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key, out var old)) return;
            sinceSave.Add((key, old));
            version++;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            foreach (var (k, v) in values) sinceSave.Add((k, v));
            values.Clear();
            version++; // an emptied store must still reach the disk
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool had = values.TryGetValue(key, out var old);
            if (had && old == value) return;
            sinceSave.Add((key, had ? old : null));
            values[key] = value;
            version++;
        }
    }

    // ---- saving --------------------------------------------------------------------------------------

    /// <summary>
    /// Asks for the values as they are now to be written; returns at once. Does nothing when nothing changed
    /// since the last save (a repeated save never rewrites the file or rotates the backup), unless the last
    /// write failed: then it tries again. Returns false while the disk is known to refuse the writes (the
    /// save is still queued and the failure is in the log).
    /// </summary>
    public bool Save()
    {
        bool healthy;
        lock (gate)
        {
            sinceSave.Clear();
            savePointVersion = version;
            if (handsOff != null)
            {
                if (!handsOffTold)
                {
                    handsOffTold = true;
                    toLog.Add((LogLevel.Warning, $"Settings: not saving to {FilePath}: {handsOff}; this run's changes stay in memory."));
                    hasLog = true;
                }
            }
            else if (version != requestedVersion || retryWrite)
            {
                var snapshot = new Snapshot(version, values.ToArray());
                requestedVersion = version;
                retryWrite = false;
                if (heldForFrame) held = snapshot;
                else Enqueue(snapshot);
            }
            healthy = !failing && handsOff == null;
        }
        EmitLog();
        return healthy;
    }

    /// <summary>
    /// Undoes the changes made since the last <see cref="Save"/>: every writer saves after its group of
    /// writes, so these are the first half of a group that an error cut short. Returns the keys undone.
    /// </summary>
    public IReadOnlyList<string> DiscardUnsaved()
    {
        lock (gate)
        {
            if (sinceSave.Count == 0) return [];
            var keys = new List<string>();
            for (int i = sinceSave.Count - 1; i >= 0; i--)
            {
                var (key, before) = sinceSave[i];
                if (before is { } v) values[key] = v; else values.Remove(key);
                if (!keys.Contains(key)) keys.Add(key);
            }
            sinceSave.Clear();
            version = savePointVersion;
            keys.Reverse();
            return keys;
        }
    }

    /// <summary>From now on the saves of one frame are held until <see cref="EndFrame"/> (the runtime's store).</summary>
    internal void HoldSavesPerFrame(bool hold)
    {
        lock (gate)
        {
            heldForFrame = hold;
            if (!hold && held != null) { Enqueue(held); held = null; }
        }
    }

    /// <summary>The frame is over: its last save goes to the writer, and what the writer reported is logged here.</summary>
    internal void EndFrame()
    {
        if (held == null && !hasLog) return;   // the common frame: nothing to do, no lock taken
        lock (gate)
        {
            if (held != null) { Enqueue(held); held = null; }
        }
        EmitLog();
    }

    /// <summary>
    /// Hands over a held save and waits until everything asked for so far has been written (or has failed),
    /// at most <paramref name="timeout"/> (forever by default). True when all of it is on disk.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool done;
        lock (gate)
        {
            if (held != null) { Enqueue(held); held = null; }
            var wait = timeout ?? Timeout.InfiniteTimeSpan;
            var deadline = wait == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + wait;
            while (queued != null || writerRunning)
            {
                var left = deadline == DateTime.MaxValue ? Timeout.InfiniteTimeSpan : deadline - DateTime.UtcNow;
                if (left != Timeout.InfiniteTimeSpan && left <= TimeSpan.Zero) break;
                Monitor.Wait(gate, left);
            }
            done = queued == null && !writerRunning && writtenVersion == requestedVersion && !retryWrite && handsOff == null;
            if (queued != null || writerRunning)
            {
                toLog.Add((LogLevel.Error, $"Settings: {FilePath} is still being written after {wait.TotalSeconds:0.#} s; not waiting any longer."));
                hasLog = true;
            }
        }
        EmitLog();
        return done;
    }

    private void Enqueue(Snapshot s)
    {
        // Newest wins: an older snapshot that has not started is dropped, never written after this one.
        queued = s;
        if (writerRunning) return;
        writerRunning = true;
        new Thread(WriteLoop) { IsBackground = true, Name = "Settings writer" }.Start();
    }

    private void WriteLoop()
    {
        while (true)
        {
            Snapshot s;
            int sequence;
            lock (gate)
            {
                if (queued == null)
                {
                    writerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                s = queued;
                queued = null;
                sequence = ++writesStarted;
            }
            var error = WriteSnapshot(s, sequence);   // no lock held: nobody waits on the disk but Flush
            lock (gate)
            {
                if (error == null)
                {
                    writtenVersion = s.version;   // snapshots are written in the order they were asked for
                    if (failing)
                    {
                        toLog.Add((LogLevel.Info, $"Settings: saved {FilePath} again after {failedWrites} failed {(failedWrites == 1 ? "write" : "writes")}."));
                        failing = false;
                        failedWrites = 0;
                    }
                }
                else
                {
                    failedWrites++;
                    if (!failing)
                    {
                        failing = true;
                        toLog.Add((LogLevel.Error, $"Settings: could not save {FilePath}: {error}. The game goes on with the values in memory and tries again on the next save."));
                    }
                    if (queued == null) retryWrite = true;
                }
                hasLog = toLog.Count > 0;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>One durable write of a snapshot; the reason on failure, null when it is on disk.</summary>
    private string? WriteSnapshot(Snapshot s, int sequence)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            var bytes = Serialize(s.entries);
            Tell(writeStarting, new Write(sequence, bytes));
            Directory.CreateDirectory(folder);
            using (var tmp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmp.Write(bytes);
                tmp.Flush(flushToDisk: true);
            }
            // Replace keeps the old file as the backup and swaps the new one in with a rename,
            // so at every moment either the old or the new file is complete under the real name.
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            DirectorySync.TrySync(folder);
            Tell(writeDone, new Write(sequence, bytes));
            return null;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the writer thread must not die with it: that would end the game.
            TryDelete(TempPath);
            var message = e.Message.TrimEnd('.');
            return e is IOException or UnauthorizedAccessException or NotSupportedException ? message : $"{e.GetType().Name}: {message}";
        }
    }

    /// <summary>A listener's failure must not cost the write (nor end the writer thread).</summary>
    private void Tell(Action<Write>? listeners, Write w)
    {
        if (listeners == null) return;
        try { listeners(w); }
        catch (Exception e)
        {
            lock (gate)
            {
                toLog.Add((LogLevel.Error, $"Settings: a listener of the writes of {FilePath} failed: {e.GetType().Name}: {e.Message}"));
                hasLog = true;
            }
        }
    }

    private void EmitLog()
    {
        if (!hasLog) return;
        (LogLevel, string)[] lines;
        lock (gate)
        {
            lines = toLog.ToArray();
            toLog.Clear();
            hasLog = false;
        }
        foreach (var (level, line) in lines) Log.Write(level, line);
    }

    // ---- the stores of this process ------------------------------------------------------------------

    private static readonly object openGate = new();
    private static readonly List<WeakReference<SettingsStore>> open = new();

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static void Register(SettingsStore s)
    {
        lock (openGate) open.Add(new WeakReference<SettingsStore>(s));
    }

    /// <summary>The live stores of this process, all of them or those on <paramref name="path"/>.</summary>
    private static List<SettingsStore> OpenStores(string? path)
    {
        var found = new List<SettingsStore>();
        lock (openGate)
        {
            open.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in open)
                if (w.TryGetTarget(out var s) && (path == null || string.Equals(s.FilePath, path, PathComparison))) found.Add(s);
        }
        return found;
    }

    /// <summary>Writes what every store of the process was asked to save, waiting at most
    /// <paramref name="timeout"/> for each (the process's way out: exit, a fatal error on another thread).</summary>
    public static void FlushAll(TimeSpan timeout)
    {
        foreach (var s in OpenStores(null)) s.Flush(timeout);
    }

    // ---- loading -------------------------------------------------------------------------------------

    private enum Presence { Missing, File, Folder, Unknown }

    /// <summary>Whether a file is there, without mistaking a folder that cannot be looked into for a first run.</summary>
    private static Presence Probe(string path, out string why)
    {
        why = "";
        try
        {
            // Asked without an exception for the usual missing file (its first one costs the start a few
            // milliseconds); a file that cannot be looked at still throws.
            var attributes = new FileInfo(path).Attributes;
            if ((int)attributes == -1) return Presence.Missing;
            return (attributes & FileAttributes.Directory) == 0 ? Presence.File : Presence.Folder;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return Presence.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return Presence.Unknown;
        }
    }

    private void Load()
    {
        // A temp file means a save was cut short before its rename: the real file still holds the
        // previous values, so the half-written one is simply dropped.
        switch (Probe(TempPath, out _))
        {
            case Presence.File when TryDelete(TempPath):
                Log.Warning($"Settings: removed {TempPath} left by an unfinished save; the previous values are kept.");
                break;
            case Presence.File:
                Log.Warning($"Settings: could not remove {TempPath} left by an unfinished save; the previous values are kept.");
                break;
            case Presence.Folder:
                Log.Warning($"Settings: {TempPath} is a folder; saves write through that name and will fail until it is removed.");
                break;
        }

        switch (Probe(FilePath, out var why))
        {
            case Presence.Folder:
                // A folder where the file should be: nothing to read, and nothing a save may overwrite.
                handsOff = $"{FilePath} is a folder";
                Log.Warning($"Settings: {FilePath} is a folder, not a settings file; starting with empty settings and leaving it as it is.");
                return;
            case Presence.Unknown:
                why = why.TrimEnd('.');
                handsOff = $"{FilePath} could not be looked at when the game started ({why})";
                Log.Warning($"Settings: cannot look at {FilePath} ({why}); starting with empty settings, and this run will not write over it.");
                return;
            case Presence.Missing:
                // Normally the first run. A lone backup means the file was lost after a save; use the backup.
                if (Probe(BackupPath, out _) != Presence.File) return;
                bool restored = TryLoadBackup(out var note);
                Log.Warning($"Settings: {FilePath} is missing; {note}" + (restored ? "." : ", starting with empty settings."));
                if (restored) version = 1; // the next save puts the main file back
                return;
        }

        var result = TryRead(FilePath, values, out var reason, out var issues);
        if (result && issues.Count == 0) return;
        if (result)
        {
            // Some entries are bad: keep the good ones and a copy of the file as it was found.
            var copy = KeepAside(FilePath, move: false);
            Log.Warning($"Settings: {FilePath} is partly damaged: {string.Join("; ", issues)}. " +
                        $"Kept its {values.Count} good value{(values.Count == 1 ? "" : "s")}" +
                        (copy != null ? $"; the file as found is kept as {copy}." : "; a copy of the file as found could not be kept."));
            version = 1;   // the next save writes a clean file
            return;
        }

        values.Clear();
        var movedTo = KeepAside(FilePath, move: true);
        var what = $"Settings: {FilePath} is unreadable ({reason}); " +
                   (movedTo != null ? $"moved it to {movedTo}" : "could not move it aside");
        if (movedTo == null)
            // Still under its name and never read: a save must not replace it with less.
            handsOff = $"{FilePath} could not be read or moved aside";
        if (Probe(BackupPath, out _) != Presence.File)
        {
            Log.Warning($"{what}; there is no backup, starting with empty settings.");
            return;
        }
        if (TryLoadBackup(out var backupNote))
        {
            Log.Warning($"{what}; {backupNote}.");
            version = 1;
        }
        else Log.Warning($"{what}; {backupNote}, starting with empty settings.");
    }

    /// <summary>Loads the backup; the note says what happened to it, for the log line.</summary>
    private bool TryLoadBackup(out string note)
    {
        if (TryRead(BackupPath, values, out var reason, out var issues))
        {
            note = $"loaded the backup {BackupPath} instead" + (issues.Count > 0 ? $" (leaving out {string.Join("; ", issues)})" : "");
            return true;
        }
        values.Clear();
        var movedTo = KeepAside(BackupPath, move: true);
        note = $"the backup {BackupPath} is unreadable too ({reason}) and " +
               (movedTo != null ? $"was moved to {movedTo}" : "could not be moved aside");
        return false;
    }

    /// <summary>Reads one settings file into <paramref name="into"/>; false with a reason if it is unusable as
    /// a whole, true with the entries left out in <paramref name="issues"/> otherwise.</summary>
    private static bool TryRead(string path, Dictionary<string, Value> into, out string reason, out List<string> issues)
    {
        issues = [];
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                reason = $"it is {length} bytes, far too large for a settings file";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"cannot read it: {e.Message}";
            return false;
        }
        return TryParse(bytes, into, out reason, out issues);
    }

    /// <summary>
    /// Parses the text of a settings file. False with a reason when it is not a JSON object at all; otherwise
    /// true, with every int and string entry in <paramref name="into"/> and a description of each entry left
    /// out (a value of another kind, a number outside the int range, a key given twice: the last one counts).
    /// Never throws; the work is linear in the size of the text.
    /// </summary>
    internal static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, Value> into, out string reason, out List<string> issues)
    {
        issues = [];
        reason = "";
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..]; // BOM from a text editor
        if (bytes.IsEmpty) { reason = "the file is empty"; return false; }
        if (bytes.Length > MaxFileBytes) { reason = $"it is {bytes.Length} bytes, far too large for a settings file"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return false;
            }
            Dictionary<string, int>? seen = null;
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    issues.Add($"key number {index} is not valid text");
                    continue;
                }
                seen ??= new Dictionary<string, int>(StringComparer.Ordinal);
                seen[name] = seen.GetValueOrDefault(name) + 1;

                var v = p.Value;
                if (v.ValueKind == JsonValueKind.String)
                {
                    try { into[name] = new Value(true, 0, v.GetString()); continue; }
                    catch (InvalidOperationException) { issues.Add($"\"{Shorten(name)}\" holds text that is not valid"); }
                }
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) { into[name] = new Value(false, n, null); continue; }
                else issues.Add($"\"{Shorten(name)}\" holds {Shorten(v.GetRawText())}, not an int or a string");
                // A bad entry under a key that also has a good one must not take the good one away.
            }
            if (seen != null)
                foreach (var (name, count) in seen)
                    if (count > 1) issues.Add($"\"{Shorten(name)}\" is given {count} times (the last good value counts)");
            return true;
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON: {e.Message}";
            into.Clear();
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            reason = $"not readable: {e.Message}";
            into.Clear();
            return false;
        }
    }

    /// <summary>At most 60 characters of a bad key or value, for a log line.</summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    /// <summary>The file's text for a snapshot: indented and with plain non-ASCII text, so a player or tester
    /// can read and edit it; keys sorted so the file does not reshuffle from one save to the next. Text that
    /// is not valid Unicode (a lone surrogate) is written with replacement characters rather than failing.</summary>
    internal static byte[] Serialize(KeyValuePair<string, Value>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
               { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in entries)
            {
                var utf8Key = Encoding.UTF8.GetBytes(key);   // the default encoder replaces lone surrogates
                if (v.isString) w.WriteString(utf8Key, Encoding.UTF8.GetBytes(v.text!));
                else w.WriteNumber(utf8Key, v.number);
            }
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Moves (or copies) a bad file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" (with a counter if that name is
    /// taken, so an earlier one is never overwritten). Returns the new path, or null if that failed.
    /// </summary>
    private static string? KeepAside(string path, bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        try
        {
            for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
            if (move) File.Move(path, target, overwrite: false);
            else File.Copy(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not {(move ? "move" : "copy")} {path} to {target}: {e.Message}");
            return null;
        }
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
