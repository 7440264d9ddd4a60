using System.Diagnostics;

namespace GrimGuess.Bench;

/// <summary>Runs this bench again as a child process (a bench that needs a fresh process of its own:
/// start-up, memory, or the window, which must own its process's main thread).</summary>
internal static class Child
{
    public sealed record Result(int exitCode, string stdout, string stderr, double seconds);

    /// <summary>Runs the bench with <paramref name="args"/>; <paramref name="assembly"/> names another build of it
    /// (the one compiled ahead of time), started through the dotnet host.</summary>
    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 1800, bool echo = false, IReadOnlyDictionary<string, string>? environment = null,
        string? assembly = null)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        bool viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        if (assembly != null && !viaHost) self = "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host: hand it the assembly; started as the app host: nothing to add.
        if (assembly != null) psi.ArgumentList.Add(assembly);
        else if (viaHost) psi.ArgumentList.Add(typeof(Child).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the bench again");
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (echo) Console.WriteLine(e.Data);
        };
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
            if (echo) Console.Error.WriteLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) lock (errors) return new Result(-1, output.ToString(), errors + $"\n(killed after {timeoutSeconds} s)", sw.Elapsed.TotalSeconds);
        }
        p.WaitForExit();
        lock (output) lock (errors) return new Result(p.ExitCode, output.ToString(), errors.ToString(), sw.Elapsed.TotalSeconds);
    }

    /// <summary>The value of <c>key=value</c> on the child's line that starts with <paramref name="tag"/>.</summary>
    public static double? Value(string stdout, string tag, string key)
    {
        foreach (var line in stdout.Split('\n'))
        {
            if (!line.StartsWith(tag + " ", StringComparison.Ordinal)) continue;
            foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                if (eq > 0 && part[..eq] == key && double.TryParse(part[(eq + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
                    return v;
            }
        }
        return null;
    }
}
