using System.Runtime.InteropServices;

namespace GrimGuess.Desktop.Tests;

/// <summary>Ways out of a running game that no scene controls: each ends the run the clean way, so that
/// everything the game saved is on disk.</summary>
public class ShutdownTests
{
    /// <summary>Whether a settings file reads as a whole JSON object.</summary>
    private sealed class WholeJsonFile
    {
        public readonly bool clean;
        public WholeJsonFile(string path)
        {
            try { using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path)); clean = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object; }
            catch (System.Text.Json.JsonException) { clean = false; }
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public static TheoryData<int, string> Signals => new()
    {
        { 15, "SIGTERM" },
        { 2, "SIGINT" },
        { 1, "SIGHUP" },
    };

    /// <summary>Whether this process was started with <paramref name="signal"/> ignored (a shell's background
    /// job ignores SIGINT, nohup SIGHUP): the game, started from here, inherits that, and the runtime rightly
    /// leaves an inherited ignore alone, so the signal would never reach it.</summary>
    private static bool IgnoredHere(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public async Task A_stop_signal_ends_the_run_cleanly_with_its_saves_written(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        Skip.If(IgnoredHere(signal), $"the tests were started with {name} ignored, and the game inherits that");
        using var dir = new TempDir();
        using var p = GameProcess.Start(["--headless", "--data-dir", dir.Path, "--fps", "60", "--seed", "1"]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Running for good (no --frames): wait until the start sequence and the day count have saved.
            var settings = dir.File("settings.json");
            bool Started()
            {
                try { return File.Exists(settings) && File.ReadAllText(settings) is var t && t.Contains("\"ListSkins\"") && t.Contains("\"DayPlay\": 1"); }
                catch (IOException) { return false; }
            }
            for (var giveUp = DateTime.UtcNow.AddSeconds(60); !Started() && DateTime.UtcNow < giveUp && !p.HasExited;) await Task.Delay(20);
            Assert.True(Started(), "the game got going");

            Assert.Equal(0, SendSignal(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), "the game ended after the signal");
            var (output, errors) = (await stdout, await stderr);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
            Assert.Contains($"Received {name}: quitting", output);
            Assert.Contains("Grim Guess stopped", output);
            var left = new WholeJsonFile(settings);
            Assert.True(left.clean, "the settings file is whole");
            Assert.False(File.Exists(settings + ".tmp"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
