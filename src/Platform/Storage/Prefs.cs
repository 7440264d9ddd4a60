namespace GrimGuess.Platform;

/// <summary>
/// Static access to the current <see cref="SettingsStore"/>, so game code can write
/// <c>Prefs.GetInt("volume")</c>. The store in the data folder is opened on first use unless
/// <see cref="Use"/> picked another one first (the app at start-up, or a test). The choice is per
/// thread: the game runs on its main thread, and tests running side by side each keep their own store.
/// </summary>
public static class Prefs
{
    private static readonly object gate = new();
    private static SettingsStore? fallback;
    [ThreadStatic] private static SettingsStore? current;

    public static SettingsStore Current
    {
        get
        {
            var c = current;
            if (c != null) return c;
            lock (gate) return fallback ??= SettingsStore.OpenDefault();
        }
    }

    /// <summary>Makes <paramref name="store"/> the one every call below, on this thread, goes to.
    /// Unsaved changes of the previous store are not saved by this.</summary>
    public static void Use(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        current = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Writes the changes to disk; false (and a log line) if that failed.</summary>
    public static bool Save() => Current.Save();
}
