namespace GrimGuess.Platform.Tests.Core;

/// <summary>Quieted lines (background work done for later) stay out of the log file on their own thread
/// only, and captures still see them.</summary>
public class LogQuietTests
{
    [Fact]
    public void Quiet_keeps_this_threads_lines_out_of_the_file_only()
    {
        var path = Path.Combine(Path.GetTempPath(), "grimguess-quiet-" + Guid.NewGuid().ToString("N") + ".log");
        bool console = Log.toConsole;
        Log.toConsole = false;
        Log.OpenFile(path);
        try
        {
            using var capture = Log.StartCapture();
            Log.Info("line before");
            using (Log.Quiet())
            {
                using (Log.Quiet()) Log.Warning("line nested");
                Log.Info("line quiet");
                var other = new Thread(() => Log.Info("line from another thread"));
                other.Start();
                other.Join();
            }
            Log.Info("line after");
            Log.CloseFile();

            var file = File.ReadAllText(path);
            Assert.Contains("line before", file);
            Assert.Contains("line from another thread", file);
            Assert.Contains("line after", file);
            Assert.DoesNotContain("line quiet", file);
            Assert.DoesNotContain("line nested", file);
            Assert.Equal(["line before", "line nested", "line quiet", "line after"], capture.Lines);
        }
        finally
        {
            Log.CloseFile();
            Log.toConsole = console;
            File.Delete(path);
        }
    }
}
