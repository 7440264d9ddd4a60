using GrimGuess.Desktop;

WindowsConsole.AttachToParent();
// Exceptions on other threads end the process; leave a crash report first. The main thread's own are
// caught in DesktopApp.Run, which also shows the crash screen.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is not Exception ex) return;
    var report = CrashReport.Write(ex);
    Console.Error.WriteLine($"GrimGuess.Desktop: {CrashReport.Message(ex, report)}");
};
var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
if (options == null) return exitCode;
return new DesktopApp(options, Console.Error).Run();
