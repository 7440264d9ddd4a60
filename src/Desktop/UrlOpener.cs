using System.Diagnostics;
using GrimGuess.Platform;

namespace GrimGuess.Desktop;

/// <summary>
/// Opens web links with the system's own opener — xdg-open on Linux, open on macOS, explorer on Windows —
/// started directly with the address as its one argument: no shell ever reads the address, so nothing in
/// it can run a command. Only what <see cref="Application.IsWebLink"/> accepts (an absolute https address)
/// is opened; the game checks the same before it calls.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        using var process = Process.Start(StartInfo(url, CurrentSystem));
    }

    internal enum OsKind { Linux, MacOS, Windows }

    internal static OsKind CurrentSystem =>
        OperatingSystem.IsWindows() ? OsKind.Windows : OperatingSystem.IsMacOS() ? OsKind.MacOS : OsKind.Linux;

    /// <summary>The opener's program and its one argument, the address; an address that is not an absolute
    /// https link is refused.</summary>
    internal static ProcessStartInfo StartInfo(Uri url, OsKind os)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || !Application.IsWebLink(url.AbsoluteUri, out var checkedUrl))
            throw new ArgumentException($"Only https links are opened, not '{url}'.", nameof(url));
        var info = new ProcessStartInfo
        {
            FileName = os switch { OsKind.Windows => "explorer.exe", OsKind.MacOS => "open", _ => "xdg-open" },
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(checkedUrl.AbsoluteUri);
        return info;
    }
}
