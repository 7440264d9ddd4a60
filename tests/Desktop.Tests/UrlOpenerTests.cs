/*
 * Inspects the process start info built for a link, without starting anything, and checks that
 * addresses of four other schemes make the builder throw.
 */
namespace GrimGuess.Desktop.Tests;

/// <summary>Links open through the system's own opener, with the address as its one argument and no shell.</summary>
public class UrlOpenerTests
{
    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("MacOS", "open")]
    [InlineData("Windows", "explorer.exe")]
    public void The_opener_gets_the_address_as_its_only_argument_without_a_shell(string os, string program)
    {
        // The system is passed in, so all three rows run on whichever machine hosts the tests.
        var info = SystemUrlOpener.StartInfo(new Uri("https://store.example/grim-guess?a=1&b=2"), Enum.Parse<SystemUrlOpener.OsKind>(os));
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://store.example/grim-guess?a=1&b=2"], info.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one must
        // stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("http://store.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://store.example/")]
    public void Anything_but_an_https_address_is_refused(string url) =>
        Assert.Throws<ArgumentException>(() => SystemUrlOpener.StartInfo(new Uri(url), SystemUrlOpener.OsKind.Linux));
}
