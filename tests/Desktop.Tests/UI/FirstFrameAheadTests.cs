using GrimGuess.Desktop.UI;
using GrimGuess.Game;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop.Tests.UI;

/// <summary>Text atlases started before the window: one per face and size bucket the screen's text needs,
/// each once; the first screen laid out off the main thread starts those of its own text.</summary>
public class FirstFrameAheadTests
{
    private static UIDrawCommand Text(string text, FontFace face, float size) =>
        new() { kind = UIDrawKind.Text, text = text, font = face, fontSize = size };

    [Fact]
    public void Each_face_and_bucket_is_started_once_and_nothing_without_text()
    {
        var list = new UIDrawList();
        list.Add(Text("BIG", FontFace.Headline, 110f));        // bucket 232
        list.Add(Text("BIGGER", FontFace.Headline, 112f));     // the same bucket
        list.Add(Text("body", FontFace.Body, 110f));           // another face
        list.Add(Text("", FontFace.Bold, 110f));               // nothing to draw
        list.Add(Text("zero", FontFace.Bold, 0f));
        list.Add(new UIDrawCommand { kind = UIDrawKind.Rect, fontSize = 110f });
        int before = UIRenderer.aheadWaiting;

        Assert.Equal(2, UIRenderer.BakeAhead(list));
        Assert.Equal(0, UIRenderer.BakeAhead(list));           // under way already: not started twice
        Assert.Equal(before + 2, UIRenderer.aheadWaiting);
    }

    [Fact]
    public async Task The_loader_laid_out_ahead_starts_the_atlases_of_its_text()
    {
        int before = UIRenderer.aheadWaiting;
        await FirstFrameAhead.Start(Boot.LoaderScene, 540, 960).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(UIRenderer.aheadWaiting > before, "the loader's title, hint and version start atlases of their own");

        // A scene the game does not have is left alone, quietly.
        int now = UIRenderer.aheadWaiting;
        await FirstFrameAhead.Start("NoSuchScene", 540, 960).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(now, UIRenderer.aheadWaiting);
    }

    private sealed class Keeper
    {
        public readonly Dictionary<(FontFace, int), Raylib_cs.Font> fonts = new();
        public readonly HashSet<(FontFace, int)> missing = new();
        public readonly Stack<GrimGuess.Platform.Rect> clips = new();
        public readonly List<string> names = new();                   // references only: precompiled
        public readonly Dictionary<string, object> byName = new();    // likewise
        public readonly Nested<int> nested = new();
        public readonly int[] plain = [];
    }

    private sealed class Nested<T> { public readonly List<(T, GrimGuess.Platform.UI.FontFace)> inside = new(); }

    /// <summary>The collections of value types a class keeps, and those inside generic classes of ours it
    /// keeps, are put through their operations; collections of references and plain arrays are left out.</summary>
    [Fact]
    public void The_collections_of_value_types_a_class_keeps_are_compiled_ahead()
    {
        Assert.Equal(4, FirstFrameAhead.CompileCollections(typeof(Keeper)));
        Assert.True(FirstFrameAhead.CompileCollections(typeof(UIRenderer), typeof(Rendering.SceneRenderer)) > 5,
            "the UI renderer and the scene renderer keep many");
    }
}
