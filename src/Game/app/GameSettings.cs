using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// The player's display and sound settings, kept in the settings store: the sound on/off switch ("Mute",
/// shared with the menu's sound toggle), the loudness, fullscreen and the frame-rate cap. Each setter
/// stores, saves and applies at once; <see cref="Apply"/> puts the stored values in force at start-up.
/// Values outside their range (an edited file) read as the default.
/// </summary>
public static class GameSettings
{
    public const string KEY_MUTE = "Mute";
    /// <summary>The caps offered, in order: 0 follows the display's refresh (vsync).</summary>
    public static readonly int[] FrameRateCaps = [0, 60, 144, 300];
    /// <summary>The frame rate the game aims for when it follows the display: the start sequence's rate, which
    /// no display this game meets refreshes faster than.</summary>
    public const int UncappedTarget = 300;

    public static bool Muted => Prefs.GetInt(KEY_MUTE, 0) > 0;

    public static int Volume
    {
        get { int v = Prefs.GetInt(Constant.KEY_SOUND_VOLUME, 100); return v is >= 0 and <= 100 ? v : 100; }
    }

    public static bool FullScreen => Prefs.GetInt(Constant.KEY_FULLSCREEN, 0) == 1;

    /// <summary>A fill rate for this run that wins over the setting (the command line's); per thread, like the runtime.</summary>
    [ThreadStatic] public static int? adFillRateOverride;

    /// <summary>Percent of ad loads that succeed: this run's own, else the setting, else 100.</summary>
    public static int AdFillRate
    {
        get
        {
            if (adFillRateOverride is int o) return Math.Clamp(o, 0, 100);
            int v = Prefs.GetInt(Constant.KEY_AD_FILL_RATE, 100);
            return v is >= 0 and <= 100 ? v : 100;
        }
    }

    public static int FrameRateCap
    {
        get { int v = Prefs.GetInt(Constant.KEY_FRAME_RATE_CAP, 0); return Array.IndexOf(FrameRateCaps, v) >= 0 ? v : 0; }
    }

    /// <summary>The loudness and the frame-rate cap (fullscreen is the window's, applied as it opens).</summary>
    public static void Apply()
    {
        AudioSettings.playerVolume = Volume / 100f;
        ApplyFrameRate(FrameRateCap);
    }

    /// <summary>Sound on or off: the listener's volume and "Mute" (1 = off), as the menu's toggle does.</summary>
    public static void SetMuted(bool muted)
    {
        AudioListener.volume = muted ? 0f : 1f;
        Prefs.SetInt(KEY_MUTE, muted ? 1 : 0);
        Prefs.Save();
    }

    public static void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        AudioSettings.playerVolume = percent / 100f;
        if (Prefs.GetInt(Constant.KEY_SOUND_VOLUME, 100) == percent && Prefs.HasKey(Constant.KEY_SOUND_VOLUME)) return;
        Prefs.SetInt(Constant.KEY_SOUND_VOLUME, percent);
        Prefs.Save();
    }

    /// <summary>The camera's shake on hits (on unless "ScreenShake" is stored as 0).</summary>
    public static bool ScreenShake => Prefs.GetInt(Constant.KEY_SCREEN_SHAKE, 1) != 0;

    public static void SetScreenShake(bool on)
    {
        Prefs.SetInt(Constant.KEY_SCREEN_SHAKE, on ? 1 : 0);
        Prefs.Save();
    }

    public static void SetFullScreen(bool on)
    {
        Screen.fullScreen = on;
        RememberFullScreen(on);
    }

    /// <summary>Stores the window's fullscreen state (the window's own shortcut changes it too).</summary>
    public static void RememberFullScreen(bool on)
    {
        if (FullScreen == on && Prefs.HasKey(Constant.KEY_FULLSCREEN)) return;
        Prefs.SetInt(Constant.KEY_FULLSCREEN, on ? 1 : 0);
        Prefs.Save();
    }

    public static void SetFrameRateCap(int cap)
    {
        if (Array.IndexOf(FrameRateCaps, cap) < 0) return;
        ApplyFrameRate(cap);
        if (FrameRateCap == cap && Prefs.HasKey(Constant.KEY_FRAME_RATE_CAP)) return;
        Prefs.SetInt(Constant.KEY_FRAME_RATE_CAP, cap);
        Prefs.Save();
    }

    private static void ApplyFrameRate(int cap)
    {
        QualitySettings.vSyncCount = cap == 0 ? 1 : 0;
        Application.targetFrameRate = cap == 0 ? UncappedTarget : cap;
    }

    /// <summary>"VSYNC", "60 FPS" …: the cap as the settings screen names it.</summary>
    public static string CapName(int cap) => cap == 0 ? "VSYNC" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
