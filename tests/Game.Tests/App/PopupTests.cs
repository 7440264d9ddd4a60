using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;
using GrimGuess.Game.Tests.Level;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game.Tests.App;

/// <summary>The level's Back and Retry, the rating popup, the rate button and the end-of-content button.</summary>
public class PopupTests
{
    private static RecordingUrlOpener Links()
    {
        var links = new RecordingUrlOpener();
        Application.urlOpener = links;
        return links;
    }

    /// <summary>Each of these loads its scene once, however often it is pressed before the load happens.</summary>
    [Theory]
    [InlineData("Back", "MainMenu")]
    [InlineData("Retry", "Scene5")]
    [InlineData("ThankPopup", "MainMenu")]
    public void Back_retry_and_the_end_of_content_button_act_once(string button, string scene)
    {
        using var f = new LevelFixture(5, 1);
        f.w.adSdk.interstitialReady = true;
        var loads = new List<string>();
        SceneManager.sceneLoaded += s => loads.Add(s.name);
        Action press = button switch
        {
            "Back" => GameObject.Find("Back")!.GetComponent<BackMenuButton>()!.OnClick,
            "Retry" => GameObject.Find("Retry")!.GetComponent<RetryButton>()!.OnClick,
            _ => f.ui.thankPopup!.GetComponent<ThankPopup>()!.OnClick,
        };
        press();
        press();
        f.Run(0.1f);
        Assert.Equal([scene], loads);
        int interstitials = f.w.adSdk.calls.Count(c => c == "ShowInterstitial");
        Assert.Equal(button == "Retry" ? 1 : 0, interstitials);
    }

    /// <summary>Retry in slow motion: normal time first, the running tweens stopped without completing
    /// (nothing of them reaches the reloaded scene), the interstitial whatever the level counter, then the
    /// same scene again. Progress is neither changed nor saved.</summary>
    [Fact]
    public void Retry_in_slow_motion_restores_time_stops_the_tweens_and_reloads_the_level()
    {
        using var f = new LevelFixture(1, 1);
        f.w.adSdk.interstitialReady = true;
        Time.timeScale = 0.5f;
        float seen = -1f;
        bool completed = false;
        Tweens.To(() => 0f, v => seen = v, 1f, 2f).OnComplete(() => completed = true);
        f.Run(0.2f);
        Assert.True(Prefs.Flush());
        var before = File.ReadAllText(Path.Combine(f.w.folder, "settings.json"));
        GameObject.Find("Retry")!.GetComponent<RetryButton>()!.OnClick();
        Assert.Equal(1f, Time.timeScale);
        float after = seen;
        f.Run(1f);
        Assert.Equal(after, seen);
        Assert.False(completed);
        Assert.Equal("Scene1", f.scene);
        Assert.Contains("ShowInterstitial", f.w.adSdk.calls);
        Assert.True(Prefs.Flush());
        Assert.Equal(before, File.ReadAllText(Path.Combine(f.w.folder, "settings.json")));
        Assert.Equal(1, f.gm.currentLevel);
    }

    /// <summary>Esc in the middle of the slow motion: the menu (and whatever is played from it) runs at normal time.</summary>
    [Fact]
    public void Leaving_a_level_in_slow_motion_leaves_the_slow_motion_behind()
    {
        using var f = new LevelFixture(1, 1, configure: l => { l.action = 4f; l.slow = 0.5f; });
        Assert.True(f.RunUntil(() => f.ui.CanPick, limit: 20) > 0);
        f.ui.OnPickDieFirst(1);
        Assert.True(f.RunUntil(() => Time.timeScale < 1f, limit: 10) > 0, "slow motion came");
        Input.state.BeginFrame();
        Input.state.TapKey(KeyCode.Escape);
        f.Run(1 / 60f);
        Input.state.BeginFrame();
        f.Run(0.5f);
        Assert.Equal("MainMenu", f.scene);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The level's slow motion comes due in the very frame in which Retry or Back asks for the next
    /// scene (after the button set normal time): the scene that loads runs at normal time all the same.</summary>
    [Theory]
    [InlineData("Retry", "Scene1")]
    [InlineData("Back", "MainMenu")]
    public void Slow_motion_due_in_the_frame_of_a_scene_change_does_not_reach_the_next_scene(string button, string scene)
    {
        using var f = new LevelFixture(1, 1);
        SceneManager.Register("MainMenu", MenuScreen.Build);
        var go = GameObject.Find(button)!;
        if (button == "Retry") go.GetComponent<RetryButton>()!.OnClick(); else go.GetComponent<BackMenuButton>()!.OnClick();
        Time.timeScale = 0.5f;   // what LevelManager's slow motion does when it comes due later in that frame
        f.Run(1 / 60f);
        Assert.Equal(scene, f.scene);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>A star lights up that many stars and stores "Rated"; only 4 and 5 open the store page; the
    /// popup closes 0.5 s later and the result panel comes with its count-up and bar.</summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_stores_rated_and_opens_the_store_for_four_and_five_stars(int stars, bool store)
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", 4); s.SetInt("Bonus", 9); });
        var links = Links();
        f.PickAndWaitForVerdict(1);
        var popup = GameObject.Find("Rate")!.transform.GetChild(0).gameObject;
        Assert.True(f.RunUntil(() => popup.activeSelf, limit: 5) > 0, "the rating popup on the fifth win in a row");
        Assert.False(f.ui.endObject!.activeSelf);
        var rating = popup.GetComponent<RatingPopup>()!;

        rating.OnClickStar(stars);
        Assert.Equal(stars, rating.stars.Count(s => s.activeSelf));
        Assert.Equal("Rated", f.w.Reopen().GetString("Rated"));
        Assert.False(rating.imageRateMe!.activeSelf);
        Assert.True(rating.imageThank!.activeSelf);
        Assert.Equal(store ? ["https://grimguess.example/rate"] : [], links.urls);
        f.Run(0.45f);
        Assert.True(popup.activeSelf);
        f.Run(0.1f);
        Assert.False(popup.activeSelf);
        Assert.True(f.ui.endObject.activeSelf);
        f.Run(0.4f);
        Assert.Equal("5", f.ui.numStreak!.text);            // the count-up ran
        f.Run(Constant.VERDICT_READ_TIME);
        Assert.Equal(5f / 9f, f.ui.processBonus!.value, 3);  // and the bar filled once the verdict was read
    }

    /// <summary>Once rated — by the popup or by the rate button — the fifth win in a row goes straight to
    /// the result panel.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_rated_the_popup_never_comes_again(bool byRateButton)
    {
        using var f = new LevelFixture(5, 1, s => { s.SetInt("WinStreak", 9); s.SetInt("Bonus", 30); });
        var links = Links();
        if (byRateButton) new GameObject("Rate Button").AddComponent<RateButton>().OnClick();
        else Prefs.SetString("Rated", "Rated");
        Assert.Equal(byRateButton ? 1 : 0, links.urls.Count);
        f.PickAndWaitForVerdict(1);
        f.Run(0.1f);
        Assert.Equal(10, f.gm.winStreak);
        Assert.False(GameObject.Find("Rate")!.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(f.ui.endObject!.activeSelf);
    }
}
