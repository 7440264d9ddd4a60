using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>Carnival props for levels: a lit arch to hang mirrors and targets from.</summary>
public static partial class Props
{
    private static readonly Color[] CarnivalBulbs = [Color.FromHex("#FFE47A"), Color.FromHex("#FF8FC8"), Color.FromHex("#7FE8FF"), Color.FromHex("#B8FF8A"), Color.FromHex("#FFB35C")];

    /// <summary>
    /// An arch of two candy-striped posts behind the flight plane (z 1.6) from <paramref name="left"/> to
    /// <paramref name="right"/>, a beam at <paramref name="beamY"/> studded with bulbs, and
    /// a chain down from the beam to each of <paramref name="hung"/> (the roots of things hanging under it).
    /// Dressing only: nothing of it is in the flight plane.
    /// </summary>
    public static GameObject MirrorArch(Transform parent, float left, float right, float beamY, IReadOnlyList<Transform> hung)
    {
        var root = new GameObject("Mirror Arch");
        root.transform.SetParent(parent, false);
        var rt = root.transform;
        const float z = 1.6f;
        var batch = new MeshBatch();
        var ring = MeshFactory.Cylinder(0.5f, 1f, 14);
        var red = Color.FromHex("#F2545B");
        var cream = Color.FromHex("#FFF1DC");
        foreach (float x in new[] { left, right })
        {
            int n = (int)(beamY / 0.3f);
            for (int i = 0; i < n; i++)
                batch.Add(ring, PropKit.Trs(new Vector3(x, (i + 0.5f) * beamY / n, z), Vector3.Zero, new Vector3(0.16f, beamY / n, 0.16f)), i % 2 == 0 ? red : cream, 0.35f);
            batch.Add(MeshFactory.Sphere(0.5f, 14, 8), PropKit.Trs(new Vector3(x, beamY + 0.12f, z), Vector3.Zero, new Vector3(0.3f)), Palette.Gold, 0.6f);
            batch.Add(MeshFactory.RoundedBox(new Vector3(0.5f, 0.12f, 0.5f), 0.04f, 2), PropKit.At(new Vector3(x, 0.06f, z)), Color.FromHex("#5A4A7A"), 0.3f);
        }
        batch.Add(MeshFactory.RoundedBox(new Vector3(right - left + 0.3f, 0.24f, 0.22f), 0.06f, 3), PropKit.At(new Vector3((left + right) * 0.5f, beamY, z)), Color.FromHex("#7B4FB8"), 0.35f);
        batch.Add(MeshFactory.RoundedBox(new Vector3(right - left + 0.34f, 0.05f, 0.24f), 0.02f, 2), PropKit.At(new Vector3((left + right) * 0.5f, beamY - 0.13f, z - 0.01f)), Palette.Gold, 0.6f);
        foreach (var h in hung)
        {
            var top = new Vector3(h.position.X, beamY - 0.12f, z - 0.05f);
            var end = h.position + new Vector3(0f, 0.1f, 0.12f);
            batch.Add(MeshFactory.Tube([top, Vector3.Lerp(top, end, 0.5f) + new Vector3(0f, 0f, -0.15f), end], 0.02f, 5), Matrix4x4.Identity, ContentKit.MetalDark, 0.6f);
        }
        batch.Build(rt, "Arch");
        // Bulbs along the beam, lit.
        var bulbs = new MeshBatch();
        var bulb = MeshFactory.Sphere(0.5f, 8, 5);
        int count = Math.Max(4, (int)((right - left) / 0.32f));
        for (int i = 0; i <= count; i++)
            bulbs.Add(bulb, PropKit.Trs(new Vector3(Mathf.Lerp(left, right, i / (float)count), beamY, z - 0.13f), Vector3.Zero, new Vector3(0.11f)), CarnivalBulbs[i % CarnivalBulbs.Length], 0f, shadows: false, unlit: true);
        foreach (var r in bulbs.Build(rt, "Bulbs")) r.receiveShadows = false;
        return root;
    }
}
