using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Shared pieces for building prefabs in code: the props' colours (the colours shared with the screens and
/// the effects are in <see cref="Palette"/>), materials cached by colour and finish (so identical parts
/// batch), meshes cached by shape, and a one-liner for a rendered part.
/// </summary>
public static class ContentKit
{
    /// <summary>The darkest colour of the game: a deep navy, never black.</summary>
    public static readonly Color Ink = Color.FromHex("#232A4D");
    public static readonly Color Skin = Color.FromHex("#FFD9B8");
    public static readonly Color Wood = Color.FromHex("#C98A4B");
    public static readonly Color WoodDark = Color.FromHex("#8F5A2C");
    public static readonly Color Metal = Color.FromHex("#AEB6C9");
    public static readonly Color MetalDark = Color.FromHex("#5D6784");
    public static readonly Color Stone = Color.FromHex("#9AA0AE");
    public static readonly Color Rope = Color.FromHex("#D9B77A");

    /// <summary>The team colour of a player (<see cref="Palette.Team"/>).</summary>
    public static Color Team(int player) => Palette.Team(player);

    private static readonly Dictionary<(Color, float, bool), Material> materials = new();
    private static readonly MeshCache meshes = new(TimeSpan.FromSeconds(3));
    private static readonly object gate = new();

    /// <summary>A shared material of this colour and finish (smoothness 0..1, or unlit).</summary>
    public static Material Mat(Color color, float smoothness = 0.35f, bool unlit = false)
    {
        lock (gate)
        {
            if (!materials.TryGetValue((color, smoothness, unlit), out var m))
            {
                m = new Material($"Mat {color}") { color = color, smoothness = smoothness, unlit = unlit };
                materials[(color, smoothness, unlit)] = m;
            }
            return m;
        }
    }

    /// <summary>A mesh made once per key while it is in use (meshes are shared data; keep keys unique per
    /// shape and size). See <see cref="MeshCache"/> for how long an unused one is kept.</summary>
    public static Mesh Cached(string key, Func<Mesh> make) => meshes.Get(key, make);

    /// <summary>An empty child object at a local pose.</summary>
    public static Transform Node(Transform? parent, string name, Vector3 localPosition = default, Vector3 localEuler = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler;
        return go.transform;
    }

    /// <summary>A rendered part: a child with a mesh and a material at a local pose.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material,
        Vector3 localPosition = default, Vector3 localEuler = default, Vector3? localScale = null)
    {
        var r = MeshRenderer.Create(name, mesh, material, parent, localPosition);
        r.transform.localEulerAngles = localEuler;
        if (localScale is { } s) r.transform.localScale = s;
        return r;
    }
}
