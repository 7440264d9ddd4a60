using BenchmarkDotNet.Attributes;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Storage;

/// <summary>
/// What a verdict's saves cost the frame they are made in: the end-of-levels marker, the progress (ten keys)
/// and both item lists, four saves in one frame, as the level screen makes them. "in the frame" is the game
/// as it runs: the frame pays for four snapshots and hands one to the writer thread. "waiting for the disk"
/// is what each save cost before: the durable write (temp file, flush to disk, rename, folder sync) done
/// then and there, four times.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private string folder = "";
    private Runtime rt = null!;
    private SettingsStore store = null!;
    private int round;
    private const string List = """{"data":[{"id":0,"name":"Classic","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":0,"rarityItem":2},{"id":1,"name":"Robot","unlocked":false,"price":500,"numAds":3,"numAdsWatched":0,"typeItem":0,"rarityItem":0}]}""";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "grimguess-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        rt = new Runtime(seed: 1);
        store = new SettingsStore(Path.Combine(folder, "settings.json"));
        Prefs.Use(store);
    }

    private void VerdictSaves()
    {
        round++;
        Prefs.SetInt("MaxLevel", 39);
        Prefs.Save();
        string[] keys = ["Money", "Level", "WinStreak", "PassFive", "Bonus", "HightScore", "Skin_1", "Skin_2", "Hat_1", "Hat_2"];
        foreach (var k in keys) Prefs.SetInt(k, round);
        Prefs.Save();
        Prefs.SetString("ListSkins", List.Replace("\"numAdsWatched\":0", $"\"numAdsWatched\":{round % 7}"));
        Prefs.Save();
        Prefs.SetString("ListHats", List.Replace("Robot", "Crown" + round % 3));
        Prefs.Save();
    }

    [Benchmark(Baseline = true, Description = "a verdict's four saves, waiting for the disk each time")]
    public void WaitingForTheDisk()
    {
        round++;
        Prefs.SetInt("MaxLevel", 39);
        Prefs.Save();
        Prefs.Flush();
        string[] keys = ["Money", "Level", "WinStreak", "PassFive", "Bonus", "HightScore", "Skin_1", "Skin_2", "Hat_1", "Hat_2"];
        foreach (var k in keys) Prefs.SetInt(k, round);
        Prefs.Save();
        Prefs.Flush();
        Prefs.SetString("ListSkins", List.Replace("\"numAdsWatched\":0", $"\"numAdsWatched\":{round % 7}"));
        Prefs.Save();
        Prefs.Flush();
        Prefs.SetString("ListHats", List.Replace("Robot", "Crown" + round % 3));
        Prefs.Save();
        Prefs.Flush();
    }

    [Benchmark(Description = "a verdict's four saves in the frame, written by the writer thread")]
    public void InTheFrame()
    {
        VerdictSaves();
        rt.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rt.Dispose();   // waits for the writer
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
