using System.Runtime.InteropServices;

namespace GrimGuess.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so that a file just renamed into it survives a power cut.
/// .NET cannot open a directory as a file, so on Linux and macOS this goes straight to libc
/// (open read-only, fsync, close). Windows has no such call for folders and is skipped.
/// Best effort only: any failure just returns false.
/// </summary>
internal static class DirectorySync
{
    private const int O_RDONLY = 0; // the same value on Linux and macOS

    // glibc's file is libc.so.6 (plain "libc.so" is often a linker script); macOS resolves "libc" to libSystem.
    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenLinux([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FsyncLinux(int fd);
    [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseLinux(int fd);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenMac([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FsyncMac(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseMac(int fd);

    /// <summary>True when the folder was synced; false when unsupported here or the call failed.</summary>
    public static bool TrySync(string directory)
    {
        if (OperatingSystem.IsWindows()) return false;
        bool mac = OperatingSystem.IsMacOS();
        try
        {
            int fd = mac ? OpenMac(directory, O_RDONLY) : OpenLinux(directory, O_RDONLY);
            if (fd < 0) return false;
            int rc = mac ? FsyncMac(fd) : FsyncLinux(fd);
            if (mac) CloseMac(fd); else CloseLinux(fd);
            return rc == 0;
        }
        // No glibc (e.g. musl) or some other unusual libc: the save itself has already succeeded.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
