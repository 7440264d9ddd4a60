using System.Collections.Concurrent;

namespace GrimGuess.Game;

/// <summary>The authored item catalogues, shipped as JSON texts in the game's content folder. Each text is
/// read once per path (shipped content does not change while the game runs), so that a worker can read them
/// ahead of the frame that builds the services.</summary>
public static class Catalogue
{
    public static string folder = Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    private static readonly ConcurrentDictionary<string, string> texts = new(StringComparer.Ordinal);

    public static string Skins => Read("skins.json");
    public static string Hats => Read("hats.json");
    public static string Pets => Read("pets.json");

    /// <summary>Reads the three texts now (a warm-up).</summary>
    public static void ReadAhead() { _ = Skins; _ = Hats; _ = Pets; }

    private static string Read(string file)
        => texts.GetOrAdd(Path.Combine(folder, file), static path => File.Exists(path) ? File.ReadAllText(path) : "");
}
