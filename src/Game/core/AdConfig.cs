using System.Text.RegularExpressions;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The ad account's identifiers, shipped as a settings file with the build rather than written into the
/// code. Each value is checked against the form the ad service issues; a missing or malformed file is
/// reported once in the log and leaves the values empty (ads then simply never load).
/// </summary>
public sealed partial class AdConfig
{
    public string sdkKey = "";
    public string bannerUnit = "";
    public string interstitialUnit = "";
    public string rewardUnit = "";

    /// <summary>Where the shipped file lives; tests point it elsewhere.</summary>
    public static string filePath = Path.Combine(AppContext.BaseDirectory, "config", "ads.json");

    private static AdConfig? current;
    private static readonly object gate = new();

    public static AdConfig Current
    {
        get { lock (gate) return current ??= Load(filePath); }
    }

    /// <summary>Forgets the loaded values so the next use reads the file again (tests).</summary>
    public static void Reset() { lock (gate) current = null; }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")] private static partial Regex SdkKeyForm();
    [GeneratedRegex("^[0-9a-f]{16}$")] private static partial Regex UnitForm();

    public static AdConfig Load(string path)
    {
        if (BuildSettings.Read<AdConfig>(path, "Ad settings", "ads are off for this run") is not { } cfg) return new AdConfig();
        var problems = cfg.Problems();
        if (problems.Count > 0)
        {
            Log.Error($"Ad settings file '{path}' has malformed values: {string.Join("; ", problems)}; ads are off for this run.");
            return new AdConfig();
        }
        return cfg;
    }

    /// <summary>What is wrong with the values, in words; empty when all four have their forms.</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        if (!SdkKeyForm().IsMatch(sdkKey ?? "")) p.Add("sdkKey must be 86 letters, digits, '-' or '_'");
        if (!UnitForm().IsMatch(bannerUnit ?? "")) p.Add("bannerUnit must be 16 lowercase hexadecimal digits");
        if (!UnitForm().IsMatch(interstitialUnit ?? "")) p.Add("interstitialUnit must be 16 lowercase hexadecimal digits");
        if (!UnitForm().IsMatch(rewardUnit ?? "")) p.Add("rewardUnit must be 16 lowercase hexadecimal digits");
        return p;
    }

    public bool IsValid => Problems().Count == 0;
}
