/*
 * Checks that a trolley waits at the top of its cable until its stone is released, then slides as
 * if without friction and halts at the lower end. Ride plays one release at a given frame rate and
 * returns the distance covered, which the first test compares with ½ a t² and between rates.
 */
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>A trolley on a sloping cable runs down it once its stone lets go, the same at any frame rate.</summary>
public class ZipRiderTests
{
    private static (ZipRider rider, Stone stone) Trolley(Vector3 upper, Vector3 lower, float drop = 0.3f)
    {
        var go = new GameObject("Trolley");
        // The trolley hangs straight below the cable by drop, the offset Ride allows for when it
        // checks the position.
        go.transform.position = upper - new Vector3(0f, drop, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var stone = go.AddComponent<Stone>();
        stone.mrigidbody = body;
        stone.springJoint = go.AddComponent<SpringJoint>();
        var rider = go.AddComponent<ZipRider>();
        rider.stone = stone;
        rider.upper = upper;
        rider.lower = lower;
        rider.drop = drop;
        return (rider, stone);
    }

    private static readonly Vector3 Upper = new(3f, 4f, 1f), Lower = new(-3f, 1f, 1f);

    /// <summary>How far down the cable the trolley is <paramref name="after"/> game seconds after its stone is told to drop.</summary>
    private static float Ride(int fps, float after)
    {
        using var rt = new Runtime(seed: 1);
        var (rider, stone) = Trolley(Upper, Lower);
        rt.Run(0.5f, fps);
        Assert.False(rider.isRiding);
        Assert.Equal(Upper - new Vector3(0f, 0.3f, 0f), rider.transform.position);
        stone.ActiveAction();
        float end = Time.time + after;
        while (Time.time < end - 1e-4f) rt.Step(MathF.Min(1f / fps, end - Time.time));
        var dir = Vector3.Normalize(Lower - Upper);
        Assert.True(Vector3.Distance(Upper + dir * rider.distance - new Vector3(0f, 0.3f, 0f), rider.transform.position) < 1e-3f,
            $"off the cable: {rider.transform.position}");
        return rider.distance;
    }

    [Fact]
    public void Released_it_runs_down_like_a_body_on_a_smooth_slope_the_same_at_any_frame_rate()
    {
        // Gravity along the cable: it falls 3 m over 6.71 m, so a is about 4.39 m/s² and 0.8 s
        // covers about 1.40 m, well short of the end.
        float a = Vector3.Dot(new Vector3(0f, -9.81f, 0f), Vector3.Normalize(Lower - Upper));
        const float t = 0.8f;
        var runs = new[] { 30, 60, 144, 300 }.Select(fps => (fps, s: Ride(fps, t))).ToList();
        foreach (var (fps, s) in runs)
        {
            // ½ a t², give or take the step the ride started in.
            Assert.InRange(s, 0.5f * a * (t - 0.04f) * (t - 0.04f), 0.5f * a * (t + 0.04f) * (t + 0.04f));
            // The final speed is about 3.5 m/s, so 0.021 s of it allows roughly 7 cm between
            // rates.
            Assert.True(MathF.Abs(s - runs[0].s) <= a * t * 0.021f, $"{fps} fps: {s:0.000} against {runs[0].s:0.000} at 30 fps");
        }
    }

    [Fact]
    public void It_stops_at_the_lower_end_and_stays_there()
    {
        using var rt = new Runtime(seed: 1);
        var upper = new Vector3(2f, 3f, 1f);
        var lower = new Vector3(-1f, 2f, 1f);
        var (rider, stone) = Trolley(upper, lower, drop: 0f);
        stone.ActiveAction();
        // At about 3.1 m/s² the 3.16 m ride takes some 1.4 s, so 4 s includes a long rest at the
        // end.
        rt.Run(4f);
        Assert.True(rider.hasArrived);
        Assert.Equal(lower, rider.transform.position);
        Assert.True(stone.mrigidbody!.isKinematic, "the cable holds it, gravity does not pull it off");
        rt.Run(1f);
        Assert.Equal(lower, rider.transform.position);
    }
}
