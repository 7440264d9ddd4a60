namespace GrimGuess.Game;

/// <summary>The game's entry point for a host (the desktop app, tests, tools): registers every scene by
/// name. Hosts then load <see cref="FirstScene"/> or the scene they were asked for.</summary>
public static class GameSetup
{
    public const string Title = "Grim Guess";

    /// <summary>The scene a normal start opens: the loader, which leads through the services to the game.</summary>
    public static string FirstScene => Levels.builtCount > 0 ? Boot.LoaderScene : ShowcaseScene.Name;

    /// <summary>Registers the scenes on the current runtime. A scene that cannot go on (it fails to build,
    /// or the same error comes every frame) gives way to the main menu. The labs (the developers' scenes,
    /// opened by name) may be left out: a player's start has no use for them, and naming their many
    /// variants costs a few milliseconds of it.</summary>
    public static void RegisterScenes(bool labs = true)
    {
        if (labs || Levels.builtCount == 0) Labs.Register();
        Boot.Register();
        LevelScene.RegisterAll(Levels.All);
        Runtime.Current.faults.recoveryScene = Boot.MenuScene;
    }
}
