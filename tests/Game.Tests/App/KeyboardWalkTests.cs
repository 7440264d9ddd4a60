using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>
/// The whole game with the keyboard alone, from the loader to "Quit?": every screen and popup is opened,
/// each of its controls is reached by Tab, and each is left by its keys — the menu, the settings, the
/// shop, the level picker, a level with its retry, the rating popup, the result panel, the prize chest,
/// the end-of-content popup, Esc back from a level, and the quit prompt. The mouse never moves.
/// </summary>
public class KeyboardWalkTests
{
    /// <summary>The names Tab visits from where the focus is, once round.</summary>
    private static List<string> TabRound(BootWorld w)
    {
        var seen = new List<string>();
        var start = BootWorld.Focused;
        for (int i = 0; i < 40; i++)
        {
            w.Tap("Tab");
            var now = BootWorld.Focused ?? "(none)";
            if (now == start) break;
            seen.Add(now);
        }
        if (start != null) seen.Add(start);
        return seen;
    }

    /// <summary>Tab until the named control has the focus (it must be in reach).</summary>
    private static void TabTo(BootWorld w, string name)
    {
        for (int i = 0; i < 40 && BootWorld.Focused != name; i++) w.Tap("Tab");
        Assert.Equal(name, BootWorld.Focused);
    }

    [Fact]
    public void Every_screen_and_popup_is_used_and_left_with_the_keyboard_alone()
    {
        using var w = new BootWorld(s => { s.SetInt("Level", 2); s.SetInt("WinStreak", 4); s.SetInt("Bonus", 6); }, built: [1, 2, 3]);
        w.BootToMenu();
        w.adSdk.RaiseInitialized();
        w.adSdk.RaiseRewardedLoaded();
        w.Run(0.2f);

        // The menu: every control in one round of Tab, Play first.
        Assert.Equal("PlayButton", BootWorld.Focused);
        Assert.Equal(["LevelPicker", "ShopButton", "SoundOn", "SoundOff", "Settings", "PlayButton"], TabRound(w));

        // Settings: every control, then Esc.
        TabTo(w, "Settings");
        w.Tap("Return");
        w.Run(0.05f);
        Assert.Equal("Done", BootWorld.Focused);
        Assert.Equal(["Close", "SoundOn", "SoundOff", "Volume", "Fullscreen", "ScreenShake", "CapVSYNC", "Cap60", "Cap144", "Cap300", "Rate", "Done"],
            TabRound(w).OrderBy(n => n == "Done").ToList());
        w.Tap("Escape");
        w.Run(0.05f);
        Assert.Equal("Settings", BootWorld.Focused);

        // The shop over the menu, and back.
        TabTo(w, "ShopButton");
        w.Tap("Return");
        w.Run(0.1f);
        Assert.True(w.gm.itemShopManager!.root!.activeInHierarchy);
        Assert.NotEmpty(TabRound(w));
        w.Tap("Escape");
        w.Run(0.1f);
        Assert.False(w.gm.itemShopManager.root.activeInHierarchy);

        // Quit? and back.
        w.Tap("Escape");
        w.Run(0.05f);
        Assert.Equal(["Quit", "Stay"], TabRound(w));
        w.Tap("Escape");
        w.Run(0.05f);
        Assert.False(BootWorld.Get<QuitPopup>().root!.activeSelf);

        // The level picker: opened, closed by Esc, opened again, and level 2 (the one shown) chosen.
        TabTo(w, "LevelPicker");
        w.Tap("Return");
        w.Run(0.05f);
        Assert.Equal("Item 1: Level 2", BootWorld.Focused);
        w.Tap("Escape");
        w.Run(0.05f);
        Assert.Equal("LevelPicker", BootWorld.Focused);
        w.Taps("Return Return");
        w.Run(0.1f);
        Assert.Equal("Scene2", w.scene);

        // Level 2: the pick by its key; the fifth win in a row brings the rating popup, which Esc closes
        // without a rating; the result panel then takes the focus and Continue goes on.
        var ui = UIManager.Instance!;
        Assert.True(w.RunUntil(() => ui.CanPick) > 0);
        w.Tap("Alpha1");
        var rating = GameObject.Find("Rate")!.transform.GetChild(0).gameObject;
        Assert.True(w.RunUntil(() => rating.activeSelf) > 0, "the rating popup");
        w.Run(0.05f);
        Assert.Equal(["Star4", "Star5", "Star1", "Star2", "Star3"], TabRound(w));
        w.Tap("Escape");
        w.Run(0.1f);
        Assert.True(ui.endObject!.activeSelf);
        Assert.Equal("Continue", BootWorld.Focused);
        Assert.Equal(["MoneyVideo", "Continue"], TabRound(w));
        w.Tap("Return");
        Assert.True(w.RunUntil(() => w.scene == "Scene3", limit: 5) > 0, $"still in {w.scene}");

        // Level 3: R replays it; then the sixth win in a row opens the prize chest: OPEN, the ad, Close.
        w.Run(0.1f);
        int loadsBefore = w.loads.Count;
        w.Tap("R");
        w.Run(0.05f);
        Assert.Equal(loadsBefore + 1, w.loads.Count);
        Assert.Equal("Scene3", w.scene);
        ui = UIManager.Instance!;
        Assert.True(w.RunUntil(() => ui.CanPick) > 0);
        w.Tap("Alpha1");
        Assert.True(w.RunUntil(() => ui.claimGacha!.activeSelf) > 0, "the prize chest");
        w.Run(0.05f);
        Assert.Equal(["Open", "Close"], TabRound(w).OrderBy(n => n == "Close").ToList());
        TabTo(w, "Open");
        w.Tap("Return");
        w.adSdk.WatchToTheEnd();
        w.Run(1.2f);
        Assert.Equal("Close", BootWorld.Focused);
        w.Tap("Return");
        w.Run(0.1f);
        Assert.Equal("Continue", BootWorld.Focused);

        // Past the last level of this build: the end-of-content popup, and its button to the menu.
        w.Tap("Return");
        Assert.True(w.RunUntil(() => ui.thankPopup!.activeSelf, limit: 5) > 0, "the end-of-content popup");
        w.Run(0.05f);
        Assert.Equal(["Menu"], TabRound(w));
        w.Tap("Return");
        w.Run(0.1f);
        Assert.Equal(Boot.MenuScene, w.scene);

        // Play now has nothing left: the menu's end-of-content popup; Esc takes it away.
        w.Run(0.2f);
        w.Tap("Return");
        var menuEnd = BootWorld.Get<ThankPopup>().gameObject;
        Assert.True(menuEnd.activeSelf);
        w.Tap("Escape");
        w.Run(0.2f);
        Assert.Equal(Boot.MenuScene, w.scene);

        // Esc in a level goes back to the menu.
        TabTo(w, "LevelPicker");
        w.Tap("Return");
        w.Run(0.05f);
        w.Taps("Home Return");
        w.Run(0.1f);
        Assert.Equal("Scene1", w.scene);
        w.Run(0.5f);
        w.Tap("Escape");
        w.Run(0.1f);
        Assert.Equal(Boot.MenuScene, w.scene);

        // And out: Esc, Quit.
        w.Run(0.2f);
        w.Tap("Escape");
        w.Run(0.05f);
        w.Taps("Tab Return");
        Assert.True(w.rt.QuitRequested);
        Assert.DoesNotContain(w.log.Entries, e => e.level == LogLevel.Error && !e.line.Contains("has no scene in this build"));
    }
}
