using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>The main menu: its controls, the level picker, the shop button, the labels and the blinking
/// line, by keyboard and gamepad as well as by calls.</summary>
public class MenuTests
{
    private static BootWorld Menu(Action<SettingsStore>? seed = null, IEnumerable<int>? built = null, bool withShop = true)
    {
        var w = new BootWorld(s => { s.SetString("Rated", "Rated"); seed?.Invoke(s); }, built, withShop);
        w.BootToMenu();
        w.Run(0.2f);
        return w;
    }

    /// <summary>The focus starts on Play; the arrows or the D-pad reach the picker, the shop and the top
    /// row; Esc or B asks "Quit?" with the focus on Stay; Stay gives the menu back where it was, and Quit
    /// closes the game.</summary>
    [Theory]
    [InlineData("DownArrow", "RightArrow", "UpArrow", "Escape", "Return")]
    [InlineData("pad:DPadDown", "pad:DPadRight", "pad:DPadUp", "pad:B", "pad:A")]
    [InlineData("DownArrow", "RightArrow", "UpArrow", "pad:B", "Space")]
    public void The_menu_is_played_by_keys_or_gamepad_and_asks_before_quitting(string down, string right, string up, string back, string press)
    {
        using var w = Menu();
        Assert.Equal("PlayButton", BootWorld.Focused);
        var seen = new List<string?>();
        foreach (var k in new[] { down, right, up, up, up }) { w.Tap(k); seen.Add(BootWorld.Focused); }
        Assert.Equal(["LevelPicker", "ShopButton", "PlayButton", "SoundOn", "SoundOn"], seen);
        w.Tap(down);
        Assert.Equal("PlayButton", BootWorld.Focused);

        w.Tap(back);
        var quit = BootWorld.Get<QuitPopup>().gameObject;
        Assert.True(quit.activeSelf, "Quit? is asked");
        w.Run(0.05f);
        Assert.Equal("Stay", BootWorld.Focused);
        w.Taps($"{right} {down} {up}");                 // the popup holds the focus
        Assert.Equal("Quit", BootWorld.Focused);
        w.Tap(back);                                     // Esc / B again: stay
        w.Run(0.05f);
        Assert.False(quit.activeSelf);
        Assert.Equal("PlayButton", BootWorld.Focused);
        Assert.False(w.rt.QuitRequested);

        w.Tap(back);
        w.Run(0.05f);
        w.Taps($"{right} {press}");
        Assert.True(w.rt.QuitRequested, "Quit closes the game");
        Assert.Equal(Boot.MenuScene, w.scene);
    }

    /// <summary>39 entries, "Level 1" to "Level 39", in order; the levels not built yet are listed locked and
    /// cannot be chosen; choosing the twelfth entry (by the keys) opens level 12 and sets the counter to 12
    /// without saving it — the next progress save does.</summary>
    [Fact]
    public void The_level_picker_lists_39_levels_locks_the_missing_ones_and_the_twelfth_opens_level_12()
    {
        using var w = Menu(s => s.SetInt("Level", 3), built: Enumerable.Range(1, 18));
        var dropdown = BootWorld.Find<Dropdown>("LevelPicker");
        Assert.Equal(Enumerable.Range(1, 39).Select(n => "Level " + n), dropdown.options.Select(o => o.text));
        Assert.Equal(Enumerable.Range(1, 39).Select(n => n <= 18), dropdown.options.Select(o => o.interactable));
        Assert.Equal("Level 3", dropdown.captionText!.text);

        w.Taps("DownArrow Return");                    // to the picker, open it
        Assert.True(dropdown.isExpanded);
        w.Run(0.05f);
        Assert.Equal("Item 2: Level 3", BootWorld.Focused);
        w.Taps("End");                                 // the last level there is, not a locked one
        Assert.Equal("Item 17: Level 18", BootWorld.Focused);
        w.Taps("Home");
        for (int i = 0; i < 11; i++) w.Tap("DownArrow");
        Assert.Equal("Item 11: Level 12", BootWorld.Focused);
        w.Tap("Return");
        w.Run(0.05f);
        Assert.Equal("Scene12", w.scene);
        Assert.Equal(12, w.gm.currentLevel);
        Assert.Equal(3, w.Reopen().GetInt("Level"));
        w.gm.SaveInfo();
        Assert.Equal(12, w.Reopen().GetInt("Level"));
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen_and_the_shown_one_can_be_chosen_again()
    {
        using var w = Menu(built: Enumerable.Range(1, 8));
        var picker = BootWorld.Find<DropDownLevel>("LevelPicker");
        picker.OnClickOp(20);                           // Level 21: not built
        w.Run(0.05f);
        Assert.Equal(Boot.MenuScene, w.scene);
        Assert.Contains(w.log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("Level 21 is not in this build"));

        var dropdown = BootWorld.Find<Dropdown>("LevelPicker");
        dropdown.Show();
        w.Run(0.05f);
        Assert.Equal("Item 0: Level 1", BootWorld.Focused);
        w.Tap("Return");                                // the level already shown: chosen all the same
        w.Run(0.05f);
        Assert.Equal("Scene1", w.scene);
    }

    /// <summary>Without a shop in the build the button says so for a moment (and never fails); with the
    /// shop it opens over the menu, holds the focus, and Esc brings the menu back.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shop_button_opens_the_shop_or_says_it_is_coming(bool withShop)
    {
        using var w = Menu(withShop: withShop);
        var note = BootWorld.Get<SkinButton>().comingSoon!;
        w.Taps("DownArrow RightArrow Return");
        w.Run(0.1f);
        if (!withShop)
        {
            Assert.True(note.activeSelf, "coming soon is shown");
            w.Run(2.1f);
            Assert.False(note.activeSelf);
            Assert.Equal("ShopButton", BootWorld.Focused);
            return;
        }
        Assert.False(note.activeSelf);
        var shop = w.gm.itemShopManager!;
        Assert.True(shop.root!.activeInHierarchy, "the shop is open");
        Assert.NotNull(UISystem.current!.focusScope);
        Assert.True(UISystem.current.focusScope!.transform.IsChildOf(shop.transform));
        w.Tap("Escape");
        w.Run(0.1f);
        Assert.False(shop.root.activeInHierarchy);
        Assert.Equal(Boot.MenuScene, w.scene);
        Assert.False(w.rt.QuitRequested);
    }

    [Fact]
    public void The_labels_show_the_streak_and_the_best_and_play_acts_once()
    {
        using var w = Menu(s => { s.SetInt("WinStreak", 3); s.SetInt("HightScore", 9); s.SetInt("Level", 2); });
        Assert.Equal("3", BootWorld.Get<LblHightScore>().lblWinstreak!.text);
        Assert.Equal("9", BootWorld.Get<LblHightScore>().lblHightScore!.text);
        Assert.Contains("ShowBanner", w.adSdk.calls);   // the banner comes up with the menu

        var play = BootWorld.Get<PlayButton>();
        play.OnClick();
        play.OnClick();
        w.Run(0.1f);
        Assert.Equal("Scene2", w.scene);
        Assert.Single(w.loads, "Scene2");
    }

    /// <summary>The call to play fades out over a second and back in over the next, for ever.</summary>
    [Fact]
    public void The_call_to_play_blinks()
    {
        using var w = new BootWorld();
        w.BootToMenu();
        var text = BootWorld.Get<BlinkText>().mText!;
        float t0 = Time.time;
        var samples = new List<(float t, float a)>();
        for (int i = 0; i < 250; i++)
        {
            w.rt.Step(1 / 60f);
            samples.Add((Time.time - t0, text.color.a));
        }
        (float t, float a) Extreme(float from, float to, bool lowest)
        {
            var span = samples.Where(p => p.t >= from && p.t < to);
            return lowest ? span.MinBy(p => p.a) : span.MaxBy(p => p.a);
        }
        var firstOut = Extreme(0.5f, 1.5f, lowest: true);
        var backIn = Extreme(1.5f, 2.5f, lowest: false);
        var secondOut = Extreme(2.5f, 3.5f, lowest: true);
        Assert.InRange(firstOut.t, 0.95f, 1.1f);
        Assert.InRange(firstOut.a, 0f, 0.01f);
        Assert.InRange(backIn.t, 1.95f, 2.1f);
        Assert.InRange(backIn.a, 0.99f, 1f);
        Assert.InRange(secondOut.t, 2.95f, 3.1f);
    }
}
