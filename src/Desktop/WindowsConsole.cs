using System.Runtime.InteropServices;

namespace GrimGuess.Desktop;

/// <summary>
/// The Windows build is a windowed program (no console window behind the game). Started from a console,
/// it borrows that console so --help, --version and errors still print; when it has no console and no
/// window, a message box is the only way to tell the player something.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    /// <summary>Attaches to the console of the program that started the game, unless output is already
    /// redirected (to a file or a pipe), which then keeps working as it is.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StdOutput) != 0 || GetStdHandle(StdError) != 0) return;
        AttachConsole(AttachParentProcess);
    }

    public static void MessageBox(string title, string text)
    {
        if (!OperatingSystem.IsWindows()) return;
        const uint IconError = 0x10;
        MessageBoxW(0, text, title, IconError);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
