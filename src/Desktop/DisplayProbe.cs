using System.Net.Sockets;

namespace GrimGuess.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: on Linux that library
/// crashes the process when it cannot reach an X display, where a plain error and an exit code are due.
/// A local display is asked at its socket; a display on another host, a Wayland session and every other
/// system are left to the window library. The connection that answered is held until the window is open:
/// an X server left without clients resets itself, which held up the window's own opening by some 30 ms.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    /// <summary>Null when a window may be tried; otherwise why not, for the error line.</summary>
    public readonly string? problem;
    private Socket? held;

    private DisplayProbe(string? problem, Socket? held) { this.problem = problem; this.held = held; }

    /// <summary>Asks on a worker, so that the start goes on meanwhile.</summary>
    public static Task<DisplayProbe> Start() => Task.Run(Ask);

    public static DisplayProbe Ask()
    {
        if (!OperatingSystem.IsLinux()) return new(null, null);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new(null, null);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new("no display: DISPLAY is not set", null);
        if (LocalSocket(name) is not { } path) return new(null, null);
        // The X library tries the abstract socket of that name first, then the file.
        var socket = Connect("\0" + path) ?? Connect(path);
        return socket != null ? new(null, socket) : new($"the X display \"{name}\" cannot be reached (nothing answers at {path})", null);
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
    }
}
