using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.Tests.Rendering;

/// <summary>Cameras that draw into part of their target: cells of an atlas several cameras fill.</summary>
public class CameraRectTests
{
    public static TheoryData<float, float, float, float, int, int, int, int> Rects => new()
    {
        // rect (x, y, w, h in 0..1) on a 2048×1024 target → pixels (x, y, w, h) from the bottom left
        { 0f, 0f, 1f, 1f, 0, 0, 2048, 1024 },
        { 0.125f, 0.75f, 0.125f, 0.25f, 256, 768, 256, 256 },   // one 256-pixel cell of an 8 × 4 atlas
        { 0.5f, 0.5f, 0.75f, 0.75f, 1024, 512, 1024, 512 },     // what lies off the target is cut off
        { -0.25f, 0f, 0.5f, 1f, 0, 0, 512, 1024 },
        { 0.3f, 0.3f, 0f, 0f, 614, 307, 1, 1 },                 // never smaller than a pixel
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void A_camera_rect_picks_its_pixels_of_the_target(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        using var rt = new Runtime(seed: 1);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(2048, 1024, "Atlas");
        cam.rect = new Rect(x, y, w, h);
        Assert.Equal(new Rect(px, py, pw, ph), cam.pixelRect);
        Assert.Equal((pw, ph), (cam.pixelWidth, cam.pixelHeight));
        Assert.Equal(pw / (float)ph, cam.aspect, 5);
    }

    [Fact]
    public void Cameras_of_one_atlas_each_draw_their_own_cell_with_the_cells_shape()
    {
        using var rt = new Runtime(seed: 1);
        var atlas = new RenderTexture(512, 256, "Atlas");
        var cams = new List<Camera>();
        for (int i = 0; i < 2; i++)
        {
            var c = new GameObject("Cell" + i).AddComponent<Camera>();
            c.targetTexture = atlas;
            c.rect = new Rect(i * 0.5f, 0f, 0.5f, 1f);
            c.enabled = false;
            cams.Add(c);
        }
        foreach (var c in cams) c.Render();
        rt.Step(1f / 60f);
        var list = rt.GetSystem<RenderSystem>().list;
        Assert.Equal(2, list.cameraCount);
        var views = Enumerable.Range(0, 2).Select(i => list.cameras[i]).OrderBy(v => v.x).ToList();
        Assert.Equal((0, 0, 256, 256), (views[0].x, views[0].y, views[0].width, views[0].height));
        Assert.Equal((256, 0, 256, 256), (views[1].x, views[1].y, views[1].width, views[1].height));
        Assert.All(views, v => Assert.Same(atlas, v.target));
        // Square cells project square: a unit circle in front stays round.
        Assert.All(views, v => Assert.Equal(v.projection.M11, v.projection.M22, 5));
        // Asked once: the next frame draws neither.
        rt.Step(1f / 60f);
        Assert.Equal(0, rt.GetSystem<RenderSystem>().list.cameraCount);
    }

    [Fact]
    public void A_sprite_can_show_one_cell_of_a_render_texture()
    {
        var atlas = new RenderTexture(2048, 1024, "Atlas");
        var s = new Sprite(atlas, new Rect(256, 512, 256, 256), "Robot");
        Assert.Same(atlas, s.renderTexture);
        Assert.Null(s.texture);
        Assert.Equal(new Rect(256, 512, 256, 256), s.rect);
        Assert.Equal("Robot", s.name);
        Assert.Equal(new Rect(0, 0, 2048, 1024), new Sprite(atlas, "Whole").rect);
    }

    [Fact]
    public void Nothing_draws_frames_until_a_backend_says_so()
    {
        using var rt = new Runtime(seed: 1);
        var rs = rt.GetSystem<RenderSystem>();
        Assert.False(rs.drawsFrames);
        rs.drawsFrames = true;
        Assert.True(rs.drawsFrames);
    }
}
