using System.Collections.Concurrent;
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Content;

/// <summary>Every level plays out by the simulation to its own answer and meets the level check's goals in
/// every run: both picks at every frame rate, jittered frames, other seeds, each key nudged both ways.</summary>
public class LevelTests
{
    public static TheoryData<int> Numbers
    {
        get { var d = new TheoryData<int>(); foreach (var l in Levels.All) d.Add(l.number); return d; }
    }

    /// <summary>Each level is played once in all its variations, however many goals below look at it.</summary>
    private static readonly ConcurrentDictionary<int, Lazy<LevelVerifier.Report>> reports = new();

    private static LevelVerifier.Report Report(int number)
        => reports.GetOrAdd(number, n => new Lazy<LevelVerifier.Report>(() => LevelVerifier.Verify(Levels.Find(n)!))).Value;

    /// <summary>Passes when the level meets the goal in every run; otherwise shows the goal's finding and every run.</summary>
    private static void Meets(int number, string goal)
    {
        var r = Report(number);
        var miss = r.failures.FirstOrDefault(f => f.StartsWith(goal + ":", StringComparison.Ordinal));
        if (miss == null) return;
        var rows = string.Join("\n", r.runs.Select(x =>
            $"  {x.variant.name}: first {x.firstDead} at {x.firstAt:0.00} (scale {x.firstTimeScale}), second {x.secondDead} at {x.secondAt:0.00}, "
            + $"slow {x.slowAt:0.00}, end {x.endAt:0.00}, pick-verdict {x.pickToVerdict:0.00} s, verdict {x.verdict} {x.problem} {x.deathView} {x.error}"));
        Assert.Fail($"level {number} (answer {r.def.answer}) misses {miss}\n{rows}");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_first_death_is_the_answer_in_every_run_both_picks_every_frame_rate_jittered_frames_seeds_and_nudges(int number)
    {
        Meets(number, "plays");
        Meets(number, "answer");
        Meets(number, "same course");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_other_dies_or_the_verdict_comes_at_least_0_3_s_after_the_first_death(int number) => Meets(number, "margin");

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_verdict_comes_at_most_12_real_seconds_after_the_pick(int number) => Meets(number, "pick to verdict");

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_first_death_happens_in_slow_motion_that_came_on_shortly_before(int number) => Meets(number, "slow motion");

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_death_view_watches_the_body_that_falls_first(int number) => Meets(number, "death view");

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_level_plays_without_errors_in_the_log(int number) => Meets(number, "errors");

    [Fact]
    public void The_game_has_all_its_levels_numbered_from_one_without_gaps_and_each_has_an_answer()
    {
        Assert.Equal(Constant.MAX_LEVEL, Levels.All.Length);
        for (int i = 0; i < Levels.All.Length; i++)
        {
            Assert.Equal(i + 1, Levels.All[i].number);
            Assert.Contains(Levels.All[i].answer, new[] { 1, 2 });
            Assert.Equal("Scene" + (i + 1), Levels.All[i].sceneName);
        }
    }

    /// <summary>Over the game the answer is Blue about as often as Red, so guessing one side all the way
    /// through never pays.</summary>
    [Fact]
    public void Blue_and_Red_each_die_first_in_17_to_22_levels()
    {
        int blue = Levels.All.Count(l => l.answer == 1);
        Assert.InRange(blue, 17, 22);
        Assert.InRange(Levels.All.Length - blue, 17, 22);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_level_has_a_one_line_summary_and_its_file_opens_with_it(int number)
    {
        var def = Levels.Find(number)!;
        Assert.False(string.IsNullOrWhiteSpace(def.summary), $"level {number} has no summary");
        Assert.DoesNotContain('\n', def.summary);
        var file = LevelFile(def);
        Assert.True(file != null, $"no file {def.GetType().Name}.cs under src/Game/content/levels");
        var first = File.ReadLines(file!).First().TrimEnd();
        Assert.Equal("// " + def.summary, first);
    }

    /// <summary>The source file named after the level's class, found from the test's own folder upwards.</summary>
    private static string? LevelFile(LevelDefinition def)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var levels = Path.Combine(dir.FullName, "src", "Game", "content", "levels");
            if (!File.Exists(Path.Combine(dir.FullName, "GrimGuess.sln")) || !Directory.Exists(levels)) continue;
            return Directory.EnumerateFiles(levels, def.GetType().Name + ".cs", SearchOption.AllDirectories).FirstOrDefault();
        }
        return null;
    }
}
