/*
 * Builds a fixed world from constants and loop indices alone, with no random numbers, so each call
 * lays out the same start. Build fills the three lists as it creates the objects, and AllBodies
 * chains them in a set order, 52 bodies in all.
 */
using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.PhysicsTests;

/// <summary>
/// A busy diorama: a floor, two ragdolls facing each other, 20 props (crates and balls, some stacked)
/// and 10 projectiles flying across the flight plane at z ≈ 1. Used by the determinism test and the
/// physics benchmark.
/// </summary>
public sealed class SampleScene
{
    public readonly List<RagdollRig> ragdolls = new();
    public readonly List<Rigidbody> props = new();
    public readonly List<Rigidbody> projectiles = new();

    /// <summary>
    /// Evaluated afresh on each enumeration, in the order bones, props, projectiles, so bodies from
    /// two runs can be compared by position.
    /// </summary>
    public IEnumerable<Rigidbody> AllBodies => ragdolls.SelectMany(r => r.bones).Concat(props).Concat(projectiles);

    public static SampleScene Build()
    {
        var s = new SampleScene();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);

        var blue = RagdollRig.Build("Blue", new Vector3(-2.5f, 0.3f, 1f));
        // Turned after building, since the rig is laid out along world axes. The few degrees of
        // tilt start it off the vertical.
        blue.root.transform.rotation = Rotation.Euler(4f, 90f, 0f);
        var red = RagdollRig.Build("Red", new Vector3(2.5f, 0.3f, 1f));
        red.root.transform.rotation = Rotation.Euler(-4f, -90f, 3f);
        s.ragdolls.Add(blue);
        s.ragdolls.Add(red);

        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject($"Prop{i}");
            float x = -4.5f + (i % 10) * 1f;
            // Integer division makes two rows of ten: Prop3 is at y = 0.3, and Prop13 is at the
            // same x but y = 0.95.
            float y = 0.3f + (i / 10) * 0.65f;
            go.transform.position = new Vector3(x, y, -1.5f - (i % 3) * 0.3f);
            go.transform.rotation = Rotation.Euler(0f, i * 17f, 0f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            else go.AddComponent<SphereCollider>().radius = 0.25f;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 0.5f + (i % 4) * 0.25f;
            s.props.Add(rb);
        }

        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject($"Shot{i}");
            bool fromLeft = i % 2 == 0;
            // Even shots start on the left and odd ones on the right, each further out than the
            // last, so they arrive spread over time: Shot0 at x = -7, Shot1 at x = 8.
            go.transform.position = new Vector3(fromLeft ? -7f - i : 7f + i, 1.1f + (i % 3) * 0.25f, 1f);
            go.AddComponent<SphereCollider>().radius = 0.06f;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 0.2f;
            rb.velocity = new Vector3(fromLeft ? 20f : -20f, 1.5f, 0f);
            s.projectiles.Add(rb);
        }
        return s;
    }
}
