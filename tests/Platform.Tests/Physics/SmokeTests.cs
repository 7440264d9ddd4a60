/*
 * Drops one sphere onto the floor for 150 steps, or 3 s, as a basic check that falling, landing
 * and contact reporting work together.
 */
using System.Numerics;
using GrimGuess.Platform;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

public class SmokeTests
{
    [Fact]
    public void Sphere_falls_and_rests_on_floor()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        GameObject ball = null!;
        rt.Build(() =>
        {
            Floor();
            ball = Sphere("Ball", new Vector3(0, 2, 0), 0.5f, body: true);
            ContactLog.On(ball, log);
        });
        rt.Steps(150);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        // Exact equality also rules out an exit or a second landing.
        Assert.Equal(new[] { "Ball:CollisionEnter:Floor" }, log);
    }
}
