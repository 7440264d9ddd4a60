using GrimGuess.Game;
using GrimGuess.Game.Tests.Fakes;

namespace GrimGuess.Game.Tests.App;

/// <summary>The store page is a setting of the build, and only an https address is ever opened.</summary>
public sealed class StoreLinkTests : ScratchFolderTest
{
    [Fact]
    public void The_shipped_link_is_an_https_address()
    {
        var link = StoreLink.Load(Path.Combine(AppContext.BaseDirectory, "config", "store.json"));
        Assert.StartsWith("https://", link.storeUrl);
        Assert.DoesNotContain(log.Entries, e => e.level == LogLevel.Error);
    }

    /// <summary>A file that is missing, unreadable or names anything but an absolute https address leaves the
    /// rating buttons without a link, and the log says why.</summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{ not json", null)]
    [InlineData("""{ "storeUrl": "https://store.example/grim-guess?id=7" }""", "https://store.example/grim-guess?id=7")]
    [InlineData("""{ "storeUrl": "http://store.example/grim-guess" }""", null)]
    [InlineData("""{ "storeUrl": "file:///etc/passwd" }""", null)]
    [InlineData("""{ "storeUrl": "javascript:alert(1)" }""", null)]
    [InlineData("""{ "storeUrl": "https://store.example/a b" }""", null)]
    [InlineData("""{ "storeUrl": "https://store.example/a\" --new-window \"b" }""", null)]
    [InlineData("""{ "storeUrl": "-https://store.example" }""", null)]
    [InlineData("""{ "storeUrl": "store.example/grim-guess" }""", null)]
    [InlineData("""{ "storeUrl": "" }""", null)]
    public void Only_an_https_address_from_the_file_becomes_the_link(string? text, string? expected)
    {
        var path = Path.Combine(folder, "store.json");
        if (text != null) File.WriteAllText(path, text);
        var link = StoreLink.Load(path);
        Assert.Equal(expected ?? "", link.storeUrl);
        Assert.Equal(expected == null, log.Entries.Any(e => e.level == LogLevel.Error && e.line.Contains("rating buttons open nothing")));
    }
}
