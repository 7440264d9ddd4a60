/*
 * Checks that a settled physics scene steps without allocating managed memory. Shuttle keeps a
 * trigger and a kinematic platform moving, so the measured frames are not those of a scene at
 * rest. The scene is built and warmed up first, and only then is the allocation counter read on
 * either side of 200 frames.
 */
using System.Numerics;
using GrimGuess.Platform;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

/// <summary>Swings its object back and forth along X every frame (a patrolling trigger or platform).</summary>
public sealed class Shuttle : Behaviour
{
    public float speed = 6f, range = 3f;
    private float dir = 1f;
    protected override void Update()
    {
        var p = transform.position;
        p.X += dir * speed * Time.deltaTime;
        // The turn comes after the limit is passed, so the object overshoots by up to one frame's
        // travel, 0.6 units at speed 30 and 0.02 s.
        if (MathF.Abs(p.X) > range) dir = -dir;
        transform.position = p;
    }
}

[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    [Fact]
    public void Steady_state_step_allocates_nothing()
    {
        using var rt = new Runtime(seed: 1);
        rt.Build(() =>
        {
            Floor();
            RagdollRig.Build("Doll", new Vector3(0f, 0f, 3f));
            var bullet = Sphere("Bullet", new Vector3(0f, 0.5f, 0f), 0.05f, trigger: true);
            bullet.AddComponent<Shuttle>().speed = 30f;
            var wall = Box("Wall", new Vector3(1f, 0.5f, 0f), new Vector3(0.2f, 1f, 1f));
            var platform = Box("Platform", new Vector3(0f, 0.6f, -3f), new Vector3(1.5f, 0.2f, 1.5f), body: true, kinematic: true);
            platform.AddComponent<Shuttle>().speed = 1f;
            Box("Rider", new Vector3(0f, 1f, -3f), new Vector3(0.3f), body: true);
        });
        rt.Steps(300);   // the ragdoll settles, pools and lists reach their size
        // The counter covers the current thread only. The assert stays after the second reading so
        // its own work is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) rt.Step(0.02f);   // frames with one physics step each
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
