using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

/// <summary>Prop levels: the scene alone carries the action, started by cues when the level's action starts.</summary>
public class PropLevelTests
{
    private static LevelFixture PropLevel(Action<LevelContext> content, int answer = 2)
        => new(5, answer, configure: l => { l.prop = true; l.action = 3f; l.slow = 0.3f; l.content = content; });

    private static void Pick(LevelFixture f, int pick = 2)
    {
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        f.ui.OnPickDieFirst(pick);
    }

    [Fact]
    public void Its_characters_stay_out_of_the_controllers_hands_the_pick_comes_at_once_and_nobody_fires()
    {
        using var f = PropLevel(ctx =>
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f);
            LevelKit.Red(ctx, TypeWeapon.Pistol, 2f);
        });
        Assert.Null(f.lm.bluePlayer);
        Assert.Null(f.lm.redPlayer);
        f.Run(0.6f);
        Assert.True(f.ui.CanPick);
        f.ui.OnPickDieFirst(1);
        f.RunUntil(() => !f.ui.topMenu!.activeSelf, limit: 15);
        Assert.False(f.ui.topMenu!.activeSelf);   // the verdict came
        Assert.Empty(f.lm.deaths);
    }

    [Fact]
    public void A_cue_drops_its_stone_its_delay_after_the_action_starts_and_never_before_the_pick()
    {
        ActionCue cue = null!;
        Stone stone = null!;
        using var f = PropLevel(ctx =>
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f);
            LevelKit.Red(ctx, TypeWeapon.Pistol, 2f);
            stone = Traps.StoneOnRope(new Vector3(2f, 2.6f, 1f), ropeLength: 0.8f, parent: ctx.root).stone;
            cue = LevelKit.OnAction(ctx, "Drop", delay: 0.4f);
            cue.stones.Add(stone);
        });
        f.Run(12f);
        Assert.True(stone.mrigidbody!.isKinematic);
        Assert.False(cue.hasFired);

        Pick(f);
        f.RunUntil(() => f.lm.actionStartTime >= 0f, fps: 300, limit: 5);
        float start = f.lm.actionStartTime;
        f.RunUntil(() => !stone.mrigidbody.isKinematic, fps: 300, limit: 5);
        Assert.InRange(Time.time - start, 0.39f, 0.42f);

        f.RunUntil(() => f.lm.deaths.Count > 0, limit: 5);
        Assert.Equal("Red", f.lm.deaths[0].who.tag);
        Assert.Contains("Drop", f.context.keys.Select(k => k.name));   // its delay is a key timing
    }

    [Fact]
    public void A_cue_fires_a_gun_of_the_scene_and_starts_after_the_controllers_own_effects()
    {
        bool scheduled = false;
        using var f = PropLevel(ctx =>
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f);
            LevelKit.Red(ctx, TypeWeapon.Sword, 2f);
            var cue = LevelKit.OnAction(ctx, "Trigger");
            // Blue's pistol, taken from his hand and set on a stand in front of him, aimed at Red.
            var gun = ctx.blue!.listWeapon[(int)TypeWeapon.Pistol].GetComponent<Gun>()!;
            gun.transform.SetParent(ctx.root, false);
            gun.transform.position = new Vector3(-1f, 1.2f, 1f);
            gun.transform.rotation = Rotation.Euler(0f, 90f, 0f);
            gun.SetAngleY(90f);
            cue.guns.Add(gun);
            cue.then = () => scheduled = LevelManager.Instance!.actionStartTime >= 0f && LevelManager.Instance.IsInvoking("ShowResult");
        });
        Pick(f);
        f.RunUntil(() => f.lm.deaths.Count > 0, limit: 8);
        Assert.True(scheduled);
        Assert.Single(f.lm.deaths);
        Assert.Equal("Red", f.lm.deaths[0].who.tag);
    }

    [Fact]
    public void A_failing_cue_does_not_keep_the_next_one_from_starting()
    {
        var door = default(GameObject)!;
        using var f = PropLevel(ctx =>
        {
            LevelKit.OnAction(ctx, "Broken").then = () => throw new InvalidOperationException("broken cue");
            door = new GameObject("Door");
            door.transform.SetParent(ctx.root, false);
            door.SetActive(false);
            LevelKit.OnAction(ctx, "Open").activate.Add(door);
        });
        Pick(f);
        f.RunUntil(() => door.activeSelf, limit: 5);
        Assert.True(door.activeSelf);
        Assert.Contains(f.w.log.Entries, e => e.line.Contains("broken cue"));
    }
}
