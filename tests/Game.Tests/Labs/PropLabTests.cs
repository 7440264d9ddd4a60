using GrimGuess.Game.Tests.Content;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Labs;

public class PropLabTests
{
    public static TheoryData<string> Scenes => new(new[] { PropLab.Name }.Concat(PropLab.Subjects.Keys.Select(k => PropLab.Name + "." + k)));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_lab_scene_loads_and_plays_its_script_quietly(string scene)
    {
        using var rig = new PropRig(floor: false);
        GameSetup.RegisterScenes();
        SceneManager.LoadScene(scene);
        rig.Step();
        Assert.NotNull(Camera.main);
        rig.Run(5f, 30f);
        Assert.Empty(rig.Problems);
    }
}
