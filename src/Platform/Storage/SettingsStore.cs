using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GrimGuess.Platform;

/// <summary>
/// The player's settings: ints and strings under text keys, one value per key (the last write wins and
/// decides its kind). Keys compare exactly (ordinal, case-sensitive). Changes live in memory until
/// <see cref="Save"/>, which writes one indented JSON object, e.g. <c>{ "volume": 8, "name": "Ada" }</c>.
///
/// Save is atomic and durable: the new text goes to "settings.json.tmp", is flushed to disk, then replaces
/// the file in one rename, the previous file is kept as "settings.json.bak", and the folder is synced.
/// Loading never loses data silently: an unreadable file is moved aside to
/// "settings.json.corrupt-&lt;UTC time&gt;" and the backup is used instead, with a warning in the log.
/// All members are thread-safe.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>A stored value: either an int or a string, remembering which.</summary>
    private readonly record struct Value(bool isString, int number, string? text);

    private readonly object gate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private bool dirty;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges { get { lock (gate) return dirty; } }

    /// <summary>Opens (loads) the store kept in <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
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
        lock (gate) if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true; // an emptied store must still reach the disk
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the changes to disk. Does nothing (and returns true) when nothing changed since the last
    /// save, so a repeated save never rewrites the file or rotates the backup. IO failures are logged
    /// and give false; the changes stay in memory for the next try.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!dirty) return true;
            var bytes = Serialize(values);
            var folder = Path.GetDirectoryName(FilePath)!;
            try
            {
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
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"Settings: could not save {FilePath}: {e.Message}");
                TryDelete(TempPath);
                return false;
            }
        }
    }

    // ---- loading -------------------------------------------------------------------------------------

    private void Load()
    {
        // A temp file means a save was cut short before its rename: the real file still holds the
        // previous values, so the half-written one is simply dropped.
        if (File.Exists(TempPath) && TryDelete(TempPath))
            Log.Warning($"Settings: removed {TempPath} left by an unfinished save; the previous values are kept.");

        if (!File.Exists(FilePath))
        {
            // Normally the first run. A lone backup means the file was lost after a save; use the backup.
            if (!File.Exists(BackupPath)) return;
            bool restored = TryLoadBackup(out var note);
            Log.Warning($"Settings: {FilePath} is missing; {note}" + (restored ? "." : ", starting with empty settings."));
            dirty = restored; // the next save puts the main file back
            return;
        }

        if (TryRead(FilePath, values, out var reason)) return;

        values.Clear();
        var movedTo = MoveAside(FilePath);
        var what = $"Settings: {FilePath} is unreadable ({reason}); " +
                   (movedTo != null ? $"moved it to {movedTo}" : "could not move it aside");
        if (!File.Exists(BackupPath))
        {
            Log.Warning($"{what}; there is no backup, starting with empty settings.");
            return;
        }
        if (TryLoadBackup(out var backupNote))
        {
            Log.Warning($"{what}; {backupNote}.");
            dirty = true;
        }
        else Log.Warning($"{what}; {backupNote}, starting with empty settings.");
    }

    /// <summary>Loads the backup; the note says what happened to it, for the log line.</summary>
    private bool TryLoadBackup(out string note)
    {
        if (TryRead(BackupPath, values, out var reason))
        {
            note = $"loaded the backup {BackupPath} instead";
            return true;
        }
        values.Clear();
        var movedTo = MoveAside(BackupPath);
        note = $"the backup {BackupPath} is unreadable too ({reason}) and " +
               (movedTo != null ? $"was moved to {movedTo}" : "could not be moved aside");
        return false;
    }

    /// <summary>Reads one settings file into <paramref name="into"/>; false with a reason if it is unusable.</summary>
    private static bool TryRead(string path, Dictionary<string, Value> into, out string reason)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot read it: {e.Message}";
            return false;
        }
        return TryParse(bytes, into, out reason);
    }

    private static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, Value> into, out string reason)
    {
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..]; // BOM from a text editor
        if (bytes.IsEmpty) { reason = "the file is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.String) into[p.Name] = new Value(true, 0, v.GetString());
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) into[p.Name] = new Value(false, n, null);
                else
                {
                    reason = $"key \"{p.Name}\" holds {v.GetRawText()}, not an int or a string";
                    return false;
                }
            }
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON: {e.Message}";
            return false;
        }
    }

    private static byte[] Serialize(Dictionary<string, Value> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Indented and with plain non-ASCII text, so a player or tester can read and edit the file.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
               { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Sorted, so the file does not reshuffle from one save to the next.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var v = values[key];
                if (v.isString) w.WriteString(key, v.text);
                else w.WriteNumber(key, v.number);
            }
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Renames a bad file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" (with a counter if that name is taken,
    /// so an earlier one is never overwritten). Returns the new path, or null if it could not be moved.
    /// </summary>
    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        try
        {
            for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not move {path} to {target}: {e.Message}");
            return null;
        }
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
