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

/// <summary>Opens web links in the system's browser. The desktop backend installs one on the runtime
/// (<see cref="Application.urlOpener"/>); it gets only addresses that <see cref="Application.OpenURL"/>
/// has checked, and must hand the address over as it is, never through a shell.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>Application-wide settings the platform backend reads.</summary>
public static class Application
{
    /// <summary>Frames per second the window loop aims for; -1 leaves it to vsync.</summary>
    public static int targetFrameRate { get => Runtime.Current.targetFrameRate; set => Runtime.Current.targetFrameRate = value; }
    public static bool isPlaying => Runtime.CurrentOrNull != null;
    /// <summary>Where the game keeps its data (settings, logs, analytics).</summary>
    public static string persistentDataPath => DataFolder.Path;

    /// <summary>Opens a web link in the browser. Only an absolute https address is opened; anything else
    /// (another scheme, a relative or malformed text) is refused and logged, so a link read from a file can
    /// never start a program or open a local file. Without an opener (headless runs, tests) the link is
    /// only logged. Returns true when the link was handed to the opener.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only https links are opened.");
            return false;
        }
        var opener = urlOpener;
        if (opener == null) { Log.Info($"Open link: {uri.AbsoluteUri}"); return false; }
        try { opener.Open(uri); }
        catch (Exception e) { Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}"); return false; }
        return true;
    }

    /// <summary>An absolute https address with a host, and nothing that a command line could read as more
    /// than one argument or as an option.</summary>
    public static bool IsWebLink(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Trim() != text) return false;
        foreach (char c in text) if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '"') return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host) || u.IsFile || u.IsUnc) return false;
        uri = u;
        return true;
    }

    /// <summary>The running game's link opener (one per runtime), set by the backend.</summary>
    public static IUrlOpener? urlOpener { get => Runtime.Current.urlOpener; set => Runtime.Current.urlOpener = value; }

    public static void Quit() { var rt = Runtime.CurrentOrNull; if (rt != null) rt.quitRequested = true; }
}

/// <summary>How frames reach the display.</summary>
public static class QualitySettings
{
    /// <summary>1: frames wait for the display's refresh (vsync); 0: the loop runs at
    /// <see cref="Application.targetFrameRate"/>. The backend applies a change on its next frame.</summary>
    public static int vSyncCount { get => Runtime.Current.vSyncCount; set => Runtime.Current.vSyncCount = Math.Clamp(value, 0, 1); }
}
