using GrimGuess.Game;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Core;

public class ProgressTests
{
    [Fact]
    public void First_start_reads_the_defaults()
    {
        using var w = new GameWorld();
        var gm = w.gm;
        Assert.Equal((0, 1, 0, 0, 0, 3), (gm.currentMoney, gm.currentLevel, gm.winStreak, gm.hightScores, gm.passedFiveLevel, gm.currentBonus));
        Assert.Equal(0, gm.currentSkin_1!.id);
        Assert.Same(gm.currentSkin_1, gm.currentSkin_2);
        Assert.Equal("NoHat", gm.currentHat_1!.name);
    }

    [Fact]
    public void Stored_values_are_read_back_under_their_exact_keys()
    {
        using var w = new GameWorld(s =>
        {
            s.SetInt("Money", 950); s.SetInt("Level", 12); s.SetInt("WinStreak", 7);
            s.SetInt("HightScore", 9); s.SetInt("PassFive", 1); s.SetInt("Bonus", 9);
            s.SetInt("highscore", 99);   // wrong case: not the key
        });
        var gm = w.gm;
        Assert.Equal((950, 12, 7, 9, 1, 9), (gm.currentMoney, gm.currentLevel, gm.winStreak, gm.hightScores, gm.passedFiveLevel, gm.currentBonus));
    }

    [Fact]
    public void SaveInfo_after_a_first_start_writes_all_ten_keys()
    {
        using var w = new GameWorld();
        w.gm.SaveInfo();
        var s = w.Reopen();
        var keys = new[] { "Money", "Level", "WinStreak", "PassFive", "Bonus", "HightScore", "Skin_1", "Skin_2", "Hat_1", "Hat_2" };
        Assert.All(keys, k => Assert.True(s.HasKey(k), k));
        Assert.Equal(0, s.GetInt("PassFive", -1));
        Assert.Equal(3, s.GetInt("Bonus", -1));
        Assert.Equal(1, s.GetInt("Level", -1));
    }

    [Theory]
    [InlineData(3, 3, 6, true)]
    [InlineData(4, 6, 6, false)]
    [InlineData(0, 3, 3, false)]
    [InlineData(6, 3, 6, true)]     // a multiple, not equal
    [InlineData(5, 0, 0, false)]    // a zero target opens nothing (and does not divide by zero)
    public void GetProcessBonus_opens_the_chest_on_a_positive_multiple_of_the_target(int streak, int target, int targetAfter, bool chest)
    {
        using var w = new GameWorld();
        w.gm.winStreak = streak;
        w.gm.currentBonus = target;
        var screen = new GameObject("Screen").AddComponent<UIManager>();
        screen.claimGacha = new GameObject("Chest");
        screen.claimGacha.SetActive(false);
        w.gm.GetProcessBonus();
        Assert.Equal(targetAfter, w.gm.currentBonus);
        Assert.Equal(chest, screen.claimGacha.activeSelf);
        Assert.Equal(targetAfter, w.Reopen().GetInt("Bonus", -1));
    }

    [Theory]
    [InlineData(150, 800, 950)]
    [InlineData(int.MaxValue - 100, 800, int.MaxValue)]    // saturates, never wraps negative
    [InlineData(int.MaxValue, 200, int.MaxValue)]
    public void GetMoney_adds_and_saves_at_once(int before, int gain, int after)
    {
        using var w = new GameWorld();
        w.gm.currentMoney = before;
        w.gm.GetMoney(gain);
        Assert.Equal(after, w.gm.currentMoney);
        Assert.Equal(after, w.Reopen().GetInt("Money", -1));
    }

    [Fact]
    public void The_saved_lists_merge_with_the_catalogue_by_position()
    {
        // Saved: the player owns skin 1 and watched 2 ads; the catalogue since changed its price and ad count.
        const string saved = """{"data":[{"id":0,"name":"Classic","unlocked":true,"price":0,"numAds":0,"numAdsWatched":0,"typeItem":0,"rarityItem":2},{"id":1,"name":"Robot","unlocked":true,"price":100,"numAds":1,"numAdsWatched":2,"typeItem":0,"rarityItem":0},{"id":7,"name":"Extra","unlocked":true,"price":1,"numAds":0,"numAdsWatched":0,"typeItem":0,"rarityItem":0}]}""";
        using var w = new GameWorld(s => { s.SetString("ListSkins", saved); s.SetInt("Skin_2", 1); });
        var skins = w.gm.listSkin.data;
        Assert.Equal(3, skins.Count);                    // the longer saved list keeps its extra record
        Assert.True(skins[1].unlocked);
        Assert.Equal(2, skins[1].numAdsWatched);         // above the new ad count, left alone
        Assert.Equal(500, skins[1].price);               // refreshed from the catalogue
        Assert.Equal(3, skins[1].numAds);
        Assert.Same(skins[1], w.gm.currentSkin_2);
        Assert.Equal(2, w.gm.listHat.data.Count);        // no saved hats: the catalogue's
        var written = JsonRecords.FromJson<ListItemData>(w.Reopen().GetString("ListHats"));
        Assert.Equal(2, written.data.Count);
    }

    [Fact]
    public void A_stored_list_that_cannot_be_read_is_kept_aside_and_the_catalogue_is_used()
    {
        using var w = new GameWorld(s => s.SetString("ListSkins", "{\"data\":[{\"id\":"));
        Assert.Equal(2, w.gm.listSkin.data.Count);
        Assert.Equal("{\"data\":[{\"id\":", w.Reopen().GetString("ListSkins.unreadable"));
        Assert.True(w.log.Contains("Saved item list 'ListSkins' cannot be read"));
    }

    [Fact]
    public void A_worn_id_missing_from_the_catalogue_falls_back_to_the_default_record()
    {
        using var w = new GameWorld(s => s.SetInt("Hat_1", 42));
        Assert.Equal(0, w.gm.currentHat_1!.id);
        w.gm.SaveInfo();                                  // and saving works
        Assert.True(w.log.Contains("'Hat_1' (42) is not in the catalogue"));
    }
}
