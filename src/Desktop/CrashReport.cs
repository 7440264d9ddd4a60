using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Desktop;

/// <summary>
/// What is left behind when the game dies of an exception: crash-&lt;time&gt;.txt in the data folder with the
/// version, the OS, the scene, the stack and the last lines of the log, for the player to send if they want
/// to. Nothing leaves the machine. The first crash of a run writes the report; later ones (an exception while
/// shutting down after the first) are only logged.
/// </summary>
internal static class CrashReport
{
    /// <summary>Lines of the log copied into the report.</summary>
    public const int LogLines = 40;
    /// <summary>How far back from the end of the log file the tail is looked for.</summary>
    private const int LogTailBytes = 64 * 1024;

    private static string? sceneName;
    private static int written;
    private static string? writtenPath;

    /// <summary>The scene the game was in; the loop records each scene as it loads (any thread may read it).</summary>
    public static string? scene
    {
        get => Volatile.Read(ref sceneName);
        set => Volatile.Write(ref sceneName, value);
    }

    /// <summary>Writes the report for <paramref name="e"/> into the data folder (the temp folder when the data
    /// folder cannot take it). Returns the file written (or the one this run wrote before), null when no folder
    /// could take it.</summary>
    public static string? Write(Exception e)
    {
        if (Interlocked.Exchange(ref written, 1) != 0) return Volatile.Read(ref writtenPath);
        var path = WriteNew(e);
        Volatile.Write(ref writtenPath, path);
        return path;
    }

    private static string? WriteNew(Exception e)
    {
        var now = DateTimeOffset.Now;
        var text = Compose(e, scene, now, LogTail(Log.FilePath, LogLines));
        string? folder = null;
        try { folder = DataFolder.Path; } catch (Exception) { /* the folder itself may be what failed */ }
        foreach (var f in new[] { folder, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(f)) continue;
            try { return Save(f, now, text); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { }
        }
        return null;
    }

    /// <summary>The report's text.</summary>
    internal static string Compose(Exception e, string? scene, DateTimeOffset time, IReadOnlyList<string> logTail)
    {
        var s = new StringBuilder();
        s.AppendLine($"{GameSetup.Title} crash report");
        s.AppendLine("This file stays on your computer: nothing has been sent anywhere. To report the problem, send it to the game's developers.");
        s.AppendLine();
        s.AppendLine($"Version: {GameInfo.Version}{(GameInfo.Revision.Length > 0 ? $" ({GameInfo.Revision})" : "")}");
        s.AppendLine($"Time: {time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        s.AppendLine($"OS: {OperatingSystemName()} ({RuntimeInformation.OSArchitecture})");
        s.AppendLine($"Runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture})");
        s.AppendLine($"Scene: {(string.IsNullOrEmpty(scene) ? "(none yet)" : scene)}");
        s.AppendLine($"Running for: {Uptime()}");
        s.AppendLine();
        s.AppendLine("Error:");
        s.AppendLine(e.ToString());
        s.AppendLine();
        s.AppendLine(logTail.Count > 0 ? $"Last {logTail.Count} lines of the log:" : "The log was empty or could not be read.");
        foreach (var line in logTail) s.AppendLine(line);
        return s.ToString();
    }

    /// <summary>The file name for a crash at <paramref name="time"/>: crash-yyyyMMdd-HHmmss.txt (local time,
    /// sorts by date, no characters a file system refuses).</summary>
    internal static string FileName(DateTimeOffset time) => $"crash-{time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";

    /// <summary>Writes <paramref name="text"/> into a new file in <paramref name="folder"/>; a second crash in
    /// the same second gets "-2", "-3" … rather than overwriting the first.</summary>
    internal static string Save(string folder, DateTimeOffset time, string text)
    {
        Directory.CreateDirectory(folder);
        var name = FileName(time);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? name : $"{Path.GetFileNameWithoutExtension(name)}-{n}.txt");
            try
            {
                using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                var bytes = new UTF8Encoding(false).GetBytes(text);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
                return Path.GetFullPath(path);
            }
            catch (IOException) when (File.Exists(path) && n < 100) { }
        }
    }

    /// <summary>The last <paramref name="count"/> lines of the log file (fewer when it is short; none when it
    /// is missing). Only the end of a long file is read.</summary>
    internal static IReadOnlyList<string> LogTail(string? path, int count)
    {
        if (string.IsNullOrEmpty(path) || count <= 0) return [];
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long start = Math.Max(0, f.Length - LogTailBytes);
            f.Seek(start, SeekOrigin.Begin);
            using var reader = new StreamReader(f, Encoding.UTF8);
            var lines = reader.ReadToEnd().Split('\n');
            int first = start > 0 ? 1 : 0;   // the first line read from the middle of the file is cut
            int last = lines.Length;
            if (last > first && lines[last - 1].Length == 0) last--;   // the final newline
            int from = Math.Max(first, last - count);
            var tail = new List<string>(last - from);
            for (int i = from; i < last; i++) tail.Add(lines[i].TrimEnd('\r'));
            return tail;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>What the player is told on stderr (and in the window): what happened and where the report is.</summary>
    public static string Message(Exception e, string? reportPath) => reportPath != null
        ? $"{GameSetup.Title} crashed ({e.GetType().Name}: {e.Message.TrimEnd('.')}). A crash report was saved to {reportPath} (nothing has been sent anywhere)."
        : $"{GameSetup.Title} crashed ({e.GetType().Name}: {e.Message.TrimEnd('.')}). No crash report could be written; the log is {Log.FilePath ?? "not open"}.";

    private static string OperatingSystemName()
    {
        // On Linux the description names the distribution; the kernel's version goes with it.
        var description = RuntimeInformation.OSDescription.Trim();
        return OperatingSystem.IsLinux() ? $"{description}, kernel {Environment.OSVersion.Version}" : description;
    }

    private static string Uptime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var t = DateTime.Now - self.StartTime;
            return $"{t.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s";
        }
        catch (Exception) { return "unknown"; }
    }
}
