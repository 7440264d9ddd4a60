using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

public static partial class Traps
{
    /// <summary>Height of a lava channel's surface above the floor.</summary>
    public const float ChannelSurface = 0.03f;

    /// <summary>
    /// A lava channel let into the floor: the lava kill zone (see <see cref="KillZone"/>) sunk so its
    /// glowing surface lies just above the floor, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z around <paramref name="center"/> (on the floor). Its deadly trigger
    /// covers the whole surface, or with <paramref name="exposed"/> only those boxes of it (x0, x1, z0, z1
    /// in the channel's own axes), where a bridge leaves the lava open.
    /// </summary>
    public static KillZoneTrap LavaChannel(Vector3 center, float width, float depth,
        IReadOnlyList<(float x0, float x1, float z0, float z1)>? exposed = null, Transform? parent = null, int seed = 3)
    {
        const float sink = 0.16f - ChannelSurface;
        var zone = KillZone(center - new Vector3(0f, sink, 0f), KillZoneStyle.Lava, width, depth, parent, seed);
        zone.root.name = "Lava Channel";
        if (exposed == null || exposed.Count == 0) return zone;
        // The trigger reaches from the surface 0.4 m up, as the pool's own does.
        float y = zone.surfaceHeight + 0.2f;
        for (int i = 0; i < exposed.Count; i++)
        {
            var (x0, x1, z0, z1) = exposed[i];
            var box = i == 0 ? zone.trigger : zone.board.gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f);
            box.size = new Vector3(MathF.Abs(x1 - x0), 0.4f, MathF.Abs(z1 - z0));
        }
        return zone;
    }
}
