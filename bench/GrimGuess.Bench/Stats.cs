using System.Globalization;

namespace GrimGuess.Bench;

/// <summary>Order statistics and the fitted growth exponent of the benches.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyCollection<double> v) => Percentile(v, 0.5);

    /// <summary>The q-quantile (0..1) by linear interpolation between the closest ranks.</summary>
    public static double Percentile(IReadOnlyCollection<double> v, double q)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.ToArray();
        Array.Sort(s);
        double pos = q * (s.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(s.Length - 1, lo + 1);
        return s[lo] + (s[hi] - s[lo]) * (pos - lo);
    }

    /// <summary>The exponent k of cost ≈ c·n^k by least squares on log-log points.</summary>
    public static double Exponent(IReadOnlyList<(double n, double cost)> points)
    {
        var xs = points.Select(p => Math.Log(p.n)).ToArray();
        var ys = points.Select(p => Math.Log(Math.Max(p.cost, 1e-12))).ToArray();
        double mx = xs.Average(), my = ys.Average();
        double num = 0, den = 0;
        for (int i = 0; i < xs.Length; i++) { num += (xs[i] - mx) * (ys[i] - my); den += (xs[i] - mx) * (xs[i] - mx); }
        return den == 0 ? 0 : num / den;
    }

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>
/// One line per goal, the form the whole run ends with: <c>name: figure (goal …) ok</c> or <c>… MISS</c>.
/// <see cref="All"/> gathers these lines from every bench's output by their form.
/// </summary>
internal static class Goal
{
    public static bool Report(string name, string figure, string goal, bool met)
    {
        Console.WriteLine($"{name}: {figure} (goal {goal}) {(met ? "ok" : "MISS")}");
        return met;
    }

    /// <summary>A goal that could not be measured (a failed script, no display): a miss with the reason.</summary>
    public static bool Failed(string name, string why, string goal)
    {
        Console.WriteLine($"{name}: not measured, {why} (goal {goal}) MISS");
        return false;
    }

    public static readonly System.Text.RegularExpressions.Regex Line = new(@"^[^\s:][^:]*: .* \(goal .*\) (ok|MISS)$");
}
