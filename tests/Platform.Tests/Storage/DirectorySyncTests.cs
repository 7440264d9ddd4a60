using System.Runtime.InteropServices;

namespace GrimGuess.Platform.Tests.Storage;

public class DirectorySyncTests
{
    [Fact]
    public void Syncs_a_folder_where_the_OS_allows_and_never_throws()
    {
        using var folder = new TempFolder();
        bool synced = DirectorySync.TrySync(folder.Path);

        // With glibc or macOS the libc calls must really work, or every save would silently skip the sync.
        bool expected = OperatingSystem.IsMacOS()
            || (OperatingSystem.IsLinux() && !RuntimeInformation.RuntimeIdentifier.Contains("musl"));
        Assert.Equal(expected, synced);

        Assert.False(DirectorySync.TrySync(Path.Combine(folder.Path, "no such folder")));
    }
}
