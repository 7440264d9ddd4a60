using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;

namespace GrimGuess.Game.Tests.Services;

/// <summary>A scene opened by name (the desktop's --scene) reaches the game's services the one way the
/// game builds them: the loader, "Splash" and its start sequence.</summary>
public sealed class BootRouteTests : ScratchFolderTest
{
    [Theory]
    [InlineData("Scene2", Boot.LoaderScene)]
    [InlineData("Scene39", Boot.LoaderScene)]
    [InlineData(Boot.MenuScene, Boot.LoaderScene)]
    [InlineData("Showcase", "Showcase")]
    [InlineData(Boot.LoaderScene, Boot.LoaderScene)]
    [InlineData("Scene02", "Scene02")]     // not a level's name
    [InlineData("Scene40", "Scene40")]
    [InlineData("SceneX", "SceneX")]
    public void Game_scenes_go_through_the_loader_and_others_open_as_they_are(string asked, string loaded)
    {
        using var rt = new Runtime(seed: 1);
        Assert.Equal(loaded, Boot.Route(asked));
    }

    /// <summary>A level opened by name starts with the services in place and the counter on it, so the
    /// pick gets its verdict, progress moves on from that level and the level events are logged.</summary>
    [Fact]
    public void A_level_opened_by_name_gets_its_verdict_and_moves_the_counter_on_from_it()
    {
        using var rt = new Runtime(seed: 1);
        DataFolder.Override(folder);
        Prefs.Use(new SettingsStore(Path.Combine(folder, "settings.json")));
        Prefs.SetInt(Constant.KEY_LEVEL, 7);
        Prefs.Save();
        GameSetup.RegisterScenes();
        var level = Levels.All[1];

        SceneManager.LoadScene(Boot.Route(level.sceneName));
        Step(rt, () => SceneManager.GetActiveScene().name == level.sceneName && UIManager.Instance is { CanPick: true }, 30f);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(level.number, GameManager.Instance!.currentLevel);

        UIManager.Instance!.OnPickDieFirst(level.answer);
        var ui = UIManager.Instance;
        Step(rt, () => ui.endObject!.activeSelf || ui.claimGacha!.activeSelf, 30f);
        Assert.Equal("YOU RIGHT", ui.title!.text);
        Assert.Equal(level.number + 1, Prefs.GetInt(Constant.KEY_LEVEL, 0));
        var events = File.ReadAllText(DataFolder.FilePath(LocalAnalytics.FileName));
        Assert.Contains("Level_Play", events);
        Assert.Contains("Level_Win", events);
    }

    private static void Step(Runtime rt, Func<bool> done, float limit)
    {
        for (float t = 0f; t < limit; t += 1 / 60f)
        {
            rt.Step(1 / 60f);
            if (done()) return;
        }
        Assert.Fail("not reached in time");
    }
}
