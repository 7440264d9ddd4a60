using System.Diagnostics;
using System.Runtime.InteropServices;

namespace GrimGuess.Bench;

/// <summary>
/// This bench compiled ahead of time (ReadyToRun), as the release builds ship the game: a player's start
/// runs precompiled code, while a plain build compiles every method of the game on its first call. Published
/// framework-dependent for this machine into bin/ahead-of-time beside the project; the start-up bench runs
/// both of its children (the bare window and the game) from there, so that neither is compiled on the fly.
/// </summary>
internal static class AheadOfTime
{
    /// <summary>Publishes the bench (incremental after the first time) and returns how to start it, or null
    /// with the reason on <paramref name="log"/> when it cannot (no project beside the build, no SDK).</summary>
    public static string? Publish(TextWriter log)
    {
        var project = FindProject();
        if (project == null)
        {
            log.WriteLine("ahead of time: the bench's project was not found above " + AppContext.BaseDirectory);
            return null;
        }
        var bin = Path.Combine(Path.GetDirectoryName(project)!, "bin");
        var folder = Path.Combine(bin, "ahead-of-time");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Built in a tree of its own (--artifacts-path): the plain build and the release builds of the game keep theirs.
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
                     "-p:PublishReadyToRun=true", "--artifacts-path", Path.Combine(bin, "ahead-of-time-build"), "-o", folder, "--nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        log.WriteLine($"ahead of time: publishing the bench compiled ahead of time into {folder} ...");
        var clock = Stopwatch.StartNew();
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                log.WriteLine($"ahead of time: dotnet publish failed (exit {p.ExitCode}):\n{stdout.Result}{stderr.Result}");
                return null;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log.WriteLine($"ahead of time: could not run dotnet ({e.Message})");
            return null;
        }
        var dll = Path.Combine(folder, "GrimGuess.Bench.dll");
        if (!File.Exists(dll)) { log.WriteLine($"ahead of time: {dll} is missing after the publish"); return null; }
        log.WriteLine($"ahead of time: published in {clock.Elapsed.TotalSeconds:0} s");
        return dll;
    }

    /// <summary>The bench's project file: the build runs from bench/GrimGuess.Bench/bin/&lt;configuration&gt;/net10.0/.</summary>
    private static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "GrimGuess.Bench.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
