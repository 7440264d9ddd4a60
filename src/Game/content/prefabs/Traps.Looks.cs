using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>Other looks for the weight of a stone on a rope: the body, colliders and rope stay as built.</summary>
public static partial class Traps
{
    /// <summary>Shows the trap's weight as an iron chandelier with candles instead of a boulder. It lands flat
    /// and slides to a stop rather than rolling on like a boulder.</summary>
    public static StoneTrap AsChandelier(this StoneTrap trap)
    {
        var look = Relook(trap, out float top);
        trap.body.constraints = RigidbodyConstraints.FreezeRotation;
        var iron = ContentKit.Mat(Color.FromHex("#B8893A"), 0.6f);
        const float r = 0.5f;
        ContentKit.Part(look, "Ring", ContentKit.Cached("chandelier ring", () => MeshFactory.Torus(r, 0.05f, 32, 8)), iron, new Vector3(0f, -0.05f, 0f));
        ContentKit.Part(look, "Hub", ContentKit.Cached("chandelier hub", () => MeshFactory.Sphere(0.12f, 14, 8)), iron, new Vector3(0f, 0.05f, 0f));
        ContentKit.Part(look, "Drop", ContentKit.Cached("chandelier drop", () => MeshFactory.Cone(0.08f, 0.22f, 12)), iron, new Vector3(0f, -0.1f, 0f), new Vector3(180f, 0f, 0f));
        var arm = ContentKit.Cached("chandelier arm", () => MeshFactory.Tube([Vector3.Zero, new Vector3(r * 0.5f, 0.12f, 0f), new Vector3(r, -0.05f, 0f)], 0.022f, 6));
        var chain = ContentKit.Cached("chandelier chain", () => MeshFactory.Tube([Vector3.Zero, new Vector3(0f, top + 0.02f, 0f)], 0.015f, 5));
        var candle = ContentKit.Cached("chandelier candle", () => MeshFactory.Cylinder(0.045f, 0.2f, 10));
        var flame = ContentKit.Cached("chandelier flame", () => MeshFactory.Sphere(0.05f, 8, 6));
        var wax = ContentKit.Mat(Color.FromHex("#FFF4DC"), 0.3f);
        var fire = ContentKit.Mat(Color.FromHex("#FFB43C"), 0f, unlit: true);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f + 30f;
            var dir = new Vector3(MathF.Cos(a * Mathf.Deg2Rad), 0f, MathF.Sin(a * Mathf.Deg2Rad));
            ContentKit.Part(look, "Arm", arm, iron, new Vector3(0f, 0.05f, 0f), new Vector3(0f, -a, 0f));
            var at = dir * r;
            ContentKit.Part(look, "Candle", candle, wax, at + new Vector3(0f, 0.1f, 0f));
            var f = ContentKit.Part(look, "Flame", flame, fire, at + new Vector3(0f, 0.24f, 0f), default, new Vector3(0.8f, 1.4f, 0.8f));
            f.castShadows = false;
            // Three chains from the ring up to the rope's end.
            if (i % 2 == 0)
            {
                var c = ContentKit.Part(look, "Chain", chain, iron, at + new Vector3(0f, -0.05f, 0f));
                c.transform.localRotation = Rotation.FromTo(Vector3.UnitY, Vector3.Normalize(new Vector3(0f, top + 0.07f, 0f) - at));
                c.transform.localScale = new Vector3(1f, Vector3.Distance(new Vector3(0f, top, 0f), at) / (top + 0.02f), 1f);
            }
        }
        return trap;
    }

    /// <summary>Shows the trap's weight as a block of ice bristling with icicles; it falls point first and
    /// does not roll.</summary>
    public static StoneTrap AsIcicle(this StoneTrap trap)
    {
        var look = Relook(trap, out float top);
        trap.body.constraints = RigidbodyConstraints.FreezeRotation;
        var ice = ContentKit.Mat(Color.FromHex("#BFEAFF"), 0.9f);
        var iceDeep = ContentKit.Mat(Color.FromHex("#8FD3F5"), 0.9f);
        ContentKit.Part(look, "Block", ContentKit.Cached("icicle block", () => MeshFactory.Rock(0.3f, 1, 8)), ice, new Vector3(0f, top - 0.22f, 0f), default, new Vector3(1.55f, 0.8f, 1.3f));
        var cone = ContentKit.Cached("icicle", () => MeshFactory.Cone(0.5f, 1f, 10));
        (Vector3 at, float w, float len)[] spikes =
        [
            (new Vector3(0f, top - 0.3f, 0f), 0.28f, 0.8f),
            (new Vector3(-0.26f, top - 0.3f, 0.05f), 0.2f, 0.6f),
            (new Vector3(0.27f, top - 0.3f, -0.04f), 0.21f, 0.68f),
            (new Vector3(0.02f, top - 0.28f, 0.24f), 0.16f, 0.45f),
            (new Vector3(-0.05f, top - 0.28f, -0.24f), 0.16f, 0.5f),
        ];
        for (int i = 0; i < spikes.Length; i++)
        {
            var (at, w, len) = spikes[i];
            // Cones point up; turned over, each hangs from the block with its tip down.
            ContentKit.Part(look, "Icicle", cone, i == 0 ? iceDeep : ice, at - new Vector3(0f, len * 0.5f, 0f), new Vector3(180f, 0f, 0f), new Vector3(w, len, w));
        }
        return trap;
    }

    /// <summary>Hides the boulder of <paramref name="trap"/> and returns the node its new look goes under
    /// (upright, at the weight's centre), with the height of the rope's end above that centre.</summary>
    private static Transform Relook(StoneTrap trap, out float top)
    {
        var look = trap.stone.transform.Find("Look") ?? throw new InvalidOperationException("The stone has no look to replace.");
        var rock = look.Find("Rock");
        rock?.gameObject.SetActive(false);
        var ring = look.Find("Ring");
        top = ring != null ? ring.localPosition.Y : 0.4f;
        return look;
    }
}
