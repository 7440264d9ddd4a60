using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Core;

/// <summary>Progress, item lists and catalogues as a damaged or hand-edited file leaves them: the game starts,
/// the log says what it found, and nothing the player had is lost.</summary>
public class DamagedProgressTests
{
    public static TheoryData<string, int, string?> OddProgress => new()
    {
        // key, stored value, what the warning names (null: nothing to say)
        { "Level", -5, "\"Level\" = -5 (levels run from 1 to 39)" },
        { "Level", 0, "\"Level\" = 0" },
        { "Level", 1000, "\"Level\" = 1000" },
        { "Level", int.MinValue, "\"Level\" = -2147483648" },
        { "Level", 40, null },                    // right after the last level: a normal state
        { "Level", 39, null },
        { "Money", -5, "\"Money\" = -5 (never negative in play)" },
        { "Money", int.MaxValue, null },
        { "WinStreak", -1, "\"WinStreak\" = -1" },
        { "HightScore", -7, "\"HightScore\" = -7" },
        { "Bonus", 0, "\"Bonus\" = 0 (no chest opens below 1)" },
        { "Bonus", -3, "\"Bonus\" = -3" },
    };

    [Theory]
    [MemberData(nameof(OddProgress))]
    public void Progress_out_of_range_is_reported_and_kept_as_it_is(string key, int stored, string? named)
    {
        using var w = new GameWorld(s => s.SetInt(key, stored));
        var warnings = w.log.Entries.Where(e => e.level == LogLevel.Warning && e.line.StartsWith("Saved progress out of its usual range")).ToList();
        if (named == null) Assert.Empty(warnings);
        else Assert.Contains(named, Assert.Single(warnings).line);

        w.gm.SaveInfo();   // the next save writes it back unchanged: nothing is "repaired" behind the player's back
        Assert.Equal(stored, w.Reopen().GetInt(key, 12345));
    }

    [Fact]
    public void A_progress_key_holding_text_is_reported_and_read_as_its_default()
    {
        using var w = new GameWorld(s => { s.SetString("Level", "three"); s.SetString("Bonus", ""); });
        Assert.Equal((1, 3), (w.gm.currentLevel, w.gm.currentBonus));
        var line = Assert.Single(w.log.Entries, e => e.line.StartsWith("Saved progress out of its usual range")).line;
        Assert.Contains("\"Level\" holds the text \"three\", not a number (read as 1)", line);
        Assert.Contains("\"Bonus\" holds the text \"\", not a number (read as 3)", line);
    }

    /// <summary>A counter below the first level plays the first; one past every level there is names no
    /// scene, and Play offers the end-of-content popup instead (see the boot chain's tests).</summary>
    [Fact]
    public void A_level_counter_that_names_no_level_never_names_a_scene_that_is_not_there()
    {
        using var rt = new Runtime(seed: 3);
        LevelScene.RegisterAll(Levels.All);
        Assert.Equal(1, LevelScenes.PlayTarget(-5));
        Assert.Null(LevelScenes.PlayTarget(1000));
        foreach (var counter in new[] { -5, 0, 1, 7, 39, 40, 1000 })
            if (LevelScenes.PlayTarget(counter) is int level) Assert.True(SceneManager.IsRegistered(LevelScenes.NameOf(level)));
    }

    /// <summary>The start sequence's end-of-levels step with markers of every kind.</summary>
    public static TheoryData<string, bool, int, string?> Markers => new()
    {
        // stored marker | still stored after start | level counter after (the first level added since) | log line
        { "12", false, 13, "\"MaxLevel\" = 12 is below the 39 levels there are now" },
        { "0", false, 1, "\"MaxLevel\" = 0 is below" },
        { "-5", false, 1, "\"MaxLevel\" = -5 is below" },
        { "text", false, 1, "\"MaxLevel\" = \"text\" is below" },
        { "39", true, 7, null },
        { "99", true, 7, "\"MaxLevel\" = 99 is above the 39 levels there are; kept" },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_end_of_levels_marker_is_handled_and_reported_whatever_it_holds(string marker, bool kept, int levelAfter, string? line)
    {
        using var w = new StartWorld(s =>
        {
            s.SetInt("Level", 7);
            if (int.TryParse(marker, out var n)) s.SetInt("MaxLevel", n); else s.SetString("MaxLevel", marker);
        });
        Assert.Equal(kept, Prefs.HasKey("MaxLevel"));
        Assert.Equal(levelAfter, w.gm.currentLevel);
        Assert.True(Prefs.Flush());
        Assert.Equal(kept, new SettingsStore(w.SettingsPath).HasKey("MaxLevel"));
        if (line == null) Assert.DoesNotContain(w.log.Entries, e => e.line.Contains("end-of-levels marker"));
        else Assert.Contains(w.log.Entries, e => e.line.Contains(line));
    }

    /// <summary>A player who owns the robot skin (id 1) and wears it on Red, saved as the game writes it.</summary>
    private const string OwnedSkins = """{"data":[{"id":0,"name":"Classic","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":0,"rarityItem":2},{"id":1,"name":"Robot","unlocked":true,"price":500,"numAds":3,"numAdsWatched":3,"typeItem":0,"rarityItem":0}]}""";

    public static TheoryData<string, string, string> DamagedCatalogues => new()
    {
        { "not JSON", """{"data":[{"id":""", "The skin catalogue cannot be read" },
        { "empty text", "", "The skin catalogue cannot be read" },
        { "JSON null", "null", "The skin catalogue cannot be read" },
        { "an array", "[]", "The skin catalogue cannot be read" },
        { "wrong types", """{"data":[{"id":"zero"}]}""", "The skin catalogue cannot be read" },
        { "duplicate ids", """{"data":[{"id":0,"name":"Classic","unlocked":true},{"id":1,"name":"Robot","price":500},{"id":1,"name":"Ninja","price":900}]}""", "gives more than one item the same id (1)" },
        { "null entries", """{"data":[null,{"id":0,"name":"Classic","unlocked":true},null]}""", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void A_damaged_catalogue_is_reported_and_the_players_own_items_survive(string how, string catalogue, string line)
    {
        using var w = new GameWorld(s => { s.SetString("ListSkins", OwnedSkins); s.SetInt("Skin_2", 1); }, catalogueSkins: catalogue);
        if (line.Length > 0) Assert.True(w.log.Contains(line), how);

        var robot = w.gm.listSkin.data[1];
        Assert.Equal(("Robot", true, 3), (robot.name, robot.unlocked, robot.numAdsWatched));
        Assert.Same(robot, w.gm.currentSkin_2);
        w.gm.SaveInfo();
        var saved = JsonRecords.FromJson<ListItemData>(w.Reopen().GetString("ListSkins"));
        Assert.True(saved.data[1].unlocked);
        Assert.Equal(1, w.Reopen().GetInt("Skin_2"));
    }

    [Fact]
    public void Saved_items_with_ids_the_catalogue_does_not_know_are_kept_and_named()
    {
        const string saved = """{"data":[{"id":0,"name":"Classic","unlocked":true},{"id":42,"name":"Ghost","unlocked":true},{"id":77,"name":"Old","unlocked":true}]}""";
        using var w = new GameWorld(s => { s.SetString("ListSkins", saved); s.SetInt("Skin_1", 42); });

        Assert.True(w.log.Contains("Saved item list 'ListSkins' holds ids the catalogue does not know (42, 77); they are kept as saved."));
        Assert.Equal(new[] { 0, 42, 77 }, w.gm.listSkin.data.Select(d => d.id));
        Assert.Equal("Ghost", w.gm.currentSkin_1!.name);
        Assert.Equal(3, JsonRecords.FromJson<ListItemData>(w.Reopen().GetString("ListSkins")).data.Count);
    }

    [Fact]
    public void A_scene_that_fails_to_build_gives_way_to_the_main_menu()
    {
        using var rt = new Runtime(seed: 1);
        using var log = Log.StartCapture();
        Log.toConsole = false;
        GameSetup.RegisterScenes();
        SceneManager.Register("Broken", () => throw new InvalidOperationException("a prop is missing"));
        SceneManager.LoadScene("Broken");
        rt.Step(1 / 60f);
        Assert.Equal(Boot.MenuScene, SceneManager.GetActiveScene().name);
        Assert.True(log.Contains("The scene 'Broken' cannot go on: it failed to build (InvalidOperationException: a prop is missing). Going on in 'MainMenu'."));
    }

    /// <summary>The services with their start sequence, run until the menu opens.</summary>
    private sealed class StartWorld : IDisposable
    {
        private readonly Runtime rt = new(seed: 3);
        private readonly string folder = Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));
        public readonly Log.Capture log = Log.StartCapture();
        public readonly GameManager gm;
        public string SettingsPath => Path.Combine(folder, "settings.json");

        public StartWorld(Action<SettingsStore> seed)
        {
            Log.toConsole = false;
            Directory.CreateDirectory(folder);
            var store = new SettingsStore(SettingsPath);
            seed(store);
            store.Save();
            Prefs.Use(store);
            SceneManager.Register("Menu", () => new GameObject("Menu"));
            GameServices? s = null;
            rt.Build(() => s = GameServices.Build(new FakeAnalytics(), _ => new FakeAdSdk(),
                new ServiceOptions { skins = GameWorld.SkinCatalogue, hats = GameWorld.HatCatalogue, startSequence = true, sceneAfterStart = "Menu" }));
            gm = s!.progress;
            Assert.True(rt.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", limitSeconds: 5f) > 0f, "the start sequence reached the menu");
        }

        public void Dispose()
        {
            rt.Dispose();
            log.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
