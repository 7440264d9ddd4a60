namespace GrimGuess.Game;

/// <summary>What every level on the moon has.</summary>
public static class Moon
{
    /// <summary>The moon's weaker pull for as long as the level is loaded, and a little robot hopping
    /// behind the stage at <paramref name="hopperAt"/> (its slow, floating hops show the pull before the pick).</summary>
    public static SceneGravity Gravity(LevelContext ctx, Vector3? hopperAt = null)
    {
        var go = new GameObject("Moon Gravity");
        go.transform.SetParent(ctx.root, false);
        Props.HoppingRobot(hopperAt ?? new Vector3(3.4f, 0f, 3.6f), parent: ctx.root);
        return go.AddComponent<SceneGravity>();
    }
}
