using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Content;

/// <summary>Every level plays out by the simulation to its own answer: with either pick and at every frame
/// rate the character that really dies first is the one the level says, and the verdict arrives.</summary>
public class LevelTests
{
    public static TheoryData<int> Numbers
    {
        get { var d = new TheoryData<int>(); foreach (var l in Levels.All) d.Add(l.number); return d; }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_first_death_is_the_answer_with_both_picks_at_30_60_144_and_300_fps(int number)
    {
        var def = Levels.Find(number)!;
        var report = LevelVerifier.Verify(def);
        var rows = string.Join("\n", report.runs.Select(r =>
            $"pick {r.pick} @ {r.fps} fps: first {r.firstDead} at {r.firstAt:0.00}, second {r.secondDead} at {r.secondAt:0.00}, verdict {r.verdict} {r.problem}"));
        Assert.True(report.right, $"level {number} (answer {def.answer}):\n{rows}");
        Assert.True(report.agreed, $"level {number} plays differently across runs:\n{rows}");
    }

    [Fact]
    public void Levels_are_numbered_from_one_without_gaps_and_each_has_an_answer()
    {
        for (int i = 0; i < Levels.All.Length; i++)
        {
            Assert.Equal(i + 1, Levels.All[i].number);
            Assert.Contains(Levels.All[i].answer, new[] { 1, 2 });
            Assert.Equal("Scene" + (i + 1), Levels.All[i].sceneName);
        }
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
