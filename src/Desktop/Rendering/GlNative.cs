using System.Runtime.InteropServices;

namespace GrimGuess.Desktop.Rendering;

/// <summary>
/// The one GL call rlgl does not offer: clearing the depth buffer alone (for cameras drawn over another).
/// glClear is part of GL 1.0, exported by the system GL library on every desktop, so it is looked up there
/// once; when it cannot be found the depth-only clear is skipped with one log line.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static bool looked;

    public static bool ClearDepth()
    {
        if (!looked)
        {
            looked = true;
            foreach (var lib in Candidates())
            {
                if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glClear", out var f))
                {
                    glClear = (delegate* unmanaged<uint, void>)f;
                    break;
                }
            }
            if (glClear == null) Platform.Log.Warning("Renderer: glClear not found; cameras set to clear depth only will draw over the depth below.");
        }
        if (glClear == null) return false;
        glClear(DepthBufferBit);
        return true;
    }

    private static string[] Candidates() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
