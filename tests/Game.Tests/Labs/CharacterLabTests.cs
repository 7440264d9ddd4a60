using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Labs;

public class CharacterLabTests
{
    public static TheoryData<string, float> Scenes()
    {
        var data = new TheoryData<string, float> { { CharacterLabScene.Name, 17f }, { CharacterLabScene.Name + ":Blast", 6f }, { CharacterLabScene.Name + ":Ragdoll", 4f } };
        foreach (var w in Enum.GetValues<TypeWeapon>())
            foreach (var m in CharacterLabScene.Modes) data.Add($"{CharacterLabScene.Name}:{w}:{m}", 4f);
        return data;
    }

    /// <summary>Every lab scene (the screenshots' sets) builds and plays without a warning.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_lab_scene_plays_cleanly(string scene, float seconds)
    {
        using var log = Log.StartCapture();
        Log.toConsole = false;
        using var rt = new Runtime(seed: 3);
        GameSetup.RegisterScenes();
        SceneManager.LoadScene(scene);
        rt.Step(0f);
        for (int i = 0; i < seconds * 60f; i++) rt.Step(1f / 60f);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<CharacterControl>(includeInactive: true));
        Assert.DoesNotContain(log.Entries, e => e.level != LogLevel.Info);
    }
}
