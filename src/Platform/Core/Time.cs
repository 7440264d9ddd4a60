namespace GrimGuess.Platform;

/// <summary>
/// Frame timing of the running game. deltaTime is the frame's step in scaled game time (inside
/// FixedUpdate it is the fixed step); unscaledDeltaTime is real time. Slow motion (timeScale 0.5)
/// makes fixed steps rarer in real time, never longer.
/// </summary>
public static class Time
{
    private static TimeState S => Runtime.Current.time;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0f ? 0f : value;
    }

    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = Math.Max(0.001f, value); }
    /// <summary>Scaled game time since the runtime started.</summary>
    public static float time => (float)S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static int frameCount => S.frameCount;
    /// <summary>Longest scaled step a single frame may take (a stalled frame does not jump the game).</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static bool inFixedTimeStep => S.inFixedStep;
}

internal sealed class TimeState
{
    public float timeScale = 1f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double fixedAccumulator;
    public int frameCount;
    public bool inFixedStep;
}

/// <summary>Application-wide settings the platform backend reads.</summary>
public static class Application
{
    /// <summary>Frames per second the window loop aims for; -1 leaves it to vsync.</summary>
    public static int targetFrameRate { get => Runtime.Current.targetFrameRate; set => Runtime.Current.targetFrameRate = value; }
    public static bool isPlaying => Runtime.CurrentOrNull != null;
    /// <summary>Where the game keeps its data (settings, logs, analytics).</summary>
    public static string persistentDataPath => DataFolder.Path;
    /// <summary>Opens a web link; the desktop backend sets the opener, headless runs only log it.</summary>
    public static void OpenURL(string url)
    {
        var opener = urlOpener;
        if (opener != null) opener(url); else Log.Info($"Open link: {url}");
    }
    public static Action<string>? urlOpener { get; set; }
    public static void Quit() { var rt = Runtime.CurrentOrNull; if (rt != null) rt.quitRequested = true; }
}
