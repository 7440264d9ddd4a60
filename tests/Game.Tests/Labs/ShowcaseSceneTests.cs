using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Labs;

public class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_builds_and_plays_its_effects_without_errors()
    {
        using var log = Log.StartCapture();
        using var rt = new Runtime(seed: 1);
        GameSetup.RegisterScenes();
        Assert.True(SceneManager.IsRegistered(GameSetup.FirstScene));
        SceneManager.LoadScene(ShowcaseScene.Name);
        rt.Step(0f);

        var list = rt.GetSystem<RenderSystem>().list;
        int mostParticles = 0, mostQuads = 0;
        for (int i = 0; i < 60 * 7; i++)
        {
            rt.Step(1f / 60f);
            int confetti = 0;
            for (int k = 0; k < list.itemCount; k++) if (list.items[k].material.name == "Confetti") confetti++;
            mostParticles = Math.Max(mostParticles, confetti);
            mostQuads = Math.Max(mostQuads, list.particleVertexCount / 4);
        }

        Assert.DoesNotContain(log.Entries, e => e.level != LogLevel.Info);
        Assert.NotNull(Camera.main);
        Assert.True(list.light.enabled && list.light.shadows);
        Assert.True(list.cameras[0].opaqueCount > 40, "figures and props in view");
        Assert.True(list.cameras[0].outlineCount > 0, "the outlined star is in view");
        Assert.True(mostParticles > 50, "confetti burst");
        Assert.True(mostQuads > 20, "sparks and dust");
        Assert.Contains(Palette.TeamBlue, Colours(list));
        Assert.Contains(Palette.TeamRed, Colours(list));
    }

    private static HashSet<Color> Colours(RenderList list)
    {
        var set = new HashSet<Color>();
        for (int i = 0; i < list.itemCount; i++) set.Add(list.items[i].color);
        return set;
    }
}
