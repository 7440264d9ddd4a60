using System.Numerics;

namespace GrimGuess.Platform.Tests.Core;

/// <summary>
/// World poses and versions of a hierarchy under random moves, reads and re-parenting, against a plain
/// model: every world position is its parent's world matrix times its local pose, and a transform's version
/// reads differently exactly when it or an ancestor has moved since it was last read.
/// </summary>
public class TransformVersionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Poses_and_versions_follow_every_move(int seed)
    {
        using var rt = new Runtime(seed: seed);
        var r = new Random(seed);
        const int n = 24;
        var nodes = new Transform[n];
        var parent = new int[n];
        var local = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            nodes[i] = new GameObject("N" + i).transform;
            parent[i] = i == 0 ? -1 : r.Next(i);   // a tree: parents come first
            if (parent[i] >= 0) nodes[i].SetParent(nodes[parent[i]], false);
            local[i] = new Vector3(r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6));
            nodes[i].localPosition = local[i];
        }
        nodes[0].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var lastRead = new uint?[n];
        var moved = new bool[n];   // self or an ancestor moved since the version was last read
        bool Under(int i, int a) { for (int x = i; x >= 0; x = parent[x]) if (x == a) return true; return false; }
        Vector3 World(int i) => parent[i] < 0 ? local[i] : World(parent[i]) + Vector3.Transform(local[i], nodes[0].localRotation);

        for (int step = 0; step < 3000; step++)
        {
            int i = r.Next(n);
            switch (r.Next(4))
            {
                case 0:
                    if (i == 0) break;   // the root carries the rotation the model knows
                    local[i] = new Vector3(r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6));
                    nodes[i].localPosition = local[i];
                    for (int k = 0; k < n; k++) if (Under(k, i)) moved[k] = true;
                    break;
                case 1:
                    var v = nodes[i].worldVersion;
                    if (lastRead[i] is uint before) Assert.True(moved[i] == (v != before), $"step {step}: node {i} {(moved[i] ? "moved but reads as before" : "did not move but reads anew")}");
                    lastRead[i] = v;
                    moved[i] = false;
                    break;
                case 2:
                    var p = nodes[i].position;
                    var want = World(i);
                    Assert.True(Vector3.Distance(p, want) < 1e-3f, $"step {step}: node {i} at {p}, the model says {want}");
                    break;
                default:
                    // A new parent that is not under it (the local pose kept).
                    if (i == 0) break;
                    int np = r.Next(n);
                    if (np == i || np == parent[i] || Under(np, i)) break;
                    nodes[i].SetParent(nodes[np], false);
                    parent[i] = np;
                    for (int k = 0; k < n; k++) if (Under(k, i)) moved[k] = true;
                    break;
            }
        }
    }
}
