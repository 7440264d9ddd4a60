using GrimGuess.Desktop.UI;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop;

public static partial class DesktopHooks
{
    /// <summary>The UI canvases are drawn over the scene by the raylib UI renderer, with render-texture
    /// sprites taken from the scene renderer's GPU cache.</summary>
    static partial void InstallUI(DesktopServices services)
    {
        var renderer = new UIRenderer(GameFiles.Fonts);
        var gpu = services.gpu;
        renderer.renderTextureResolver = rtex => gpu.Target(rtex).Texture;
        services.overlays.Add(new UIOverlay(services.runtime.GetSystem<UISystem>(), renderer));
        Platform.SceneManager.sceneLoaded += _ => renderer.SceneChanged();
    }
}

/// <summary>Draws the UI system's list of the frame.</summary>
internal sealed class UIOverlay : IOverlay, IDisposable
{
    private readonly UISystem ui;
    private readonly UIRenderer renderer;

    public UIOverlay(UISystem ui, UIRenderer renderer) { this.ui = ui; this.renderer = renderer; }

    public void Draw() => renderer.Draw(ui.drawList);

    public void Dispose() => renderer.Dispose();
}
