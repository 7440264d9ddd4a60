using GrimGuess.Desktop;
using GrimGuess.Platform;

WindowsConsole.AttachToParent();
// Exceptions on other threads end the process; leave a crash report first, and write what the game had
// saved. The main thread's own are caught in DesktopApp.Run, which also shows the crash screen.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is not Exception ex) return;
    var report = CrashReport.Write(ex);
    Console.Error.WriteLine($"GrimGuess.Desktop: {CrashReport.Message(ex, report)}");
    SettingsStore.FlushAll(SettingsStore.ShutdownWait);
};
// Whatever way the process ends normally, the saves asked for are on disk first.
AppDomain.CurrentDomain.ProcessExit += (_, _) => SettingsStore.FlushAll(SettingsStore.ShutdownWait);
var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
if (options == null) return exitCode;
return new DesktopApp(options, Console.Error).Run();
