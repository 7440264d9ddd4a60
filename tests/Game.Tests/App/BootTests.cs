using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>The game from launch: loader, "Splash" and its start sequence, the menu, and where Play leads
/// for each kind of save.</summary>
public class BootTests
{
    /// <summary>Levels 1 to 32 and 39 are built; 33 to 38 are not yet.</summary>
    private static readonly int[] Built = [.. Enumerable.Range(1, 32), 39];

    /// <summary>The real chain, end to end, for the saves a player can bring: it reaches the menu, and Play
    /// (Enter, the focus starts on it) opens the right level — or, with nothing left to play, the
    /// end-of-content popup over the menu. A marker of an earlier version is gone before the menu opens.</summary>
    [Theory]
    [InlineData(null, null, "Scene1", false)]          // first start
    [InlineData(7, null, "Scene7", false)]             // in the middle of the game
    [InlineData(39, 30, "Scene31", false)]             // an earlier version's end marker: the first level added since
    [InlineData(39, 39, "Scene39", true)]              // this version's marker: the last level again, the marker stays
    [InlineData(35, null, "Scene39", false)]           // a counter on a level not built yet: the next one built
    [InlineData(40, null, "MainMenu", false)]          // past the last level (an edited save): nothing left to play
    [InlineData(0, null, "Scene1", false)]             // a damaged counter: the first level
    [InlineData(-12, null, "Scene1", false)]
    public void The_boot_chain_ends_in_the_level_the_save_names(int? level, int? marker, string expected, bool markerStays)
    {
        using var w = new BootWorld(s =>
        {
            if (level is int l) s.SetInt("Level", l);
            if (marker is int m) s.SetInt("MaxLevel", m);
            s.SetString("Rated", "Rated");
        }, Built);
        w.BootToMenu();
        Assert.Equal(markerStays, w.Reopen().HasKey("MaxLevel"));   // flushed before the menu opened
        Assert.Equal(["Loader", "Splash", "MainMenu"], w.loads.Take(3));

        w.Run(0.2f);
        Assert.Equal("PlayButton", BootWorld.Focused);
        w.Tap("Return");
        w.Run(0.1f);
        Assert.Equal(expected, w.scene);
        var popup = BootWorld.Get<ThankPopup>().gameObject;
        if (expected == "MainMenu") Assert.True(popup.activeSelf, "the end-of-content popup is the way on");
        else Assert.Equal(int.Parse(expected["Scene".Length..]), w.gm.currentLevel);
        Assert.DoesNotContain(w.log.Entries, e => e.level == LogLevel.Error);
    }

    /// <summary>"Mute" is in force from the menu's first frame, and the menu's toggle pair shows it.</summary>
    [Theory]
    [InlineData(1, 0f, true)]
    [InlineData(0, 1f, false)]
    [InlineData(null, 1f, false)]
    public void The_stored_sound_setting_holds_from_the_first_frame_of_the_menu(int? mute, float volume, bool offShown)
    {
        using var w = new BootWorld(s => { if (mute is int m) s.SetInt("Mute", m); });
        w.BootToMenu();
        Assert.Equal(volume, AudioListener.volume);
        var sound = BootWorld.Find<ToogleSound>("Sound");
        w.rt.Step(1 / 60f);   // the toggles show their state once the menu has started
        Assert.Equal(offShown, sound.toggleOff!.isOn);
        Assert.Equal(!offShown, sound.toggleOn!.isOn);
    }

    /// <summary>Sound off by the menu's toggle: silent at once, "Mute" = 1 on disk; the next start of the game
    /// begins muted and shows the sound-off toggle on; sound on again stores 0.</summary>
    [Fact]
    public void The_sound_toggle_is_stored_and_the_next_start_begins_as_it_was_left()
    {
        string folder;
        using (var w = new BootWorld())
        {
            w.keepFolder = true;
            folder = w.folder;
            w.BootToMenu();
            w.rt.Step(1 / 60f);
            var sound = BootWorld.Find<ToogleSound>("Sound");
            sound.toggleOff!.isOn = true;                 // as a click on the sound-off toggle does
            Assert.Equal(0f, AudioListener.volume);
            Assert.False(sound.toggleOn!.isOn);
            Assert.Equal(1, w.Reopen().GetInt("Mute"));
        }
        using (var next = new BootWorld(folder: folder))
        {
            next.BootToMenu();
            Assert.Equal(0f, AudioListener.volume);
            next.rt.Step(1 / 60f);
            var sound = BootWorld.Find<ToogleSound>("Sound");
            Assert.True(sound.toggleOff!.isOn);
            sound.toggleOn!.isOn = true;
            Assert.Equal(1f, AudioListener.volume);
            Assert.Equal(0, next.Reopen().GetInt("Mute"));
        }
    }

    /// <summary>
    /// The start sequence, watched frame by frame at 100 frames a second: the frame rate and the catalogue
    /// with the progress first, then ads, analytics, the shop's pages and finally the sound setting and the
    /// menu, each 0.1 s (one reused wait) after the one before, the "Splash" bar stepping 0.1, 0.1, 0.1 and
    /// 0.2 — 0.5 in all, so a bar that starts at 0.5 ends full.
    /// </summary>
    [Fact]
    public void The_start_sequence_runs_its_steps_in_order_a_tenth_of_a_second_apart_and_fills_the_bar()
    {
        using var w = new BootWorld(s => { s.SetInt("Mute", 1); s.SetInt("Money", 321); });
        SceneManager.LoadScene(Boot.LoaderScene);
        w.rt.Step(0f);
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        while (w.scene != Boot.SplashScene && DateTime.UtcNow < giveUp) { w.rt.Step(0.01f); Thread.Sleep(1); }
        Assert.Equal(Boot.SplashScene, w.scene);

        var seen = new Dictionary<string, float>();
        var bars = new List<float>();
        var bar = SplashScreen.Instance!.sliderLoading!;   // read on after the scene goes: its last value
        void Note(string what, bool now) { if (now && !seen.ContainsKey(what)) seen[what] = Time.time; }
        for (int i = 0; i < 100 && w.scene != Boot.MenuScene; i++)
        {
            w.rt.Step(0.01f);
            if (bars.Count == 0 || bars[^1] != bar.value) bars.Add(bar.value);
            Note("frame rate", Application.targetFrameRate == 300);
            Note("progress", GameManager.Instance?.currentMoney == 321);
            Note("ads", w.adSdk.initCalled);
            Note("analytics", w.analyticsSdk.checkThreadId != -1);
            Note("shop", w.log.Entries.Any(e => e.line.StartsWith("Skins in the shop", StringComparison.Ordinal)));
            Note("mute", AudioListener.volume == 0f);
            Note("menu", w.scene == Boot.MenuScene);
        }
        Assert.Equal(Boot.MenuScene, w.scene);
        Assert.Equal(["frame rate", "progress", "ads", "analytics", "shop", "mute", "menu"], seen.OrderBy(kv => kv.Value).Select(kv => kv.Key));
        Assert.Equal(seen["frame rate"], seen["progress"]);
        float Gap(string a, string b) => seen[b] - seen[a];
        Assert.InRange(Gap("progress", "ads"), 0.095f, 0.115f);
        Assert.InRange(Gap("ads", "analytics"), 0.095f, 0.115f);
        Assert.InRange(Gap("analytics", "shop"), 0.095f, 0.125f);   // the shop builds its pages a frame after it is asked
        Assert.InRange(Gap("analytics", "mute"), 0.195f, 0.225f);
        Assert.Equal(seen["mute"], seen["menu"]);
        Assert.Equal([0.5f, 0.6f, 0.7f, 0.8f, 1.0f], bars.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>The loader's bar creeps towards 0.3 while "Splash" loads in the background, from its first
    /// frames on, and never runs backwards.</summary>
    [Fact]
    public void The_loader_bar_moves_from_the_first_frames()
    {
        using var w = new BootWorld();
        SceneManager.LoadScene(Boot.LoaderScene);
        w.rt.Step(0f);
        var bar = BootWorld.Get<Splash_1>().slider!;
        var values = new List<float>();
        for (int i = 0; i < 5 && w.scene == Boot.LoaderScene; i++)
        {
            w.rt.Step(0.1f);
            if (w.scene == Boot.LoaderScene) values.Add(bar.value);
        }
        Assert.NotEmpty(values);
        Assert.True(values[0] > 0f, "the bar moves on the first frame");
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.All(values, v => Assert.InRange(v, 0f, 0.3f));
    }
}
