/*
 * Builds a loaded cannon in code, hits its target and compares the ball's flight with the
 * ballistic formula. The hit travels from CannonTarget to its Cannon, which frees the ball, shows
 * the blast and sets hasFired. That flag stays set, and later hits leave the ball alone.
 */
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>A cannon fired by a hit on its target throws its ball once, out of the muzzle, at its speed.</summary>
public class CannonTests
{
    /// <summary>
    /// Aim must have unit length, since it is scaled by 0.5 to seat the ball behind the muzzle. The
    /// ball begins as a kinematic child without gravity, so it stays put until firing changes that.
    /// </summary>
    private static (Cannon cannon, CannonTarget target, Rigidbody ball, GameObject blast) Rig(Vector3 muzzleAt, Vector3 aim, float speed)
    {
        var go = new GameObject("Cannon");
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.SetParent(go.transform, false);
        muzzle.position = muzzleAt;
        muzzle.rotation = Rotation.LookRotation(aim);
        var ballGo = new GameObject("Ball");
        ballGo.transform.SetParent(go.transform, false);
        ballGo.transform.position = muzzleAt - aim * 0.5f;
        ballGo.AddComponent<SphereCollider>().radius = 0.15f;
        var ball = ballGo.AddComponent<Rigidbody>();
        ball.isKinematic = true;
        ball.useGravity = false;
        var blast = new GameObject("Blast");
        blast.SetActive(false);
        var cannon = go.AddComponent<Cannon>();
        cannon.ball = ball;
        cannon.muzzle = muzzle;
        cannon.speed = speed;
        cannon.blast = blast;
        var target = new GameObject("Target").AddComponent<CannonTarget>();
        target.cannon = cannon;
        return (cannon, target, ball, blast);
    }

    [Theory]
    [InlineData(-1f, 1f, 5f)]
    [InlineData(1f, 0.2f, 8f)]
    public void A_hit_on_the_target_throws_the_ball_from_the_muzzle_along_its_aim(float ax, float ay, float speed)
    {
        using var rt = new Runtime(seed: 1);
        var aim = Vector3.Normalize(new Vector3(ax, ay, 0f));
        var at = new Vector3(0f, 2f, 1f);
        var (cannon, target, ball, blast) = Rig(at, aim, speed);
        rt.Step(1 / 60f);
        Assert.Equal(at - aim * 0.5f, ball.transform.position);   // loaded, still
        // The hit direction does not steer the shot: the ball follows the muzzle's aim.
        target.TakeDamage(-Vector3.UnitX);
        Assert.True(cannon.hasFired);
        Assert.True(blast.activeSelf);
        Assert.Null(ball.transform.parent);
        Assert.False(ball.isKinematic);
        float t = 0.3f;
        // For the first row the ball should be near (-1.06, 2.62, 1): 1.06 along each axis from
        // the throw, less a drop of 0.44. Starting from the loaded spot would be 0.5 off, well
        // over the tolerance.
        rt.Run(t);
        // Where a thrown body is after t seconds: the muzzle plus v t plus half g t² (within a step's slack).
        var expected = at + aim * speed * t + 0.5f * Physics.gravity * t * t;
        Assert.True(Vector3.Distance(expected, ball.transform.position) < 0.15f, $"ball at {ball.transform.position}, expected near {expected}");
    }

    [Fact]
    public void A_cannon_fires_once_however_often_its_target_is_hit()
    {
        using var rt = new Runtime(seed: 1);
        var (cannon, target, ball, _) = Rig(new Vector3(0f, 2f, 1f), Vector3.UnitX, 5f);
        target.TakeDamage(Vector3.UnitX, target.gameObject);
        rt.Run(0.2f);
        // After 0.2 seconds gravity has bent the velocity to roughly (5, -1.96, 0), so a second
        // throw would reset it to (5, 0, 0) and be noticed.
        var v = ball.velocity;
        target.TakeDamage(Vector3.UnitX);
        Assert.Equal(v, ball.velocity);   // not thrown again from the muzzle
        Assert.True(cannon.hasFired);
    }
}
