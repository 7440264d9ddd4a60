using System.Runtime.InteropServices;

namespace GrimGuess.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux that library
/// crashes the process when it cannot reach an X display, where a plain error and an exit code are due.
/// A Wayland session, and every other system, is left to the window library.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window may be tried; otherwise why not, for the error line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display: DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "no display: the X11 client library (libX11.so.6) is not installed";
        // Kept loaded: the window library loads it again at once.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null;   // an odd libX11: let the window library judge
        IntPtr display;
        unsafe { display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero); }
        if (display == IntPtr.Zero) return $"the X display \"{name}\" cannot be opened";
        unsafe { ((delegate* unmanaged<IntPtr, int>)close)(display); }
        return null;
    }
}
