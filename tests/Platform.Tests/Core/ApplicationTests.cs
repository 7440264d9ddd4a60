using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

/// <summary>What the game asks of the platform around it: web links, fullscreen, vsync.</summary>
public class ApplicationTests
{
    private sealed class Opener : IUrlOpener
    {
        public readonly List<Uri> opened = new();
        public bool fail;
        public void Open(Uri url) { if (fail) throw new InvalidOperationException("no browser"); opened.Add(url); }
    }

    /// <summary>Only an absolute https address with a host is a web link; nothing a command line could read
    /// as more than one argument or an option, no other scheme, no local file.</summary>
    [Theory]
    [InlineData("https://store.example/grim-guess", true)]
    [InlineData("https://store.example/a?b=c&d=%20e#f", true)]
    [InlineData("https://store.example:8443/", true)]
    [InlineData("http://store.example/", false)]
    [InlineData("HTTPS://STORE.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@b.example", false)]
    [InlineData("store.example/grim-guess", false)]
    [InlineData("/store", false)]
    [InlineData("https://", false)]
    [InlineData("https://store.example/a b", false)]
    [InlineData("https://store.example/\"; rm -rf ~", false)]
    [InlineData(" https://store.example/", false)]
    [InlineData("https://store.example/\n--evil", false)]
    [InlineData("-https://store.example/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_https_addresses_are_web_links(string? text, bool expected) =>
        Assert.Equal(expected, Application.IsWebLink(text, out _));

    [Fact]
    public void A_link_goes_to_the_runtimes_opener_only_when_it_is_an_https_address()
    {
        using var log = Log.StartCapture();
        Log.toConsole = false;
        using var rt = new Runtime();
        Assert.False(Application.OpenURL("https://store.example/x"));   // no opener: only logged
        Assert.Contains(log.Entries, e => e.line == "Open link: https://store.example/x");

        var opener = new Opener();
        Application.urlOpener = opener;
        Assert.True(Application.OpenURL("https://store.example/x"));
        Assert.False(Application.OpenURL("file:///home"));
        Assert.False(Application.OpenURL("calc.exe"));
        Assert.Equal([new Uri("https://store.example/x")], opener.opened);
        Assert.Equal(2, log.Entries.Count(e => e.level == LogLevel.Warning && e.line.StartsWith("Refused to open", StringComparison.Ordinal)));

        opener.fail = true;
        Assert.False(Application.OpenURL("https://store.example/y"));   // a failing opener is logged, not thrown
        Assert.Contains(log.Entries, e => e.line.Contains("Could not open https://store.example/y: no browser"));
    }

    /// <summary>The game asks for fullscreen; the window answers when it has switched. A request is taken once.</summary>
    [Fact]
    public void Fullscreen_is_asked_for_and_taken_once_and_vsync_is_zero_or_one()
    {
        using var rt = new Runtime();
        Assert.Null(Screen.TakeFullScreenRequest());
        Screen.fullScreen = true;
        Assert.False(Screen.fullScreen);            // not yet: the window has not switched
        Assert.True(Screen.TakeFullScreenRequest());
        Assert.Null(Screen.TakeFullScreenRequest());
        Screen.SetFullScreen(true);
        Assert.True(Screen.fullScreen);

        Assert.Equal(1, QualitySettings.vSyncCount);
        QualitySettings.vSyncCount = 0;
        Assert.Equal(0, QualitySettings.vSyncCount);
        QualitySettings.vSyncCount = 4;
        Assert.Equal(1, QualitySettings.vSyncCount);
    }
}
