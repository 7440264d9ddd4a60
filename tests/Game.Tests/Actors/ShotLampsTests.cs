using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>The lamps that count a gallery shooter's shots left.</summary>
public class ShotLampsTests
{
    private static ShotLamps Board(int lamps, out Material lit, out Material spent)
    {
        var go = new GameObject("Board");
        var board = go.AddComponent<ShotLamps>();
        board.lit = lit = new Material("Lit");
        board.spent = spent = new Material("Spent");
        for (int i = 0; i < lamps; i++) board.lamps.Add(MeshRenderer.Create("Lamp", MeshFactory.Sphere(0.1f, 6, 4), lit, go.transform, Vector3.Zero));
        return board;
    }

    [Theory]
    [InlineData(3, 3, 1, 2)]   // one shot of three: the last lamp goes out
    [InlineData(3, 2, 2, 0)]   // two lit, two shots: all out
    [InlineData(3, 1, 3, 0)]   // more shots than lamps lit: nothing below zero
    [InlineData(3, 0, 1, 0)]   // an empty board stays empty
    public void Each_shot_puts_out_the_last_lamp_still_lit(int lamps, int shown, int shots, int left)
    {
        using var rt = new Runtime(seed: 1);
        var board = Board(lamps, out var lit, out var spent);
        board.Show(shown);
        for (int i = 0; i < shots; i++) board.Spend();
        Assert.Equal(left, board.left);
        for (int i = 0; i < lamps; i++)
            Assert.Same(i < left ? lit : spent, board.lamps[i].sharedMaterial);
    }
}
