namespace GrimGuess.Desktop.Tests;

/// <summary>The trim asked for some frames ahead: due once, on its frame; one asked for while another is
/// pending does not put it off.</summary>
public class NativeHeapTests
{
    [Theory]
    [InlineData("0:10", "9")]              // due on its frame, once
    [InlineData("0:10 5:10", "9")]         // a request while one is pending does not put it off
    [InlineData("0:10 5:10 12:10", "9 21")]   // one after it gets its own
    [InlineData("0:3 20:3", "2 22")]       // requests after a trim each get their own
    [InlineData("3:0", "3")]               // none ahead: the next frame counted
    [InlineData("", "")]                   // none asked, none due
    public void A_trim_asked_ahead_is_due_once_on_its_frame(string requests, string due)
    {
        var asked = requests.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':')).ToDictionary(p => int.Parse(p[0]), p => int.Parse(p[1]));
        for (int i = 0; i < 1000; i++) NativeHeap.NextFrame();   // nothing pending from elsewhere
        var frames = new List<int>();
        for (int f = 0; f < 40; f++)
        {
            if (asked.TryGetValue(f, out int ahead)) NativeHeap.TrimInFrames(ahead);
            if (NativeHeap.NextFrame()) frames.Add(f);
        }
        Assert.Equal(due, string.Join(' ', frames));
    }
}
