using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>The settings popup behind the menu's gear, and the settings it keeps.</summary>
public class SettingsTests
{
    /// <summary>By the keys alone: the gear opens the popup on Done; each control stores its own key and
    /// acts at once (frame-rate cap, screen shake, fullscreen, loudness, sound off shared with the menu's toggle); Esc
    /// closes it and the focus goes back to the gear.</summary>
    [Fact]
    public void Every_setting_is_reached_by_the_keys_stored_under_its_own_key_and_applied_at_once()
    {
        using var w = new BootWorld(s => s.SetString("Rated", "Rated"));
        w.BootToMenu();
        w.Run(0.2f);
        w.Taps("UpArrow RightArrow RightArrow");
        Assert.Equal("Settings", BootWorld.Focused);
        w.Tap("Return");
        var popup = BootWorld.Get<SettingsPopup>();
        Assert.True(popup.root!.activeSelf);
        w.Run(0.05f);
        Assert.Equal("Done", BootWorld.Focused);

        w.Taps("UpArrow LeftArrow Return");
        Assert.Equal("Cap144", BootWorld.Focused);
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Equal(144, Application.targetFrameRate);

        Assert.True(CameraView.Enabled, "the shake is on by default");
        w.Taps("UpArrow Return");
        Assert.Equal("ScreenShake", BootWorld.Focused);
        Assert.False(CameraView.Enabled, "the camera no longer shakes");

        w.Taps("UpArrow Return");
        Assert.Equal("Fullscreen", BootWorld.Focused);
        Assert.True(Screen.TakeFullScreenRequest(), "fullscreen asked of the window");

        w.Taps("UpArrow LeftArrow LeftArrow");
        Assert.Equal("Volume", BootWorld.Focused);
        Assert.Equal(0.8f, AudioSettings.playerVolume, 3);

        w.Taps("UpArrow RightArrow Return");
        Assert.Equal("SoundOff", BootWorld.Focused);
        Assert.Equal(0f, AudioListener.volume);
        var corner = BootWorld.Find<ToogleSound>("Sound");
        Assert.True(corner.toggleOff!.isOn, "the menu's own pair shows the sound off too");

        var disk = w.Reopen();
        Assert.Equal(144, disk.GetInt(Constant.KEY_FRAME_RATE_CAP));
        Assert.Equal(1, disk.GetInt(Constant.KEY_FULLSCREEN));
        Assert.Equal(0, disk.GetInt(Constant.KEY_SCREEN_SHAKE, 1));
        Assert.Equal(80, disk.GetInt(Constant.KEY_SOUND_VOLUME));
        Assert.Equal(1, disk.GetInt("Mute"));

        w.Tap("Escape");
        w.Run(0.05f);
        Assert.False(popup.root.activeSelf);
        Assert.Equal("Settings", BootWorld.Focused);
        Assert.False(w.rt.QuitRequested);
    }

    /// <summary>The stored settings are in force from the start sequence's first step; values outside their
    /// range (an edited file) read as the defaults.</summary>
    [Theory]
    [InlineData(null, null, 1f, 1, 300)]
    [InlineData(35, 60, 0.35f, 0, 60)]
    [InlineData(0, 300, 0f, 0, 300)]
    [InlineData(250, 75, 1f, 1, 300)]
    [InlineData(-3, 0, 1f, 1, 300)]
    public void The_stored_settings_are_applied_at_start(int? volume, int? cap, float playerVolume, int vsync, int target)
    {
        using var w = new BootWorld(s =>
        {
            if (volume is int v) s.SetInt(Constant.KEY_SOUND_VOLUME, v);
            if (cap is int c) s.SetInt(Constant.KEY_FRAME_RATE_CAP, c);
        });
        w.BootToMenu();
        Assert.Equal(playerVolume, AudioSettings.playerVolume, 3);
        Assert.Equal(vsync, QualitySettings.vSyncCount);
        Assert.Equal(target, Application.targetFrameRate);
    }

    /// <summary>Opening the popup shows the settings as they are, including a window put in fullscreen by
    /// the window's own shortcut meanwhile, and stores nothing.</summary>
    [Fact]
    public void The_popup_shows_the_settings_as_they_are_without_storing_anything()
    {
        using var w = new BootWorld(s => { s.SetInt(Constant.KEY_SOUND_VOLUME, 40); s.SetInt(Constant.KEY_FRAME_RATE_CAP, 300); s.SetInt("Mute", 1); s.SetInt(Constant.KEY_SCREEN_SHAKE, 0); });
        w.BootToMenu();
        Screen.SetFullScreen(true);
        var popup = BootWorld.Get<SettingsPopup>();
        Assert.True(Prefs.Flush());
        var before = File.ReadAllText(Path.Combine(w.folder, "settings.json"));
        popup.Open();
        w.Run(0.1f);
        Assert.Equal(40f, popup.volume!.value);
        Assert.Equal("40%", popup.volumeText!.text);
        Assert.True(popup.fullScreen!.isOn);
        Assert.False(popup.screenShake!.isOn);
        Assert.Equal([false, false, false, true], popup.frameRates.Select(t => t.isOn));
        Assert.True(popup.sound!.toggleOff!.isOn);
        Screen.SetFullScreen(false);
        w.Run(0.05f);
        Assert.False(popup.fullScreen.isOn);
        Assert.True(Prefs.Flush());
        Assert.Equal(before, File.ReadAllText(Path.Combine(w.folder, "settings.json")));
    }
}
