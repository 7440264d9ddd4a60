using System.Diagnostics;

namespace GrimGuess.Bench;

/// <summary>
/// `all`: every bench with a goal, each in a fresh process of its own, one after the other (so that they do
/// not share the machine with each other): the simulation and the level check, the scaling series, then
/// under a display the frames of real scenes, start-up, stutters and memory. Their output goes by as they
/// run; the run ends with every goal line gathered, `name: figure (goal …) ok` or `… MISS`.
/// The display: $DISPLAY when it is set, else an Xvfb of its own when one is installed (stopped at the end).
/// `all [--quick]` (fewer runs and frames, for a first look). Each bench alone takes more runs by default.
/// </summary>
internal static class AllBench
{
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        var total = Stopwatch.StartNew();
        var env = new Dictionary<string, string>();
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) (display, xvfb) = StartXvfb();
        if (display != null) env["DISPLAY"] = display;

        var steps = new List<(string name, string[] args, bool windowed)>
        {
            ("simulation", ["sim"], false),
            // The quick series' 100 ms iterations are too short for the largest sizes (their exponents come out high).
            ("scaling", quick ? ["scaling", "--quick"] : ["scaling"], false),
            ("frames", ["frames", "--passes", "1", "--frames", quick ? "60" : "120"], true),
            ("startup", ["startup", "--runs", quick ? "3" : "5"], true),
            ("stutter", ["stutter", "--runs", quick ? "1" : "3"], true),
            ("memory", quick ? ["memory", "--loads", "100"] : ["memory"], true),
        };
        var goals = new List<string>();
        try
        {
            foreach (var (name, childArgs, windowed) in steps)
            {
                Console.WriteLine($"==== {name}: {string.Join(' ', childArgs)}{(windowed ? $" (display {display ?? "none"})" : "")}");
                if (windowed && display == null)
                {
                    goals.Add($"{name}: not measured, no display (set DISPLAY or install Xvfb) (goal see README) MISS");
                    continue;
                }
                var r = Child.Run(childArgs, timeoutSeconds: 1800, echo: true, environment: env);
                var lines = r.stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => Goal.Line.IsMatch(l)).ToList();
                if (lines.Count == 0)
                    lines.Add($"{name}: not measured, the bench exited with {r.exitCode} and no goal line (goal see README) MISS");
                goals.AddRange(lines);
                Console.WriteLine($"==== {name}: {r.seconds:0} s");
            }
        }
        finally
        {
            if (xvfb != null)
            {
                try { xvfb.Kill(); xvfb.WaitForExit(); } catch (InvalidOperationException) { }
                xvfb.Dispose();
            }
        }
        Console.WriteLine();
        Console.WriteLine($"==== goals ({total.Elapsed.TotalMinutes:0.0} min in all)");
        foreach (var g in goals) Console.WriteLine(g);
        return goals.All(g => g.EndsWith(" ok", StringComparison.Ordinal)) ? 0 : 1;
    }

    /// <summary>An Xvfb on the first free display number from 90 on, or none when it is not installed.</summary>
    private static (string?, Process?) StartXvfb()
    {
        for (int n = 90; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process? p;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                p = Process.Start(psi);
            }
            catch (System.ComponentModel.Win32Exception) { return (null, null); }
            if (p == null) return (null, null);
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (!p.HasExited) return ($":{n}", p);
        }
        return (null, null);
    }
}
