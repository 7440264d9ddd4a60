using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Fact]
    public void Child_world_pose_follows_parent_translation_rotation_and_scale()
    {
        using var rt = new Runtime();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Rotation.Euler(0, 90, 0);
        parent.localScale = new Vector3(2);
        Near(new Vector3(7, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2), child.lossyScale);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position) + new Vector3(0, 0, 1));
    }

    [Fact]
    public void SetParent_keeps_world_pose_or_local_values_as_asked()
    {
        using var rt = new Runtime();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = Rotation.Euler(0, 45, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(4, 0, 0);
        a.SetParent(parent, true);
        Near(new Vector3(4, 0, 0), a.position);

        var b = new GameObject("b").transform;
        b.position = new Vector3(4, 0, 0);
        b.SetParent(parent, false);
        Near(new Vector3(4, 0, 0), b.localPosition);

        a.SetParent(null, true);
        Near(new Vector3(4, 0, 0), a.position);
        Assert.Null(a.parent);
    }

    [Fact]
    public void Setting_world_position_under_a_rotated_parent_lands_there()
    {
        using var rt = new Runtime();
        var parent = new GameObject("p").transform;
        parent.rotation = Rotation.Euler(20, 70, 10);
        parent.position = new Vector3(-2, 1, 0);
        parent.localScale = new Vector3(1, 2, 0.5f);
        var c = new GameObject("c").transform;
        c.SetParent(parent, false);
        c.position = new Vector3(3, 3, 3);
        Near(new Vector3(3, 3, 3), c.position);
        c.rotation = Rotation.Euler(0, 10, 0);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 10, 0), c.rotation) < 0.05f);
    }

    [Fact]
    public void RotateAround_moves_on_the_circle_and_turns()
    {
        using var rt = new Runtime();
        var t = new GameObject("cam").transform;
        t.position = new Vector3(0, 0, -10);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(-10, 0, 0), t.position);
        Near(Vector3.UnitX, t.forward);    // still faces the centre
    }

    [Fact]
    public void LookAt_faces_the_target()
    {
        using var rt = new Runtime();
        var t = new GameObject("cam").transform;
        t.position = new Vector3(0, 5, -5);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), t.forward);
        Assert.True(t.up.Y > 0);
        Assert.InRange(t.eulerAngles.X, 44.9f, 45.1f);
    }

    [Fact]
    public void Find_and_GetChild_walk_the_hierarchy_including_inactive_children()
    {
        using var rt = new Runtime();
        var root = new GameObject("Root").transform;
        var a = new GameObject("Arm").transform; a.SetParent(root, false);
        var h = new GameObject("Hand").transform; h.SetParent(a, false);
        h.gameObject.SetActive(false);
        Assert.Same(h, root.Find("Arm/Hand"));
        Assert.Null(root.Find("Hand"));
        Assert.Same(h, root.FindDeep("Hand"));
        Assert.Same(a, root.GetChild(0));
        Assert.Equal(1, root.childCount);
    }

    [Fact]
    public void A_parent_cannot_become_the_child_of_its_own_descendant()
    {
        using var rt = new Runtime();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
