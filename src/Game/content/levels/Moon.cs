namespace GrimGuess.Game;

/// <summary>What every level on the moon has.</summary>
public static class Moon
{
    /// <summary>The moon's weaker pull for as long as the level is loaded.</summary>
    public static SceneGravity Gravity(LevelContext ctx)
    {
        var go = new GameObject("Moon Gravity");
        go.transform.SetParent(ctx.root, false);
        return go.AddComponent<SceneGravity>();
    }
}
