namespace GrimGuess.Platform.Tests.Storage;

public class PrefsTests
{
    [Fact]
    public void Prefs_forwards_to_the_store_given_to_Use()
    {
        using var folder = new TempFolder();
        using var rt = new Runtime();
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

    /// <summary>No store is picked by default, and a store does not outlive its runtime: a forgotten
    /// Use is an error, never a quiet fall-back to the player's settings or to another game's store.</summary>
    [Fact]
    public void Without_a_store_in_use_every_access_fails_loudly()
    {
        using var folder = new TempFolder();
        using (var first = new Runtime())
        {
            Assert.False(Prefs.HasStore);
            var e = Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("coins"));
            Assert.Contains("Prefs.Use", e.Message);
            Assert.Throws<InvalidOperationException>(() => Prefs.SetInt("coins", 1));
            Assert.Throws<InvalidOperationException>(() => Prefs.Save());
            Prefs.Use(new SettingsStore(folder.File("settings.json")));
            Assert.True(Prefs.HasStore);
        }
        using var next = new Runtime();
        Assert.False(Prefs.HasStore);
        Assert.Throws<InvalidOperationException>(() => Prefs.HasKey("coins"));
        Assert.False(File.Exists(folder.File("settings.json")));
    }

    [Fact]
    public void Outside_a_runtime_prefs_are_an_error()
    {
        Exception? error = null;
        var t = new Thread(() => error = Record.Exception(() => Prefs.GetString("skin")));   // a thread with no runtime
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}
