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

    // While the levels are built on separate branches some numbers are still missing here: the check is
    // for unique numbers in increasing order within 1..39. The contiguous check returns once all levels
    // have landed.
    [Fact]
    public void Levels_are_numbered_in_increasing_order_within_the_game_and_each_has_an_answer()
    {
        for (int i = 0; i < Levels.All.Length; i++)
        {
            var l = Levels.All[i];
            Assert.InRange(l.number, 1, Constant.MAX_LEVEL);
            if (i > 0) Assert.True(l.number > Levels.All[i - 1].number, $"level {l.number} comes after {Levels.All[i - 1].number}");
            Assert.Contains(l.answer, new[] { 1, 2 });
            Assert.Equal("Scene" + l.number, l.sceneName);
        }
    }
}
