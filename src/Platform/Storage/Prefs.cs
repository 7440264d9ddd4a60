namespace GrimGuess.Platform;

/// <summary>
/// Static access to the settings store of the running game, so game code can write
/// <c>Prefs.GetInt("volume")</c>. The host picks the store with <see cref="Use"/> once its runtime
/// exists: the desktop app the one in the player's data folder, tests and tools one in a folder of their
/// own. There is no store by default: reading or writing before one was picked is an error, so nothing
/// can reach the player's real settings by accident. The store belongs to the runtime and goes with it.
/// </summary>
public static class Prefs
{
    public static SettingsStore Current
    {
        get
        {
            var rt = Runtime.CurrentOrNull ?? throw new InvalidOperationException("Prefs: no game runtime on this thread.");
            return rt.settings ?? throw new InvalidOperationException(
                "Prefs: no settings store is in use. The host picks one with Prefs.Use: the game the one in its data folder, tests and tools one in a folder of their own.");
        }
    }

    /// <summary>True once the running game has a store (see <see cref="Use"/>).</summary>
    public static bool HasStore => Runtime.CurrentOrNull?.settings != null;

    /// <summary>Makes <paramref name="store"/> the one every call below goes to, for the runtime of this
    /// thread. From then on the store writes at most once per frame (the last save of the frame), off the
    /// main thread, and the runtime waits for its writes when it is disposed. Saves the previous store was
    /// asked for still go ahead; its changes made since its last save are not saved by this.</summary>
    public static void Use(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var rt = Runtime.Current;
        if (ReferenceEquals(rt.settings, store)) return;
        rt.settings?.HoldSavesPerFrame(false);
        rt.settings = store;
        store.HoldSavesPerFrame(true);
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Asks for the values to be written to disk at the end of the frame, without waiting for it;
    /// false while the disk is known to refuse writes (see <see cref="SettingsStore.Save"/>).</summary>
    public static bool Save() => Current.Save();

    /// <summary>Waits until everything asked for is on disk; true when it all is (tests, and the way out).</summary>
    public static bool Flush() => Current.Flush();
}
