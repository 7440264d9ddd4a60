using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>The game's entry point for a host (the desktop app, tests, tools): registers every scene by
/// name. Hosts then load <see cref="FirstScene"/> or the scene they were asked for.</summary>
public static class GameSetup
{
    public const string Title = "Grim Guess";

    /// <summary>The scene a normal start opens (the showcase until the level scenes exist).</summary>
    public const string FirstScene = ShowcaseScene.Name;

    /// <summary>Registers the scenes on the current runtime.</summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        // Dev scenes of the trap, prop, effect and stage prefabs ("PropLab", "PropLab.Stone", …).
        PropLab.RegisterScenes();
    }
}
