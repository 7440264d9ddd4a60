using System.Runtime.InteropServices;
using IOPath = System.IO.Path;

namespace GrimGuess.Platform;

/// <summary>
/// The folder where the game keeps the player's data (settings, analytics lines, logs).
/// Chosen in this order: an explicit <see cref="Override"/> (the desktop app's --data-dir), then the
/// GRIMGUESS_DATA_DIR environment variable, then the usual place for the OS:
/// Linux $XDG_DATA_HOME/GrimGuess or ~/.local/share/GrimGuess, Windows %APPDATA%\GrimGuess,
/// macOS ~/Library/Application Support/GrimGuess. The folder is created on first use.
/// </summary>
public static class DataFolder
{
    public const string GameName = "GrimGuess";
    public const string EnvironmentVariable = "GRIMGUESS_DATA_DIR";

    private static readonly object gate = new();
    private static string? overridePath;
    private static string? resolved;

    /// <summary>The full path of the data folder; created if it does not exist yet.</summary>
    public static string Path
    {
        get
        {
            lock (gate)
            {
                if (resolved != null) return resolved;
                var path = Resolve(overridePath, Environment.GetEnvironmentVariable, CurrentOS());
                try { Directory.CreateDirectory(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Keep going: the game still runs, saves into it will fail and say so in the log.
                    Log.Error($"Data folder: could not create {path}: {e.Message}");
                }
                return resolved = path;
            }
        }
    }

    /// <summary>A file inside the data folder.</summary>
    public static string FilePath(string fileName) => IOPath.Combine(Path, fileName);

    /// <summary>Uses this folder instead of the environment or OS default; null goes back to those.</summary>
    public static void Override(string? path)
    {
        lock (gate)
        {
            overridePath = string.IsNullOrWhiteSpace(path) ? null : path;
            resolved = null;
        }
    }

    /// <summary>
    /// The folder for the given override, environment and OS, without touching the disk.
    /// User-given paths (override, environment variable) may be relative and are made full;
    /// the OS defaults are taken as they are.
    /// </summary>
    internal static string Resolve(string? explicitPath, Func<string, string?> env, OSPlatform os)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return IOPath.GetFullPath(explicitPath);

        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return IOPath.GetFullPath(fromEnv);

        if (os == OSPlatform.Windows)
        {
            var appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return IOPath.Combine(appData, GameName);
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        if (os == OSPlatform.OSX)
            return IOPath.Combine(home, "Library", "Application Support", GameName);

        // Linux and other Unix-likes follow XDG. A relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return IOPath.Combine(xdg, GameName);
        return IOPath.Combine(home, ".local", "share", GameName);
    }

    private static OSPlatform CurrentOS() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
