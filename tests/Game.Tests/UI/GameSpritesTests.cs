using GrimGuess.Game;

namespace GrimGuess.Game.Tests.UI;

public class GameSpritesTests
{
    /// <summary>A pixel at a point of the unit square (-1..1, y up) of a 256 px picture.</summary>
    private static Color At(Sprite s, float x, float y)
    {
        var t = s.texture!;
        return t.GetPixel((int)((x + 1f) * 0.5f * t.width), (int)((1f - y) * 0.5f * t.height));   // rows from the top
    }

    /// <summary>The economy's pictures carry their own colours (the coin gold, the chest wood under a gold
    /// lock) and the gem grey facets, so a tint shades it; all of them stand on a clear background.</summary>
    [Fact]
    public void The_coin_chest_and_gem_keep_their_own_colours_on_a_clear_ground()
    {
        var coin = At(GameSprites.Coin, 0.3f, -0.3f);
        Assert.True(coin.r > 0.9f && coin.g > 0.6f && coin.b < 0.4f, $"coin face {coin}");
        var wood = At(GameSprites.Chest, -0.3f, -0.5f);
        Assert.True(wood.r > wood.g && wood.g > wood.b && wood.r < 0.85f, $"chest wood {wood}");
        var lockPlate = At(GameSprites.Chest, 0.08f, -0.2f);
        Assert.True(lockPlate.r > 0.95f && lockPlate.b < 0.3f, $"chest lock {lockPlate}");
        foreach (var (x, y) in new[] { (0f, 0.5f), (-0.4f, 0f), (0.4f, 0f) })
        {
            var facet = At(GameSprites.Gem, x, y);
            Assert.True(MathF.Abs(facet.r - facet.g) < 0.01f && MathF.Abs(facet.g - facet.b) < 0.01f && facet.a > 0.99f, $"gem facet at {x},{y}: {facet}");
        }
        foreach (var s in new[] { GameSprites.Coin, GameSprites.Chest, GameSprites.Gem })
            Assert.Equal(0f, At(s, -0.99f, 0.99f).a);
    }
}
