using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>Reads a settings file shipped with the build (config/…): a JSON record, or nothing when the
/// file is missing or cannot be read — said once in the log with what that means for the run.</summary>
public static class BuildSettings
{
    /// <param name="what">What the file is, as the log names it ("Ad settings").</param>
    /// <param name="consequence">What the run does without it ("ads are off for this run").</param>
    public static T? Read<T>(string path, string what, string consequence) where T : class
    {
        if (!File.Exists(path))
        {
            Log.Error($"{what} file '{path}' is missing; {consequence}.");
            return null;
        }
        if (!JsonRecords.TryFromJson<T>(File.ReadAllText(path), out var value, out var error) || value == null)
        {
            Log.Error($"{what} file '{path}' cannot be read ({error}); {consequence}.");
            return null;
        }
        return value;
    }
}
