using System.Numerics;
using GrimGuess.Platform;
using static GrimGuess.Platform.Tests.PhysicsTests.PhysicsKit;

namespace GrimGuess.Platform.Tests.PhysicsTests;

/// <summary>
/// Levels are checked by replaying them, so a scene stepped the same way must end the same way, to the
/// bit: this pins that down for a busy scene that also adds, removes and switches things mid-run (the
/// paths where engine-side hash order could creep in).
/// </summary>
public class DeterminismTests
{
    private static List<(Vector3, Quaternion)> Run()
    {
        using var rt = new Runtime(seed: 7);
        SampleScene scene = null!;
        rt.Build(() => scene = SampleScene.Build());
        for (int frame = 0; frame < 240; frame++)
        {
            rt.Step(1f / 60f);
            if (frame == 40) scene.ragdolls[0].hips.AddForce(new Vector3(5f, 3f, 0f), ForceMode.Impulse);
            if (frame == 70) scene.props[3].gameObject.SetActive(false);
            if (frame == 90)
            {
                var pin = scene.props[6].gameObject.AddComponent<CharacterJoint>();
                pin.connectedBody = scene.props[7];
            }
            if (frame == 110) scene.props[3].gameObject.SetActive(true);
            if (frame == 130) scene.props[8].GetComponent<Collider>()!.enabled = false;
            if (frame == 150) EngineObject.Destroy(scene.props[10].gameObject);
            if (frame == 170)
                foreach (var c in Physics.OverlapSphere(new Vector3(0f, 0.5f, 1f), 2f))
                    c.attachedRigidbody?.AddExplosionForce(30f, new Vector3(0f, 0.5f, 1f), 2f, 1f, ForceMode.Impulse);
        }
        return scene.AllBodies.Where(b => b != null).Select(b => (b.transform.position, b.transform.rotation)).ToList();
    }

    [Fact]
    public void Same_scene_stepped_the_same_way_gives_bitwise_identical_poses()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].Item1.Equals(second[i].Item1) && first[i].Item2.Equals(second[i].Item2),
                $"body {i}: {first[i]} then {second[i]}");
        }
    }
}
