using System.Globalization;
using System.Text;

namespace GrimGuess.Game;

/// <summary>
/// Plays levels headless, as a player would (wait for the pick bar, pick, let the scene play out), and
/// judges each level by what really happens. A level passes when every run of it — both picks at 30, 60,
/// 144 and 300 fps, frames of random length, other random seeds, and each key nudged both ways (a place
/// by 2 cm along its line of action, a timing by 0.03 s) — shows:
/// <list type="bullet">
/// <item>the answer dying first, and the verdict; without a nudge (frame rates, jittered frames, seeds)
/// also the same course as the reference (who dies second, or that nobody does) — a nudge may change what
/// follows the decisive moment, which <see cref="Report.notes"/> tells;</item>
/// <item>at least 0.3 s of game time between the first death and the second (or the verdict when the
/// other survives);</item>
/// <item>at most 12 real seconds from the pick to the verdict;</item>
/// <item>slow motion on the decisive moment: the first death happens in slow motion, which came on at
/// most 1.5 s of game time before it (so the slow stretch leads into the death instead of idling);</item>
/// <item>the death view on the body that falls first (the director watches the first dead's ragdoll);</item>
/// <item>no errors in the log.</item>
/// </list>
/// Runs are independent games, each with its own runtime on its own thread, spread over all cores.
/// </summary>
public static class LevelVerifier
{
    public static readonly int[] FrameRates = [30, 60, 144, 300];
    public const float NudgeDistance = 0.02f;
    public const float NudgeDelay = 0.03f;
    public const float MinMargin = 0.3f;
    public const float MaxPickToVerdict = 12f;
    public const float MaxSlowMotionLead = 1.5f;
    /// <summary>Frames of random length between these (seconds) in the jittered runs.</summary>
    public const float JitterShortest = 1f / 300f, JitterLongest = 1f / 30f;
    public const int JitterRuns = 4;
    public static readonly int[] Seeds = [1, 2, 3];
    private const int ReferenceSeed = 7;

    /// <summary>How one run differs from the reference play (60 fps, pick 1, seed 7, nothing nudged).
    /// <paramref name="fps"/> 0 means jittered frames drawn from <paramref name="frameSeed"/>.</summary>
    public sealed record Variant(string name, int pick, int fps, int frameSeed, int seed, LevelNudge? nudge);

    public static readonly Variant Reference = new("60 fps, pick 1", 1, 60, 0, ReferenceSeed, null);

    /// <summary>One play of one level. Times of deaths, slow motion and the verdict are game seconds from
    /// the start of the action; <see cref="pickToVerdict"/> is real seconds.</summary>
    public sealed record Run(Variant variant, int firstDead, float firstAt, float firstTimeScale, int secondDead, float secondAt,
        float slowAt, float endAt, float pickToVerdict, string? deathView, bool verdict, string? problem, string? error)
    {
        /// <summary>Game time from the first death to the second, or to the verdict when the other survives.</summary>
        public float margin => firstDead == 0 ? 0f : (secondDead != 0 ? secondAt : endAt) - firstAt;

        /// <summary>Why slow motion misses the decisive moment, or null when it falls on it.</summary>
        public string? slowMotionMiss =>
            firstDead == 0 ? "nobody dies"
            : slowAt < 0f || slowAt > firstAt + 1e-4f ? $"not on yet at the first death ({At(firstAt)}; it comes {(slowAt < 0f ? "never" : "at " + At(slowAt))})"
            : firstTimeScale >= 1f ? $"over before the first death ({At(firstAt)})"
            : firstAt - slowAt > MaxSlowMotionLead ? $"on {Seconds(firstAt - slowAt)} before the first death (at most {Seconds(MaxSlowMotionLead)})"
            : null;
    }

    /// <summary>All runs of one level, judged.</summary>
    public sealed record Report(LevelDefinition def, IReadOnlyList<string> keys, IReadOnlyList<Run> runs)
    {
        public Run reference => runs[0];
        public float margin => runs.Min(r => r.margin);
        public float pickToVerdict => runs.Max(r => r.pickToVerdict);
        public IReadOnlyList<string> failures => failuresCache ??= Judge(this);
        public bool right => failures.Count == 0;
        /// <summary>What varies without missing a goal (a nudge that changes the second death).</summary>
        public IReadOnlyList<string> notes => notesCache ??= Notes(this);
        private IReadOnlyList<string>? failuresCache, notesCache;
    }

    // ---- checking ------------------------------------------------------------------------------------

    /// <summary>Every run of one level.</summary>
    public static Report Verify(LevelDefinition def, int? threads = null) => VerifyAll([def], threads)[0];

    /// <summary>Every run of every level, spread over <paramref name="threads"/> worker threads (all cores by
    /// default). <paramref name="progress"/> hears (runs done, runs in all) from the workers.</summary>
    public static IReadOnlyList<Report> VerifyAll(IReadOnlyList<LevelDefinition> defs, int? threads = null, Action<int, int>? progress = null)
    {
        int workers = Math.Max(1, threads ?? Environment.ProcessorCount);
        bool console = Log.toConsole;
        Log.toConsole = false;
        try
        {
            // First each level's reference run, which also reads the level's keys; then all the others.
            var keys = new List<(string name, bool timing)>[defs.Count];
            var reference = new Run[defs.Count];
            RunAll(defs.Count, workers, i =>
            {
                var found = new List<(string, bool)>();
                reference[i] = Play(defs[i], Reference, ctx => { foreach (var k in ctx.keys) found.Add((k.name, k.isTiming)); });
                keys[i] = found;
            });

            var jobs = new List<(int level, int slot, Variant v)>();
            for (int i = 0; i < defs.Count; i++)
            {
                int slot = 1;
                foreach (var v in Variants(keys[i])) jobs.Add((i, slot++, v));
            }
            // The costliest first (most frames), so that no long run is left for the end.
            jobs.Sort((a, b) => Cost(b.v).CompareTo(Cost(a.v)));
            var results = new Run[defs.Count][];
            for (int i = 0; i < defs.Count; i++)
            {
                results[i] = new Run[1 + jobs.Count(j => j.level == i)];
                results[i][0] = reference[i];
            }
            int done = defs.Count, all = defs.Count + jobs.Count;
            progress?.Invoke(done, all);
            RunAll(jobs.Count, workers, n =>
            {
                var (level, slot, v) = jobs[n];
                results[level][slot] = Play(defs[level], v);
                progress?.Invoke(Interlocked.Increment(ref done), all);
            });

            var reports = new Report[defs.Count];
            for (int i = 0; i < defs.Count; i++) reports[i] = new Report(defs[i], keys[i].Select(k => k.name).ToArray(), results[i]);
            return reports;
        }
        finally { Log.toConsole = console; }
    }

    /// <summary>The variations of a level besides the reference: both picks at every frame rate, jittered
    /// frames, other seeds, and each key nudged both ways.</summary>
    public static IEnumerable<Variant> Variants(IReadOnlyList<(string name, bool timing)> keys)
    {
        foreach (var fps in FrameRates)
            foreach (var pick in new[] { 1, 2 })
                if (fps != Reference.fps || pick != Reference.pick)
                    yield return new Variant($"{fps} fps, pick {pick}", pick, fps, 0, ReferenceSeed, null);
        for (int i = 1; i <= JitterRuns; i++)
            yield return new Variant($"jittered frames #{i}, pick {1 + i % 2}", 1 + i % 2, 0, i, ReferenceSeed, null);
        foreach (var s in Seeds)
            yield return new Variant($"seed {s}, pick {1 + s % 2}", 1 + s % 2, 60, 0, s, null);
        for (int k = 0; k < keys.Count; k++)
        {
            var (name, timing) = keys[k];
            float step = timing ? NudgeDelay : NudgeDistance;
            foreach (int sign in new[] { 1, -1 })
            {
                string what = timing ? $"{(sign > 0 ? "+" : "-")}{step.ToString("0.00", CultureInfo.InvariantCulture)} s"
                    : $"{(sign > 0 ? "+" : "-")}{(step * 100f).ToString("0", CultureInfo.InvariantCulture)} cm";
                int pick = sign > 0 ? 1 : 2;
                yield return new Variant($"{name} {what}, pick {pick}", pick, 60, 0, ReferenceSeed, new LevelNudge(k, sign * step));
            }
        }
    }

    private static float Cost(Variant v) => v.fps > 0 ? v.fps : 2f / (JitterShortest + JitterLongest);

    /// <summary>Runs <paramref name="count"/> jobs on worker threads of their own (each run makes a runtime
    /// for its thread, so they never share one, whatever the calling thread has).</summary>
    private static void RunAll(int count, int workers, Action<int> job)
    {
        int next = -1;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(workers, count); w++)
        {
            var t = new Thread(() =>
            {
                for (int n = Interlocked.Increment(ref next); n < count; n = Interlocked.Increment(ref next)) job(n);
            }, 16 << 20) { IsBackground = true, Name = "Level check " + w };
            threads.Add(t);
            t.Start();
        }
        foreach (var t in threads) t.Join();
    }

    // ---- one play ------------------------------------------------------------------------------------

    /// <summary>Plays the level once, in a runtime of its own on this thread. <paramref name="built"/> sees
    /// the level's context once it is built.</summary>
    public static Run Play(LevelDefinition def, Variant v, Action<LevelContext>? built = null, float limitSeconds = 40f)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grimguess-verify", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var log = Log.StartCapture();
        Run Failed(string problem) => new(v, 0, 0f, 1f, 0, 0f, -1f, 0f, 0f, null, false, problem, FirstError(log));
        try
        {
            using var rt = new Runtime(seed: v.seed);
            var store = new SettingsStore(Path.Combine(folder, "settings.json"));
            Prefs.Use(store);
            GameServices.ForLevelCheck(def.number);
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def, v.nudge, built));
            SceneManager.LoadScene(def.sceneName);
            var frames = v.fps > 0 ? null : new Random(v.frameSeed);
            float Next() => frames == null ? 1f / v.fps : JitterShortest + (float)frames.NextDouble() * (JitterLongest - JitterShortest);
            rt.Step(Next());

            var ui = UIManager.Instance;
            var lm = LevelManager.Instance;
            if (ui == null || lm == null) return Failed("the level screen or controller is missing");

            float real = 0f;
            while (real < limitSeconds && !ui.CanPick) { float dt = Next(); rt.Step(dt); real += dt; }
            if (!ui.CanPick) return Failed("the pick bar never came");
            ui.OnPickDieFirst(v.pick);
            float pickAt = real;

            bool verdict = false;
            while (real < limitSeconds)
            {
                float dt = Next();
                rt.Step(dt);
                real += dt;
                if (ui.topMenu != null && !ui.topMenu.activeSelf) { verdict = true; break; }
            }
            float start = lm.actionStartTime;
            float Since(float t) => start >= 0f ? t - start : 0f;
            var d = lm.deaths;
            var first = d.Count > 0 ? d[0] : default;
            var second = d.Count > 1 ? d[1] : default;
            return new Run(v,
                d.Count > 0 ? PlayerOf(first.who) : 0, d.Count > 0 ? Since(first.time) : 0f, d.Count > 0 ? first.timeScale : 1f,
                d.Count > 1 ? PlayerOf(second.who) : 0, d.Count > 1 ? Since(second.time) : 0f,
                lm.slowMotionTime >= 0f ? Since(lm.slowMotionTime) : -1f, Since(Time.time), real - pickAt,
                d.Count > 0 ? DeathViewMiss(first.who) : null,
                verdict, verdict ? null : "no verdict", FirstError(log));
        }
        catch (Exception e)
        {
            return Failed($"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static string? FirstError(Log.Capture log)
        => log.Entries.FirstOrDefault(e => e.level == LogLevel.Error).line;

    /// <summary>Null when the director watches the ragdoll of <paramref name="dead"/> and has gone to its
    /// death view; otherwise what it does instead.</summary>
    private static string? DeathViewMiss(CharacterControl dead)
    {
        var cam = CameraManager.Instance;
        if (cam == null) return "no camera director";
        var body = dead.ragdoll != null ? dead.ragdoll.transform : null;
        var target = cam.target;
        if (target == null) return "the director watches nothing";
        bool onBody = body != null && (target == body || target.IsChildOf(body));
        if (!onBody)
        {
            var whose = target.GetComponentInParent<Ragdoll>();
            return $"the director watches '{target.name}'{(whose != null ? $" of {whose.tag}'s body" : "")}, not {dead.tag}'s body";
        }
        if (!cam.isFalling) return "the death view never started";
        return null;
    }

    private static int PlayerOf(CharacterControl c)
    {
        if (c.CompareTag("Blue") || LevelManager.Instance?.bluePlayer == c) return 1;
        if (c.CompareTag("Red") || LevelManager.Instance?.redPlayer == c) return 2;
        return 0;
    }

    // ---- judging -------------------------------------------------------------------------------------

    /// <summary>The goals a level misses, each with the first run that shows it.</summary>
    private static IReadOnlyList<string> Judge(Report r)
    {
        var fails = new List<string>();
        var runs = r.runs;
        void Goal(string goal, Func<Run, string?> miss)
        {
            var bad = runs.Select(x => (run: x, why: miss(x))).Where(x => x.why != null).ToList();
            if (bad.Count > 0) fails.Add($"{goal}: {bad[0].why} ({bad[0].run.variant.name}{(bad.Count > 1 ? $"; {bad.Count} of {runs.Count} runs" : "")})");
        }
        Goal("plays", x => x.problem);
        Goal("answer", x => x.problem == null && x.firstDead != r.def.answer ? $"{Who(x.firstDead)} dies first, the answer is {Who(r.def.answer)}" : null);
        Goal("same course", x => x.problem == null && x.variant.nudge == null ? OtherCourse(r, x) : null);
        Goal("margin", x => x.problem == null && x.firstDead != 0 && x.margin < MinMargin - 1e-4f ? $"{Seconds(x.margin)} after the first death (at least {Seconds(MinMargin)})" : null);
        Goal("pick to verdict", x => x.verdict && x.pickToVerdict > MaxPickToVerdict + 1e-4f ? $"{Seconds(x.pickToVerdict)} real (at most {Seconds(MaxPickToVerdict)})" : null);
        Goal("slow motion", x => x.problem == null ? x.slowMotionMiss : null);
        Goal("death view", x => x.problem == null ? x.deathView : null);
        Goal("errors", x => x.error);
        return fails;
    }

    private static string? OtherCourse(Report r, Run x)
    {
        var c = (r.reference.firstDead, r.reference.secondDead);
        return (x.firstDead, x.secondDead) != c ? $"{Who(x.firstDead)} then {Who(x.secondDead)}, not {Who(c.firstDead)} then {Who(c.secondDead)}" : null;
    }

    private static IReadOnlyList<string> Notes(Report r)
    {
        var varied = r.runs.Where(x => x.problem == null && x.variant.nudge != null && x.firstDead == r.def.answer && OtherCourse(r, x) != null).ToList();
        if (varied.Count == 0) return [];
        return [$"the second death varies under nudges: {OtherCourse(r, varied[0])} ({string.Join("; ", varied.Select(v => v.variant.name))})"];
    }

    private static string Who(int p) => p switch { 1 => "Blue", 2 => "Red", _ => "nobody" };
    private static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture) + " s";
    private static string At(float s) => "at " + Seconds(s);

    // ---- tables --------------------------------------------------------------------------------------

    /// <summary>One row per level (the reference run's deaths and how long before the first one slow motion
    /// came on, the worst margin and pick-to-verdict over all runs, the result with the goals missed), then
    /// the details of what failed and the notes.</summary>
    public static string Table(IEnumerable<Report> reports)
    {
        var list = reports.ToList();
        var sb = new StringBuilder();
        sb.AppendLine($"{"#",3}  {"level",-10} {"answer",-6}  {"first death",-16} {"second death",-16} {"slow-mo",8} {"margin",7} {"pick-verdict",12} {"runs",5}  result");
        foreach (var r in list)
        {
            var f = r.reference;
            string first = f.firstDead == 0 ? "nobody" : $"{Who(f.firstDead)} {At(f.firstAt)}";
            string second = f.firstDead == 0 ? "" : f.secondDead == 0 ? "survived" : $"{Who(f.secondDead)} {At(f.secondAt)}";
            string result = r.right ? "ok" : "FAIL " + string.Join(", ", r.failures.Select(x => x[..x.IndexOf(':')]));
            // How long before the reference's first death slow motion came on.
            string lead = f.firstDead != 0 && f.slowAt >= 0f ? Seconds(f.firstAt - f.slowAt) : "-";
            sb.AppendLine($"{r.def.number,3}  {r.def.displayName,-10} {Who(r.def.answer),-6}  {first,-16} {second,-16} {lead,8} {Seconds(r.margin),7} {Seconds(r.pickToVerdict),12} {r.runs.Count,5}  {result}");
        }
        if (list.Any(r => !r.right || r.notes.Count > 0))
        {
            sb.AppendLine();
            foreach (var r in list)
            {
                foreach (var why in r.failures) sb.AppendLine($"level {r.def.number}: {why}");
                foreach (var note in r.notes) sb.AppendLine($"level {r.def.number} (note): {note}");
            }
        }
        return sb.ToString();
    }

    /// <summary>The whole game at a glance: each level's number, stage, answer, make-up (animated rig, two
    /// characters or props alone), the weapons and the one-line puzzle; then how answers and stages add up.</summary>
    public static string SummaryTable(IEnumerable<LevelDefinition> levels)
    {
        var list = levels.ToList();
        var looks = new (string kind, string weapons)[list.Count];
        RunAll(list.Count, Environment.ProcessorCount, i => looks[i] = Describe(list[i]));
        var sb = new StringBuilder();
        sb.AppendLine($"{"#",3}  {"stage",-14} {"answer",-6}  {"kind",-10} {"weapons",-14} puzzle");
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            sb.AppendLine($"{l.number,3}  {l.theme?.ToString() ?? "own",-14} {Who(l.answer),-6}  {looks[i].kind,-10} {looks[i].weapons,-14} {l.summary}");
        }
        int blue = list.Count(l => l.answer == 1), red = list.Count(l => l.answer == 2);
        int themes = list.Select(l => l.theme).Distinct().Count();
        sb.AppendLine($"{list.Count} levels; answers Blue {blue}, Red {red}; {themes} stages; "
            + $"{looks.Count(x => x.kind == "rig")} rig levels, {looks.Count(x => x.kind == "props")} prop levels.");
        return sb.ToString();
    }

    /// <summary>Builds the level (without playing it) to read its make-up and its characters' weapons.</summary>
    private static (string kind, string weapons) Describe(LevelDefinition def)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grimguess-verify", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var rt = new Runtime(seed: ReferenceSeed);
            Prefs.Use(new SettingsStore(Path.Combine(folder, "settings.json")));
            GameServices.ForLevelCheck(def.number);
            LevelContext? ctx = null;
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def, null, c => ctx = c));
            SceneManager.LoadScene(def.sceneName);
            rt.Step(0f);
            if (ctx == null) return ("?", "?");
            string kind = ctx.rig != null ? "rig" : def.propLevel ? "props" : "characters";
            var people = ctx.root.GetComponentsInChildren<CharacterControl>();
            string Weapon(string tag) => people.FirstOrDefault(c => c.CompareTag(tag)) is { } c ? c.typeWeapon.ToString().ToLowerInvariant() : "-";
            return (kind, $"{Weapon("Blue")}/{Weapon("Red")}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
