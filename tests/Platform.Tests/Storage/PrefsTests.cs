namespace GrimGuess.Platform.Tests.Storage;

public class PrefsTests
{
    [Fact]
    public void Prefs_forwards_to_the_store_given_to_Use()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.File("settings.json"));
        Prefs.Use(store);

        Prefs.SetInt("coins", 10);
        Prefs.SetString("skin", "Ninja");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal("Ninja", Prefs.GetString("skin"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Assert.False(Prefs.HasKey("gone"));
        Assert.True(Prefs.Save());

        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("coins"));
        Assert.Equal(10, new SettingsStore(folder.File("settings.json")).GetInt("coins")); // not saved yet
    }
}
