using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The game's entry to analytics: starts the service, keeps the count of days the game was started on
/// as a user property, and turns level starts, wins, losses and ad shows into events with one parameter.
/// </summary>
public class FireBaseManager : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run (the game, each run of the level check) has its own.</summary>
    [ThreadStatic] public static FireBaseManager? Instance;

    public string EventLevelPlay = "Level_Play";
    public string EventLevelWin = "Level_Win";
    public string EventLevelLose = "Level_Lose";
    public string EventShowAd = "Show_Ads";
    public string EventNotShowAds = "Not_Show_Ads";
    public string NameParamLevel = "Level";
    public string NameParamADType = "Ads_Type";

    /// <summary>The analytics service, set by <see cref="GameServices"/> (the desktop logs to a local file,
    /// tests put a fake here). Without one, analytics are off.</summary>
    [NonSerialized] public IAnalyticsSdk? sdk;
    /// <summary>Today, in local time (tests set the clock).</summary>
    [NonSerialized] public Func<DateTime> now = () => DateTime.Now;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the service. Its dependency report arrives on a worker thread and is handed to
    /// the main thread, where the next frame either logs an unavailable status or turns collection on
    /// and counts the day.</summary>
    public void InitFireBase()
    {
        var service = sdk;
        if (service == null) { Log.Warning("No analytics service is set; analytics are off for this run."); return; }
        var mainThread = Runtime.Current.mainThread;
        service.CheckAndFixDependenciesAsync(status => mainThread.Post(() =>
        {
            if (status != DependencyStatus.Available)
            {
                Log.Error($"Could not resolve all analytics dependencies: {status}");
                return;
            }
            service.SetAnalyticsCollectionEnabled(true);
            CheckDayPlay();
        }));
    }

    /// <summary>Counts distinct start days (by day of the month) and reports the count.</summary>
    public void CheckDayPlay()
    {
        int today = now().Day;
        int n;
        if (Prefs.HasKey("DayPlay"))
        {
            n = Prefs.GetInt("DayPlay", 0);
            if (today != Prefs.GetInt("LastPlayed", 0)) n++;
        }
        else n = 1;
        Prefs.SetInt("DayPlay", n);
        Prefs.SetInt("LastPlayed", today);
        Prefs.Save();
        SetPropertieUser("DayPlay", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetPropertieUser(string _key, string _value) => sdk?.SetUserProperty(_key, _value);

    public void TrackingLevelPlay(string _scripts) => sdk?.LogEvent(EventLevelPlay, NameParamLevel, _scripts);
    public void TrackingLevelWin(string _scripts) => sdk?.LogEvent(EventLevelWin, NameParamLevel, _scripts);
    public void TrackingLevelLose(string _scripts) => sdk?.LogEvent(EventLevelLose, NameParamLevel, _scripts);
    public void TrackingAdsShow(TypeAds _typeAd) => sdk?.LogEvent(EventShowAd, NameParamADType, _typeAd.ToString());
    public void TrackingAdsNotShow(TypeAds _typeAd) => sdk?.LogEvent(EventNotShowAds, NameParamADType, _typeAd.ToString());
}
