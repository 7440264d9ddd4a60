using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using Xunit;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>The icon atlases' cells: as large as the largest icon can be drawn on the window's monitor.</summary>
public class IconAtlasTests
{
    [Theory]
    [InlineData(1280, 720, 128)]     // the prize drawn 97.5 px
    [InlineData(1920, 1080, 160)]    // 146.25 px
    [InlineData(540, 960, 160)]      // 130 px, by the height
    [InlineData(720, 1600, 192)]     // narrower than the design: by the width, 173.3 px
    [InlineData(1080, 1920, 256)]    // 260 px, no larger than the largest cell
    [InlineData(3840, 2160, 256)]
    [InlineData(180, 320, 64)]       // 43.3 px, no smaller than the smallest cell
    [InlineData(1, 1, 64)]
    public void A_cell_holds_the_largest_icon_drawn_at_that_size(int width, int height, int cell)
    {
        Assert.Equal(cell, ItemIcons.CellFor(width, height));
        float scale = MathF.Min(width / 1080f, height / 1920f);
        if (cell < ItemIcons.MaxCell) Assert.True(cell >= ItemIcons.LargestDrawn * scale, "the prize would be drawn larger than its cell");
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 160)]   // the window can grow to the monitor
    [InlineData(1280, 720, 0, 0, 128)]         // no monitor known: the window
    [InlineData(1920, 1080, 1280, 720, 160)]   // a window larger than its monitor
    public void Drawn_atlases_have_cells_for_the_largest_the_window_can_get(int w, int h, int mw, int mh, int cell)
    {
        using var world = new GameWorld();
        Screen.SetSize(w, h);
        Screen.SetMonitorSize(mw, mh);
        world.rt.GetSystem<RenderSystem>().drawsFrames = true;
        var studio = ItemIcons.Build(world.gm);
        Assert.NotNull(studio);
        foreach (var atlas in new[] { world.gm.SkinsSpriteAtlas!, world.gm.hatsSpriteAtlas!, world.gm.petsSpriteAtlas! })
        {
            var texture = atlas.all[0].renderTexture!;
            int rows = (atlas.spriteCount + ItemIcons.Columns - 1) / ItemIcons.Columns;
            Assert.Equal((ItemIcons.Columns * cell, rows * cell), (texture.width, texture.height));
            for (int i = 0; i < atlas.spriteCount; i++)
            {
                var s = atlas.all[i];
                Assert.Same(texture, s.renderTexture);
                Assert.Equal(new Rect(i % ItemIcons.Columns * cell, i / ItemIcons.Columns * cell, cell, cell), s.rect);
            }
        }
        // Each camera draws into its own cell (the camera's rect counts from the bottom left).
        var first = studio!.cameras[0];
        int skinRows = (world.gm.SkinsSpriteAtlas!.spriteCount + ItemIcons.Columns - 1) / ItemIcons.Columns;
        Assert.Equal(first.rect.height * skinRows * cell, cell, 3);
        Assert.Equal(first.rect.width * ItemIcons.Columns * cell, cell, 3);
    }
}
