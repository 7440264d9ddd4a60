namespace GrimGuess.Game;

/// <summary>Short forms for level files: a character of either side in one line.</summary>
public static class LevelKit
{
    public static CharacterControl Blue(LevelContext ctx, TypeWeapon weapon, float x, Action<CharacterSetup>? tune = null)
        => Character(ctx, 1, weapon, x, tune);

    public static CharacterControl Red(LevelContext ctx, TypeWeapon weapon, float x, Action<CharacterSetup>? tune = null)
        => Character(ctx, 2, weapon, x, tune);

    private static CharacterControl Character(LevelContext ctx, int player, TypeWeapon weapon, float x, Action<CharacterSetup>? tune)
    {
        var setup = new CharacterSetup { player = player, weapon = weapon, position = new Vector3(x, 0f, 1f) };
        tune?.Invoke(setup);
        var c = CharacterFactory.Create(setup, ctx.root);
        if (player == 1) ctx.blue = c; else ctx.red = c;
        return c;
    }

    /// <summary>A marker on the flight plane that shows where a steered shot goes (a glowing ring).</summary>
    public static Transform Waypoint(LevelContext ctx, string name, Vector3 at)
    {
        var t = ContentKit.Node(ctx.root, name, at);
        var ring = ContentKit.Cached("waypoint ring", () => MeshFactory.Torus(0.16f, 0.03f, 24, 8));
        var mat = ContentKit.Mat(Color.FromHex("#FFE066"), 0.6f, unlit: true);
        var r = ContentKit.Part(t, "Ring", ring, mat, Vector3.Zero, new Vector3(90f, 0f, 0f));
        r.castShadows = false;
        return t;
    }
}
