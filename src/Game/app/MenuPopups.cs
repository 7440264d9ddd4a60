using System.Globalization;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>A popup's card pops in when the popup opens (scale 0.85 → 1 in a moment, in real time, so
/// it shows whatever the time scale).</summary>
public class PopIn : Behaviour
{
    public Transform? card;

    protected override void OnEnable()
    {
        var t = card ?? transform;
        t.KillTweens();
        t.localScale = new Vector3(0.85f);
        t.TweenScale(1f, 0.16f).SetUnscaled().SetTarget(t);
    }
}

/// <summary>Shows one of two objects by a toggle's state (a switch's ON side with its knob, or its OFF side).</summary>
public class SwitchLook : Behaviour
{
    public Toggle? toggle;
    public GameObject? whenOn, whenOff;

    protected override void LateUpdate()
    {
        if (toggle == null) return;
        bool on = toggle.isOn;
        if (whenOn != null && whenOn.activeSelf != on) whenOn.SetActive(on);
        if (whenOff != null && whenOff.activeSelf == on) whenOff.SetActive(!on);
    }
}

/// <summary>"Quit?" over the menu: Esc on the menu opens it; Quit closes the window, Stay (or Esc again)
/// goes back to the menu.</summary>
public class QuitPopup : Behaviour
{
    public GameObject? root;

    public void Open() => (root ?? gameObject).SetActive(true);
    public void OnClickStay() => (root ?? gameObject).SetActive(false);

    /// <summary>Everything the player has done is saved as it happens: closing now loses nothing.</summary>
    public void OnClickQuit()
    {
        Log.Info("Quit from the menu");
        Application.Quit();
    }
}

/// <summary>
/// The settings popup (the gear on the menu): sound on/off (the same "Mute" as the menu's sound toggle,
/// through its own <see cref="ToogleSound"/> pair), loudness, fullscreen and the frame-rate cap. Each
/// control stores and applies its setting at once; opening the popup shows the settings as they are.
/// </summary>
public class SettingsPopup : Behaviour
{
    public GameObject? root;
    public ToogleSound? sound;
    public Slider? volume;
    public Text? volumeText;
    public Toggle? fullScreen;
    public Toggle? screenShake;
    /// <summary>One toggle per cap of <see cref="GameSettings.FrameRateCaps"/>, in that order, in a group.</summary>
    public Toggle[] frameRates = [];

    public void Open()
    {
        var popup = root ?? gameObject;
        popup.SetActive(true);
        Refresh();
    }

    public void OnClickClose() => (root ?? gameObject).SetActive(false);

    /// <summary>The controls show the stored settings and the window as it is (no event, nothing stored).</summary>
    public void Refresh()
    {
        sound?.Show(GameSettings.Muted, notify: false);
        volume?.SetValueWithoutNotify(GameSettings.Volume);
        ShowVolume(GameSettings.Volume);
        windowFull = Screen.fullScreen;
        fullScreen?.SetIsOnWithoutNotify(windowFull);
        screenShake?.SetIsOnWithoutNotify(GameSettings.ScreenShake);
        int at = Array.IndexOf(GameSettings.FrameRateCaps, GameSettings.FrameRateCap);
        if (at >= 0 && at < frameRates.Length) frameRates[at].SetIsOnWithoutNotify(true);
    }

    public void OnVolumeChanged(float value)
    {
        int percent = (int)MathF.Round(value);
        GameSettings.SetVolume(percent);
        ShowVolume(percent);
    }

    public void OnFullScreenChanged(bool on) => GameSettings.SetFullScreen(on);

    public void OnScreenShakeChanged(bool on) => GameSettings.SetScreenShake(on);

    /// <summary>Any toggle of the frame-rate group changed: the one that is on now names the cap.</summary>
    public void OnFrameRateChanged(bool _)
    {
        for (int i = 0; i < frameRates.Length && i < GameSettings.FrameRateCaps.Length; i++)
            if (frameRates[i].isOn) { GameSettings.SetFrameRateCap(GameSettings.FrameRateCaps[i]); return; }
    }

    private void ShowVolume(int percent)
    {
        if (volumeText != null) volumeText.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    [NonSerialized] private bool windowFull;

    // The window's own shortcut (F11) can switch fullscreen while the popup is open: the switch follows
    // every change of the window (and a press of the switch waits for the window to follow it).
    protected override void Update()
    {
        if (Screen.fullScreen == windowFull) return;
        windowFull = Screen.fullScreen;
        fullScreen?.SetIsOnWithoutNotify(windowFull);
    }
}
