using System.Runtime.InteropServices;

namespace GrimGuess.Desktop.Rendering;

/// <summary>
/// The GL calls rlgl does not offer: clearing the depth buffer alone (for cameras drawn over another) and
/// setting a texture's swizzle (a one-channel picture read as white with that channel as its alpha). Both are
/// GL 1.0 entry points, exported by the system GL library on every desktop, so they are looked up there once;
/// when one cannot be found its caller does without it (the depth-only clear is skipped with one log line).
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<uint, uint, int*, void> glTexParameteriv;
    private static bool looked;

    private static void Look()
    {
        if (looked) return;
        looked = true;
        foreach (var lib in Candidates())
        {
            if (!NativeLibrary.TryLoad(lib, out var h)) continue;
            if (NativeLibrary.TryGetExport(h, "glClear", out var f)) glClear = (delegate* unmanaged<uint, void>)f;
            if (NativeLibrary.TryGetExport(h, "glTexParameteriv", out var p)) glTexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)p;
            if (glClear != null) break;
        }
        if (glClear == null) Platform.Log.Warning("Renderer: glClear not found; cameras set to clear depth only will draw over the depth below.");
    }

    public static bool ClearDepth()
    {
        Look();
        if (glClear == null) return false;
        glClear(DepthBufferBit);
        return true;
    }

    private const uint Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46;
    private const int One = 1, Red = 0x1903;

    /// <summary>Makes the one-channel texture <paramref name="id"/> read as white with its channel as alpha;
    /// false when the call is not to be had (the caller then uploads white and alpha itself).</summary>
    public static bool SwizzleWhiteAlpha(uint id)
    {
        Look();
        if (glTexParameteriv == null) return false;
        int* mask = stackalloc int[4] { One, One, One, Red };
        Raylib_cs.Rlgl.EnableTexture(id);
        glTexParameteriv(Texture2D, TextureSwizzleRgba, mask);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    private static string[] Candidates() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
