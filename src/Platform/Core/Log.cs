namespace GrimGuess.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain log lines. Every line goes to the console (unless muted), to the log file once one is opened,
/// and to any capture opened on the calling thread (tests read those). Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;

    [ThreadStatic] private static List<Capture>? captures;

    /// <summary>Console output on or off (the headless tools and tests may turn it off).</summary>
    public static bool toConsole { get; set; } = true;

    public static string? FilePath => filePath;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>An exception with the place it came from; the stack goes to the file and console only.</summary>
    public static void Exception(Exception e, string where)
    {
        Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}", e.ToString());
    }

    public static void Write(LogLevel level, string line) => Write(level, line, null);

    private static void Write(LogLevel level, string line, string? detail)
    {
        var caps = captures;
        if (caps != null)
            for (int i = 0; i < caps.Count; i++) caps[i].Add(level, line, detail);

        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        lock (gate)
        {
            if (toConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(prefix + line);
                if (detail != null) w.WriteLine(detail);
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{line}");
                    if (detail != null) file.WriteLine(detail);
                    file.Flush();
                }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
    }

    /// <summary>Opens (appending) the log file; lines from then on are written to it as well.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            filePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
    }

    /// <summary>Collects the lines written on this thread until disposed.</summary>
    public static Capture StartCapture()
    {
        var c = new Capture();
        (captures ??= new List<Capture>()).Add(c);
        return c;
    }

    public sealed class Capture : IDisposable
    {
        private readonly List<(LogLevel level, string line)> entries = new();
        private readonly List<string> details = new();
        public IReadOnlyList<string> Lines
        {
            get { var l = new List<string>(entries.Count); foreach (var e in entries) l.Add(e.line); return l; }
        }
        public IReadOnlyList<(LogLevel level, string line)> Entries => entries;
        /// <summary>What came with some lines besides the line itself: the stacks of logged exceptions.</summary>
        public IReadOnlyList<string> Details => details;
        internal void Add(LogLevel level, string line, string? detail)
        {
            entries.Add((level, line));
            if (detail != null) details.Add(detail);
        }
        public bool Contains(string fragment)
        {
            foreach (var e in entries) if (e.line.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
        public void Clear() { entries.Clear(); details.Clear(); }
        public void Dispose() => captures?.Remove(this);
    }
}
