using GrimGuess.Desktop.Rendering;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop;

/// <summary>
/// The sound device as the main loop sees it. The loop calls <see cref="Update"/> once per frame after the
/// game has stepped (streaming, starting and stopping voices), <see cref="SetPaused"/> when the window loses
/// or regains focus, and <see cref="IDisposable.Dispose"/> once at exit, before the window closes.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Update();
    void SetPaused(bool paused);
}

/// <summary>No device: every call does nothing (used under Xvfb, with --mute, and until a device backend is installed).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Update() { }
    public void SetPaused(bool paused) { }
    public void Dispose() { }
}

/// <summary>
/// Drawn over the 3D scene every frame, between the scene and the end of the frame: the UI canvases.
/// When <see cref="Draw"/> runs, raylib's 2D projection maps framebuffer pixels with the origin at the top
/// left (the coordinates of <see cref="UIDrawCommand.rect"/>), depth testing is off and alpha blending is on.
/// An overlay that also implements <see cref="IDisposable"/> is disposed at exit while the GL context lives.
/// </summary>
public interface IOverlay
{
    void Draw();
}

/// <summary>
/// Called every frame after the keyboard and mouse have been written into the game's <see cref="InputState"/>
/// and before <see cref="Runtime.Step"/>: the UI turns pointer and key input into its events here.
/// Mouse positions in the state are framebuffer pixels, origin bottom left, y up.
/// </summary>
public interface IInputHook
{
    void Update(InputState state);
}

/// <summary>What the desktop loop drives besides the game itself; the hooks below fill it in.</summary>
public sealed class DesktopServices
{
    public DesktopServices(Runtime runtime, bool mute, GpuCache gpu)
    {
        this.runtime = runtime;
        this.mute = mute;
        this.gpu = gpu;
    }

    public Runtime runtime { get; }
    /// <summary>The GPU copies of textures and render textures the scene renderer uses; the UI draws sprites
    /// through it (<see cref="GpuCache.Texture"/>, <see cref="GpuCache.Target"/>) so each is uploaded once.</summary>
    public GpuCache gpu { get; }
    /// <summary>--mute was given: install no device, or keep it at zero volume.</summary>
    public bool mute { get; }
    public IAudioBackend audio { get; set; } = new SilentAudioBackend();
    public List<IOverlay> overlays { get; } = new();
    public List<IInputHook> inputHooks { get; } = new();
}

/// <summary>
/// Where the audio device and the UI plug into the desktop loop, without editing the loop: implement either
/// partial method in a file of its own (<c>static partial class DesktopHooks { static partial void InstallUI(DesktopServices s) { ... } }</c>)
/// and it is called once at start-up, after the window and GL context exist and the runtime has been created,
/// before the first scene loads. <c>InstallAudio</c> sets <see cref="DesktopServices.audio"/>; <c>InstallUI</c>
/// adds the UI renderer to <see cref="DesktopServices.overlays"/> (drawing the UI system's <see cref="UIDrawList"/>)
/// and its input translator to <see cref="DesktopServices.inputHooks"/>. Neither runs with --headless.
/// </summary>
public static partial class DesktopHooks
{
    static partial void InstallAudio(DesktopServices services);
    static partial void InstallUI(DesktopServices services);

    internal static void Install(DesktopServices services)
    {
        InstallAudio(services);
        InstallUI(services);
    }
}
