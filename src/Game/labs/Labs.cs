namespace GrimGuess.Game;

/// <summary>The dev scenes: the renderer and UI toolkit at a glance ("Showcase"), the characters and
/// weapons ("CharacterLab…"), the traps, props, effects and stage themes ("PropLab…"), the shop and the
/// chest on the game's own services ("ShopLab…"). Reachable by
/// name (the desktop's --scene); nothing on the player's road leads to them.</summary>
public static class Labs
{
    public static void Register()
    {
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        CharacterLabScene.Register();
        PropLab.RegisterScenes();
        ShopLab.Register();
    }
}
