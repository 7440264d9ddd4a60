using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>
/// Models of several meshes shared by key (skins, hats, pets): one model per key while a scene still draws
/// any of its meshes or it was asked for lately, and gone with its meshes once neither holds.
/// </summary>
public class ModelCacheTests
{
    private long now = 1_000_000;
    private static readonly long Second = Stopwatch.Frequency;

    private sealed class Model
    {
        public Mesh a = MeshFactory.Box(Vector3.One), b = MeshFactory.Box(Vector3.One);
    }

    private ModelCache<(string, int), Model> Cache() => new(TimeSpan.FromSeconds(3), m => [m.a, null, m.b], clock: () => now);

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Asks for the model and keeps one of its meshes (what a figure's renderer holds), or none.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<Model> model, Mesh? kept) Ask(ModelCache<(string, int), Model> cache, (string, int) key, Func<(string, int), Model> make, int keep)
    {
        var m = cache.Get(key, make);
        return (new WeakReference<Model>(m), keep switch { 1 => m.a, 2 => m.b, _ => null });
    }

    [Theory]
    [InlineData(1, 30, false)]   // a scene still draws its first mesh: the same model, long after
    [InlineData(2, 30, false)]   // or only its last one
    [InlineData(0, 2, false)]    // nothing draws it, but it was asked for lately (a warm-up's figure)
    [InlineData(0, 30, true)]    // nothing draws it and its time is past: made again
    public void A_model_stays_while_a_mesh_of_it_is_drawn_or_lately_asked_for(int keep, int secondsLater, bool madeAgain)
    {
        var cache = Cache();
        int made = 0;
        var (first, kept) = Ask(cache, ("Hero", 1), _ => { made++; return new Model(); }, keep);
        now += secondsLater * Second;
        cache.Get(("Other", 1), _ => new Model());   // a later call lets go of what is past its time
        Collect();
        var again = cache.Get(("Hero", 1), _ => { made++; return new Model(); });
        Assert.Equal(madeAgain ? 2 : 1, made);
        Assert.Equal(!madeAgain, first.TryGetTarget(out var old) && ReferenceEquals(old, again));
        if (kept != null) Assert.True(ReferenceEquals(kept, again.a) || ReferenceEquals(kept, again.b));
    }

    [Fact]
    public void Keys_differ_by_every_part()
    {
        var cache = Cache();
        var blue = cache.Get(("Hero", 1), _ => new Model());
        Assert.NotSame(blue, cache.Get(("Hero", 2), _ => new Model()));
        Assert.NotSame(blue, cache.Get(("Ninja", 1), _ => new Model()));
        Assert.Same(blue, cache.Get(("Hero", 1), _ => new Model()));
    }

    [Fact]
    public void Models_nobody_draws_are_forgotten_over_a_tour()
    {
        var cache = Cache();
        for (int i = 0; i < 40; i++) Ask(cache, ("skin " + i, 0), _ => new Model(), keep: 0);
        now += 30 * Second;
        cache.Get(("kept", 0), _ => new Model());   // lets go of the 40
        Collect();
        now += 2 * Second;
        var kept = cache.Get(("kept", 0), _ => new Model());   // forgets their keys
        Assert.Equal(1, cache.count);
        GC.KeepAlive(kept);
    }
}
