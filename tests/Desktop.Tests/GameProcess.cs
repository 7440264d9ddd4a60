using System.Diagnostics;
using System.Reflection;

namespace GrimGuess.Desktop.Tests;

/// <summary>Runs the built game as a separate process (the window must own its process's main thread).</summary>
internal static class GameProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>
    /// GrimGuess.Desktop.dll as built for this test run: the project reference copies it (with its runtime
    /// config and native raylib) next to the tests; failing that, the Desktop project's own output folder.
    /// </summary>
    public static string DesktopDll { get; } = Locate();

    private static string Locate()
    {
        var here = AppContext.BaseDirectory;
        var beside = Path.Combine(here, "GrimGuess.Desktop.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(here, "GrimGuess.Desktop.runtimeconfig.json"))) return beside;

        var config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "GrimGuess.sln"))) continue;
            foreach (var c in new[] { config, "Debug", "Release" })
            {
                var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", c, "net10.0", "GrimGuess.Desktop.dll");
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new FileNotFoundException($"GrimGuess.Desktop.dll was found neither next to the tests ({here}) nor in src/Desktop/bin; build the solution first.");
    }

    /// <summary>The repository's root folder (the one holding GrimGuess.sln).</summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GrimGuess.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no GrimGuess.sln above {AppContext.BaseDirectory}");
    }

    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 180,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Start(args, display, environment);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and returns at once (output redirected; read it, or the game may block on it).</summary>
    public static Process Start(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("GRIMGUESS_DATA_DIR");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var main = Process.GetCurrentProcess().MainModule?.FileName;
        if (main != null && Path.GetFileNameWithoutExtension(main) == "dotnet") return main;
        return "dotnet";
    }
}

/// <summary>
/// A display for the windowed tests: the session's own DISPLAY when there is one, otherwise an Xvfb started
/// on a free display number for the test run (and stopped after it). Off Linux the desktop is used as it is.
/// When none can be had, <see cref="SkipReason"/> says why and the windowed tests are skipped.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? xvfb;
    public string? Display { get; }
    /// <summary>The size of the screen of an Xvfb started here.</summary>
    public const int XvfbWidth = 1920, XvfbHeight = 1080;
    /// <summary>Whether <see cref="Display"/> is an Xvfb started here (else the session's own display).</summary>
    public bool OwnXvfb => xvfb != null;
    public string? SkipReason { get; }

    public DisplayFixture()
    {
        if (!OperatingSystem.IsLinux()) { Display = null; return; }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }

        var xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath == null) { SkipReason = "no DISPLAY is set and Xvfb is not on PATH"; return; }
        for (int n = 140; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfbPath) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{XvfbWidth}x{XvfbHeight}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        SkipReason = "no DISPLAY is set and Xvfb could not be started on displays :140-:199";
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL only if it does not go.
            if (!xvfb.HasExited) SendSignal(xvfb.Id, 15);
            if (!xvfb.WaitForExit(5000)) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}

/// <summary>A temporary folder for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gg-desktop-" + Guid.NewGuid().ToString("N")[..10]);
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
