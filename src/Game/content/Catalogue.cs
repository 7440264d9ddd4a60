namespace GrimGuess.Game;

/// <summary>The authored item catalogues, shipped as JSON texts in the game's content folder.</summary>
public static class Catalogue
{
    public static string folder = Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    public static string Skins => Read("skins.json");
    public static string Hats => Read("hats.json");
    public static string Pets => Read("pets.json");

    private static string Read(string file)
    {
        var path = Path.Combine(folder, file);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }
}
