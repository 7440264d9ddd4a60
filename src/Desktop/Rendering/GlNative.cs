using System.Runtime.InteropServices;

namespace GrimGuess.Desktop.Rendering;

/// <summary>
/// The GL calls rlgl does not offer: clearing the depth buffer alone (for cameras drawn over another), the
/// swizzle of a one-channel texture (a font atlas of coverage alone, sampled as white with that alpha), and
/// a depth texture of 16 bits. They are GL 1.0 and 1.1 entry points, exported by the system GL
/// library on every desktop, so they are looked up there once; when glClear cannot be found the depth-only
/// clear is skipped with one log line, without the swizzle fonts keep two bytes a pixel, and without the
/// rest the shadow map is rlgl's own.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, One = 1, Red = 0x1903;
    private const int DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403,
        MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<int, uint, void> glBindTexture;
    private static delegate* unmanaged<int, uint*, void> glGenTextures;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> glTexImage2D;
    private static delegate* unmanaged<int, int, int, void> glTexParameteri;
    private static bool looked, warned;
    private static readonly object gate = new();

    private static void Look()
    {
        lock (gate) LookOnce();
    }

    private static void LookOnce()
    {
        if (looked) return;
        looked = true;
        foreach (var lib in Candidates())
        {
            if (!NativeLibrary.TryLoad(lib, out var h)) continue;
            if (NativeLibrary.TryGetExport(h, "glClear", out var c)) glClear = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(h, "glGenTextures", out var gt)) glGenTextures = (delegate* unmanaged<int, uint*, void>)gt;
            if (NativeLibrary.TryGetExport(h, "glTexImage2D", out var ti)) glTexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)ti;
            if (NativeLibrary.TryGetExport(h, "glBindTexture", out var b) && NativeLibrary.TryGetExport(h, "glTexParameteri", out var t))
            {
                glBindTexture = (delegate* unmanaged<int, uint, void>)b;
                glTexParameteri = (delegate* unmanaged<int, int, int, void>)t;
            }
            if (glClear != null) break;
        }
    }

    public static bool ClearDepth()
    {
        Look();
        if (glClear == null)
        {
            if (!warned) Platform.Log.Warning("Renderer: glClear not found; cameras set to clear depth only will draw over the depth below.");
            warned = true;
            return false;
        }
        glClear(DepthBufferBit);
        return true;
    }

    /// <summary>A depth texture of 16 bits a texel, sampled nearest and clamped (as rlgl makes its depth
    /// textures, which are 24 bits), or 0 when the calls are not there. On the GL thread; freed with
    /// rlgl's UnloadTexture.</summary>
    public static uint DepthTexture16(int width, int height)
    {
        Look();
        if (glGenTextures == null || glTexImage2D == null || glTexParameteri == null || glBindTexture == null) return 0;
        uint id = 0;
        glGenTextures(1, &id);
        if (id == 0) return 0;
        glBindTexture(Texture2D, id);
        glTexImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        glTexParameteri(Texture2D, MinFilter, Nearest);
        glTexParameteri(Texture2D, MagFilter, Nearest);
        glTexParameteri(Texture2D, WrapS, ClampToEdge);
        glTexParameteri(Texture2D, WrapT, ClampToEdge);
        glBindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Whether <see cref="SwizzleToCoverage"/> can be called (any thread: it only looks the calls up).</summary>
    public static bool CanSwizzle
    {
        get
        {
            Look();
            return glTexParameteri != null;
        }
    }

    /// <summary>Sets a one-channel texture to be sampled as (1, 1, 1, red). On the GL thread.</summary>
    public static bool SwizzleToCoverage(uint texture)
    {
        if (!CanSwizzle) return false;
        glBindTexture(Texture2D, texture);
        glTexParameteri(Texture2D, SwizzleR, One);
        glTexParameteri(Texture2D, SwizzleG, One);
        glTexParameteri(Texture2D, SwizzleB, One);
        glTexParameteri(Texture2D, SwizzleA, Red);
        glBindTexture(Texture2D, 0);
        return true;
    }

    private static string[] Candidates() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
