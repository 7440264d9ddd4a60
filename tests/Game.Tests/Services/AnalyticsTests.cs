using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Services;

public class AnalyticsTests
{
    public static TheoryData<string, Action<GameWorld>, int, int, int, string> Days => new()
    {
        { "first start ever", w => { }, 5, 1, 5, "1" },
        { "again the same day", w => { w.store.SetInt("DayPlay", 4); w.store.SetInt("LastPlayed", 5); }, 5, 4, 5, "4" },
        { "the next day", w => { w.store.SetInt("DayPlay", 4); w.store.SetInt("LastPlayed", 5); }, 6, 5, 6, "5" },
        { "same day of another month", w => { w.store.SetInt("DayPlay", 4); w.store.SetInt("LastPlayed", 5); }, 5, 4, 5, "4" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_count_moves_once_per_new_day_of_the_month(string what, Action<GameWorld> seed, int today, int dayPlay, int lastPlayed, string property)
    {
        _ = what;   // names the row in the test's display name
        using var w = new GameWorld();
        seed(w);
        w.analytics.now = () => new DateTime(2026, 12, today);
        w.analytics.InitFireBase();
        Assert.False(w.analyticsSdk.collecting);     // the rest waits for the main thread
        w.Run(0.02f);
        Assert.True(w.analyticsSdk.collecting);
        Assert.NotEqual(Environment.CurrentManagedThreadId, w.analyticsSdk.checkThreadId);
        var s = w.Reopen();
        Assert.Equal(dayPlay, s.GetInt("DayPlay", -1));
        Assert.Equal(lastPlayed, s.GetInt("LastPlayed", -1));
        Assert.Equal(("DayPlay", property), w.analyticsSdk.properties.Single());
    }

    [Fact]
    public void Unavailable_dependencies_log_the_status_and_change_nothing()
    {
        using var w = new GameWorld();
        w.analyticsSdk.status = DependencyStatus.UnavailableMissing;
        w.analytics.InitFireBase();
        w.Run(0.1f);
        Assert.False(w.analyticsSdk.collecting);
        Assert.False(w.Reopen().HasKey("DayPlay"));
        Assert.True(w.log.Contains("UnavailableMissing"));
    }

    [Fact]
    public void Level_and_ad_events_carry_their_one_parameter()
    {
        using var w = new GameWorld();
        w.analytics.TrackingLevelPlay("Level 12");
        w.analytics.TrackingLevelWin("Level 12");
        w.analytics.TrackingLevelLose("Level 12");
        w.analytics.TrackingAdsShow(TypeAds.Interstitial);
        w.analytics.TrackingAdsNotShow(TypeAds.Reward);
        Assert.Equal(new[]
        {
            ("Level_Play", "Level", "Level 12"), ("Level_Win", "Level", "Level 12"), ("Level_Lose", "Level", "Level 12"),
            ("Show_Ads", "Ads_Type", "Interstitial"), ("Not_Show_Ads", "Ads_Type", "Reward"),
        }, w.analyticsSdk.events);
    }
}

public class LocalAnalyticsFailureTests
{
    [Fact]
    public void A_data_folder_that_cannot_take_the_lines_is_said_once_until_a_line_gets_through()
    {
        var dir = Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = Log.StartCapture();
        try
        {
            var sdk = new LocalAnalytics(Path.Combine(blocker, LocalAnalytics.FileName));
            sdk.SetAnalyticsCollectionEnabled(true);
            for (int i = 0; i < 5; i++) sdk.LogEvent("Level_Play", "level", "LEVEL " + i);
            Assert.Single(log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("Analytics line not written"));

            File.Delete(blocker);
            Directory.CreateDirectory(blocker);
            sdk.LogEvent("Level_Win", "level", "LEVEL 5");
            Assert.Contains(log.Entries, e => e.level == LogLevel.Info && e.line.Contains("again"));
            Assert.Contains("LEVEL 5", File.ReadAllText(Path.Combine(blocker, LocalAnalytics.FileName)));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
