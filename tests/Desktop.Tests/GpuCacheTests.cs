using System.Numerics;
using GrimGuess.Desktop.Rendering;
using Raylib_cs;
using PRenderTexture = GrimGuess.Platform.Rendering.RenderTexture;

namespace GrimGuess.Desktop.Tests;

/// <summary>
/// The GPU cache's render targets in a real (hidden) window: one not drawn into for a while keeps its picture
/// and lets go of its framebuffer and depth buffer, and drawing into it again brings a depth buffer that
/// works (a near shape drawn first is not painted over by a far one drawn after it).
/// </summary>
[Collection(DisplayCollection.Name)]
public class GpuCacheTests
{
    private readonly DisplayFixture display;
    public GpuCacheTests(DisplayFixture display) { this.display = display; }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>A near cube of <paramref name="near"/> drawn first, then a far, bigger one of <paramref name="far"/>
    /// behind it: with a depth buffer the middle of the picture is the near colour.</summary>
    private static void DrawNearThenFar(GpuCache cache, PRenderTexture rt, Raylib_cs.Color near, Raylib_cs.Color far)
    {
        var camera = new Camera3D(new Vector3(0f, 0f, 5f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(cache.TargetToDraw(rt));
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(camera);
        Raylib.DrawCube(new Vector3(0f, 0f, 1f), 1f, 1f, 1f, near);
        Raylib.DrawCube(new Vector3(0f, 0f, -2f), 4f, 4f, 1f, far);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
    }

    private static Raylib_cs.Color Middle(GpuCache cache, PRenderTexture rt)
    {
        var img = Raylib.LoadImageFromTexture(cache.Target(rt).Texture);
        try { return Raylib.GetImageColor(img, rt.width / 2, rt.height / 2); }
        finally { Raylib.UnloadImage(img); }
    }

    private static void Frames(GpuCache cache, int n)
    {
        for (int i = 0; i < n; i++) cache.NextFrame();
        cache.Sweep();
    }

    [SkippableFact]
    public void An_idle_render_target_keeps_its_picture_and_draws_with_depth_again()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        if (display.Display != null)
        {
            // The window library reads the C environment, which the runtime's own copy does not reach.
            Environment.SetEnvironmentVariable("DISPLAY", display.Display);
            if (OperatingSystem.IsLinux()) setenv("DISPLAY", display.Display, 1);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "gpu cache");
        Skip.IfNot(Raylib.IsWindowReady(), "no window could be opened");
        var cache = new GpuCache();
        try
        {
            var preview = new PRenderTexture(32, 32, "Preview");
            var icons = new PRenderTexture(48, 48, "Icons");
            DrawNearThenFar(cache, preview, Raylib_cs.Color.Red, Raylib_cs.Color.Green);
            DrawNearThenFar(cache, icons, Raylib_cs.Color.Yellow, Raylib_cs.Color.Green);
            Assert.Equal(Raylib_cs.Color.Red, Middle(cache, preview));
            Assert.Equal(2, cache.targetsWithDepth);

            // The preview goes on being drawn; the icons are not drawn again.
            for (int i = 0; i <= GpuCache.TargetIdleFrames; i += 10)
            {
                DrawNearThenFar(cache, preview, Raylib_cs.Color.Red, Raylib_cs.Color.Green);
                Frames(cache, 10);
            }
            Assert.Equal(1, cache.targetsWithDepth);
            var (_, _, held) = cache.bytes;
            Assert.Equal(32 * 32 * 8 + 48 * 48 * 4, held);   // colour and depth of the one, colour alone of the other
            Assert.Equal(Raylib_cs.Color.Yellow, Middle(cache, icons));   // the picture stays

            // Drawn into again: a new depth buffer, and it works.
            DrawNearThenFar(cache, icons, Raylib_cs.Color.Blue, Raylib_cs.Color.Green);
            Assert.Equal(Raylib_cs.Color.Blue, Middle(cache, icons));
            Assert.Equal(2, cache.targetsWithDepth);
        }
        finally
        {
            cache.Dispose();
            Raylib.CloseWindow();
        }
    }
}
