using GrimGuess.Game;

namespace GrimGuess.Desktop;

/// <summary>
/// Where the game's shipped files (fonts, config, catalogue) are: beside the executable, except in a macOS
/// app bundle, where the executable sits in Contents/MacOS and everything else in Contents/Resources.
/// </summary>
internal static class GameFiles
{
    public static string Root { get; } = Find(AppContext.BaseDirectory);

    public static string Fonts => Path.Combine(Root, "assets", "fonts");

    internal static string Find(string baseDirectory)
    {
        var dir = Path.TrimEndingDirectorySeparator(baseDirectory);
        if (Path.GetFileName(dir) == "MacOS" && Path.GetFileName(Path.GetDirectoryName(dir)) == "Contents")
        {
            var resources = Path.Combine(Path.GetDirectoryName(dir)!, "Resources");
            if (Directory.Exists(Path.Combine(resources, "content"))) return resources + Path.DirectorySeparatorChar;
        }
        return baseDirectory;
    }

    /// <summary>Points the game's file lookups at <see cref="Root"/> when it is not the executable's folder.</summary>
    public static void Apply()
    {
        if (Root == AppContext.BaseDirectory) return;
        Catalogue.folder = Path.Combine(Root, "content", "catalogue");
        AdConfig.filePath = Path.Combine(Root, "config", "ads.json");
        StoreLink.filePath = Path.Combine(Root, "config", "store.json");
    }
}
