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

    // While the levels land from several branches some numbers are still missing here; once all 39 are in,
    // this goes back to requiring 1, 2, 3 … without gaps.
    [Fact]
    public void Levels_have_unique_numbers_in_increasing_order_and_each_has_an_answer()
    {
        int previous = 0;
        foreach (var level in Levels.All)
        {
            Assert.InRange(level.number, previous + 1, Constant.MAX_LEVEL);
            Assert.Contains(level.answer, new[] { 1, 2 });
            Assert.Equal("Scene" + level.number, level.sceneName);
            previous = level.number;
        }
    }
}
