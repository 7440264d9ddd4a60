using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;

namespace GrimGuess.Platform.Tests.Animation;

public class AnimationClipTests
{
    private const string Arm = "Hips/Arm";

    private static float PosX(AnimationClip c, float t, float loopLength = 0f) => c.FindCurves(Arm)!.position!.Evaluate(t, loopLength).X;

    [Theory]
    // mode, time, expected x for keys (0 → 0), (1 → 10), (2 → 10)
    [InlineData(Interpolation.Linear, 0.5f, 5f)]
    [InlineData(Interpolation.Linear, 0.25f, 2.5f)]
    [InlineData(Interpolation.Constant, 0.99f, 0f)]
    [InlineData(Interpolation.Constant, 1.0f, 10f)]
    [InlineData(Interpolation.Smooth, 0f, 0f)]
    [InlineData(Interpolation.Smooth, 1f, 10f)]
    [InlineData(Interpolation.Smooth, 2f, 10f)]
    [InlineData(Interpolation.Smooth, -1f, 0f)]      // before the first key: held
    [InlineData(Interpolation.Smooth, 5f, 10f)]      // after the last key: held
    public void Position_tracks_pass_through_their_keys_and_interpolate_by_mode(Interpolation mode, float t, float x)
    {
        var c = new AnimationClip("c")
            .Move(Arm, 0f, Vector3.Zero, mode)
            .Move(Arm, 1f, new Vector3(10, 0, 0), mode)
            .Move(Arm, 2f, new Vector3(10, 0, 0), mode);
        Assert.Equal(x, PosX(c, t), 3);
    }

    [Fact]
    public void Smooth_segments_ease_at_the_ends_and_follow_the_neighbours_inside()
    {
        // Keys 0, 10, 20 at 0, 1, 2: the middle tangent is 10/s, the end tangents flat.
        var c = new AnimationClip("c")
            .Move(Arm, 0f, Vector3.Zero)
            .Move(Arm, 1f, new Vector3(10, 0, 0))
            .Move(Arm, 2f, new Vector3(20, 0, 0));
        float Slope(float t) => (PosX(c, t + 1e-3f) - PosX(c, t - 1e-3f)) / 2e-3f;
        Assert.InRange(Slope(0.002f), -0.2f, 0.2f);
        Assert.InRange(Slope(1.998f), -0.2f, 0.2f);
        Assert.Equal(10f, Slope(1f), 1);
        // Hermite from 0 (slope 0) to 10 (slope 10) at s = 0.5: 0.5·10 + 0.125·(-10)... = 3.75
        Assert.Equal(3.75f, PosX(c, 0.5f), 3);
    }

    [Fact]
    public void A_looping_track_that_closes_its_loop_is_smooth_across_the_wrap()
    {
        var c = new AnimationClip("walk", length: 1f, loop: true)
            .Move(Arm, 0f, Vector3.Zero)
            .Move(Arm, 0.25f, new Vector3(1, 0, 0))
            .Move(Arm, 0.5f, Vector3.Zero)
            .Move(Arm, 0.75f, new Vector3(-1, 0, 0))
            .Move(Arm, 1f, Vector3.Zero);
        float before = (PosX(c, 1f, 1f) - PosX(c, 0.999f, 1f)) / 0.001f;
        float after = (PosX(c, 0.001f, 1f) - PosX(c, 0f, 1f)) / 0.001f;
        Assert.Equal(before, after, 0);
        Assert.InRange(after, 3f, 5f);       // (1 - (-1)) / 0.5 = 4/s, not the flat 0 of an open track
        Assert.Equal(0f, (PosX(c, 0.001f) - PosX(c, 0f)) / 0.001f, 0);   // the same track played open eases
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var c = new AnimationClip("c")
            .Move(Arm, 1f, new Vector3(1, 0, 0), Interpolation.Linear)
            .Move(Arm, 0f, Vector3.Zero, Interpolation.Linear)
            .Move(Arm, 0.5f, new Vector3(7, 0, 0), Interpolation.Linear)
            .Move(Arm, 0.5f, new Vector3(3, 0, 0), Interpolation.Linear);
        var track = c.FindCurves(Arm)!.position!;
        Assert.Equal(3, track.keyCount);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Enumerable.Range(0, 3).Select(track.KeyTime));
        Assert.Equal(3f, track.Evaluate(0.5f).X);
        Assert.Equal(2f, track.Evaluate(0.75f).X, 4);
    }

    [Theory]
    [InlineData(Interpolation.Linear)]
    [InlineData(Interpolation.Smooth)]
    public void Rotations_turn_the_short_way_through_their_keys_and_stay_unit_length(Interpolation mode)
    {
        var c = new AnimationClip("c")
            .Rotate(Arm, 0f, new Vector3(0, 0, 0), mode)
            .Rotate(Arm, 1f, new Vector3(0, 90, 0), mode)
            .Rotate(Arm, 2f, new Vector3(0, 350, 0), mode);   // 90 → -10: back through 40, not round through 220
        var r = c.FindCurves(Arm)!.rotation!;
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), r.Evaluate(1f)) < 0.01f);
        for (float t = 0f; t <= 2f; t += 0.05f)
            Assert.Equal(1f, r.Evaluate(t).Length(), 4);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 40, 0), r.Evaluate(1.5f)) < (mode == Interpolation.Linear ? 0.01f : 15f));
        if (mode == Interpolation.Linear)
            Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), r.Evaluate(0.5f)) < 0.01f);
    }

    [Fact]
    public void Length_comes_from_the_last_key_or_event_unless_given()
    {
        var auto = new AnimationClip("a").Move(Arm, 0.4f, Vector3.One).AddEvent(0.7f, "Hit");
        Assert.Equal(0.7f, auto.length);
        var fixedLen = new AnimationClip("b", length: 2f).Move(Arm, 0.4f, Vector3.One);
        Assert.Equal(2f, fixedLen.length);
        Assert.Throws<ArgumentOutOfRangeException>(() => fixedLen.Move(Arm, 2.5f, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => auto.AddEvent(-0.1f, "Hit"));
    }

    [Fact]
    public void Events_are_kept_in_time_order_with_ties_in_the_order_added()
    {
        var c = new AnimationClip("c")
            .AddEvent(0.5f, "B", 2)
            .AddEvent(0.1f, "A", 1)
            .AddEvent(0.5f, "C", 3);
        Assert.Equal(new[] { "A", "B", "C" }, c.events.Select(e => e.functionName));
        Assert.Equal(new[] { 1, 2, 3 }, c.events.Select(e => e.intParameter));
    }

    [Fact]
    public void SampleAnimation_poses_a_hierarchy_once_and_leaves_unkeyed_channels()
    {
        using var rt = new Runtime();
        var root = new GameObject("Toy");
        var hips = new GameObject("Hips").transform; hips.SetParent(root.transform, false);
        var arm = new GameObject("Arm").transform; arm.SetParent(hips, false);
        arm.localPosition = new Vector3(0, 5, 0);
        var c = new AnimationClip("pose")
            .Rotate(Arm, 0f, new Vector3(0, 0, 30))
            .Scale("", 0f, 2f)
            .Move("Hips/Missing", 0f, Vector3.One);
        c.SampleAnimation(root, 0f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 30), arm.localRotation) < 0.01f);
        Assert.Equal(new Vector3(0, 5, 0), arm.localPosition);
        Assert.Equal(new Vector3(2), root.transform.localScale);
    }
}
