using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The game's store page, where the rating buttons send the player: a setting of the build, shipped as
/// config/store.json next to the executable (<c>{ "storeUrl": "https://…" }</c>). Only an absolute https
/// address is accepted; a missing file, an unreadable one or any other address is reported once in the log
/// and the rating buttons then open nothing.
/// </summary>
public sealed class StoreLink
{
    public string storeUrl = "";

    /// <summary>Where the shipped file lives; tests point it elsewhere.</summary>
    public static string filePath = Path.Combine(AppContext.BaseDirectory, "config", "store.json");

    private static StoreLink? current;
    private static readonly object gate = new();

    /// <summary>The store page, or null when the build has none that may be opened.</summary>
    public static string? url
    {
        get
        {
            lock (gate) current ??= Load(filePath);
            return current.storeUrl.Length > 0 ? current.storeUrl : null;
        }
    }

    /// <summary>Forgets the loaded value so the next use reads the file again (tests).</summary>
    public static void Reset() { lock (gate) current = null; }

    /// <summary>Opens the store page in the browser; false when there is none or it could not be handed on.</summary>
    public static bool Open()
    {
        var link = url;
        return link != null && Application.OpenURL(link);
    }

    public static StoreLink Load(string path)
    {
        if (BuildSettings.Read<StoreLink>(path, "Store settings", "the rating buttons open nothing") is not { } cfg) return new StoreLink();
        cfg.storeUrl ??= "";
        if (!Application.IsWebLink(cfg.storeUrl, out _))
        {
            Log.Error($"Store settings file '{path}' names '{cfg.storeUrl}', which is not an https address; the rating buttons open nothing.");
            return new StoreLink();
        }
        return cfg;
    }
}
