using GrimGuess.Desktop.UI;

namespace GrimGuess.Desktop.Tests.UI;

/// <summary>The cache of pictures painted on a worker: when it paints, when it keeps, when it frees.</summary>
public class BakeCacheTests
{
    private sealed class Picture { public required string key; public bool freed; }

    private sealed class Fixture
    {
        public readonly List<string> paintedKeys = new();
        public readonly List<Picture> uploaded = new();
        public readonly HashSet<string> failing = new();
        public readonly BakeCache<string, int, string, Picture> cache;
        public int frame;

        public Fixture()
        {
            cache = new BakeCache<string, int, string, Picture>(
                (key, job) => { lock (paintedKeys) paintedKeys.Add(key); return failing.Contains(key) ? null : $"{key}:{job}"; },
                pixels => { var p = new Picture { key = pixels }; uploaded.Add(p); return p; },
                p => p.freed = true);
        }

        /// <summary>Asks for the key in the next frame.</summary>
        public Picture? Ask(string key, int job = 0, bool settled = false) => cache.TryGet(key, job, ++frame, out var p, settled) ? p : null;

        /// <summary>Asks for the key frame after frame until its picture is in (the painting runs on the thread pool).</summary>
        public Picture Settle(string key, int job = 0)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline)
            {
                if (Ask(key, job) is { } p) return p;
                Thread.Sleep(1);
            }
            throw new TimeoutException($"{key} was never painted");
        }
    }

    [Fact]
    public void A_key_is_painted_from_its_second_frame_on_and_once_while_it_is_drawn()
    {
        var f = new Fixture();
        Assert.Null(f.Ask("SHOP"));
        Assert.Equal(0, f.cache.painted);            // one frame of it: it may be a counter running up

        var p = f.Settle("SHOP", 7);
        Assert.Equal("SHOP:7", p.key);
        for (int i = 0; i < 500; i++) Assert.Same(p, f.Ask("SHOP", 7));
        Assert.Equal(1, f.cache.painted);
        Assert.Single(f.uploaded);
        Assert.Equal(1, f.cache.resident);
    }

    [Fact]
    public void A_key_of_something_settled_is_painted_when_first_asked_for()
    {
        var f = new Fixture();
        for (int step = 0; step <= 16; step++) Assert.Null(f.Ask($"CLICK TO PLAY @{step}", settled: true));
        Assert.Equal(17, f.cache.painted);
        var p = f.Settle("CLICK TO PLAY @3");
        Assert.Equal("CLICK TO PLAY @3:0", p.key);
        Assert.Equal(17, f.cache.painted);
    }

    [Fact]
    public void A_text_that_changes_every_frame_paints_nothing_and_its_keys_are_dropped_when_idle()
    {
        var f = new Fixture();
        for (int money = 0; money < 200; money++) Assert.Null(f.Ask(money.ToString()));
        Assert.Equal(0, f.cache.painted);
        Assert.Equal(200, f.cache.count);
        f.frame += 301;
        f.cache.Evict(f.frame, 300);
        Assert.Equal(0, f.cache.count);
    }

    [Fact]
    public void A_changed_key_paints_a_picture_of_its_own_and_the_old_one_stays_until_idle()
    {
        var f = new Fixture();
        var a = f.Settle("100");
        var b = f.Settle("200");
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "100", "200" }, f.paintedKeys);
        Assert.Same(a, f.Ask("100"));                 // back to the first: no new painting
        Assert.Equal(2, f.cache.painted);
    }

    [Fact]
    public void Pictures_not_drawn_for_a_while_are_freed_and_painted_again_when_they_come_back()
    {
        var f = new Fixture();
        var kept = f.Settle("KEPT");
        var idle = f.Settle("IDLE");
        for (int i = 0; i < 300; i++) f.Ask("KEPT");
        f.cache.Evict(f.frame, 250);
        Assert.True(idle.freed);
        Assert.False(kept.freed);
        Assert.Equal(1, f.cache.resident);

        var again = f.Settle("IDLE");
        Assert.NotSame(idle, again);
        Assert.Equal(3, f.cache.painted);
    }

    [Fact]
    public void A_scene_change_frees_what_neither_it_nor_the_scene_before_drew()
    {
        var f = new Fixture();
        var menu = f.Settle("MENU");
        f.cache.SceneChanged();                        // into a level: the menu's picture may still come back
        var level = f.Settle("LEVEL 1");
        Assert.False(menu.freed);
        f.cache.SceneChanged();                        // the next level
        Assert.True(menu.freed);
        Assert.False(level.freed);
        Assert.Equal(1, f.cache.resident);
    }

    [Fact]
    public void A_painting_that_fails_is_not_tried_again_every_frame()
    {
        var f = new Fixture();
        f.failing.Add("BAD");
        f.Ask("BAD");
        f.Ask("BAD");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (f.paintedKeys.Count == 0 && DateTime.UtcNow < deadline) Thread.Sleep(1);
        for (int i = 0; i < 100; i++) { Assert.Null(f.Ask("BAD")); Thread.Sleep(0); }
        Assert.Equal(1, f.cache.painted);
        Assert.Empty(f.uploaded);
    }

    [Fact]
    public void Dispose_frees_every_picture()
    {
        var f = new Fixture();
        var a = f.Settle("A");
        var b = f.Settle("B");
        f.Ask("C");
        f.Ask("C");                                    // painting under way
        f.cache.Dispose();
        Assert.True(a.freed && b.freed);
        Assert.Equal(0, f.cache.resident);
        Assert.Equal(0, f.cache.count);
    }
}
