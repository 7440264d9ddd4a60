using System.Numerics;
using GrimGuess.Game;
namespace GrimGuess.Game.Tests;
public class TmpProbe
{
    [Fact]
    public void Probe()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var def in Levels.All)
        {
            using var world = new GameWorld(s => s.SetString("Rated", "Rated"));
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
            SceneManager.LoadScene(def.sceneName);
            world.rt.Step(1 / 60f);
            var ui = UIManager.Instance!;
            world.RunUntil(() => ui.CanPick, 60f, 20f);
            ui.OnPickDieFirst(def.answer);
            var lm = LevelManager.Instance!;
            world.RunUntil(() => lm.deaths.Count > 0, 60f, 20f);
            var rag = lm.deaths[0].who.ragdoll!.GetComponent<Ragdoll>()!;
            foreach (var tt in new[] { 1f, 2f, 4f })
            {
                world.Run(tt == 1f ? 1f : tt == 2f ? 1f : 2f);
                var b = rag.ragdollBones;
                var chest = b[(int)Bone.Chest]; var hips = b[(int)Bone.Hips]; var head = b[(int)Bone.Head];
                float up = Vector3.Dot(chest.up, Vector3.UnitY), fwd = Vector3.Dot(chest.forward, Vector3.UnitY);
                sb.AppendLine($"L{def.number} +{tt}s: chestUp.y {up:0.00} face.y {fwd:0.00} hips y {hips.position.Y:0.00} chest y {chest.position.Y:0.00} head y {head.position.Y:0.00} knees {b[(int)Bone.LowerLeg_L].position.Y:0.00}/{b[(int)Bone.LowerLeg_R].position.Y:0.00}");
            }
        }
        File.WriteAllText("/tmp/moment/probe/pose.txt", sb.ToString());
    }
}
