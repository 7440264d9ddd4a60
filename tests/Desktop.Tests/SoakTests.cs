using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace GrimGuess.Desktop.Tests;

/// <summary>
/// The built game playing itself: a short soak through every screen that must pass, and the same run killed
/// (SIGKILL) at random moments again and again, which must never lose a save that had reached the disk.
/// </summary>
public partial class SoakTests(ITestOutputHelper output)
{
    [GeneratedRegex(@"^save (\d+) (writing|done) ([0-9a-f]{64})$")]
    private static partial Regex SaveLine();

    [GeneratedRegex(@"^autoplay: loaded: Level (-?\d+), Money (-?\d+), WinStreak (-?\d+), HightScore (-?\d+), Bonus (-?\d+)")]
    private static partial Regex LoadedLine();

    private static string Sha(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>The settings file's whole-number values, or null when it is not a whole JSON object.</summary>
    private static Dictionary<string, int>? Ints(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
            return ints;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>A short soak from a fresh start, with ads failing most loads, and from progress two levels
    /// before the end (the last level, the end-of-levels marker and its popup).</summary>
    [Theory]
    [InlineData(1, 100, null)]
    [InlineData(2, 30, null)]
    [InlineData(3, 60, 37)]
    public void A_short_soak_passes_and_leaves_on_disk_the_last_save_it_reported(int seed, int fillRate, int? startLevel)
    {
        using var dir = new TempDir();
        if (startLevel is int level)
            File.WriteAllText(dir.File("settings.json"), $$"""{"Level": {{level}}, "Money": 1000, "WinStreak": 2, "HightScore": 9, "Bonus": 6}""");
        int levels = startLevel != null ? 12 : 8;
        var r = GameProcess.Run(["--headless", "--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--ad-fill-rate", fillRate.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path], timeoutSeconds: 240);

        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}\n{string.Join('\n', r.stdout.Split('\n').Where(l => l.StartsWith("autoplay", StringComparison.Ordinal)))}");
        Assert.Contains($"autoplay: passed in ", r.stdout);
        Assert.Contains($": {levels} levels (", r.stdout);
        Assert.Equal("", r.stderr);

        // Every write reported in order, each one done with the bytes it started with; the last one is the file.
        var saves = r.stdout.Split('\n').Select(l => SaveLine().Match(l.TrimEnd('\r'))).Where(m => m.Success)
            .Select(m => (n: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), what: m.Groups[2].Value, sha: m.Groups[3].Value)).ToList();
        Assert.NotEmpty(saves);
        for (int i = 0; i < saves.Count; i += 2)
        {
            Assert.Equal((saves[i].n, "writing"), (saves[i].n, saves[i].what));
            Assert.Equal((saves[i].n, "done", saves[i].sha), saves[i + 1]);
            if (i > 0) Assert.True(saves[i].n > saves[i - 1].n, "writes are numbered in order");
        }
        Assert.Equal(saves[^1].sha, Sha(dir.File("settings.json")));

        if (startLevel != null) Assert.Equal(39, Ints(dir.File("settings.json"))!["MaxLevel"]);
    }

    /// <summary>
    /// The game playing itself is killed at a random moment (now and then during its start-up), 20 times, and
    /// started again on the same data folder each time. After each kill the settings file is whole and is the
    /// last write reported done, or one that had started after it (a write killed between its rename and its
    /// report); the backup is whole; the next start loads exactly that progress. Then a short run plays on.
    /// </summary>
    [Fact]
    public void Killed_at_random_moments_the_game_keeps_every_completed_save_and_starts_again()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var dir = new TempDir();
        var settings = dir.File("settings.json");
        var rng = new Random(20);
        string? before = null;   // the file's hash when this run started
        int kills = 0, startedRuns = 0, writesDone = 0, tempFilesLeft = 0, caughtMidWrite = 0;
        Dictionary<string, int>? left = null;   // the progress the last kill left on disk

        for (int run = 0; run < 20; run++)
        {
            var lines = new BlockingCollection<string>();
            using var p = GameProcess.Start(["--headless", "--autoplay", "100000", "--seed", run.ToString(CultureInfo.InvariantCulture),
                "--ad-fill-rate", "70", "--data-dir", dir.Path]);
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); else lines.CompleteAdding(); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var seen = new List<string>();
            string? loaded = null;
            var clock = Stopwatch.StartNew();
            // One kill in five lands in the start-up; two in five the moment a write begins (the temp file
            // half made, the rename to come); the rest at a random moment of the play.
            int roll = rng.Next(5);
            bool early = roll == 0, onWrite = roll is 1 or 2;
            int delay = early ? rng.Next(50, 700) : rng.Next(0, 2500);
            int writesToGo = rng.Next(1, 6);
            TimeSpan? killAt = early ? TimeSpan.FromMilliseconds(delay) : null;
            try
            {
                while (true)
                {
                    if (killAt is { } at && clock.Elapsed >= at) break;
                    Assert.False(clock.Elapsed > TimeSpan.FromSeconds(90), $"run {run}: no start within 90 s");
                    if (!lines.TryTake(out var line, 10)) { Assert.False(lines.IsCompleted, $"run {run}: the game ended by itself: {string.Join(" | ", seen.TakeLast(5))}"); continue; }
                    seen.Add(line);
                    if (onWrite && loaded != null && line.StartsWith("save ", StringComparison.Ordinal) && line.Contains(" writing ") && --writesToGo == 0) break;
                    Assert.False(line.StartsWith("autoplay: FAILED", StringComparison.Ordinal), $"run {run}: {line}");
                    if (loaded == null && line.StartsWith("autoplay: loaded:", StringComparison.Ordinal))
                    {
                        loaded = line;
                        startedRuns++;
                        // The start loaded exactly what the last kill had left: nothing went backwards.
                        if (left != null) AssertLoaded(left, line, $"run {run}");
                        if (!onWrite) killAt ??= clock.Elapsed + TimeSpan.FromMilliseconds(delay);
                    }
                }
            }
            finally
            {
                if (!p.HasExited) p.Kill();   // SIGKILL: nothing of the game runs after it
                p.WaitForExit();
            }
            kills++;
            while (lines.TryTake(out var rest, 1000)) seen.Add(rest);

            // What this run had put on disk, by its own report.
            var saves = seen.Select(l => SaveLine().Match(l)).Where(m => m.Success)
                .Select(m => (n: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), what: m.Groups[2].Value, sha: m.Groups[3].Value)).ToList();
            int lastDone = saves.FindLastIndex(s => s.what == "done");
            writesDone += saves.Count(s => s.what == "done");
            var allowed = new HashSet<string>();
            if (lastDone >= 0) allowed.Add(saves[lastDone].sha);
            else if (before != null) allowed.Add(before);
            foreach (var s in saves.Skip(lastDone + 1)) if (s.what == "writing") allowed.Add(s.sha);

            if (!File.Exists(settings))
            {
                Assert.True(before == null && lastDone < 0, $"run {run}: the settings file is gone after a kill ({saves.Count} save lines)");
                continue;
            }
            var now = Sha(settings);
            Assert.True(allowed.Contains(now), $"run {run}: the file on disk is neither the last completed save nor one started after it (killed {(onWrite ? "as a write began" : $"{delay} ms after {(early ? "the start" : "loading")}")}; last done: {(lastDone >= 0 ? saves[lastDone].n : -1)})");
            if (File.Exists(settings + ".tmp")) tempFilesLeft++;
            if (lastDone < 0 ? now != before : now != saves[lastDone].sha) caughtMidWrite++;
            var ints = Ints(settings);
            Assert.NotNull(ints);
            if (File.Exists(settings + ".bak")) Assert.NotNull(Ints(settings + ".bak"));

            before = now;
            left = ints;
        }
        output.WriteLine($"{kills} kills, {startedRuns} after the start-up, {writesDone} writes reported done, "
            + $"{caughtMidWrite} kills between a rename and its report, {tempFilesLeft} temp files left behind");
        Assert.Equal(20, kills);
        Assert.True(startedRuns >= 12, $"only {startedRuns} of 20 runs got past their start-up before the kill");
        Assert.True(writesDone > 20, $"only {writesDone} writes were reported done over the 20 runs");

        // And after all that, the game plays on from what is there.
        var last = Ints(settings)!;
        var final = GameProcess.Run(["--headless", "--autoplay", "3", "--seed", "99", "--data-dir", dir.Path], timeoutSeconds: 180);
        Assert.True(final.exitCode == 0, $"exit {final.exitCode}: {final.stderr}");
        AssertLoaded(last, final.stdout.Split('\n').First(l => l.StartsWith("autoplay: loaded:", StringComparison.Ordinal)), "the last run");
    }

    /// <summary>The progress a start reports having loaded is the progress in the file (absent keys at their defaults).</summary>
    private static void AssertLoaded(Dictionary<string, int> file, string loadedLine, string what)
    {
        var m = LoadedLine().Match(loadedLine.TrimEnd('\r'));
        Assert.True(m.Success, loadedLine);
        int Got(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        var want = (file.GetValueOrDefault("Level", 1), file.GetValueOrDefault("Money", 0), file.GetValueOrDefault("WinStreak", 0),
            file.GetValueOrDefault("HightScore", 0), file.GetValueOrDefault("Bonus", 3));
        Assert.True(want == (Got(1), Got(2), Got(3), Got(4), Got(5)), $"{what} loaded {loadedLine}, the file held {want}");
    }
}
