/*
 * Turns the process's arguments into a LaunchOptions record, or into an exit code when nothing
 * should be run. CommandLine.Parse declares the options, attaches checks for single values and for
 * combinations, parses once, and then takes one of three ways out: errors, a help or version
 * action, or a filled record. Values are read only after the error check has passed, so the record
 * holds nothing that a validator refused. Text goes to the two writers the caller passes in, and a
 * null result means that exitCode is what the process should end with.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using GrimGuess.Game;

namespace GrimGuess.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public string? dataDir { get; init; }
    /// <summary>
    /// Null when --size was not given; otherwise both sides lie between 64 and 16384.
    /// </summary>
    public (int width, int height)? size { get; init; }
    public bool fullscreen { get; init; }
    public bool mute { get; init; }
    public string? screenshot { get; init; }
    /// <summary>
    /// The value of --frames, else 30 when a screenshot was asked for, else null, which sets no
    /// limit here.
    /// </summary>
    public int? frames { get; init; }
    public bool headless { get; init; }
    public string? scene { get; init; }
    public int? fps { get; init; }
    /// <summary>
    /// Null means not given, so a seed of 0 remains a seed of its own.
    /// </summary>
    public int? seed { get; init; }
    public bool noVsync { get; init; }
    public bool keepRunningUnfocused { get; init; }
    /// <summary>Clicks and key taps to play on given frames (tests, demos).</summary>
    public ScriptedInput script { get; init; } = new();
    public bool verifyLevels { get; init; }
    public bool levelsTable { get; init; }
    /// <summary>Folder to write the contact sheets of every level to.</summary>
    public string? contactSheet { get; init; }
    /// <summary>Hidden, for tests: crash on purpose a few frames in, to check the crash report.</summary>
    public bool crashTest { get; init; }
    /// <summary>Hidden, for the packaging: write the icon files into this folder and exit.</summary>
    public string? writeIcons { get; init; }
    /// <summary>Play this many levels by the keyboard, checking the saves as it goes (headless, in a data folder of its own).</summary>
    public int? autoplay { get; init; }
    /// <summary>Percent of ad loads that succeed in this run (wins over the setting).</summary>
    public int? adFillRate { get; init; }
}

/// <summary>
/// The game's command line (System.CommandLine 2.0). Errors are reported as one line on stderr with exit
/// code 2 rather than the library's multi-line help, so scripts and tests can read them.
/// </summary>
internal static class CommandLine
{
    public const int ExitUsage = 2;
    /// <summary>Frames rendered before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 30;

    /// <summary>Parses <paramref name="args"/>. Returns the options to run with, or null with
    /// <paramref name="exitCode"/> set when the process should end now (help, version, or an error).</summary>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // The option objects are kept in locals because they are also the keys: the validators and
        // the GetValue calls below look results up by these same instances.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and analytics (default: the user's data folder).", HelpName = "DIR" };
        // A tuple has no built-in conversion from text, so ParseSize supplies the value and the
        // error message.
        var size = new Option<(int, int)?>("--size")
        {
            Description = "Window size in pixels, e.g. 540x960 (default: portrait, fitted to the screen).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)." };
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render, save a PNG of the window to FILE and exit.", HelpName = "FILE" };
        // The default of 30 is not set on the option, since it depends on --screenshot; it is
        // applied when the record is built.
        var frames = new Option<int?>("--frames") { Description = $"Frames to run before exiting (before the screenshot; default {DefaultScreenshotFrames} with --screenshot).", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "No window: run the game loop only, for --frames N or until the game quits." };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one.", HelpName = "NAME" };
        var fps = new Option<int?>("--fps") { Description = "Step the game by exactly 1/N s per frame, whatever the wall clock says (repeatable screenshots).", HelpName = "N" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random generator.", HelpName = "N" };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display; the game's target frame rate caps the loop." };
        var keepRunning = new Option<bool>("--keep-running-unfocused") { Description = "Keep playing while the window is not focused (also the setting RunInBackground = 1)." };
        var verify = new Option<bool>("--verify-levels") { Description = "Play every level headless (both picks at 30, 60, 144 and 300 fps, jittered frames, other seeds, each key nudged), print one row per level, exit 1 if any level misses a goal." };
        var levelsTable = new Option<bool>("--levels-table") { Description = "Print every level's one-line puzzle as a table of the whole game and exit." };
        var contactSheet = new Option<string?>("--contact-sheet")
        {
            Description = "Render every level at the pick and at its first death, eight levels to a picture, at 540x960 and 1280x720, into DIR (needs a display) and exit.",
            HelpName = "DIR",
        };
        // Each --click takes a single value, so two clicks need the option twice: --click
        // 270,800@30 --click 10,10@60.
        var click = new Option<string[]>("--click") { Description = "Click at window pixel X,Y (from the top left) on frame N; repeatable.", HelpName = "X,Y@N", AllowMultipleArgumentsPerToken = false };
        var crashTest = new Option<bool>("--crash-test") { Hidden = true };
        var writeIcons = new Option<string?>("--write-icons") { Hidden = true, HelpName = "DIR" };
        var autoplay = new Option<int?>("--autoplay")
        {
            Description = "Play N levels through the screens by the keyboard with random choices, checking every save against what the player earned (with --headless and --data-dir); exit 1 with one line on the first fault.",
            HelpName = "N",
        };
        var adFillRate = new Option<int?>("--ad-fill-rate")
        {
            Description = "Percent of ad loads that succeed in this run (default: the setting AdFillRate, else 100).",
            HelpName = "PERCENT",
        };
        var press = new Option<string[]>("--press") { Description = "Tap a key (Alpha1, Return, LeftArrow …) on frame N; repeatable.", HelpName = "KEY@N", AllowMultipleArgumentsPerToken = false };
        // Tokens holds the values of every repeat of the option, so each bad click gets an error
        // of its own. The test is the same TryParseClick that later fills the script, and the two
        // must stay in step: the later loop skips what it cannot parse without a word.
        click.Validators.Add(r =>
        {
            foreach (var t in r.Tokens)
                if (!ScriptedInput.TryParseClick(t.Value, out _, out _)) r.AddError($"--click expects X,Y@FRAME such as 270,800@30, not '{t.Value}'");
        });
        press.Validators.Add(r =>
        {
            foreach (var t in r.Tokens)
                if (!ScriptedInput.TryParseKey(t.Value, out _, out _)) r.AddError($"--press expects KEY@FRAME such as Alpha1@30, not '{t.Value}'");
        });

        // Both bounds are included: --fps 1 and --fps 10000 pass, while 0 and 10001 are refused.
        frames.Validators.Add(r => RequireRange(r, frames, 1, 1_000_000));
        fps.Validators.Add(r => RequireRange(r, fps, 1, 10_000));
        autoplay.Validators.Add(r => RequireRange(r, autoplay, 1, 1_000_000));
        adFillRate.Validators.Add(r => RequireRange(r, adFillRate, 0, 100));
        // Case does not matter, so shot.PNG passes and shot.jpg fails. A missing value reads as an
        // empty string, which does not end in .png either.
        screenshot.Validators.Add(r =>
        {
            var file = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot writes a PNG: the file name must end in .png, not '{file}'");
        });

        // An option declared above is recognised only if it is also listed here. RootCommand adds
        // --help and --version by itself.
        var root = new RootCommand("Grim Guess: guess who dies first.")
        {
            dataDir, size, fullscreen, mute, screenshot, frames, headless, scene, fps, seed, noVsync, keepRunning, click, press, verify, levelsTable, contactSheet,
            autoplay, adFillRate, crashTest, writeIcons,
        };
        // Swaps the action of the built-in version option, so that --version prints VersionLine to
        // the caller's writer instead of the library's own version text.
        foreach (var o in root.Options)
            if (o is VersionOption) o.Action = new PrintVersion(output);
        // Rules between options sit on the root command, where all the results can be seen
        // together. GetResult gives null for an option that was not on the command line, so these
        // checks ask whether an option is present, not what its value is.
        root.Validators.Add(r =>
        {
            if (r.GetResult(screenshot) != null && r.GetResult(headless) != null)
                r.AddError("--screenshot needs a window and cannot be combined with --headless.");
            if (r.GetResult(contactSheet) != null && r.GetResult(headless) != null)
                r.AddError("--contact-sheet needs a window and cannot be combined with --headless.");
            if (r.GetResult(autoplay) != null)
            {
                // A soak plays for real and saves as it goes: never on the player's own progress.
                if (r.GetResult(headless) == null) r.AddError("--autoplay runs with --headless");
                if (r.GetResult(dataDir) == null) r.AddError("--autoplay needs --data-dir DIR, a folder of its own (it plays and saves for real)");
                // One error per conflicting option. The array is of the base type Option because
                // the four have different value types.
                foreach (var other in new Option[] { scene, frames, click, press })
                    if (r.GetResult(other) != null) r.AddError($"--autoplay plays the game from its start by itself and cannot be combined with {other.Name}");
            }
        });
        // Parse does not run this action; it serves as the mark of an ordinary launch, compared by
        // reference below with the action the parser chose.
        root.SetAction(_ => 0);

        var result = root.Parse(args);
        // This must come before any GetValue, which throws for an option whose value failed to
        // parse.
        if (result.Errors.Count > 0)
        {
            var parts = new List<string>(result.Errors.Count);
            // The final full stop goes so that the messages join into one sentence. With
            // --autoplay 5 alone, the line reads: GrimGuess.Desktop: --autoplay runs with
            // --headless; --autoplay needs --data-dir DIR, a folder of its own (it plays and saves
            // for real). See --help.
            foreach (var e in result.Errors) parts.Add(e.Message.TrimEnd('.'));
            error.WriteLine($"GrimGuess.Desktop: {string.Join("; ", parts)}. See --help.");
            exitCode = ExitUsage;
            return null;
        }
        if (result.Action != null && !ReferenceEquals(result.Action, root.Action))
        {
            // --help or --version.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        exitCode = 0;
        // Read ahead of the record because the default for frames depends on it.
        var shot = result.GetValue(screenshot);
        var script = new ScriptedInput();
        foreach (var c in result.GetValue(click) ?? [])
            if (ScriptedInput.TryParseClick(c, out var f, out var p)) script.AddClick(f, p);
        foreach (var k in result.GetValue(press) ?? [])
            if (ScriptedInput.TryParseKey(k, out var f, out var key)) script.AddKey(f, key);
        // Switches that were not given come out false and the nullable values null, so an
        // --ad-fill-rate of 0 can be told from none at all.
        return new LaunchOptions
        {
            dataDir = result.GetValue(dataDir),
            size = result.GetValue(size),
            fullscreen = result.GetValue(fullscreen),
            mute = result.GetValue(mute),
            screenshot = shot,
            frames = result.GetValue(frames) ?? (shot != null ? DefaultScreenshotFrames : null),
            headless = result.GetValue(headless),
            scene = result.GetValue(scene),
            fps = result.GetValue(fps),
            seed = result.GetValue(seed),
            noVsync = result.GetValue(noVsync),
            keepRunningUnfocused = result.GetValue(keepRunning),
            script = script,
            verifyLevels = result.GetValue(verify),
            levelsTable = result.GetValue(levelsTable),
            contactSheet = result.GetValue(contactSheet),
            crashTest = result.GetValue(crashTest),
            writeIcons = result.GetValue(writeIcons),
            autoplay = result.GetValue(autoplay),
            adFillRate = result.GetValue(adFillRate),
        };
    }

    /// <summary>The line --version prints: the game's name and release version.</summary>
    public static string VersionLine => $"{GameSetup.Title} {GameInfo.Version}";

    /// <summary>
    /// Writes to the writer it was constructed with, not to the one in the invocation
    /// configuration; Parse passes the same writer to both.
    /// </summary>
    private sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(VersionLine);
            return 0;
        }
    }

    /// <summary>
    /// AddError makes the whole parse fail, so the null returned here never reaches
    /// LaunchOptions.size.
    /// </summary>
    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TryParseSize(text, out var w, out var h)) return (w, h);
        r.AddError($"--size expects WIDTHxHEIGHT between 64 and 16384 pixels, such as 540x960, not '{text}'");
        return null;
    }

    /// <summary>
    /// Accepts two plain decimal numbers around one x or X: 540x960 and 540X960 pass, while
    /// 540x960x2, +540x960 and "540 x 960" fail, as NumberStyles.None allows neither signs nor
    /// spaces. The out values mean something only when the result is true: 540x10 returns false yet
    /// leaves 540 and 10 in them.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    /// <summary>
    /// Adds an error when the option's number lies outside min to max, both included. For --fps 0
    /// the message is: --fps must be between 1 and 10000, not 0.
    /// </summary>
    private static void RequireRange(OptionResult r, Option<int?> option, int min, int max)
    {
        // With no value there is no number to check, and a missing value is the parser's to
        // report.
        if (r.Tokens.Count == 0) return;
        int? v;
        // Reading the value runs the conversion, which throws when the text is not an int; caught
        // here, it cannot escape from the parse.
        try { v = r.GetValueOrDefault<int?>(); }
        catch (InvalidOperationException) { return; }   // not a number: the parser reports that itself
        if (v is { } n && (n < min || n > max))
            r.AddError($"{option.Name} must be between {min} and {max}, not {n}");
    }
}
