using System.Diagnostics;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Bench;

/// <summary>
/// The cosmetics' share of start-up and of a level's build, as a player waits for them: the icon studio's
/// models (what the start sequence builds before its cameras draw, on the loading screen), the shop screen
/// with its two preview figures, the shop's pages of tiles, and one level character carrying every skin,
/// hat and pet with its ragdoll. The first round of each is cold (JIT and mesh caches included).
/// </summary>
public static class ShopStartupCheck
{
    public static int Run(string[] args)
    {
        int rounds = 5;
        int r = Array.IndexOf(args, "--rounds");
        if (r >= 0 && r + 1 < args.Length) rounds = int.Parse(args[r + 1]);
        var folder = Path.Combine(Path.GetTempPath(), "grimguess-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var times = new Dictionary<string, List<double>>();
        void Time(string what, Action a)
        {
            var sw = Stopwatch.StartNew();
            a();
            (times.TryGetValue(what, out var l) ? l : times[what] = new List<double>()).Add(sw.Elapsed.TotalMilliseconds);
        }
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                using var rt = new Runtime(seed: 1);
                Log.toConsole = false;
                Prefs.Use(new SettingsStore(Path.Combine(folder, $"settings{round}.json")));
                var services = GameServices.Build(new NoAnalytics(), ads: null);
                services.items.LoadData();
                rt.GetSystem<RenderSystem>().drawsFrames = true;   // build the studio, as a window does
                var gm = services.progress;
                Time("icon studio models", () => ItemIcons.Build(gm));
                ItemShopManager shop = null!;
                Time("shop screen and preview", () => rt.Build(() => shop = ShopScreen.Build(services.root.transform)));
                gm.itemShopManager = shop;
                Time("shop pages (3 frames)", () =>
                {
                    shop.LoadItem();
                    for (int f = 0; f < 4; f++) rt.Step(1f / 60f);
                });
                Time("level character with ragdoll", () => rt.Build(() => CharacterFactory.Create(new CharacterSetup { player = 1 })));
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Console.WriteLine($"{"step",-30} {"cold ms",8} {"warm median",12} {"warm min",9}");
        foreach (var (what, l) in times)
        {
            var warm = l.Skip(1).Order().ToList();
            Console.WriteLine($"{what,-30} {l[0],8:0.0} {(warm.Count > 0 ? warm[warm.Count / 2] : 0),12:0.0} {(warm.Count > 0 ? warm[0] : 0),9:0.0}");
        }
        return 0;
    }

    private sealed class NoAnalytics : IAnalyticsSdk
    {
        public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void LogEvent(string name, string parameterName, string parameterValue) { }
        public void SetUserProperty(string name, string value) { }
    }
}
