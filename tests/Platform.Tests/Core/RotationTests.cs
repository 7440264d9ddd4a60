using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // positive pitch looks down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll keeps forward
    public void Euler_turns_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z));
        Near(new Vector3(fx, fy, fz), f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 135, 270)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var q1 = Rotation.Euler(x, y, z);
        var q2 = Rotation.Euler(back);
        Assert.True(Rotation.Angle(q1, q2) < 0.05f, $"({x},{y},{z}) came back as {back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        var q = Rotation.Euler(30, 40, 50);
        var expected = Rotation.AngleAxis(40, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotation.Angle(q, expected) < 0.01f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0, 1, 0)]      // straight up: any right will do, forward must still match
    public void LookRotation_points_forward_and_keeps_up(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(up.Y > 0f, "up should stay on the upper side");
    }

    [Fact]
    public void FromTo_turns_one_direction_into_another()
    {
        foreach (var (a, b) in new[] { (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitZ), (new Vector3(1, 2, 3), new Vector3(-3, 0, 1)) })
            Near(Vector3.Normalize(b), Vector3.Transform(Vector3.Normalize(a), Rotation.FromTo(a, b)));
    }
}
