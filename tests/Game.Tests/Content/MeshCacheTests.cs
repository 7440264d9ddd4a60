using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>
/// The shared mesh cache: one mesh per key while something uses it or it was asked for lately, and a
/// level's meshes let go once nothing holds them (asked for again, the mesh is made anew).
/// </summary>
public class MeshCacheTests
{
    private long now = 1_000_000;
    private static readonly long Second = Stopwatch.Frequency;

    private int scenes;

    private MeshCache Cache() => new(TimeSpan.FromSeconds(10), () => now, () => scenes);

    private static Mesh Box() => MeshFactory.Box(Vector3.One);

    /// <summary>Asks for the key without keeping the mesh anywhere (no local of this frame holds it).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Mesh> AskAndDrop(MeshCache cache, string key, Func<Mesh> make) => new(cache.Get(key, make));

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void The_same_key_gives_the_same_mesh_made_once()
    {
        var cache = Cache();
        int made = 0;
        var a = cache.Get("box", () => { made++; return Box(); });
        now += 30 * Second;   // long past the firm time: held by the caller, still shared
        Collect();
        var b = cache.Get("box", () => { made++; return Box(); });
        var other = cache.Get("other box", () => { made++; return Box(); });
        Assert.Same(a, b);
        Assert.NotSame(a, other);
        Assert.Equal(2, made);
    }

    [Theory]
    [InlineData(2, false)]    // asked for lately: kept although nothing holds it (a warm-up's meshes)
    [InlineData(30, true)]    // nothing holds it and it was not asked for since: gone, made again
    public void A_mesh_nobody_holds_goes_after_the_firm_time(int secondsLater, bool madeAgain)
    {
        var cache = Cache();
        int made = 0;
        var first = AskAndDrop(cache, "level prop", () => { made++; return Box(); });
        now += secondsLater * Second;
        cache.Get("something else", Box);   // a later call lets go of what is past its time
        Collect();
        var again = cache.Get("level prop", () => { made++; return Box(); });
        Assert.Equal(madeAgain ? 2 : 1, made);
        Assert.Equal(!madeAgain, first.TryGetTarget(out var old) && ReferenceEquals(old, again));
    }

    [Theory]
    [InlineData(1, false)]   // the warm-up's scene, then the real one: still there for it
    [InlineData(2, true)]    // two scene loads later, within the firm time: nothing holds it any more
    [InlineData(5, true)]
    public void A_mesh_nobody_holds_goes_after_two_scene_loads(int loads, bool madeAgain)
    {
        var cache = Cache();
        int made = 0;
        AskAndDrop(cache, "level prop", () => { made++; return Box(); });
        now += Second / 10;
        scenes += loads;
        cache.Get("something else", Box);   // a call in the next scene lets go of what is past its scenes
        Collect();
        cache.Get("level prop", () => { made++; return Box(); });
        Assert.Equal(madeAgain ? 2 : 1, made);
    }

    [Fact]
    public void Keys_of_collected_meshes_are_forgotten()
    {
        var cache = Cache();
        for (int i = 0; i < 50; i++) AskAndDrop(cache, "prop " + i, Box);
        Assert.Equal(50, cache.count);
        now += 30 * Second;
        cache.Get("kept", Box);   // lets go of the 50
        Collect();
        now += 2 * Second;
        var kept = cache.Get("kept", Box);   // forgets their keys
        Assert.Equal(1, cache.count);
        GC.KeepAlive(kept);
    }

    /// <summary>Threads making different keys at once do not wait for each other: a mesh slow to make
    /// (a warm-up building a skin) holds up only those asking for the same key.</summary>
    [Fact]
    public async Task A_slow_mesh_does_not_hold_up_another_key()
    {
        var cache = Cache();
        using var slowStarted = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        var slow = Task.Run(() => cache.Get("slow", () => { slowStarted.Set(); release.Wait(); return Box(); }));
        Assert.True(slowStarted.Wait(TimeSpan.FromSeconds(10)));
        var quick = Task.Run(() => cache.Get("quick", Box));
        bool quickDone = await Task.WhenAny(quick, Task.Delay(TimeSpan.FromSeconds(10))) == quick;
        release.Set();
        Assert.True(quickDone, "the quick key waited for the slow one");
        Assert.Same(await slow, cache.Get("slow", Box));
    }
}

/// <summary>Shared values made from any thread: one make per key however many ask at once, other keys made
/// meanwhile, and a make that throws tried again next time.</summary>
public class SharedCacheTests
{
    [Fact]
    public void Many_threads_asking_for_one_key_get_one_value_made_once()
    {
        var once = new SharedCache<string, object>(TimeSpan.FromSeconds(10));
        int made = 0;
        var values = new object[16];
        Parallel.For(0, values.Length, i => values[i] = once.Get("skin", () => { Interlocked.Increment(ref made); Thread.Sleep(20); return new object(); }));
        Assert.Equal(1, made);
        Assert.All(values, v => Assert.Same(values[0], v));
    }

    [Fact]
    public async Task Another_key_is_made_while_one_is_still_being_made()
    {
        var once = new SharedCache<string, string>(TimeSpan.FromSeconds(10));
        using var release = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        var slow = Task.Run(() => once.Get("slow", () => { started.Set(); release.Wait(); return "slow"; }));
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        var quick = Task.Run(() => once.Get("quick", () => "quick"));
        bool quickDone = await Task.WhenAny(quick, Task.Delay(TimeSpan.FromSeconds(10))) == quick;
        release.Set();
        Assert.True(quickDone, "the quick key waited for the slow one");
        Assert.Equal("slow", await slow);
    }

    [Fact]
    public void A_make_that_throws_is_tried_again()
    {
        var once = new SharedCache<int, string>(TimeSpan.FromSeconds(10));
        int calls = 0;
        string Make(int k) => ++calls == 1 ? throw new InvalidOperationException("first try fails") : "made " + k;
        Assert.Throws<InvalidOperationException>(() => once.Get(7, 7, Make));
        Assert.Equal("made 7", once.Get(7, 7, Make));
        Assert.Equal("made 7", once.Get(7, 7, Make));
        Assert.Equal(2, calls);
    }
}
