using System.Numerics;
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

/// <summary>The framing maths: the least move of a camera that keeps points in a region of the window,
/// a look that puts its target at a chosen place, and the part of the window a card leaves free.</summary>
public class ViewFitTests
{
    private static readonly Quaternion Pitch12 = Rotation.Euler(12f, 0f, 0f);
    private static readonly Vector3 Eye = new(0f, 3f, -9f);
    private const float TanV = 0.36397f;   // 40° vertical field of view
    private static readonly ViewRect Region = new(0.05f, 0.05f, 0.95f, 0.88f);

    public static TheoryData<string, float, Vector3[], float> Cases => new()
    {
        // what, aspect, points, floor of the points
        { "already inside", 9f / 16f, [new(0, 1.5f, 1), new(1, 0, 1), new(-1, 2, 1)], 0f },
        { "one far right", 9f / 16f, [new(0, 1.5f, 1), new(4.5f, 1, 1)], 0f },
        { "both sides", 9f / 16f, [new(-4f, 1, 1), new(4.2f, 1, 0.5f)], 0f },
        { "one above the top", 16f / 9f, [new(0, 0, 1), new(0.5f, 6.5f, 1.5f)], 0f },
        { "above a raised floor", 9f / 16f, [new(0, 0, 1), new(0, 3f, 1)], 0.4f },
        { "tall portrait", 9f / 21f, [new(-3f, 0, 1), new(3f, 2, 1)], 0f },
        { "wide landscape", 21f / 9f, [new(-2f, -0.3f, 1), new(2f, 5f, 1)], 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_move_puts_every_point_in_the_region_and_backs_off_no_further_than_it_must(string what, float aspect, Vector3[] world, float floor)
    {
        var pts = world.Select(p => new FitPoint(p, floor)).ToArray();
        var move = ViewFit.Solve(Eye, Pitch12, TanV, aspect, Region, pts);
        var at = Eye + move.Offset(Pitch12);
        foreach (var p in pts)
        {
            var v = ViewFit.Viewport(p.world, at, Pitch12, TanV, aspect);
            Assert.True(v.X >= Region.xMin - 1e-3f && v.X <= Region.xMax + 1e-3f, $"{what}: {p.world} at x {v.X}");
            Assert.True(v.Y >= MathF.Max(Region.yMin, floor) - 1e-3f && v.Y <= Region.yMax + 1e-3f, $"{what}: {p.world} at y {v.Y}");
        }
        bool inside = pts.All(p => Inside(ViewFit.Viewport(p.world, Eye, Pitch12, TanV, aspect), floor));
        if (inside) { Assert.Equal(ViewFit.Move.None, move); return; }
        Assert.True(move.back >= 0f);
        if (move.back > 1e-3f)
        {
            // A little less pull-back cannot fit them, whatever the sideways shift.
            var less = ViewFit.Solve(Eye - Vector3.Transform(Vector3.UnitZ, Pitch12) * (move.back * 0.97f), Pitch12, TanV, aspect, Region, pts);
            Assert.True(less.back > 0f, $"{what}: backing off {move.back} was more than needed");
        }
    }

    private static bool Inside(Vector2 v, float floor) => v.X >= Region.xMin && v.X <= Region.xMax && v.Y >= MathF.Max(Region.yMin, floor) && v.Y <= Region.yMax;

    [Fact]
    public void A_capped_pull_back_stops_there()
    {
        var pts = new[] { new FitPoint(new Vector3(-30f, 1, 1), 0f), new FitPoint(new Vector3(30f, 1, 1), 0f) };
        var move = ViewFit.Solve(Eye, Pitch12, TanV, 1f, Region, pts, maxBack: 2f);
        Assert.Equal(2f, move.back, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 9f / 16f)]
    [InlineData(0.2f, 0.5f, 16f / 9f)]
    [InlineData(0.5f, 0.8f, 9f / 16f)]
    [InlineData(0.8f, 0.25f, 21f / 9f)]
    public void A_look_with_its_target_aside_shows_the_target_there_and_keeps_the_horizon_level(float u, float v, float aspect)
    {
        var from = new Vector3(3f, 2.5f, -4f);
        var target = new Vector3(0.5f, 0.2f, 1f);
        var q = ViewFit.LookWithTargetAt(target - from, new Vector2(u, v), TanV, aspect);
        var seen = ViewFit.Viewport(target, from, q, TanV, aspect);
        Assert.Equal(u, seen.X, 3);
        Assert.Equal(v, seen.Y, 3);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(MathF.Abs(right.Y) < 0.2f, $"the picture rolls: right {right}");
    }

    public static TheoryData<string, ScreenGuides, ViewRect> Free => new()
    {
        { "no card: the action area", new ScreenGuides(0.9f, 0.35f, 0.2f, 0.8f, null), new ViewRect(0.07f, 0.04f, 0.93f, 0.885f) },
        { "a low card in portrait: above it", new ScreenGuides(1f, 0.35f, 0.2f, 0.8f, new ViewRect(0.06f, 0.04f, 0.94f, 0.75f)), new ViewRect(0.07f, 0.77f, 0.93f, 0.96f) },
        { "a middle card in landscape: beside it", new ScreenGuides(1f, 0.35f, 0.4f, 0.6f, new ViewRect(0.36f, 0.03f, 0.64f, 0.75f)), new ViewRect(0.035f, 0.04f, 0.34f, 0.96f) },
    };

    [Theory]
    [MemberData(nameof(Free))]
    public void A_card_leaves_the_largest_part_of_the_window_beside_or_above_it_free(string what, ScreenGuides g, ViewRect expected)
    {
        var f = g.free;
        Assert.True(MathF.Abs(f.xMin - expected.xMin) < 1e-3f && MathF.Abs(f.xMax - expected.xMax) < 1e-3f
            && MathF.Abs(f.yMin - expected.yMin) < 1e-3f && MathF.Abs(f.yMax - expected.yMax) < 1e-3f, $"{what}: {f}");
        if (g.card is { } c) Assert.False(f.Contains(c.center), $"{what}: the free part covers the card");
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.21f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0.9f, false)]
    public void What_stands_above_the_pick_bar_keeps_above_it(float u, bool overBar)
    {
        var g = new ScreenGuides(0.9f, 0.35f, 0.2f, 0.8f, null);
        Assert.Equal(overBar ? 0.365f : ScreenGuides.EdgeY, g.FloorAt(u), 4);
    }
}
