using GrimGuess.Game;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game.Tests.Level;

/// <summary>The level screen played with the keyboard or a gamepad alone: the mouse never moves.</summary>
public class KeyboardPlayTests
{
    /// <summary>A key by its name, or a gamepad button as "pad:NAME".</summary>
    private static void Tap(LevelFixture f, string input)
    {
        var s = Input.state;
        s.BeginFrame();
        if (input.StartsWith("pad:")) s.TapGamepadButton(Enum.Parse<GamepadButton>(input[4..]));
        else s.TapKey(Enum.Parse<KeyCode>(input));
        f.w.rt.Step(1 / 60f);
        s.BeginFrame();
    }

    private static void Taps(LevelFixture f, string inputs)
    {
        foreach (var i in inputs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(f, i);
    }

    private static string? Focused => UISystem.current!.selected?.name;

    /// <summary>Runs until the pick bar has slid all the way in.</summary>
    private static void WaitForPickBar(LevelFixture f)
    {
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        f.Run(0.6f);
    }

    [Theory]
    [InlineData("Alpha2", 2, 2, "Return", "Continue")]
    [InlineData("RightArrow", 2, 2, "Space", "Continue")]
    [InlineData("Keypad1", 1, 1, "KeypadEnter", "Continue")]
    [InlineData("pad:RightBumper", 2, 2, "pad:A", "Continue")]
    [InlineData("pad:LeftBumper", 1, 2, "pad:A", "Restart")]     // wrong: NEXT LEVEL comes first
    [InlineData("LeftArrow", 1, 2, "Return", "Restart")]
    public void A_level_plays_to_the_verdict_and_on_to_the_next_level_without_the_mouse(string pick, int picked, int answer, string press, string first)
    {
        using var f = new LevelFixture(3, answer, s => s.SetString("Rated", "Rated"));
        WaitForPickBar(f);
        Tap(f, pick);
        Assert.Equal(picked, f.ui.numDieFirst);
        Assert.Equal(picked == 1 ? "BlueButton" : "RedButton", Focused);   // the ring, if shown, marks the pick
        Assert.True(f.RunUntil(() => f.ui.endObject!.activeInHierarchy, limit: 30) > 0, "no verdict");
        f.Run(0.1f);
        Assert.Equal(first, Focused);
        Tap(f, press);
        Assert.True(f.RunUntil(() => f.scene == "Scene4", limit: 5) > 0, $"still in {f.scene}");
    }

    [Theory]
    [InlineData("Alpha1", 1)]
    [InlineData("Alpha2", 2)]
    [InlineData("LeftArrow", 1)]
    [InlineData("Keypad2", 2)]
    [InlineData("pad:RightBumper", 2)]
    [InlineData("R", 0)]
    [InlineData("pad:Y", 0)]
    public void While_an_ad_covers_the_screen_the_levels_keys_do_nothing_and_work_again_after_it(string key, int picks)
    {
        using var f = new LevelFixture(3, 1);
        WaitForPickBar(f);
        f.w.adSdk.showing = true;   // an interstitial came up over the level
        int loads = 0;
        SceneManager.sceneLoaded += _ => loads++;
        Tap(f, key);
        f.Run(0.1f);
        Assert.Equal(0, f.ui.numDieFirst);
        Assert.Equal(0, loads);

        f.w.adSdk.RaiseInterstitialClosed();
        f.Run(0.05f);
        Tap(f, key);
        f.Run(0.05f);
        if (picks == 0) Assert.Equal(1, loads);          // R and Y replay the level
        else Assert.Equal(picks, f.ui.numDieFirst);
    }

    [Fact]
    public void A_stray_enter_at_the_start_shows_the_focus_and_does_not_pick()
    {
        using var f = new LevelFixture(3, 1);
        WaitForPickBar(f);
        Tap(f, "Return");
        Assert.Equal(0, f.ui.numDieFirst);
        Assert.Equal("BlueButton", Focused);
        Assert.True(UISystem.current!.focusVisible);
        Taps(f, "RightArrow");                    // Right picks Red, as the pick keys say
        Assert.Equal(2, f.ui.numDieFirst);
        Assert.Equal("RedButton", Focused);
    }

    [Fact]
    public void The_result_panel_holds_the_focus_and_its_buttons_are_reached_by_arrows_and_tab()
    {
        using var f = new LevelFixture(3, 2, s => s.SetString("Rated", "Rated"));
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        Tap(f, "Alpha2");
        f.RunUntil(() => f.ui.endObject!.activeInHierarchy, limit: 30);
        f.Run(0.1f);
        var seen = new List<string?>();
        foreach (var k in new[] { "DownArrow", "DownArrow", "UpArrow", "Tab", "Tab", "LeftArrow" }) { Tap(f, k); seen.Add(Focused); }
        Assert.Equal(new[] { "MoneyVideo", "MoneyVideo", "Continue", "MoneyVideo", "Continue", "Continue" }, seen);
        Assert.Same(f.ui.endObject!.GetComponent<FocusScope>(), UISystem.current!.focusScope);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("pad:B")]
    [InlineData("UpArrow Return")]   // from OPEN up to the close button
    public void The_chest_window_holds_the_focus_and_closing_it_gives_the_panel_back(string close)
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", 2); s.SetInt("Bonus", 3); s.SetString("Rated", "Rated"); });
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        Tap(f, "Alpha1");
        Assert.True(f.RunUntil(() => f.ui.claimGacha!.activeSelf, limit: 30) > 0, "no chest");
        f.Run(0.1f);
        Assert.Equal("Open", Focused);
        Taps(f, "DownArrow LeftArrow");             // nothing of the panel below is in reach
        Assert.Equal("Open", Focused);

        Taps(f, close);
        f.Run(0.1f);
        Assert.False(f.ui.claimGacha!.activeSelf);     // the window goes, so nothing covers the panel
        Assert.True(f.ui.endObject!.activeSelf);
        Assert.Equal("Continue", Focused);
        Tap(f, "Return");
        Assert.True(f.RunUntil(() => f.scene == "Scene6", limit: 5) > 0, $"still in {f.scene}");
    }

    [Theory]
    [InlineData("LeftArrow LeftArrow Return", 1, true)]
    [InlineData("RightArrow Return", 4, true)]
    [InlineData("Return", 3, true)]
    [InlineData("Escape", 0, false)]              // closed without a rating: asked again another time
    public void The_rating_popup_is_played_by_keys_and_hands_the_focus_to_the_panel(string keys, int stars, bool rated)
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", 4); s.SetInt("Bonus", 6); });
        var opened = new Fakes.RecordingUrlOpener();
        Application.urlOpener = opened;
        {
            f.RunUntil(() => f.ui.CanPick, limit: 20);
            Tap(f, "Alpha1");
            var popup = GameObject.Find("Rate")!.transform.GetChild(0).gameObject;
            Assert.True(f.RunUntil(() => popup.activeSelf, limit: 30) > 0, "no rating popup");
            f.Run(0.1f);
            Assert.Equal("Star3", Focused);           // neither a low rating nor the store on a stray Enter

            Taps(f, keys);
            var rating = popup.GetComponent<RatingPopup>()!;
            Assert.Equal(stars, rating.stars.Count(s => s.activeSelf));
            f.Run(0.6f);
            Assert.False(popup.activeSelf);
            Assert.True(f.ui.endObject!.activeSelf);
            Assert.Equal("Continue", Focused);
            Assert.Equal(rated, Prefs.HasKey("Rated"));
            Assert.Equal(stars >= 4 ? 1 : 0, opened.urls.Count);
        }
    }

    [Fact]
    public void The_end_of_content_popup_goes_to_the_menu_by_enter_or_esc_once()
    {
        using var f = new LevelFixture(39, 1, s => s.SetString("Rated", "Rated"));
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        Tap(f, "Alpha1");
        f.RunUntil(() => f.ui.endObject!.activeInHierarchy, limit: 30);
        f.Run(0.1f);
        Tap(f, "Return");                         // Continue: past the last level comes the popup
        Assert.True(f.RunUntil(() => f.ui.thankPopup!.activeSelf, limit: 5) > 0, "no end-of-content popup");
        f.Run(0.1f);
        Assert.Equal("Menu", Focused);
        int loads = 0;
        SceneManager.sceneLoaded += _ => loads++;
        Taps(f, "Escape Return");
        f.Run(0.1f);
        Assert.Equal("MainMenu", f.scene);
        Assert.Equal(1, loads);
    }
}
