using GrimGuess.Game;

namespace GrimGuess.Game.Tests.App;

/// <summary>
/// The autoplay on the real game in this process (the real levels, house ads, the data folder of its own):
/// every kind of fault it is there to catch ends the run with one line that says what was wrong. (The run
/// that passes is played through the built game, in the desktop tests.)
/// </summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));
    private readonly Runtime rt;
    private readonly Log.Capture log;

    public AutoplayTests()
    {
        log = Log.StartCapture();
        Log.toConsole = false;
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        rt = new Runtime(seed: 5);
        Prefs.Use(new SettingsStore(Path.Combine(folder, "settings.json")));
        Screen.SetSize(1080, 1920);
        Application.urlOpener = null;
        GameSetup.RegisterScenes();
    }

    public void Dispose()
    {
        GameSettings.adFillRateOverride = null;
        Prefs.Flush();
        rt.Dispose();
        DataFolder.Override(null);
        log.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static Dictionary<int, int> Answers() => Levels.All.ToDictionary(l => l.number, l => l.answer);

    private static bool InLevel => SceneManager.GetActiveScene().name.StartsWith("Scene", StringComparison.Ordinal);

    /// <summary>Throws in its first frame: a fault in a scene's component.</summary>
    private sealed class Broken : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("a broken prop");
    }

    /// <summary>A fault put into the game at the right moment, and the words the run's one line must hold.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "money miscounted", "\"Money\" is " },
        { "an owned item lost", "\"ListSkins\" item 0" },
        { "a save that cannot reach the disk", "the saves did not reach the disk" },
        { "an error in a frame", "an error in a frame of scene 'Scene" },
        { "the level never ends", "stalled: 60 s of game time waiting for the verdict of Scene" },
        { "ad loads that are not retried", "ad stopped loading: after 1 failed load" },
        { "a level whose answer is not who dies first", "died first in Scene1; its answer is" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_ends_the_run_with_one_line_saying_what(string fault, string expected)
    {
        var answers = Answers();
        var options = new AutoplayOptions { levels = 4, seed = 2, answers = answers, rightPicks = 1.0 };
        bool done = false;
        Action? hook = null;
        switch (fault)
        {
            case "money miscounted":
                // The game's own count goes wrong once a level is on screen; the next save shows it.
                hook = () => { if (!done && InLevel && GameManager.Instance is { } gm) { gm.currentMoney += 1; done = true; } };
                break;
            case "an owned item lost":
                hook = () =>
                {
                    if (done || !InLevel || GameManager.Instance is not { } gm) return;
                    gm.listSkin.data[0].unlocked = false;
                    gm.SaveSkins();
                    done = true;
                };
                break;
            case "a save that cannot reach the disk":
                // A folder in the way of the temp file: every write fails from the first level on.
                hook = () => { if (!done && InLevel) { Directory.CreateDirectory(Prefs.Current.TempPath); done = true; } };
                break;
            case "an error in a frame":
                hook = () => { if (!done && InLevel) { new GameObject("Broken").AddComponent<Broken>(); done = true; } };
                break;
            case "the level never ends":
                hook = () => { if (InLevel && UIManager.Instance is { numDieFirst: not 0 }) Time.timeScale = 0f; };
                break;
            case "ad loads that are not retried":
                GameSettings.adFillRateOverride = 0;
                hook = () => AdManager.Instance?.CancelInvoke();
                break;
            case "a level whose answer is not who dies first":
                answers[1] = 3 - answers[1];
                break;
        }

        using var autoplay = new Autoplay(options);
        var failure = Assert.Throws<AutoplayFailure>(() => autoplay.Play(GameSetup.FirstScene, 1 / 60f, hook));

        Assert.True(failure.Message.Contains(expected, StringComparison.Ordinal), failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
        Assert.False(autoplay.finished);
    }
}
