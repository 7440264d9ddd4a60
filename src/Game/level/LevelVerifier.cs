using System.Globalization;
using System.Text;

namespace GrimGuess.Game;

/// <summary>
/// Plays levels headless, as a player would (wait for the pick bar, pick, let the scene play out), and
/// records who really dies first and when. A level is right when, for both picks and at every frame
/// rate, the first death is its answer and the verdict arrives.
/// </summary>
public static class LevelVerifier
{
    public static readonly int[] FrameRates = [30, 60, 144, 300];

    /// <summary>One play of one level.</summary>
    public sealed record Run(int level, int pick, int fps, int firstDead, float firstAt, int secondDead, float secondAt, bool verdict, string? problem);

    /// <summary>All plays of one level, summed up.</summary>
    public sealed record Report(LevelDefinition def, IReadOnlyList<Run> runs)
    {
        public Run first => runs[0];
        public bool agreed => runs.All(r => r.firstDead == first.firstDead && r.secondDead == first.secondDead);
        public bool right => runs.All(r => r.firstDead == def.answer && r.verdict && r.problem == null);
    }

    public static Report Verify(LevelDefinition def, IEnumerable<int>? frameRates = null)
    {
        var runs = new List<Run>();
        foreach (var fps in frameRates ?? FrameRates)
            foreach (var pick in new[] { 1, 2 })
                runs.Add(Play(def, pick, fps));
        return new Report(def, runs);
    }

    /// <summary>Plays the level once in a runtime of its own on this thread.</summary>
    public static Run Play(LevelDefinition def, int pick, int fps, float limitSeconds = 40f)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grimguess-verify", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        bool console = Log.toConsole;
        Log.toConsole = false;
        try
        {
            using var rt = new Runtime(seed: 7);
            var store = new SettingsStore(Path.Combine(folder, "settings.json"));
            Prefs.Use(store);
            GameServices.ForLevelCheck(def.number);
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
            SceneManager.LoadScene(def.sceneName);
            float dt = 1f / fps;
            rt.Step(dt);

            var ui = UIManager.Instance;
            var lm = LevelManager.Instance;
            if (ui == null || lm == null) return new Run(def.number, pick, fps, 0, 0, 0, 0, false, "the level screen or controller is missing");

            int steps = (int)(limitSeconds * fps);
            int i = 0;
            for (; i < steps && !ui.CanPick; i++) rt.Step(dt);
            if (!ui.CanPick) return new Run(def.number, pick, fps, 0, 0, 0, 0, false, "the pick bar never came");
            ui.OnPickDieFirst(pick);

            bool verdict = false;
            for (; i < steps; i++)
            {
                rt.Step(dt);
                if (ui.topMenu != null && !ui.topMenu.activeSelf) { verdict = true; break; }
            }
            var deaths = new List<(int who, float at)>();
            foreach (var (who, time) in lm.deaths)
                deaths.Add((PlayerOf(who), lm.actionStartTime >= 0f ? time - lm.actionStartTime : 0f));
            var first = deaths.Count > 0 ? deaths[0] : (0, 0f);
            var second = deaths.Count > 1 ? deaths[1] : (0, 0f);
            return new Run(def.number, pick, fps, first.Item1, first.Item2, second.Item1, second.Item2, verdict, verdict ? null : "no verdict");
        }
        finally
        {
            Log.toConsole = console;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static int PlayerOf(CharacterControl c)
    {
        if (c.CompareTag("Blue") || LevelManager.Instance?.bluePlayer == c) return 1;
        if (c.CompareTag("Red") || LevelManager.Instance?.redPlayer == c) return 2;
        return 0;
    }

    private static string Who(int p) => p switch { 1 => "Blue", 2 => "Red", _ => "nobody" };

    /// <summary>The table the command line prints: one row per level.</summary>
    public static string Table(IEnumerable<Report> reports)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{"#",3}  {"level",-22} {"answer",-6}  {"first death",-16} {"second death",-16} {"runs agree",-10} result");
        foreach (var r in reports)
        {
            var f = r.first;
            string first = f.firstDead == 0 ? "nobody" : $"{Who(f.firstDead)} at {f.firstAt.ToString("0.00", CultureInfo.InvariantCulture)} s";
            string second = f.secondDead == 0 ? "survived" : $"{Who(f.secondDead)} at {f.secondAt.ToString("0.00", CultureInfo.InvariantCulture)} s";
            string result = r.right ? "ok" : "WRONG" + (r.runs.FirstOrDefault(x => x.problem != null)?.problem is { } p ? $" ({p})" : "");
            sb.AppendLine($"{r.def.number,3}  {r.def.displayName,-22} {Who(r.def.answer),-6}  {first,-16} {second,-16} {(r.agreed ? "yes" : "NO"),-10} {result}");
        }
        return sb.ToString();
    }
}
