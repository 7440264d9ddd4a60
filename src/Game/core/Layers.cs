namespace GrimGuess.Game;

/// <summary>Layers of the game's own studios: objects only their cameras draw (the scene cameras, far
/// away, never frame them either).</summary>
public static class Layers
{
    /// <summary>A mirror's own glass and frame, which its reflection leaves out.</summary>
    public const int Mirror = 26;
    /// <summary>The prize chest of the level screen.</summary>
    public const int Chest = 27;
    /// <summary>The shop's preview characters.</summary>
    public const int Preview = 28;
    /// <summary>The item icon studio (one frame at start-up).</summary>
    public const int Icons = 29;

    /// <summary>Puts an object and everything under it on a layer, out of shadows (a studio far from the
    /// scene must not stretch the scene's shadow map).</summary>
    public static void Put(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (var r in go.GetComponents<Renderer>()) { r.castShadows = false; r.receiveShadows = false; }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Put(t.GetChild(i).gameObject, layer);
    }
}
