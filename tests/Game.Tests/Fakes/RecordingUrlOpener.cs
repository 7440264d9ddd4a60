namespace GrimGuess.Game.Tests.Fakes;

/// <summary>A link opener that only writes down what it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> urls = new();
    public void Open(Uri url) => urls.Add(url.AbsoluteUri);
}
