using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop.UI;

/// <summary>
/// The first screen's text atlases, set rasterizing while the window opens: the first scene is built in a
/// runtime of its own on a worker thread, at the size the window is asked for, its UI laid out once, and the
/// atlases its text is drawn from are started (<see cref="UIRenderer.BakeAhead"/>). The first frame then
/// finds them made instead of waiting for them. A window that comes at another size only wastes the work.
/// </summary>
internal static class FontsAhead
{
    public static Task Start(string scene, int width, int height) => Task.Run(() =>
    {
        try
        {
            using var rt = new Runtime(seed: 0);
            GameSetup.RegisterScenes();
            if (!SceneManager.IsRegistered(scene)) return;   // a tool's own scene: not the game's to lay out
            Screen.SetSize(width, height);
            SceneManager.LoadScene(scene);
            rt.Step(0f);   // builds the scene at the end of the step
            var ui = rt.GetSystem<UISystem>();
            ui.Rebuild();
            UIRenderer.BakeAhead(ui.drawList);
        }
        catch (Exception e)
        {
            // Only time is lost: the first frame rasterizes its own.
            Log.Exception(e, "Laying out the first screen ahead of the window");
        }
    });
}
