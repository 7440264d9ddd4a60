using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

/// <summary>The level check on small levels made to miss one goal each: it must name that goal, and pass a
/// sound level.</summary>
public class LevelVerifierTests
{
    /// <summary>What a case changes in the duel below.</summary>
    private sealed record Duel(int answer = 2, float blueDelay = 0.5f, float redDelay = 0.5f, bool redAims = false,
        float action = 2.5f, float slow = 0.4f, bool watchBlue = false, bool faulty = false, float cueGap = 0f);

    /// <summary>Blue's pistol against Red's at 4 m; Red looks away unless he aims, so Blue's shot decides.
    /// With a cue gap it is a prop level instead, where two cues end Red at 0.5 s and Blue that much later.</summary>
    private static LevelVerifier.Report Check(Duel d)
    {
        var level = new TestLevel(5, d.answer) { action = d.action, slow = d.slow, prop = d.cueGap > 0f };
        level.content = ctx =>
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f, s => s.delayAction = d.blueDelay);
            LevelKit.Red(ctx, TypeWeapon.Pistol, 2f, s => { s.delayAction = d.redDelay; if (!d.redAims) s.yaw = 90f; });
            if (d.cueGap > 0f)
            {
                LevelKit.OnAction(ctx, "Red's end", 0.5f).then = () => ctx.red!.Die(Vector3.UnitX);
                LevelKit.OnAction(ctx, "Blue's end", 0.5f + d.cueGap).then = () => ctx.blue!.Die(-Vector3.UnitX);
            }
            if (d.watchBlue) ctx.deathTarget = ctx.blue!.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.transform;
            if (d.faulty) ctx.root.gameObject.AddComponent<Faulty>();
        };
        return LevelVerifier.Verify(level);
    }

    private sealed class Faulty : Behaviour
    {
        private bool thrown;
        protected override void Update()
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("a broken prop");
        }
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { "sound", [] },
        { "wrong answer", ["answer", "death view"] },
        { "shots 0.1 s apart", ["margin"] },
        { "deaths 0.02 s apart", ["answer", "margin", "death view"] },   // a flipped outcome also leaves the camera on the wrong body
        { "slow motion after the death", ["slow motion"] },
        { "slow motion 2 s early", ["slow motion"] },
        { "slow motion over before the death", ["slow motion"] },
        { "long wait for the verdict", ["pick to verdict"] },
        { "death view on the survivor", ["death view"] },
        { "a prop that throws", ["errors"] },
    };

    private static Duel Case(string name) => name switch
    {
        "sound" => new Duel(),
        "wrong answer" => new Duel(answer: 1),   // which also points the death view at Blue
        "shots 0.1 s apart" => new Duel(redDelay: 0.6f, redAims: true),
        "deaths 0.02 s apart" => new Duel(cueGap: 0.02f),
        "slow motion after the death" => new Duel(slow: 1.2f),
        "slow motion 2 s early" => new Duel(blueDelay: 2.3f, action: 3f),
        "slow motion over before the death" => new Duel(blueDelay: 2.3f, action: 1.5f),
        "long wait for the verdict" => new Duel(action: 9f),
        "death view on the survivor" => new Duel(watchBlue: true),
        _ => new Duel(faulty: true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_names_exactly_the_goals_a_level_misses(string name, string[] goals)
    {
        var report = Check(Case(name));
        var missed = report.failures.Select(f => f[..f.IndexOf(':')]).ToArray();
        Assert.True(goals.SequenceEqual(missed), $"{name}: expected [{string.Join(", ", goals)}], got:\n{string.Join("\n", report.failures)}");
    }

    [Fact]
    public void A_nudge_that_flips_the_outcome_fails_the_answer_and_names_the_nudge()
    {
        // Blue's end comes 0.02 s after Red's: every run without a nudge holds, but either cue moved by
        // 0.03 s towards the other turns the order round.
        var report = Check(Case("deaths 0.02 s apart"));
        Assert.Equal(2, report.reference.firstDead);
        var answer = report.failures.Single(f => f.StartsWith("answer:"));
        Assert.Contains("end +0.03 s", answer);
        Assert.Contains("2 of", answer);
        Assert.All(report.runs.Where(r => r.variant.nudge == null), r => Assert.Equal(2, r.firstDead));
    }

    [Fact]
    public void Every_level_is_played_at_every_frame_rate_with_both_picks_jittered_seeded_and_with_each_key_nudged_both_ways()
    {
        var report = Check(Case("sound"));
        var runs = report.runs.Select(r => r.variant).ToList();
        foreach (var fps in LevelVerifier.FrameRates)
            foreach (var pick in new[] { 1, 2 })
                Assert.Contains(runs, v => v.fps == fps && v.pick == pick && v.nudge == null && v.seed == LevelVerifier.Reference.seed);
        Assert.Equal(LevelVerifier.JitterRuns, runs.Count(v => v.fps == 0));
        Assert.Equal(LevelVerifier.Seeds.Length, runs.Count(v => v.seed != LevelVerifier.Reference.seed));
        // Keys: Blue, Blue delay, Red, Red delay — each nudged up and down, by 2 cm or by 0.03 s.
        Assert.Equal(["Blue", "Blue delay", "Red", "Red delay"], report.keys);
        var nudges = runs.Where(v => v.nudge != null).Select(v => v.nudge!.Value).ToList();
        Assert.Equal(8, nudges.Count);
        foreach (var k in new[] { 0, 2 }) Assert.Equal([0.02f, -0.02f], nudges.Where(n => n.key == k).Select(n => n.amount));
        foreach (var k in new[] { 1, 3 }) Assert.Equal([0.03f, -0.03f], nudges.Where(n => n.key == k).Select(n => n.amount));
    }

    [Fact]
    public void Runs_on_many_threads_give_the_same_results_as_on_one()
    {
        var level = new TestLevel(5, 2) { action = 2.5f, slow = 0.4f, content = ctx =>
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f);
            LevelKit.Red(ctx, TypeWeapon.Bow, 2f, s => s.delayAction = 0.9f);
        } };
        var one = LevelVerifier.Verify(level, threads: 1);
        var many = LevelVerifier.Verify(level, threads: 8);
        Assert.Equal(one.runs.Select(Outcome), many.runs.Select(Outcome));
    }

    private static string Outcome(LevelVerifier.Run r) => $"{r.variant.name}: {r.firstDead} {r.firstAt:0.0000} {r.secondDead} {r.secondAt:0.0000} {r.slowAt:0.0000} {r.pickToVerdict:0.0000}";
}
