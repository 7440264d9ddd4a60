using System.Runtime.InteropServices;
using GrimGuess.Platform;

namespace GrimGuess.Desktop;

/// <summary>
/// Ctrl+C, a terminal closing or the system asking the game to stop (SIGINT, SIGHUP, SIGTERM) ends the loop
/// like closing the window does, so everything the game saved is written before the process goes. A second
/// signal while the first is still being handled is left to its default: the process ends at once.
/// </summary>
internal sealed class QuitOnSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    private QuitOnSignal() { }

    public static QuitOnSignal Install(Runtime rt)
    {
        var q = new QuitOnSignal();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                q.registrations.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    if (Interlocked.Increment(ref q.received) > 1) return;   // the second one ends the process
                    c.Cancel = true;
                    Log.Info($"Received {c.Signal}: quitting");
                    rt.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException) { /* not on this OS (SIGHUP on Windows): its default stays */ }
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
