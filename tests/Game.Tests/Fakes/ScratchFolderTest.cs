namespace GrimGuess.Game.Tests.Fakes;

/// <summary>A test class with a data folder of its own under the temp folder and the log captured; the
/// folder, the data-folder override and the capture go when the test ends.</summary>
public abstract class ScratchFolderTest : IDisposable
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));
    protected readonly Log.Capture log = Log.StartCapture();

    protected ScratchFolderTest()
    {
        Directory.CreateDirectory(folder);
        Log.toConsole = false;
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        log.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
