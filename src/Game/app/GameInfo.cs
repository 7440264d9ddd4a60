using System.Reflection;

namespace GrimGuess.Game;

/// <summary>The game's identity for the menu, the command line and crash reports. The version is set once for
/// the whole build (Directory.Build.props) and read back from this assembly.</summary>
public static class GameInfo
{
    /// <summary>The release version, such as "0.1.0".</summary>
    public static string Version { get; }

    /// <summary>The source revision the build was made from (a commit hash), or "" when the build did not know it.</summary>
    public static string Revision { get; }

    static GameInfo()
    {
        var full = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        int plus = full.IndexOf('+');
        Version = plus < 0 ? full : full[..plus];
        Revision = plus < 0 ? "" : full[(plus + 1)..];
        if (Version.Length == 0) Version = "0.0.0";
    }
}
