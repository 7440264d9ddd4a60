using GrimGuess.Desktop;

var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
if (options == null) return exitCode;
return new DesktopApp(options, Console.Error).Run();
