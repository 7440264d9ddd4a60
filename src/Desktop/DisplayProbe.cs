using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace GrimGuess.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux that library
/// crashes the process when it cannot reach an X display, where a plain error and an exit code are due.
/// The display is opened the way the window library will open it (the X library, its authority and all),
/// and the primary monitor's size is read from it, so that the window can be opened at the size it is
/// fitted to instead of being resized after its first frame (a resize makes the rasterizer allocate its
/// multisampled buffers again in the next frame, 15 ms here). Where the X library is missing, a local
/// display is asked at its socket instead. A Wayland session and every other system are left to the
/// window library.
/// The connection is held until the window is open: an X server left without clients resets itself, which
/// held up the window's own opening by some 30 ms.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    /// <summary>Null when a window may be tried; otherwise why not, for the error line.</summary>
    public readonly string? problem;
    /// <summary>The primary monitor's size in pixels, when the display told it.</summary>
    public readonly (int width, int height)? monitor;
    private Socket? held;
    private nint display;

    private DisplayProbe(string? problem, Socket? held = null, nint display = 0, (int, int)? monitor = null)
    {
        this.problem = problem; this.held = held; this.display = display; this.monitor = monitor;
    }

    /// <summary>Asks on a worker, so that the start goes on meanwhile.</summary>
    public static Task<DisplayProbe> Start() => Task.Run(Ask);

    public static DisplayProbe Ask()
    {
        if (!OperatingSystem.IsLinux()) return new(null);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new(null);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new("no display: DISPLAY is not set");
        nint d;
        try { d = Xlib.XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return AskSocket(name); }
        if (d == 0)
        {
            // Said in the words of the socket where there is one to name.
            var bySocket = AskSocket(name);
            if (bySocket.problem != null) return bySocket;
            bySocket.Dispose();
            return new($"the X display \"{name}\" cannot be opened (refused, or no authority to use it)");
        }
        return new(null, display: d, monitor: PrimaryMonitor(d));
    }

    /// <summary>The primary monitor (the first one listed when none is marked primary) by RandR 1.5, or the
    /// default screen when the server has no RandR that new; null when neither answers sensibly.</summary>
    private static (int, int)? PrimaryMonitor(nint d)
    {
        try
        {
            int ev, err, major, minor;
            if (Xrandr.XRRQueryExtension(d, &ev, &err) != 0 && Xrandr.XRRQueryVersion(d, &major, &minor) != 0
                && (major > 1 || (major == 1 && minor >= 5)))
            {
                int count;
                var monitors = Xrandr.XRRGetMonitors(d, Xlib.XDefaultRootWindow(d), 1, &count);
                if (monitors != null)
                {
                    try
                    {
                        if (count > 0)
                        {
                            var chosen = monitors[0];
                            for (int i = 0; i < count; i++) if (monitors[i].primary != 0) { chosen = monitors[i]; break; }
                            if (chosen.width > 0 && chosen.height > 0) return (chosen.width, chosen.height);
                        }
                    }
                    finally { Xrandr.XRRFreeMonitors(monitors); }
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no RandR library: the screen below */ }
        // One screen may span several monitors: only a size a single monitor plausibly has is taken.
        int screen = Xlib.XDefaultScreen(d);
        int w = Xlib.XDisplayWidth(d, screen), h = Xlib.XDisplayHeight(d, screen);
        return w > 0 && h > 0 && w <= 2 * h && h <= 2 * w ? (w, h) : null;
    }

    /// <summary>Without the X library: a local display asked at its socket; any other left to the window library.</summary>
    private static DisplayProbe AskSocket(string name)
    {
        if (LocalSocket(name) is not { } path) return new(null);
        // The X library tries the abstract socket of that name first, then the file.
        var socket = Connect("\0" + path) ?? Connect(path);
        return socket != null ? new(null, socket) : new($"the X display \"{name}\" cannot be reached (nothing answers at {path})");
    }

    private static Socket? Connect(string socketPath)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>The socket of a local display (":N", ":N.S" or "unix:N"), or null for any other form.</summary>
    internal static string? LocalSocket(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        var number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? $"/tmp/.X11-unix/X{number}" : null;
    }

    /// <summary>Lets the connection go (once the window is open, or when there will be none).</summary>
    public void Dispose()
    {
        held?.Dispose();
        held = null;
        if (display != 0) { Xlib.XCloseDisplay(display); display = 0; }
    }

    private static class Xlib
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern nint XOpenDisplay(byte* name);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] public static extern int XDefaultScreen(nint display);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(nint display);
        [DllImport(Lib)] public static extern int XDisplayWidth(nint display, int screen);
        [DllImport(Lib)] public static extern int XDisplayHeight(nint display, int screen);
    }

    /// <summary>XRRMonitorInfo of Xrandr.h (LP64: Atom and pointers are 8 bytes, Bool and int 4).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public nuint name;
        public int primary, automatic, outputCount, x, y, width, height, widthMm, heightMm;
        public nint outputs;
    }

    private static class Xrandr
    {
        private const string Lib = "libXrandr.so.2";
        [DllImport(Lib)] public static extern int XRRQueryExtension(nint display, int* eventBase, int* errorBase);
        [DllImport(Lib)] public static extern int XRRQueryVersion(nint display, int* major, int* minor);
        [DllImport(Lib)] public static extern MonitorInfo* XRRGetMonitors(nint display, nuint window, int getActive, int* count);
        [DllImport(Lib)] public static extern void XRRFreeMonitors(MonitorInfo* monitors);
    }
}
