using System.Diagnostics;
using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Headless;

/// <summary>How long each level's scene takes to build headless (the frame that loads it), cold and warm.</summary>
internal static class LoadTimes
{
    public static int Run(string[] args)
    {
        Log.toConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "grimguess-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        using var rt = new Runtime(seed: 1);
        Prefs.Use(new SettingsStore(Path.Combine(folder, "settings.json")));
        GameSetup.RegisterScenes();
        GameServices.ForLevelCheck(1);
        rt.Step(0f);
        foreach (var round in new[] { "cold", "warm" })
        {
            foreach (var def in Levels.All)
            {
                var sw = Stopwatch.StartNew();
                SceneManager.LoadScene(def.sceneName);
                rt.Step(1f / 60f);
                double build = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                rt.Step(1f / 60f);
                Console.WriteLine($"{round} level {def.number,2}: load frame {build,7:0.0} ms, next frame {sw.Elapsed.TotalMilliseconds,6:0.0} ms, objects {Count()}");
            }
        }
        return 0;
    }

    private static int Count()
    {
        int n = 0;
        var roots = new List<GameObject>();
        Runtime.Current.scenes.CollectRoots(roots);
        void Walk(Transform t) { n++; foreach (var c in t.children) Walk(c); }
        foreach (var r in roots) Walk(r.transform);
        return n;
    }
}
