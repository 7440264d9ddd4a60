using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

/// <summary>The level controller's clock and the camera director, on a stepped clock.</summary>
public class TimelineTests
{
    /// <summary>A character with nothing but what its controller touches: an idle opening, empty weapons.</summary>
    private static CharacterControl Dummy(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.SetActive(false);
        var c = go.AddComponent<CharacterControl>();
        c.isMoveIntro = false;
        c.typeWeapon = TypeWeapon.Sword;
        for (int i = 0; i < 5; i++) { var w = new GameObject("W" + i); w.transform.SetParent(go.transform, false); w.SetActive(false); c.listWeapon.Add(w); }
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void A_level_without_rig_or_characters_shows_the_buttons_at_once_and_logs_the_start()
    {
        using var f = new LevelFixture(8, 2);
        f.Run(0.6f);
        Assert.True(f.ui.CanPick);
        Assert.Equal(Constant.PICK_BAR_SHOWN_Y, f.ui.buttonBar!.transform.localPosition.Y, 2);
        Assert.Contains(("Level_Play", "Level", "LEVEL 8"), f.w.analyticsSdk.events);
        Assert.Equal("LEVEL 8", f.ui.level!.text);
    }

    [Fact]
    public void A_character_level_shows_blue_at_3_red_at_5_and_the_buttons_at_7()
    {
        using var f = new LevelFixture(8, 2, configure: l => l.content = ctx =>
        {
            ctx.blue = Dummy(ctx.root, "Blue", new Vector3(-2, 0, 1));
            ctx.red = Dummy(ctx.root, "Red", new Vector3(2, 0, 1));
        });
        float slideStart = f.RunUntil(() => f.ui.buttonBar!.transform.localPosition.Y > Constant.PICK_BAR_HIDDEN_Y + 1f, limit: 10);
        Assert.InRange(slideStart, 7f - 0.05f, 7f + 0.05f);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-1f, 5f)]
    [InlineData(2.5f, 2.5f)]
    public void A_rig_level_shows_the_buttons_after_its_delay_or_five_seconds(float authored, float expected)
    {
        using var f = new LevelFixture(8, 2, configure: l =>
        {
            l.showButton = authored;
            l.content = ctx =>
            {
                var rigGo = new GameObject("Rig");
                rigGo.transform.SetParent(ctx.root, false);
                ctx.rig = rigGo.AddComponent<AnimationScript>();
            };
        });
        float t = f.RunUntil(() => f.ui.buttonBar!.transform.localPosition.Y > Constant.PICK_BAR_HIDDEN_Y + 1f, limit: 10);
        Assert.InRange(t, expected - 0.05f, expected + 0.05f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    public void With_action_4_and_slow_motion_2_the_end_comes_6_real_seconds_after_the_action_and_the_verdict_9(float fps)
    {
        using var f = new LevelFixture(8, 2, configure: l => { l.action = 4f; l.slow = 2f; });
        f.RunUntil(() => f.ui.CanPick, fps, 10);
        f.ui.OnPickDieFirst(2);
        float toAction = f.RunUntil(() => Time.timeScale < 1f || f.cam.isFalling, fps, 10);   // the first sign of the action clock
        // Measure from the action itself: it starts 2 s after the 0.2 s punch.
        Assert.True(toAction > 0f);
        float actionAt = 2.2f;
        float sinceAction = toAction;   // slow motion came at 2 s after the action
        Assert.InRange(sinceAction, actionAt + 2f - 0.06f, actionAt + 2f + 0.06f);
        float toEnd = f.RunUntil(() => f.cam.isFalling, fps, 10);
        Assert.InRange(sinceAction + toEnd, actionAt + 6f - 0.08f, actionAt + 6f + 0.08f);
        Assert.Equal(1f, Time.timeScale);
        float toVerdict = f.RunUntil(() => !f.ui.topMenu!.activeSelf, fps, 10);
        Assert.InRange(sinceAction + toEnd + toVerdict, actionAt + 9f - 0.08f, actionAt + 9f + 0.08f);
    }

    [Fact]
    public void Without_a_timed_end_the_verdict_comes_five_scaled_seconds_after_the_action_and_slow_motion_lasts_until_it()
    {
        using var f = new LevelFixture(8, 2, configure: l => { l.action = 0f; l.slow = 1f; });
        f.RunUntil(() => f.ui.CanPick, limit: 10);
        f.ui.OnPickDieFirst(2);
        f.Run(2.2f + 1f + 0.1f);
        Assert.Equal(0.5f, Time.timeScale);
        float toVerdict = f.RunUntil(() => !f.ui.topMenu!.activeSelf, limit: 20);
        // 4 scaled seconds left after slow motion at 1 s: 8 real seconds.
        Assert.InRange(toVerdict, 7.9f - 0.1f, 7.9f + 0.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.cam.isFalling);   // no end of action: the camera stays unless a body falls
    }

    [Fact]
    public void The_camera_drops_a_call_during_its_glide_and_glides_again_after_it()
    {
        using var f = new LevelFixture(8, 2);
        f.ui.numDieFirst = 2;   // a right pick
        var cam = f.cam;
        cam.durationChangeMode = 1f;
        cam.isFalling = true;
        cam.ChangeModeCam();
        f.Run(0.5f);
        Assert.True(cam.IsGliding);
        cam.ChangeModeCam();                 // dropped
        float end = f.RunUntil(() => !cam.IsGliding, limit: 3);
        Assert.InRange(end, 0.45f, 0.55f);   // the first glide ends on time, not restarted
        Assert.True(cam.confeti!.activeSelf);
        Assert.Same(cam.winSound, cam.endSound!.clip);
        Assert.True(cam.endSound.isPlaying);
        cam.ChangeModeCam();                 // after the glide: a new one, and the jingle again
        Assert.True(cam.IsGliding);
        f.RunUntil(() => !cam.IsGliding, limit: 3);
        Assert.True(cam.endSound.isPlaying);
    }

    [Fact]
    public void A_wrong_pick_gets_the_lose_jingle_and_no_confetti()
    {
        using var f = new LevelFixture(8, 2);
        f.ui.numDieFirst = 1;
        f.cam.isFalling = true;
        f.cam.ChangeModeCam();
        f.Run(2f);
        Assert.False(f.cam.confeti!.activeSelf);
        Assert.Same(f.cam.loseSound, f.cam.endSound!.clip);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0f, 0f)]
    public void The_orbit_turns_20_degrees_per_second_of_game_time(float scale, float degreesPerRealSecond)
    {
        using var f = new LevelFixture(8, 2);
        var cam = f.cam;
        cam.isFalling = true;
        var target = cam.target!.position;
        f.Run(0.1f);
        Time.timeScale = scale;
        var before = cam.transform.position - target;
        f.Run(1f);
        var after = cam.transform.position - target;
        float a0 = MathF.Atan2(before.X, before.Z) * Mathf.Rad2Deg, a1 = MathF.Atan2(after.X, after.Z) * Mathf.Rad2Deg;
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(a0, a1)), degreesPerRealSecond - 0.5f, degreesPerRealSecond + 0.5f);
    }
}
