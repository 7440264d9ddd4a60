using GrimGuess.Game;

namespace GrimGuess.Desktop.Tests;

/// <summary>The level tools of the command line, run as the built game.</summary>
public class LevelToolsTests
{
    [Fact]
    public void The_levels_table_gives_every_level_its_puzzle_and_sums_up_the_answers()
    {
        using var tmp = new TempDir();
        var r = GameProcess.Run(["--levels-table", "--data-dir", tmp.File("data")], timeoutSeconds: 60);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stdout}\n{r.stderr}");
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        foreach (var level in Levels.All)
        {
            var row = lines.SingleOrDefault(l => l.EndsWith(level.summary, StringComparison.Ordinal));
            Assert.True(row != null, $"no row for level {level.number}:\n{r.stdout}");
            Assert.StartsWith(level.number.ToString().PadLeft(3), row);
            Assert.Contains(level.answer == 1 ? " Blue " : " Red ", row);
        }
        int blue = Levels.All.Count(l => l.answer == 1);
        Assert.Contains($"{Levels.All.Length} levels; answers Blue {blue}, Red {Levels.All.Length - blue};", r.stdout);
    }
}
