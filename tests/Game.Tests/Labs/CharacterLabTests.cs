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
        Assert.DoesNotContain(log.Entries, e => e.level != LogLevel.Info);

        // One pair on stage (the cycle has cleared the earlier ones), armed as the scene says; in the
        // blast and ragdoll sets Blue stands and Red has fallen.
        var pair = EngineObject.FindObjectsOfType<CharacterControl>(includeInactive: true).OrderBy(c => c.tag).ToArray();
        Assert.Equal(["Blue", "Red"], pair.Select(c => c.tag));
        var parts = scene.Split(':');
        if (parts.Length == 3) Assert.All(pair, c => Assert.Equal(Enum.Parse<TypeWeapon>(parts[1]), c.typeWeapon));
        if (scene.EndsWith(":Blast") || scene.EndsWith(":Ragdoll"))
            Assert.Equal((true, false), (pair[0].gameObject.activeSelf, pair[1].gameObject.activeSelf));
    }
}
