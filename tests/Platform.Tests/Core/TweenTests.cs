using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Platform.Tests.Core;

public class TweenTests
{
    private static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Fact]
    public void Move_ends_exactly_on_time_with_the_default_out_quad_ease()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        bool done = false;
        int updates = 0;
        t.TweenMove(new Vector3(10, 0, 0), 1f).OnUpdate(() => updates++).OnComplete(() => done = true);
        rt.Run(0.5f);
        // out-quad at half time: 1 - 0.5² = 0.75
        Assert.InRange(t.position.X, 7.4f, 7.6f);
        Assert.False(done);
        rt.Run(0.5f);
        Assert.True(done);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.InRange(updates, 59, 61);
    }

    [Fact]
    public void Tweens_count_scaled_time_and_stop_with_the_clock()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        bool done = false;
        t.TweenLocalMoveY(-517, 0.5f).OnComplete(() => done = true);
        Time.timeScale = 0.5f;
        rt.Run(0.9f);
        Assert.False(done);
        rt.Run(0.15f);
        Assert.True(done);
        Assert.Equal(-517f, t.localPosition.Y);
        Assert.Equal(0f, t.localPosition.X);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_it_begins()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        t.TweenMove(new Vector3(0, 5, 0), 0.5f).SetDelay(1f);
        rt.Run(0.5f);
        t.position = new Vector3(0, 4, 0);    // moved by someone else during the delay
        rt.Run(0.6f);
        Assert.InRange(t.position.Y, 4.0f, 4.5f);
        rt.Run(0.5f);
        Assert.Equal(5f, t.position.Y);
    }

    [Fact]
    public void Endless_yoyo_goes_back_and_forth_and_never_completes()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        bool done = false;
        t.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        rt.Run(0.5f);
        Assert.InRange(t.localScale.X, 1.19f, 1.2f);
        rt.Run(0.5f);
        Assert.InRange(t.localScale.X, 1f, 1.01f);
        rt.Run(10.25f);
        Assert.InRange(t.localScale.X, 1.05f, 1.2f);
        Assert.False(done);
    }

    [Fact]
    public void Punch_springs_out_swings_below_and_returns_to_the_start()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        bool done = false;
        float max = float.MinValue, min = float.MaxValue;
        t.TweenPunchScale(new Vector3(0.5f), 0.2f, 10, 1f)
            .OnUpdate(() => { max = MathF.Max(max, t.localScale.X); min = MathF.Min(min, t.localScale.X); })
            .OnComplete(() => done = true);
        rt.Run(0.3f, fps: 1000);
        Assert.True(done);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.InRange(max, 1.3f, 1.5f);      // out by up to the punch
        Assert.InRange(min, 0.5f, 0.75f);     // elasticity 1: as far below as above
    }

    [Fact]
    public void Rotate_takes_the_shortest_path()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        t.rotation = Rotation.Euler(0, 350, 0);
        float maxTurn = 0;
        t.TweenRotate(new Vector3(0, 10, 0), 1f).OnUpdate(() => maxTurn = MathF.Max(maxTurn, Rotation.Angle(Rotation.Euler(0, 350, 0), t.rotation)));
        rt.Run(1.1f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 10, 0), t.rotation) < 0.1f);
        Assert.InRange(maxTurn, 19f, 20.5f);   // 20 degrees the short way, not 340
    }

    [Fact]
    public void Path_passes_through_its_waypoints_and_ends_on_the_last()
    {
        using var rt = new Runtime();
        var t = new GameObject("Coin").transform;
        var mid = new Vector3(250, 50, 0);
        var end = new Vector3(0, 600, 0);
        float closest = float.MaxValue;
        t.TweenLocalPath(new[] { mid, end }, 0.5f).SetEase(Ease.Linear).OnUpdate(() => closest = MathF.Min(closest, Vector3.Distance(t.localPosition, mid)));
        rt.Run(0.6f, fps: 500);
        Assert.Equal(end, t.localPosition);
        Assert.True(closest < 5f, $"closest approach to the middle point was {closest}");
    }

    [Fact]
    public void Int_and_float_tweens_reach_their_exact_end()
    {
        using var rt = new Runtime();
        int shown = 0;
        var seen = new List<int>();
        float fill = 0.25f;
        Tweens.To(() => 0, v => { shown = v; seen.Add(v); }, 7, 0.3f);
        Tweens.To(() => fill, v => fill = v, 7f / 9f, 0.3f);
        rt.Run(0.4f);
        Assert.Equal(7, shown);
        Assert.Equal(7f / 9f, fill);
        Assert.Equal(seen.OrderBy(v => v), seen);   // counts up, never back
    }

    [Fact]
    public void Kill_by_target_with_and_without_completing()
    {
        using var rt = new Runtime();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        bool aDone = false, bDone = false;
        a.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => aDone = true);
        b.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => bDone = true);
        rt.Run(0.2f);
        Tweens.Kill(a, complete: false);
        b.KillTweens(complete: true);
        Assert.False(aDone);
        Assert.True(bDone);
        Assert.Equal(new Vector3(5, 0, 0), b.position);
        var aPos = a.position;
        rt.Run(1f);
        Assert.Equal(aPos, a.position);
        Assert.False(aDone);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        using var rt = new Runtime();
        using var cap = Log.StartCapture();
        var a = new GameObject("A").transform;
        bool done = false;
        a.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        rt.Run(0.2f);
        EngineObject.Destroy(a.gameObject);
        rt.Run(1f);
        Assert.False(done);
        Assert.Empty(cap.Entries);
        Assert.Equal(0, Tweens.runningCount);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_a_reused_tween()
    {
        using var rt = new Runtime();
        var t = new GameObject("T").transform;
        var first = t.TweenMove(Vector3.One, 0.1f);
        rt.Run(0.2f);                       // first ended; its core goes back to the pool
        bool secondDone = false;
        var second = t.TweenMove(new Vector3(2, 2, 2), 0.1f).OnComplete(() => secondDone = true);
        first.Kill();                        // stale: must not kill the second
        Assert.False(first.isActive);
        Assert.True(second.isActive);
        rt.Run(0.2f);
        Assert.True(secondDone);
    }

    [Fact]
    public void KillAll_stops_everything()
    {
        using var rt = new Runtime();
        for (int i = 0; i < 5; i++) new GameObject("T" + i).transform.TweenScale(2f, 1f);
        Assert.Equal(5, Tweens.runningCount);
        Tweens.KillAll();
        rt.Step(0.1f);
        Assert.Equal(0, Tweens.runningCount);
    }
}
